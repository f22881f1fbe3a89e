using Tessaro.Engine;

namespace Tessaro.Bench;

/// <summary>How two screenshots differ: the pixels that are not the same and the largest difference in a channel.</summary>
public static class ScreenshotDifference
{
    public static (int pixels, int most, int width, int height) Of(byte[] pngA, byte[] pngB)
    {
        var a = PngCodec.Decode(pngA) ?? throw new InvalidDataException("the first file is not a PNG");
        var b = PngCodec.Decode(pngB) ?? throw new InvalidDataException("the second file is not a PNG");
        if (a.width != b.width || a.height != b.height) return (-1, 255, a.width, a.height);
        int pixels = 0, most = 0;
        for (int i = 0; i < a.rgbaBottomUp.Length; i += 4)
        {
            int d = 0;
            for (int c = 0; c < 4; c++) d = Math.Max(d, Math.Abs(a.rgbaBottomUp[i + c] - b.rgbaBottomUp[i + c]));
            if (d == 0) continue;
            pixels++;
            most = Math.Max(most, d);
        }
        return (pixels, most, a.width, a.height);
    }
}
