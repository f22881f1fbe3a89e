using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tessaro.Engine;

/// <summary>PNG reading and writing for textures, with rows in texture order (row 0 at the bottom).</summary>
public static class PngCodec
{
    /// <summary>Images larger than this are refused rather than decoded: a broken header must not exhaust memory.</summary>
    public const long MaxPixels = 8192L * 8192L;

    public readonly record struct Image(int width, int height, byte[] rgbaBottomUp);

    /// <summary>The width and height a PNG's header declares, without decoding it; null when it is no PNG header.</summary>
    public static (int width, int height)? DeclaredSize(byte[]? bytes)
    {
        // Signature, then the IHDR chunk: length, "IHDR", width, height (big-endian).
        if (bytes == null || bytes.Length < 24 || !ImageDecoder.IsPng(bytes) || bytes[12] != 'I' || bytes[13] != 'H' || bytes[14] != 'D' || bytes[15] != 'R') return null;
        int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
        int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
        return w > 0 && h > 0 ? (w, h) : null;
    }

    /// <summary>Decodes PNG bytes into straight-alpha RGBA, or null when the bytes are not a complete, readable PNG.</summary>
    public static Image? Decode(byte[]? bytes) => Decode(bytes, MaxPixels);

    /// <summary>As <see cref="Decode(byte[])"/>, refusing an image that declares more than <paramref name="maxPixels"/> before anything is decoded.</summary>
    public static Image? Decode(byte[]? bytes, long maxPixels)
    {
        long limit = Math.Min(maxPixels, MaxPixels);
        var r = ImageDecoder.Decode(bytes, limit, limit, pngOnly: true, toSrgb: false);
        return r.ok ? new Image(r.width, r.height, FlipRows(r.rgbaTopDown!, r.width, r.height)) : null;
    }

    /// <summary>
    /// Decodes a PNG and keeps every k-th row and column (nearest texel, as pixel art is shown), so that it is at
    /// most <paramref name="maxSide"/> pixels a side. The whole picture is decoded first, so the caller bounds it
    /// with <paramref name="maxPixels"/>: a picture declaring more is refused before anything is decoded.
    /// </summary>
    public static Image? DecodeDownscaled(byte[]? bytes, int maxSide, long maxPixels)
    {
        if (maxSide < 1 || Decode(bytes, maxPixels) is not { } full) return null;
        int w = full.width, h = full.height;
        int k = (Math.Max(w, h) + maxSide - 1) / maxSide;
        if (k <= 1) return full;
        int ow = (w + k - 1) / k, oh = (h + k - 1) / k;
        var dst = new byte[ow * oh * 4];
        // Rows counted from the top, as the picture looks: its top-left texel stays.
        for (int oy = 0; oy < oh; oy++)
        {
            int sy = h - 1 - oy * k, dy = oh - 1 - oy;
            for (int ox = 0; ox < ow; ox++) Buffer.BlockCopy(full.rgbaBottomUp, (sy * w + ox * k) * 4, dst, (dy * ow + ox) * 4, 4);
        }
        return new Image(ow, oh, dst);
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
