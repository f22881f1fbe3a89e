namespace Tessaro.SoundMaker.Dsp;

/// <summary>How a finished mix is turned into a file-ready signal.</summary>
public sealed record MasterSettings
{
    /// <summary>Loudness target in dBFS (RMS of the loudest 50 ms window, or of the whole track).</summary>
    public double TargetDb { get; init; } = -16;
    public bool WholeTrackLoudness { get; init; }
    /// <summary>Hard ceiling in dBFS; a soft knee below it keeps peaks round.</summary>
    public double CeilingDb { get; init; } = -1.5;
    public double FadeIn { get; init; } = 0.001;
    public double FadeOut { get; init; } = 0.01;
}

public static class Mastering
{
    public static double DbToGain(double db) => Math.Pow(10, db / 20);

    public static double GainToDb(double gain) => 20 * Math.Log10(Math.Max(gain, 1e-12));

    public static double Rms(ReadOnlySpan<double> x)
    {
        double sum = 0;
        foreach (double v in x) sum += v * v;
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }

    /// <summary>RMS of the loudest window of <paramref name="window"/> seconds (hop = window / 4).</summary>
    public static double LoudestWindowRms(double[] x, int sampleRate, double window = 0.05)
    {
        int n = Math.Min(x.Length, (int)(window * sampleRate));
        int hop = Math.Max(1, n / 4);
        double best = 0;
        for (int start = 0; start + n <= x.Length; start += hop)
            best = Math.Max(best, Rms(x.AsSpan(start, n)));
        return best;
    }

    /// <summary>Soft limiter: linear below the knee, tanh-rounded into the ceiling above it.</summary>
    public static double SoftLimit(double x, double ceiling)
    {
        double knee = ceiling * 0.6;
        double a = Math.Abs(x);
        if (a <= knee) return x;
        double room = ceiling - knee;
        return Math.Sign(x) * (knee + room * Math.Tanh((a - knee) / room));
    }

    /// <summary>DC removal, loudness normalisation, soft limiting and (for one-shots) edge fades.</summary>
    public static double[] Master(Canvas mix, MasterSettings settings)
    {
        int sr = mix.SampleRate;
        // Two first-order high-passes at 20 Hz remove DC and sub-sonic drift.
        var clean = mix.Through(new OnePoleHighpass(20, sr)).Through(new OnePoleHighpass(20, sr)).Data;

        double level = settings.WholeTrackLoudness ? Rms(clean) : LoudestWindowRms(clean, sr);
        double gain = DbToGain(settings.TargetDb) / Math.Max(level, 1e-9);
        double ceiling = DbToGain(settings.CeilingDb);
        var y = new double[clean.Length];
        for (int i = 0; i < y.Length; i++) y[i] = SoftLimit(clean[i] * gain, ceiling);

        if (!mix.Wrap)
        {
            // One-shots start and end on silence: short cosine fades at both edges.
            int fadeIn = Math.Max(1, (int)(settings.FadeIn * sr));
            int fadeOut = Math.Max(1, (int)(settings.FadeOut * sr));
            for (int i = 0; i < fadeIn && i < y.Length; i++)
                y[i] *= Envelope.Rise(i, fadeIn);
            for (int i = 0; i < fadeOut && i < y.Length; i++)
                y[y.Length - 1 - i] *= Envelope.Rise(i, fadeOut);
        }
        else
        {
            // Loops have no edges to fade. Instead, start the file at the quietest zero
            // crossing of the first few milliseconds so the very first play does not begin on
            // a step; the skipped bit moves to the end, where it still leads into the start.
            y = Rotate(y, QuietZeroCrossing(y, (int)(0.02 * sr)));
        }
        return y;
    }

    private static int QuietZeroCrossing(double[] y, int searchLength)
    {
        int best = 0;
        double bestCost = double.MaxValue;
        for (int i = 1; i < Math.Min(searchLength, y.Length); i++)
        {
            if (Math.Sign(y[i]) == Math.Sign(y[i - 1]) && y[i] != 0) continue;
            double cost = Math.Abs(y[i]) + Math.Abs(y[i] - y[i - 1]);
            if (cost < bestCost) { bestCost = cost; best = i; }
        }
        return best;
    }

    private static double[] Rotate(double[] y, int start)
    {
        if (start == 0) return y;
        var r = new double[y.Length];
        Array.Copy(y, start, r, 0, y.Length - start);
        Array.Copy(y, 0, r, y.Length - start, start);
        return r;
    }

    public static short[] ToPcm16(double[] x)
    {
        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(x[i] * 32767), -32767, 32767);
        return pcm;
    }
}
