/*
 * Compares two PNG screenshots pixel by pixel: Of counts the differing pixels and finds the
 * largest channel difference, and Where decodes the same pair again to find the box round them.
 */
using Tessaro.Engine;

namespace Tessaro.Bench;

/// <summary>How two screenshots differ: the pixels that are not the same and the largest difference in a channel.</summary>
public static class ScreenshotDifference
{
    public static (int pixels, int most, int width, int height) Of(byte[] pngA, byte[] pngB)
    {
        var a = PngCodec.Decode(pngA) ?? throw new InvalidDataException("the first file is not a PNG");
        var b = PngCodec.Decode(pngB) ?? throw new InvalidDataException("the second file is not a PNG");
        // -1 marks unequal sizes: the compare command takes any count but 0 as differing, and asks
        // for a rectangle only above 0.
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

    /// <summary>The rectangle (x, y from the top-left, width, height) that holds every differing pixel, or null.</summary>
    public static (int x, int y, int w, int h)? Where(byte[] pngA, byte[] pngB)
    {
        var a = PngCodec.Decode(pngA)!.Value;
        var b = PngCodec.Decode(pngB)!.Value;
        if (a.width != b.width || a.height != b.height) return null;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int i = 0; i < a.rgbaBottomUp.Length; i += 4)
        {
            // Alpha is not compared here, though Of counts it, so a pair differing in alpha alone
            // gives null.
            bool same = a.rgbaBottomUp[i] == b.rgbaBottomUp[i] && a.rgbaBottomUp[i + 1] == b.rgbaBottomUp[i + 1] && a.rgbaBottomUp[i + 2] == b.rgbaBottomUp[i + 2];
            if (same) continue;
            // Rows are stored bottom-up, so y is flipped: in a 4 x 3 picture, i = 4 is pixel 1,
            // giving x = 1, y = 2.
            int x = i / 4 % a.width, y = a.height - 1 - i / 4 / a.width;
            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
        }
        // x1 is still -1 if nothing differed; both edges are inclusive, hence the + 1.
        return x1 < 0 ? null : (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }
}
