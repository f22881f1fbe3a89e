using Tessaro.Tools;

namespace Tessaro.StampMaker;

/// <summary>
/// Writes the painted-cell stamp textures. The game reads a stamp texel as
///   alpha &lt; 0.05            -> white (unused here: every texel is opaque),
///   red &gt;= 0.35              -> lightened cell colour,
///   red &lt; 0.35              -> darkened cell colour,
/// so the stamp is a mask of bright faces and dark edges. Light comes from the top left:
/// the face and its top/left rim are bright, the right/bottom rim is dark. The two corners
/// where a bright and a dark rim meet are given to the bright rim, which keeps
/// texel (0, 0) (the bottom-left pixel of the PNG, texture rows run bottom-up) bright:
/// the game reads that texel to tell a painted cell.
/// </summary>
public static class Program
{
    // Grey levels (0..1). Only the side of 0.35 matters to the game; the steps inside each
    // side keep the texture readable and give shaders that use the value a gentle gradient.
    public const double Highlight = 1.00;
    public const double Face = 0.82;
    public const double ShadowInner = 0.24;
    public const double ShadowOuter = 0.12;
    public const double ShadowCorner = 0.06;

    public static int Main(string[] args)
    {
        string outDir = args.Length > 0 && !args[0].StartsWith("--") ? args[0] : Path.Combine("assets");
        string? previewDir = null;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--preview" && i + 1 < args.Length) previewDir = args[i + 1];

        Directory.CreateDirectory(outDir);
        foreach (var (size, name) in new[] { (8, "stamp.png"), (16, "stamp16.png") })
        {
            var levels = Levels(size);
            Check(levels, size);
            string path = Path.Combine(outDir, name);
            File.WriteAllBytes(path, PngWriter.Encode(size, size, ToRgba(levels, size)));
            Console.WriteLine($"{path}: {size}x{size}");
            if (previewDir != null)
            {
                Directory.CreateDirectory(previewDir);
                string preview = Path.Combine(previewDir, $"preview-{Path.GetFileNameWithoutExtension(name)}.png");
                File.WriteAllBytes(preview, Preview(levels, size));
                Console.WriteLine($"{preview}: tiled preview");
            }
        }
        return 0;
    }

    /// <summary>Grey level per pixel, PNG order (row 0 is the top row of the image).</summary>
    public static double[,] Levels(int size)
    {
        int lightWidth = 1;
        int darkWidth = size >= 16 ? 2 : 1;
        var g = new double[size, size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int left = x, top = y, right = size - 1 - x, bottom = size - 1 - y;
                // A dark rim owns a pixel only where it is strictly nearer than the bright rim
                // it meets, so the diagonals of the two mixed corners stay bright.
                bool darkRight = right < darkWidth && right < top;
                bool darkBottom = bottom < darkWidth && bottom < left;
                double v;
                if (darkRight && darkBottom) v = ShadowCorner;
                else if (darkRight) v = right == 0 ? ShadowOuter : ShadowInner;
                else if (darkBottom) v = bottom == 0 ? ShadowOuter : ShadowInner;
                else if (left < lightWidth || top < lightWidth) v = Highlight;
                else v = Face;
                g[y, x] = v;
            }
        return g;
    }

    private static void Check(double[,] g, int size)
    {
        // Texel (0, 0) of the texture is the bottom-left pixel of the image.
        if (g[size - 1, 0] < 0.35) throw new InvalidOperationException("texel (0,0) must be bright");
    }

    private static byte[] ToRgba(double[,] g, int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                byte v = (byte)Math.Round(g[y, x] * 255);
                int i = (y * size + x) * 4;
                px[i] = v; px[i + 1] = v; px[i + 2] = v; px[i + 3] = 255;
            }
        return px;
    }

    /// <summary>A few painted cells in different colours, magnified, mapped the way the game does.</summary>
    private static byte[] Preview(double[,] g, int size)
    {
        (double r, double gg, double b)[] colours =
        [
            (0.91, 0.30, 0.24), (0.95, 0.77, 0.06), (0.18, 0.80, 0.44), (0.20, 0.60, 0.86),
            (0.61, 0.35, 0.71), (0.95, 0.61, 0.07), (0.09, 0.63, 0.52), (0.20, 0.29, 0.37),
        ];
        const int cols = 8, rows = 6, zoom = 6;
        int cell = size * zoom, w = cols * cell, h = rows * cell;
        var px = new byte[w * h * 4];
        for (int cy = 0; cy < rows; cy++)
            for (int cx = 0; cx < cols; cx++)
            {
                var c = colours[(cx / 2 + cy / 2 * 3) % colours.Length];
                for (int y = 0; y < cell; y++)
                    for (int x = 0; x < cell; x++)
                    {
                        double level = g[y / zoom, x / zoom];
                        double f(double ch) => level >= 0.35 ? ch + (1 - ch) * 0.18 : ch * 0.72;
                        int i = ((cy * cell + y) * w + cx * cell + x) * 4;
                        px[i] = (byte)Math.Round(f(c.r) * 255);
                        px[i + 1] = (byte)Math.Round(f(c.gg) * 255);
                        px[i + 2] = (byte)Math.Round(f(c.b) * 255);
                        px[i + 3] = 255;
                    }
            }
        return PngWriter.Encode(w, h, px);
    }
}
