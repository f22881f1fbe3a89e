using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tessaro.Engine.Tests;

/// <summary>The row-at-a-time downscaling decode gives exactly the texels a whole decode would, whatever filters the rows use.</summary>
public class PngDownscaleTests
{
    /// <summary>A seeded noisy picture encoded with every PNG filter, as RGBA or as RGB without alpha.</summary>
    internal static byte[] Encoded(int w, int h, bool alpha, int seed)
    {
        var r = new Random(seed);
        var pixels = new byte[w * h * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            // Runs of one colour with noise between, so that every filter is chosen somewhere.
            byte v = (byte)(i / 4 % 7 < 4 ? 200 : r.Next(256));
            pixels[i] = v; pixels[i + 1] = (byte)r.Next(256); pixels[i + 2] = (byte)(255 - v);
            pixels[i + 3] = alpha ? (byte)r.Next(256) : (byte)255;
        }
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, alpha ? SKAlphaType.Unpremul : SKAlphaType.Opaque);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), w * 4);
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6))!;
            return data.ToArray();
        }
        finally { handle.Free(); }
    }

    [Theory]
    [InlineData(1030, 97, true, 512)]
    [InlineData(97, 1030, false, 512)]
    [InlineData(640, 640, true, 100)]
    [InlineData(300, 200, false, 64)]
    public void Each_kept_texel_is_the_one_a_whole_decode_gives(int w, int h, bool alpha, int side)
    {
        var png = Encoded(w, h, alpha, w * 31 + h);
        var whole = PngCodec.Decode(png)!.Value;
        var small = PngCodec.DecodeDownscaled(png, side, PngCodec.MaxPixels)!.Value;
        int k = (Math.Max(w, h) + side - 1) / side;
        Assert.Equal(((w + k - 1) / k, (h + k - 1) / k), (small.width, small.height));
        for (int oy = 0; oy < small.height; oy++)
            for (int ox = 0; ox < small.width; ox++)
            {
                int s = ((h - 1 - oy * k) * w + ox * k) * 4, d = ((small.height - 1 - oy) * small.width + ox) * 4;
                Assert.True(whole.rgbaBottomUp.AsSpan(s, 4).SequenceEqual(small.rgbaBottomUp.AsSpan(d, 4)), $"texel ({ox}, {oy}) of {w} x {h}");
            }
        // Held at once: what is kept and two rows, far less than the whole picture.
        Assert.True(PngCodec.DecodingCost(png, side) < (long)w * h * 4);
    }

    [Fact]
    public void A_picture_cut_short_gives_nothing()
    {
        var png = Encoded(1030, 97, true, 1);
        Assert.Null(PngCodec.DecodeDownscaled(png[..(png.Length / 2)], 512, PngCodec.MaxPixels));
    }
}
