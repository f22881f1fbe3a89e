using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tessaro.Engine;

/// <summary>
/// The one way the game turns image bytes into pixels, for its own files and for the player's. It reads the header
/// first and refuses a size over the pixel limit before anything large is allocated; it converts whatever it reads
/// (palette, 16-bit, CMYK, an embedded colour profile, the first frame of an animation) to 8-bit straight-alpha sRGB;
/// and it answers a refusal, never an exception.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Why an image was not decoded.</summary>
    public enum Refusal { None, NotAnImage, TooLarge, Damaged }

    /// <summary>Pixels with the top row first, or why there are none. Width and height are known once the header was read.</summary>
    public readonly record struct Result(Refusal refusal, int width, int height, byte[]? rgbaTopDown)
    {
        public bool ok => refusal == Refusal.None && rgbaTopDown != null;
    }

    /// <summary>
    /// Decodes <paramref name="bytes"/>. With <paramref name="maxLongSide"/> the image is decoded at a smaller size
    /// where its format can do so cheaply (JPEG's 1/2, 1/4 and 1/8), never below that long side; the pixel limit applies
    /// to the size actually decoded, the declared size to <paramref name="maxDeclaredPixels"/>. The game's own files are
    /// read with <paramref name="toSrgb"/> off, so their bytes come back exactly as they were written.
    /// </summary>
    public static Result Decode(byte[]? bytes, long maxPixels, long maxDeclaredPixels, int maxLongSide = 0, bool pngOnly = false, bool toSrgb = true)
    {
        if (bytes == null || bytes.Length < 8) return new Result(Refusal.NotAnImage, 0, 0, null);
        if (pngOnly && !IsPng(bytes)) return new Result(Refusal.NotAnImage, 0, 0, null);
        try
        {
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            // A file that starts like an image but cannot be opened was cut short or broken.
            if (codec == null) return new Result(LooksLikeAnImage(bytes) ? Refusal.Damaged : Refusal.NotAnImage, 0, 0, null);
            int w = codec.Info.Width, h = codec.Info.Height;
            if (w <= 0 || h <= 0) return new Result(Refusal.Damaged, w, h, null);
            if ((long)w * h > maxDeclaredPixels) return new Result(Refusal.TooLarge, w, h, null);

            var size = new SKSizeI(w, h);
            if (maxLongSide > 0 && Math.Max(w, h) > maxLongSide)
            {
                // Ask for the smallest size the codec decodes directly that is still at least maxLongSide long.
                float want = (float)maxLongSide / Math.Max(w, h);
                var scaled = codec.GetScaledDimensions(want);
                if (scaled.Width > 0 && scaled.Height > 0 && Math.Max(scaled.Width, scaled.Height) >= maxLongSide) size = scaled;
            }
            if ((long)size.Width * size.Height > maxPixels) return new Result(Refusal.TooLarge, w, h, null);

            var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul, toSrgb ? SKColorSpace.CreateSrgb() : null);
            var pixels = new byte[checked(size.Width * size.Height * 4)];
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            SKCodecResult result;
            try
            {
                // Frame 0 only: an animation converts as its first picture.
                var options = new SKCodecOptions(0);
                result = codec.GetPixels(info, handle.AddrOfPinnedObject(), size.Width * 4, options);
            }
            finally { handle.Free(); }
            if (result != SKCodecResult.Success) return new Result(Refusal.Damaged, w, h, null);
            return new Result(Refusal.None, size.Width, size.Height, pixels);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or OutOfMemoryException or OverflowException)
        {
            return new Result(Refusal.Damaged, 0, 0, null);
        }
    }

    /// <summary>The file begins with the signature of a format the decoder knows (PNG, JPEG, GIF, WebP, BMP).</summary>
    public static bool LooksLikeAnImage(byte[] b) =>
        IsPng(b) || (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) ||
        (b.Length >= 6 && b[0] == (byte)'G' && b[1] == (byte)'I' && b[2] == (byte)'F' && b[3] == (byte)'8') ||
        (b.Length >= 12 && b[0] == (byte)'R' && b[1] == (byte)'I' && b[2] == (byte)'F' && b[3] == (byte)'F' && b[8] == (byte)'W' && b[9] == (byte)'E' && b[10] == (byte)'B' && b[11] == (byte)'P') ||
        (b.Length >= 2 && b[0] == (byte)'B' && b[1] == (byte)'M');

    public static bool IsPng(byte[] b) =>
        b.Length >= 8 && b[0] == 0x89 && b[1] == 0x50 && b[2] == 0x4E && b[3] == 0x47 && b[4] == 0x0D && b[5] == 0x0A && b[6] == 0x1A && b[7] == 0x0A;
}
