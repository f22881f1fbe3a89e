namespace Tessaro.Engine;

/// <summary>A colour of four floats in 0..1. Two colours are equal only when all four components are exactly equal.</summary>
public readonly struct Color : IEquatable<Color>
{
    public readonly float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);

    /// <summary>Each component times ten, rounded to the nearest integer with ties to even, divided by ten.</summary>
    public Color RoundedToTenths() => new(Tenths(r), Tenths(g), Tenths(b), Tenths(a));

    /// <summary>r, g and b move a tenth of the way towards white; alpha is kept.</summary>
    public Color Lightened() => new(r + (1 - r) * 0.1f, g + (1 - g) * 0.1f, b + (1 - b) * 0.1f, a);

    /// <summary>r, g and b lose a tenth of their value; alpha is kept.</summary>
    public Color Darkened() => new(r * 0.9f, g * 0.9f, b * 0.9f, a);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static float Tenths(float v) => MathF.Round(v * 10f, MidpointRounding.ToEven) / 10f;

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color FromHex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>The byte a channel is stored as: clamped, scaled to 255 and rounded to nearest.</summary>
    public static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);

    public static Color Lerp(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
