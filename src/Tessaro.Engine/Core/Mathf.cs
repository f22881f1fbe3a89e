/*
 * Small float helpers; Lerp leaves t unclamped, so Lerp(0, 10, 1.5) gives 15, and FloorToInt
 * rounds down, so -0.5 gives -1.
 */
namespace Tessaro.Engine;

public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
}
