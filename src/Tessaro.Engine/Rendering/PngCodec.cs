using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tessaro.Engine;

/// <summary>PNG reading and writing for textures, with rows in texture order (row 0 at the bottom).</summary>
public static class PngCodec
{
    /// <summary>Images larger than this are refused rather than decoded: a broken header must not exhaust memory.</summary>
    public const long MaxPixels = 8192L * 8192L;

    public readonly record struct Image(int width, int height, byte[] rgbaBottomUp);

    /// <summary>Decodes PNG bytes into straight-alpha RGBA, or null when the bytes are not a complete, readable PNG.</summary>
    public static Image? Decode(byte[]? bytes)
    {
        var r = ImageDecoder.Decode(bytes, MaxPixels, MaxPixels, pngOnly: true, toSrgb: false);
        return r.ok ? new Image(r.width, r.height, FlipRows(r.rgbaTopDown!, r.width, r.height)) : null;
    }

    /// <summary>Encodes straight-alpha RGBA (row 0 at the bottom) as PNG.</summary>
    public static byte[] Encode(int width, int height, byte[] rgbaBottomUp, int zlibLevel = 1)
    {
        var topDown = FlipRows(rgbaBottomUp, width, height);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(topDown, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), width * 4);
            // The Sub filter alone with light compression: pixel art of flat tiles still packs small, and saving stays quick.
            var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, zlibLevel);
            using var encoded = pixmap.Encode(options)
                ?? throw new InvalidOperationException("the PNG encoder refused the image");
            return encoded.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }

    private static byte[] FlipRows(byte[] src, int w, int h)
    {
        var dst = new byte[src.Length];
        int stride = w * 4;
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(src, y * stride, dst, (h - 1 - y) * stride, stride);
        return dst;
    }
}
