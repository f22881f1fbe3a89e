/*
 * Holds a finished pattern as one flat RGBA buffer and gives views of it: single cells, counts, a
 * palette, PNG bytes and an enlarged picture. PhotoConverter.Convert ends by building one from its
 * cells, and DecodePng builds one from image bytes; both go through the constructor, which checks
 * the size. The members then index the buffer without further checks, and alpha alone decides
 * whether a cell is painted.
 */
using SkiaSharp;

namespace Tessaro.Patterns;

/// <summary>
/// A pattern: one RGBA pixel per cell, rows stored top row first. Background cells are fully
/// transparent (0,0,0,0); every other cell is fully opaque.
/// </summary>
public sealed class PatternImage
{
    private readonly byte[] _rgba;

    /// <summary>
    /// Keeps the given array itself rather than a copy, so a caller that writes to it later changes
    /// the pattern. A 10 x 5 pattern needs exactly 200 bytes.
    /// </summary>
    public PatternImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A pattern needs at least one cell.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Raw RGBA bytes, top row first.</summary>
    public ReadOnlySpan<byte> Rgba => _rgba;

    /// <summary>
    /// At width 10, cell (3, 2) is number 23, so its alpha is byte 95. Keep x within 0 to Width -
    /// 1: a larger x can land in the next row instead of throwing.
    /// </summary>
    public byte AlphaAt(int x, int y) => _rgba[(y * Width + x) * 4 + 3];

    public Rgb ColourAt(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Rgb(_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    public bool IsPaintable(int x, int y) => AlphaAt(x, y) != 0;

    /// <summary>
    /// Walks the whole buffer on each read, so keep the value in a local when looping.
    /// </summary>
    public int PaintableCells
    {
        get
        {
            int n = 0;
            for (int i = 3; i < _rgba.Length; i += 4)
                if (_rgba[i] != 0)
                    n++;
            return n;
        }
    }

    /// <summary>Distinct colours of the paintable cells after the game's rounding to tenths, in key order.</summary>
    public IReadOnlyList<Rgb> TenthsPalette()
    {
        // The set both sorts the keys and drops repeats, so colours that round to the same key
        // appear once.
        var keys = new SortedSet<int>();
        for (int i = 0; i < _rgba.Length; i += 4)
            if (_rgba[i + 3] != 0)
                keys.Add(Tenths.Key(new Rgb(_rgba[i], _rgba[i + 1], _rgba[i + 2])));
        return keys.Select(Tenths.FromKey).ToList();
    }

    public byte[] EncodePng()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        // One flat copy works because four-byte pixels leave no padding between rows, and the
        // unpremultiplied format matches the buffer.
        System.Runtime.InteropServices.Marshal.Copy(_rgba, 0, bitmap.GetPixels(), _rgba.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static PatternImage DecodePng(byte[] png)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(png))
            ?? throw new InvalidDataException("Not an image.");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var result = codec.GetPixels(info, out byte[] rgba);
        if (result != SKCodecResult.Success)
            throw new InvalidDataException($"Could not decode image: {result}");
        return new PatternImage(info.Width, info.Height, rgba);
    }

    /// <summary>The pattern enlarged with square cells, optionally with a thin grid between cells.</summary>
    public SKBitmap Enlarge(int cellPixels, SKColor? gridColour = null)
    {
        var bitmap = new SKBitmap(new SKImageInfo(Width * cellPixels, Height * cellPixels, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { IsAntialias = false };
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (!IsPaintable(x, y))
                    continue;
                var c = ColourAt(x, y);
                paint.Color = new SKColor(c.R, c.G, c.B);
                canvas.DrawRect(x * cellPixels, y * cellPixels, cellPixels, cellPixels, paint);
            }
        // Grid lines lie inside each painted cell, one pixel on all four sides, so a 4-pixel cell
        // keeps a 2 x 2 centre and two painted neighbours share a two-pixel line.
        if (gridColour is { } g && cellPixels >= 4)
        {
            paint.Color = g;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    if (!IsPaintable(x, y))
                        continue;
                    canvas.DrawRect(x * cellPixels, y * cellPixels, cellPixels, 1, paint);
                    canvas.DrawRect(x * cellPixels, y * cellPixels, 1, cellPixels, paint);
                    canvas.DrawRect(x * cellPixels, (y + 1) * cellPixels - 1, cellPixels, 1, paint);
                    canvas.DrawRect((x + 1) * cellPixels - 1, y * cellPixels, 1, cellPixels, paint);
                }
        }
        return bitmap;
    }
}
