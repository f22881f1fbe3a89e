using System.Runtime.InteropServices;
using SkiaSharp;
using Tessaro.Engine;

namespace Tessaro.Patterns;

/// <summary>
/// A player's image, decoded and brought down to a working size: what the preview screen converts again and again
/// as the sliders move. Pixels are straight-alpha sRGB, top row first, already turned upright when the file says
/// the camera was held sideways.
/// </summary>
public sealed class SourcePicture
{
    /// <summary>The working copy's long side: enough for the largest picture's sampling, small enough to convert fast.</summary>
    public const int WorkingLongSide = 1024;

    private readonly byte[] rgba;

    public SourcePicture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != (long)width * height * 4)
            throw new ArgumentException("pixels do not match the size", nameof(rgba));
        Width = width;
        Height = height;
        this.rgba = rgba;
        HasTransparency = FindTransparency(rgba);
        HasVisiblePixels = FindVisible(rgba);
        HasPlainBorder = FindPlainBorder();
    }

    public int Width { get; }
    public int Height { get; }
    public ReadOnlySpan<byte> Rgba => rgba;

    /// <summary>Some pixel is less than fully opaque.</summary>
    public bool HasTransparency { get; }

    /// <summary>Some pixel can be seen at all.</summary>
    public bool HasVisiblePixels { get; }

    /// <summary>Most of the image's edge is one flat colour, as with a drawing on a plain background.</summary>
    public bool HasPlainBorder { get; }

    /// <summary>What the "remove background" switch starts at: on for images with transparency or a plain border.</summary>
    public bool SuggestsRemovingBackground => HasTransparency || HasPlainBorder;

    /// <summary>Brings decoded pixels to the working size (larger images only) and upright by the file's orientation.</summary>
    public static SourcePicture FromDecoded(int width, int height, byte[] rgbaTopDown, SKEncodedOrigin origin = SKEncodedOrigin.TopLeft)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(rgbaTopDown, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), width * 4);
            using var image = SKImage.FromPixels(pixmap);
            bool sideways = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
            int uw = sideways ? height : width, uh = sideways ? width : height;
            float scale = Math.Min(1f, (float)WorkingLongSide / Math.Max(uw, uh));
            int ow = Math.Max(1, (int)MathF.Round(uw * scale)), oh = Math.Max(1, (int)MathF.Round(uh * scale));
            if (scale >= 1f && origin == SKEncodedOrigin.TopLeft)
                return new SourcePicture(width, height, rgbaTopDown);

            var outInfo = new SKImageInfo(ow, oh, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(outInfo);
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale((float)ow / uw, (float)oh / uh);
            ApplyOrigin(canvas, origin, width, height);
            canvas.DrawImage(image, new SKRect(0, 0, width, height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            canvas.Flush();
            var result = new byte[ow * oh * 4];
            var rh = GCHandle.Alloc(result, GCHandleType.Pinned);
            try
            {
                var unpremul = new SKImageInfo(ow, oh, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                if (!surface.ReadPixels(unpremul, rh.AddrOfPinnedObject(), ow * 4, 0, 0))
                    throw new InvalidDataException("the picture could not be scaled");
            }
            finally { rh.Free(); }
            return new SourcePicture(ow, oh, result);
        }
        finally { handle.Free(); }
    }

    /// <summary>Turns the canvas so an image stored with this orientation draws upright (x' = a·x + b·y + c, y' = d·x + e·y + f).</summary>
    private static void ApplyOrigin(SKCanvas canvas, SKEncodedOrigin origin, int w, int h)
    {
        var m = origin switch
        {
            SKEncodedOrigin.TopRight => new SKMatrix(-1, 0, w, 0, 1, 0, 0, 0, 1),
            SKEncodedOrigin.BottomRight => new SKMatrix(-1, 0, w, 0, -1, h, 0, 0, 1),
            SKEncodedOrigin.BottomLeft => new SKMatrix(1, 0, 0, 0, -1, h, 0, 0, 1),
            SKEncodedOrigin.LeftTop => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
            SKEncodedOrigin.RightTop => new SKMatrix(0, -1, h, 1, 0, 0, 0, 0, 1),
            SKEncodedOrigin.RightBottom => new SKMatrix(0, -1, h, -1, 0, w, 0, 0, 1),
            SKEncodedOrigin.LeftBottom => new SKMatrix(0, 1, 0, -1, 0, w, 0, 0, 1),
            _ => SKMatrix.Identity,
        };
        canvas.Concat(in m);
    }

    private static bool FindTransparency(byte[] px)
    {
        for (int i = 3; i < px.Length; i += 4)
            if (px[i] < 255) return true;
        return false;
    }

    private static bool FindVisible(byte[] px)
    {
        for (int i = 3; i < px.Length; i += 4)
            if (px[i] >= 128) return true;
        return false;
    }

    /// <summary>At least 70% of the edge pixels lie within a small distance of the edge's most common colour.</summary>
    private bool FindPlainBorder()
    {
        if (Width < 8 || Height < 8) return false; // a tiny image is all border
        var edge = new List<Lab>();
        void Add(int x, int y)
        {
            int i = (y * Width + x) * 4;
            if (rgba[i + 3] >= 128) edge.Add(Lab.FromRgb(rgba[i], rgba[i + 1], rgba[i + 2]));
        }
        int step = Math.Max(1, Math.Max(Width, Height) / 256);
        for (int x = 0; x < Width; x += step) { Add(x, 0); Add(x, Height - 1); }
        for (int y = 0; y < Height; y += step) { Add(0, y); Add(Width - 1, y); }
        if (edge.Count < 8) return false;
        // The most common colour: the edge sample with the most neighbours in colour.
        int bestCount = 0;
        foreach (var candidate in edge.Where((_, i) => i % Math.Max(1, edge.Count / 64) == 0))
        {
            int near = edge.Count(e => e.DistanceTo(candidate) < PlainBorderDeltaE);
            bestCount = Math.Max(bestCount, near);
        }
        return bestCount >= edge.Count * 0.7;
    }

    /// <summary>How close to the border's colour an edge pixel must be to count as plain background.</summary>
    public const double PlainBorderDeltaE = 8;
}
