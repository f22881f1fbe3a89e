using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// How colours look to players who tell red from green poorly: two palette colours that come out close under a
/// simulated protan or deutan eye (or that are close anyway) count as look-alikes.
/// </summary>
public static class ColourVision
{
    /// <summary>Colours closer than this (straight-line distance of r, g, b in 0..1) are hard to tell apart.</summary>
    public const float LookAlikeDistance = 0.14f;

    // Full-strength protan and deutan vision as matrices on linear r, g, b.
    private static readonly float[] Protan = { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f };
    private static readonly float[] Deutan = { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f };

    public static bool LookAlike(Color a, Color b) =>
        Distance(a, b, null) < LookAlikeDistance || Distance(a, b, Protan) < LookAlikeDistance || Distance(a, b, Deutan) < LookAlikeDistance;

    /// <summary>For each palette colour, whether some other colour of the palette looks like it.</summary>
    public static bool[] LookAlikes(IReadOnlyList<Color> palette)
    {
        var finder = new LookAlikeFinder(palette);
        var result = new bool[palette.Count];
        for (int i = 0; i < palette.Count; i++) result[i] = finder.HasLookAlike(i);
        return result;
    }

    /// <summary>
    /// Whether a palette colour has a look-alike, answered per colour when first asked: each colour as each eye sees it
    /// is worked out once, so asking about one colour of a palette of a thousand costs a thousand distances.
    /// </summary>
    public sealed class LookAlikeFinder
    {
        private readonly (float r, float g, float b)[][] seen;
        private readonly bool?[] known;

        public LookAlikeFinder(IReadOnlyList<Color> palette)
        {
            var eyes = new[] { null, Protan, Deutan };
            seen = new (float, float, float)[eyes.Length][];
            for (int e = 0; e < eyes.Length; e++)
            {
                seen[e] = new (float, float, float)[palette.Count];
                for (int i = 0; i < palette.Count; i++) seen[e][i] = Seen(palette[i], eyes[e]);
            }
            known = new bool?[palette.Count];
        }

        public int Count => known.Length;

        public bool HasLookAlike(int n)
        {
            if (known[n] is { } answer) return answer;
            bool found = false;
            for (int j = 0; j < known.Length && !found; j++) found = j != n && Close(n, j);
            known[n] = found;
            return found;
        }

        private bool Close(int i, int j)
        {
            foreach (var eye in seen)
                if (Apart(eye[i], eye[j]) < LookAlikeDistance) return true;
            return false;
        }
    }

    private static float Distance(Color a, Color b, float[]? eye) => Apart(Seen(a, eye), Seen(b, eye));

    private static float Apart((float r, float g, float b) a, (float r, float g, float b) b) =>
        MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    private static (float, float, float) Seen(Color c, float[]? eye)
    {
        if (eye == null) return (c.r, c.g, c.b);
        float r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        return (Gamma(eye[0] * r + eye[1] * g + eye[2] * b), Gamma(eye[3] * r + eye[4] * g + eye[5] * b), Gamma(eye[6] * r + eye[7] * g + eye[8] * b));
    }

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    private static float Gamma(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.0031308f ? v * 12.92f : 1.055f * MathF.Pow(v, 1f / 2.4f) - 0.055f;
    }

    /// <summary>The pattern's look with its colour taken out: grey of the same lightness, a little paler, alpha kept.</summary>
    public static Texture2D Desaturated(Texture2D pattern)
    {
        var grey = new Texture2D(pattern.Width, pattern.Height) { filterMode = pattern.filterMode, name = "pattern in grey" };
        var src = pattern.RawData;
        var dst = grey.RawData;
        for (int i = 0; i < src.Length; i += 4)
        {
            float luma = (src[i] * 0.299f + src[i + 1] * 0.587f + src[i + 2] * 0.114f) / 255f;
            byte v = Color.ToByte(luma + (1f - luma) * 0.35f);
            dst[i] = dst[i + 1] = dst[i + 2] = v;
            dst[i + 3] = src[i + 3];
        }
        grey.MarkChanged(new RectInt(0, 0, grey.Width, grey.Height));
        grey.Apply();
        return grey;
    }
}

/// <summary>
/// The colour-vision aid's marks: a copy of the highlight layer at a few texels per cell in which every marked cell
/// is striped, so the cells to paint are told by their pattern, not by a shade of grey alone. It follows the
/// highlight layer whenever that is uploaded, and is drawn in its place.
/// </summary>
public sealed class HighlightPattern : Component
{
    /// <summary>Texels per cell and axis: two thin diagonal stripes cross each cell.</summary>
    public const int TexelsPerCell = 8;

    /// <summary>How much darker the stripes are than the mark's own colour.</summary>
    public const float StripeShade = 0.55f;

    public Texture2D source = null!;
    public Texture2D striped = null!;
    private int followedVersion = -1;

    public static HighlightPattern Attach(GameObject layer, Texture2D highlight, SpriteRenderer original)
    {
        var striped = new Texture2D(highlight.Width * TexelsPerCell, highlight.Height * TexelsPerCell) { filterMode = FilterMode.Point, name = "highlight, striped" };
        var pattern = layer.AddComponent(new HighlightPattern { source = highlight, striped = striped });
        original.sprite = new Sprite(striped, new RectInt(0, 0, striped.Width, striped.Height), new System.Numerics.Vector2(0.5f, 0.5f), TexelsPerCell);
        pattern.Follow();
        return pattern;
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Redraws the stripes after the highlight layer changed; nothing at all on the frames it did not.</summary>
    public void Follow()
    {
        if (source.Version == followedVersion) return;
        followedVersion = source.Version;
        var src = source.RawData;
        var dst = striped.RawData;
        int w = source.Width, h = source.Height, k = TexelsPerCell, stride = w * k * 4;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int s = (y * w + x) * 4;
                byte r = src[s], g = src[s + 1], b = src[s + 2], a = src[s + 3];
                byte dr = (byte)(r * StripeShade), dg = (byte)(g * StripeShade), db = (byte)(b * StripeShade);
                for (int i = 0; i < k; i++)
                {
                    int row = (y * k + i) * stride + x * k * 4;
                    for (int j = 0; j < k; j++)
                    {
                        int d = row + j * 4;
                        bool stripe = a != 0 && ((x * k + j + y * k + i) & 3) == 0;
                        dst[d] = stripe ? dr : r;
                        dst[d + 1] = stripe ? dg : g;
                        dst[d + 2] = stripe ? db : b;
                        dst[d + 3] = stripe ? (byte)Math.Max((int)a, 200) : a;
                    }
                }
            }
        striped.MarkChanged(new RectInt(0, 0, striped.Width, striped.Height));
        striped.Apply();
    }
}
