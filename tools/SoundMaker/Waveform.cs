using Tessaro.Tools;

namespace Tessaro.SoundMaker;

/// <summary>Draws a waveform overview (min/max per column) as a PNG, for checking sounds by eye.</summary>
public static class Waveform
{
    public static byte[] Render(short[] samples, int width = 1200, int height = 300)
    {
        var px = new byte[width * height * 4];
        void Set(int x, int y, byte r, byte g, byte b)
        {
            if ((uint)x >= width || (uint)y >= height) return;
            int i = (y * width + x) * 4;
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
        }
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) Set(x, y, 250, 250, 247);

        int mid = height / 2;
        double scale = (height / 2 - 2) / 32768.0;
        int ceiling = (int)Math.Round(32767 * Math.Pow(10, -1 / 20.0) * scale);
        for (int x = 0; x < width; x++)
        {
            Set(x, mid, 200, 200, 200);
            if (x % 6 < 3) { Set(x, mid - ceiling, 220, 120, 120); Set(x, mid + ceiling, 220, 120, 120); }
        }

        for (int x = 0; x < width && samples.Length > 0; x++)
        {
            long from = (long)samples.Length * x / width;
            long to = Math.Max(from + 1, (long)samples.Length * (x + 1) / width);
            // Start from the previous column's last sample so zoomed-in views draw a joined line.
            int lo = samples[Math.Max(0, from - 1)], hi = lo;
            double sq = 0;
            for (long i = from; i < to; i++)
            {
                lo = Math.Min(lo, samples[i]);
                hi = Math.Max(hi, samples[i]);
                sq += (double)samples[i] * samples[i];
            }
            double rms = Math.Sqrt(sq / (to - from));
            for (int y = mid - (int)(hi * scale); y <= mid - (int)(lo * scale); y++) Set(x, y, 70, 120, 190);
            if (to - from < 16) continue;   // too zoomed in for an RMS band to mean anything
            for (int y = mid - (int)(rms * scale); y <= mid + (int)(rms * scale); y++) Set(x, y, 30, 60, 120);
        }
        return PngWriter.Encode(width, height, px);
    }
}
