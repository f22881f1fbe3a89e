using SkiaSharp;

namespace Tessaro.Patterns.Tests;

/// <summary>Small source images made in code, so the tests need no downloaded art.</summary>
internal static class Fixtures
{
    /// <summary>A PNG drawn pixel by pixel; <paramref name="pixel"/> gives (r, g, b, a) per source pixel.</summary>
    public static byte[] Png(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                bitmap.SetPixel(x, y, new SKColor(r, g, b, a));
            }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A photo-like JPEG: smooth gradients, no transparency.</summary>
    public static byte[] GradientJpeg(int size)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Opaque));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 255 / size), (byte)(y * 255 / size), (byte)(255 - (x + y) * 127 / size)));
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }

    /// <summary>A flat drawing with a few shapes, the kind of art the game's pictures come from.</summary>
    public const string FlatSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 36 36">
          <circle cx="18" cy="18" r="17" fill="#f4900c"/>
          <circle cx="12" cy="14" r="3" fill="#292f33"/>
          <circle cx="24" cy="14" r="3" fill="#292f33"/>
          <path d="M10 23 q8 8 16 0z" fill="#be1931"/>
          <rect x="15" y="2" width="6" height="5" fill="#77b255"/>
        </svg>
        """;

    public static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    /// <summary>Every cell's alpha, row by row.</summary>
    public static IEnumerable<(int X, int Y, byte Alpha, Rgb Colour)> Cells(PatternImage image)
    {
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                yield return (x, y, image.AlphaAt(x, y), image.ColourAt(x, y));
    }
}
