/*
 * Converts 8-bit sRGB colours to Lab and back, and measures how far apart two colours are. FromRgb
 * linearises each channel, applies a matrix, scales by the white point and bends the result with
 * F; ToRgb undoes those steps in reverse order. The constants and curves of the two directions are
 * paired, so they must change together.
 */
namespace Tessaro.Patterns;

/// <summary>CIE L*a*b* colour (D65), used to compare colours the way the eye does.</summary>
public readonly record struct Lab(double L, double A, double B)
{
    public static Lab FromRgb(byte r, byte g, byte b)
    {
        double rl = Linear(r), gl = Linear(g), bl = Linear(b);
        double x = (0.4124564 * rl + 0.3575761 * gl + 0.1804375 * bl) / 0.95047;
        double y = 0.2126729 * rl + 0.7151522 * gl + 0.0721750 * bl;
        double z = (0.0193339 * rl + 0.1191920 * gl + 0.9503041 * bl) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        // White gives fx = fy = fz = 1, hence L = 100 and A = B = 0, within rounding.
        return new Lab(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    public static Lab FromRgb(Rgb c) => FromRgb(c.R, c.G, c.B);

    /// <summary>
    /// Gamma clamps each channel, so a Lab value outside the sRGB range comes back as a different
    /// colour.
    /// </summary>
    public Rgb ToRgb()
    {
        double fy = (L + 16) / 116, fx = fy + A / 500, fz = fy - B / 200;
        double x = FInv(fx) * 0.95047, y = FInv(fy), z = FInv(fz) * 1.08883;
        double rl = 3.2404542 * x - 1.5371385 * y - 0.4985314 * z;
        double gl = -0.9692660 * x + 1.8760108 * y + 0.0415560 * z;
        double bl = 0.0556434 * x - 0.2040259 * y + 1.0572252 * z;
        return new Rgb(Gamma(rl), Gamma(gl), Gamma(bl));
    }

    /// <summary>CIE76 distance (ΔE*ab).</summary>
    public double DistanceTo(Lab o)
    {
        double dl = L - o.L, da = A - o.A, db = B - o.B;
        return Math.Sqrt(dl * dl + da * da + db * db);
    }

    /// <summary>
    /// Ranks colours as DistanceTo does, without the square root; a ΔE limit must be squared to
    /// compare with it, so 10 becomes 100.
    /// </summary>
    public double DistanceSquaredTo(Lab o)
    {
        double dl = L - o.L, da = A - o.A, db = B - o.B;
        return dl * dl + da * da + db * db;
    }

    private static readonly double[] LinearTable = BuildLinearTable();

    private static double[] BuildLinearTable()
    {
        var t = new double[256];
        for (int i = 0; i < 256; i++)
        {
            double c = i / 255.0;
            // Byte 10 (0.0392) takes the straight segment, byte 11 (0.0431) the power curve.
            t[i] = c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }
        return t;
    }

    private static double Linear(byte c) => LinearTable[c];

    private static byte Gamma(double l)
    {
        l = Math.Clamp(l, 0, 1);
        double c = l <= 0.0031308 ? 12.92 * l : 1.055 * Math.Pow(l, 1 / 2.4) - 0.055;
        return (byte)Math.Clamp((int)Math.Round(c * 255), 0, 255);
    }

    /// <summary>
    /// Both branches give 6/29 at t = 216/24389, so the curve has no jump; FInv cubes f to switch
    /// at the same point.
    /// </summary>
    private static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;

    private static double FInv(double f) => f * f * f > 216.0 / 24389 ? f * f * f : (116 * f - 16) / (24389.0 / 27);
}

/// <summary>An opaque 8-bit colour.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    public uint Packed => (uint)(R << 16 | G << 8 | B);

    public static Rgb FromPacked(uint p) => new((byte)(p >> 16), (byte)(p >> 8), (byte)p);

    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}";

    /// <summary>
    /// Takes six hex digits, or three that are each doubled: "#f80" becomes ff8800. Other lengths
    /// throw.
    /// </summary>
    public static Rgb Parse(string hex)
    {
        var s = hex.Trim().TrimStart('#');
        if (s.Length == 3)
            s = string.Concat(s[0], s[0], s[1], s[1], s[2], s[2]);
        if (s.Length != 6)
            throw new FormatException($"Not a colour: '{hex}'");
        return FromPacked(Convert.ToUInt32(s, 16));
    }
}
