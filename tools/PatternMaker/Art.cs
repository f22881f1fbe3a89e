/*
 * Renders finished pattern images and the heart texture into PNG bytes with SkiaSharp; nothing
 * here touches the disk. Button and Sheet let PatternImage.Enlarge blow up the cells, while Icon
 * paints its own enlarged heart and lays it over a tile. Sheet numbers its pictures through
 * Digits, which draws plain rectangles. The bitmap work ends in Png, which returns the encoded
 * bytes to the caller.
 */
using SkiaSharp;
using Tessaro.Patterns;

namespace Tessaro.PatternMaker;

/// <summary>Drawings made from finished patterns: category buttons, the icon and review sheets.</summary>
internal static class Art
{
    /// <summary>
    /// Black at 48 of 255, about 19 percent opacity.
    /// </summary>
    private static readonly SKColor Grid = new(0, 0, 0, 48);

    private static byte[] Png(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The category button: the hero picture enlarged to about 384 px with a faint cell grid.</summary>
    public static byte[] Button(PatternImage hero)
    {
        // Integer division keeps cells a whole number of pixels: a hero 40 cells wide gets 384 /
        // 40 = 9 px per cell, about 360 px in all. A hero wider than 384 still gets 1.
        int cell = Math.Max(1, 384 / hero.Width);
        using var big = hero.Enlarge(cell, Grid);
        return Png(big);
    }

    /// <summary>
    /// The game icon at <paramref name="size"/> px: the home screen's half-painted heart, enlarged by a whole
    /// number so its cells stay sharp, on a rounded light tile.
    /// </summary>
    public static byte[] Icon(Tessaro.Engine.Texture2D heart, int size)
    {
        // The heart may take three quarters of the icon's width: at size 256 that is 192 px, so a
        // heart 16 wide would be scaled by 12. Only the width decides the scale.
        int scale = Math.Max(1, size * 3 / 4 / heart.Width);
        using var art = new SKBitmap(new SKImageInfo(heart.Width * scale, heart.Height * scale, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var paint = new SKPaint { IsAntialias = false })
        using (var canvas = new SKCanvas(art))
        {
            canvas.Clear(SKColors.Transparent);
            for (int y = 0; y < heart.Height; y++)
                for (int x = 0; x < heart.Width; x++)
                {
                    // Texture rows count from the bottom.
                    var c = heart.GetPixel(x, heart.Height - 1 - y);
                    // Fully transparent texels are skipped, as the canvas is already clear there.
                    if (c.a <= 0) continue;
                    paint.Color = new SKColor(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
                    canvas.DrawRect(x * scale, y * scale, scale, scale, paint);
                }
        }
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Inset and corner radius both follow the size, so the tile keeps its shape: 4 px at
            // 256, 8 px at 512.
            float inset = size / 64f;
            using var tile = new SKPaint { Color = new SKColor(0xFF, 0xF4, 0xE0), IsAntialias = true };
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(inset, inset, size - inset, size - inset), size * 0.17f), tile);
            using var image = SKImage.FromBitmap(art);
            // The integer halves put the heart on whole pixels, which keeps its cell edges sharp.
            canvas.DrawImage(image, (size - art.Width) / 2, (size - art.Height) / 2, new SKSamplingOptions(SKFilterMode.Nearest));
        }
        return Png(bitmap);
    }

    /// <summary>
    /// Clamping comes before the cast, so a channel outside 0..1 saturates instead of wrapping
    /// round.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    /// <summary>All pictures of a set in a grid, each enlarged with its cell grid and its number above it.</summary>
    public static byte[] Sheet(IReadOnlyList<PatternImage> images, int cell, int columns)
    {
        // Max throws on an empty sequence, so an empty set gets a side of 1 and still yields a
        // small blank sheet.
        int maxSide = images.Count == 0 ? 1 : images.Max(i => Math.Max(i.Width, i.Height));
        int tile = maxSide * cell, label = 22, pad = 12;
        // Rounds up: 13 pictures in 6 columns give (13 + 5) / 6 = 3 rows.
        int rows = Math.Max(1, (images.Count + columns - 1) / columns);
        int cols = Math.Max(1, Math.Min(columns, images.Count));
        using var bitmap = new SKBitmap(new SKImageInfo(pad + cols * (tile + pad), pad + rows * (tile + label + pad),
            SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(250, 250, 250));
            using var check = new SKPaint { Color = new SKColor(228, 228, 228) };
            for (int i = 0; i < images.Count; i++)
            {
                // Fills row by row: with 6 columns, picture 7 lands in column 1 of row 1, both
                // counted from zero.
                int x = pad + i % columns * (tile + pad), y = pad + i / columns * (tile + label + pad);
                Digits.Draw(canvas, i.ToString(), x, y + 2, 3, SKColors.Black);
                int top = y + label;
                // The checkerboard covers the whole tile, sized for the largest picture, so
                // transparent cells and the space beside smaller pictures show up.
                for (int cy = 0; cy < tile / cell; cy++)
                    for (int cx = 0; cx < tile / cell; cx++)
                        if ((cx + cy) % 2 == 0)
                            canvas.DrawRect(x + cx * cell, top + cy * cell, cell, cell, check);
                // Below 4 px per cell the grid is left out, as its lines would take up too much of
                // each cell.
                using var big = images[i].Enlarge(cell, cell >= 4 ? Grid : null);
                using var image = SKImage.FromBitmap(big);
                canvas.DrawImage(image, x, top, new SKSamplingOptions(SKFilterMode.Nearest));
            }
        }
        return Png(bitmap);
    }
}

/// <summary>A tiny built-in digit font, so sheets need no system fonts.</summary>
internal static class Digits
{
    /// <summary>
    /// One string per digit, 3 columns by 5 rows, read row by row from the top. The index is the
    /// digit itself, so the order matters.
    /// </summary>
    private static readonly string[] Glyphs =
    [
        "111101101101111", "010110010010111", "111001111100111", "111001111001111", "101101111001001",
        "111100111001111", "111100111101111", "111001001010010", "111101111101111", "111101111001111",
    ];

    public static void Draw(SKCanvas canvas, string text, int x, int y, int scale, SKColor colour)
    {
        using var paint = new SKPaint { Color = colour };
        foreach (var ch in text)
        {
            if (ch is >= '0' and <= '9')
            {
                var g = Glyphs[ch - '0'];
                for (int i = 0; i < 15; i++)
                    if (g[i] == '1')
                        canvas.DrawRect(x + i % 3 * scale, y + i / 3 * scale, scale, scale, paint);
            }
            // Three columns plus one blank. Characters other than digits draw nothing but still
            // take this width.
            x += 4 * scale;
        }
    }
}
