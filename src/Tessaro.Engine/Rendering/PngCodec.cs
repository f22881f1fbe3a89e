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
    /// most <paramref name="maxSide"/> pixels a side. A picture of 8-bit RGBA or RGB rows, as the game writes them,
    /// is read a row at a time and never held whole; any other kind is decoded whole first. Either way a picture
    /// declaring more than <paramref name="maxPixels"/> is refused before anything is decoded.
    /// </summary>
    public static Image? DecodeDownscaled(byte[]? bytes, int maxSide, long maxPixels)
    {
        if (maxSide < 1 || DeclaredSize(bytes) is not { } declared || (long)declared.width * declared.height > Math.Min(maxPixels, MaxPixels)) return null;
        int k = Step(declared, maxSide);
        if (k <= 1) return Decode(bytes, maxPixels);
        if (RowLayout(bytes!) != null) return DecodeRowsSampled(bytes!, declared.width, declared.height, k);
        if (Decode(bytes, maxPixels) is not { } full) return null;
        int w = full.width, h = full.height, ow = (w + k - 1) / k, oh = (h + k - 1) / k;
        var dst = new byte[ow * oh * 4];
        // Rows counted from the top, as the picture looks: its top-left texel stays.
        for (int oy = 0; oy < oh; oy++)
        {
            int sy = h - 1 - oy * k, dy = oh - 1 - oy;
            for (int ox = 0; ox < ow; ox++) Buffer.BlockCopy(full.rgbaBottomUp, (sy * w + ox * k) * 4, dst, (dy * ow + ox) * 4, 4);
        }
        return new Image(ow, oh, dst);
    }

    /// <summary>The most bytes of pixels <see cref="DecodeDownscaled"/> holds at once for these bytes, or 0 when they are no PNG.</summary>
    public static long DecodingCost(byte[]? bytes, int maxSide)
    {
        if (maxSide < 1 || DeclaredSize(bytes) is not { } d) return 0;
        int k = Step(d, maxSide);
        long kept = (long)((d.width + k - 1) / k) * ((d.height + k - 1) / k) * 4;
        if (k <= 1) return kept;
        return RowLayout(bytes!) != null ? kept + 2L * d.width * 4 : kept + (long)d.width * d.height * 4;
    }

    private static int Step((int width, int height) size, int maxSide) => (Math.Max(size.width, size.height) + maxSide - 1) / maxSide;

    /// <summary>8-bit RGBA (4 channels) or RGB (3), not interlaced: the rows can be read one at a time.</summary>
    private static (int channels, int unused)? RowLayout(byte[] b)
    {
        if (b.Length < 29) return null;
        int depth = b[24], colour = b[25], interlace = b[28];
        if (depth != 8 || interlace != 0 || b[26] != 0 || b[27] != 0) return null;
        return colour switch { 6 => (4, 0), 2 => (3, 0), _ => null };
    }

    /// <summary>One row of a picture read by <see cref="ReadRows"/>: its index from the top and its RGBA texels.</summary>
    public delegate void RowReader(int rowFromTop, ReadOnlySpan<byte> rgba);

    /// <summary>
    /// Reads a PNG of 8-bit RGBA or RGB rows (as the game writes them) one row at a time, top row first, without ever
    /// holding the whole picture; each row is handed over as RGBA. False, having read nothing or only some rows, when
    /// the picture is of another kind or size, or broken: the caller then decodes it whole.
    /// </summary>
    public static bool ReadRows(byte[]? bytes, int width, int height, RowReader read)
    {
        if (DeclaredSize(bytes) is not { } size || size != (width, height) || RowLayout(bytes!) is not { } layout) return false;
        var compressed = IdatStream(bytes!);
        if (compressed == null) return false;
        int channels = layout.channels, stride = width * channels;
        var prev = new byte[stride];
        var row = new byte[stride];
        var rgba = channels == 4 ? row : new byte[width * 4];
        try
        {
            using var z = new System.IO.Compression.ZLibStream(compressed, System.IO.Compression.CompressionMode.Decompress);
            for (int y = 0; y < height; y++)
            {
                int filter = z.ReadByte();
                if (filter < 0 || filter > 4) return false;
                z.ReadExactly(row);
                Unfilter(filter, row, prev, channels);
                if (channels == 3)
                    for (int x = 0; x < width; x++)
                    {
                        rgba[x * 4] = row[x * 3]; rgba[x * 4 + 1] = row[x * 3 + 1]; rgba[x * 4 + 2] = row[x * 3 + 2]; rgba[x * 4 + 3] = 255;
                    }
                read(y, channels == 4 ? row : rgba);
                (prev, row) = (row, prev);
                if (channels == 4) rgba = row;
            }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException) { return false; }
        return true;
    }

    private static MemoryStream? IdatStream(byte[] bytes)
    {
        var compressed = new MemoryStream();
        int at = 8;
        while (at + 12 <= bytes.Length)
        {
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            if (length < 0 || at + 12L + length > bytes.Length) return null;
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            if (type == "IDAT") compressed.Write(bytes, at + 8, length);
            if (type == "IEND") break;
            at += 12 + length;
        }
        compressed.Position = 0;
        return compressed;
    }

    /// <summary>Reads the rows one at a time through the PNG filters and keeps every k-th texel of every k-th row.</summary>
    private static Image? DecodeRowsSampled(byte[] bytes, int w, int h, int k)
    {
        int ow = (w + k - 1) / k, oh = (h + k - 1) / k;
        var dst = new byte[ow * oh * 4];
        bool read = ReadRows(bytes, w, h, (y, rgba) =>
        {
            if (y % k != 0) return;
            int d = (oh - 1 - y / k) * ow * 4;
            for (int ox = 0; ox < ow; ox++, d += 4) rgba.Slice(ox * k * 4, 4).CopyTo(dst.AsSpan(d));
        });
        return read ? new Image(ow, oh, dst) : null;
    }

    private static void Unfilter(int filter, byte[] row, byte[] prev, int bpp)
    {
        if (filter == 1 && bpp == 4 && row.Length % 4 == 0)
        {
            // Sub, which the game's own files use throughout: each texel adds the one on its left, four bytes at once
            // (byte by byte, no carry from one byte into the next).
            var texels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(row.AsSpan());
            for (int i = 1; i < texels.Length; i++)
            {
                uint a = texels[i], b = texels[i - 1];
                texels[i] = ((a & 0x7F7F7F7Fu) + (b & 0x7F7F7F7Fu)) ^ ((a ^ b) & 0x80808080u);
            }
            return;
        }
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0, up = prev[i], upLeft = i >= bpp ? prev[i - bpp] : 0;
            row[i] = filter switch
            {
                1 => (byte)(row[i] + left),
                2 => (byte)(row[i] + up),
                3 => (byte)(row[i] + ((left + up) >> 1)),
                4 => (byte)(row[i] + Paeth(left, up, upLeft)),
                _ => row[i],
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Encodes straight-alpha RGBA (row 0 at the bottom) as PNG.</summary>
    public static byte[] Encode(int width, int height, byte[] rgbaBottomUp, int zlibLevel = 1) =>
        EncodeTopDown(width, height, FlipRows(rgbaBottomUp, width, height), zlibLevel);

    /// <summary>Encodes straight-alpha RGBA whose row 0 is the top row (as the file stores it) as PNG.</summary>
    public static byte[] EncodeTopDown(int width, int height, byte[] topDown, int zlibLevel = 1)
    {
        if (topDown.Length < (long)width * height * 4) throw new ArgumentException("pixel data does not match the size");
        var handle = GCHandle.Alloc(topDown, GCHandleType.Pinned);
        try
        {
            return EncodeTopDown(width, height, handle.AddrOfPinnedObject(), zlibLevel);
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>Writes a picture's RGBA texels, row 0 the top row, into the span it is given.</summary>
    public delegate void TexelWriter(Span<byte> rgbaTopDown);

    /// <summary>
    /// Encodes a picture that <paramref name="write"/> makes in memory outside the managed heap, let go as soon as it
    /// is encoded: a big picture saved now and then leaves no big buffer behind.
    /// </summary>
    public static byte[] EncodeTopDown(int width, int height, TexelWriter write, int zlibLevel = 1)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        if (bitmap.RowBytes != width * 4 || bitmap.GetPixels() == 0) throw new InvalidOperationException($"no room for a {width} x {height} picture");
        using var pixmap = bitmap.PeekPixels();
        write(pixmap.GetPixelSpan<byte>());
        return EncodeTopDown(width, height, pixmap.GetPixels(), zlibLevel);
    }

    private static byte[] EncodeTopDown(int width, int height, nint topDown, int zlibLevel)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var pixmap = new SKPixmap(info, topDown, width * 4);
        // The Sub filter alone with light compression: pixel art of flat tiles still packs small, and saving stays quick.
        var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, zlibLevel);
        using var encoded = pixmap.Encode(options)
            ?? throw new InvalidOperationException("the PNG encoder refused the image");
        return encoded.ToArray();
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
