/*
 * Holds one decoded SVG or bitmap behind a common drawing surface, so callers need not know which
 * kind they have. Load picks the decoder and fills one of the two private fields, and Draw
 * branches on which one is set. ContentBounds reuses Draw on a scratch bitmap and scans the result
 * for visible pixels. The native objects live until Dispose, so drawing and measuring must come
 * before it.
 */
using SkiaSharp;
using Svg.Skia;

namespace Tessaro.Patterns;

/// <summary>A loaded source image that can be drawn at any scale.</summary>
internal sealed class SourceArt : IDisposable
{
    private readonly SKSvg? _svg;
    private readonly SKImage? _image;

    private SourceArt(SKSvg svg, SKRect bounds)
    {
        _svg = svg;
        Bounds = bounds;
    }

    private SourceArt(SKImage image)
    {
        _image = image;
        Bounds = new SKRect(0, 0, image.Width, image.Height);
    }

    /// <summary>The drawing's own coordinate space.</summary>
    public SKRect Bounds { get; }

    public static SourceArt Load(byte[] source, string kind)
    {
        // Accepts a bare kind or a file extension in any case: " .PNG" becomes "png".
        switch (kind.Trim().TrimStart('.').ToLowerInvariant())
        {
            case "svg":
            {
                var svg = new SKSvg();
                using var stream = new MemoryStream(source);
                var picture = svg.Load(stream) ?? throw new InvalidDataException("The SVG could not be read.");
                var bounds = picture.CullRect;
                if (bounds.Width <= 0 || bounds.Height <= 0)
                    throw new InvalidDataException("The SVG has no size.");
                // The SKSvg itself is kept, not just its picture, because Draw reads Picture from
                // it later; the stream is needed only while loading.
                return new SourceArt(svg, bounds);
            }
            case "png":
            case "jpeg":
            case "jpg":
            {
                var image = SKImage.FromEncodedData(source) ?? throw new InvalidDataException("The image could not be decoded.");
                return new SourceArt(image);
            }
            default:
                throw new ArgumentException($"Unknown image kind '{kind}' (expected svg, png or jpeg).", nameof(kind));
        }
    }

    /// <param name="scale">How much the canvas enlarges the source: small pixel art is enlarged with hard
    /// edges so each source pixel stays one colour; larger images are smoothed.</param>
    public void Draw(SKCanvas canvas, float scale)
    {
        if (_svg?.Picture is { } picture)
            canvas.DrawPicture(picture);
        else if (_image != null)
        {
            // The scale only chooses the sampling here; the caller must already have applied it to
            // the canvas.
            var sampling = scale >= 2
                ? new SKSamplingOptions(SKFilterMode.Nearest, SKMipmapMode.None)
                : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            canvas.DrawImage(_image, Bounds, sampling);
        }
    }

    /// <summary>Bounding box, in source coordinates, of everything visibly drawn.</summary>
    public SKRect ContentBounds(int renderSize)
    {
        // The long side becomes renderSize pixels: a 200x100 source at 400 gives scale 2 and a
        // 400x200 bitmap. The minimum of 1 keeps a very thin drawing from rounding down to an
        // empty bitmap.
        float scale = renderSize / Math.Max(Bounds.Width, Bounds.Height);
        int w = Math.Max(1, (int)Math.Ceiling(Bounds.Width * scale));
        int h = Math.Max(1, (int)Math.Ceiling(Bounds.Height * scale));
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            // Skia applies the later call first, so this shift is in source units and brings the
            // top left of Bounds to pixel (0, 0).
            canvas.Translate(-Bounds.Left, -Bounds.Top);
            Draw(canvas, scale);
        }
        var px = bitmap.GetPixelSpan();
        int stride = bitmap.RowBytes;
        int minX = w, minY = h, maxX = -1, maxY = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Byte 3 of an RGBA pixel is alpha; anything below 32 of 255 counts as invisible,
                // so faint fringes do not widen the box.
                if (px[y * stride + x * 4 + 3] < 32)
                    continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        if (maxX < 0)
            throw new InvalidDataException("The image has nothing visible in it.");
        // Maps pixels back to source units. The maxima are inclusive, hence the + 1: with scale 2
        // and Left 0, columns 10 to 19 give 5 to 10.
        return new SKRect(Bounds.Left + minX / scale, Bounds.Top + minY / scale,
            Bounds.Left + (maxX + 1) / scale, Bounds.Top + (maxY + 1) / scale);
    }

    public void Dispose()
    {
        _svg?.Dispose();
        _image?.Dispose();
    }
}
