namespace Tessaro.SoundMaker.Dsp;

/// <summary>Closed-form envelopes evaluated at a time t (seconds) after note start.</summary>
public static class Envelope
{
    /// <summary>Smooth 0 -> 1 rise over <paramref name="time"/> seconds (raised cosine).</summary>
    public static double Rise(double t, double time)
    {
        if (t <= 0) return 0;
        if (t >= time) return 1;
        return 0.5 - 0.5 * Math.Cos(Math.PI * t / time);
    }

    /// <summary>Smooth 1 -> 0 fall that starts at <paramref name="start"/> and lasts <paramref name="time"/>.</summary>
    public static double Fall(double t, double start, double time) => 1 - Rise(t - start, time);

    /// <summary>Percussive: quick smooth attack, then exponential decay with time constant tau.</summary>
    public static double Perc(double t, double attack, double tau) =>
        t < 0 ? 0 : Rise(t, attack) * Math.Exp(-Math.Max(0, t - attack) / tau);

    /// <summary>Attack, exponential decay towards sustain, smooth release after noteLength.</summary>
    public static double Adsr(double t, double attack, double decayTau, double sustain, double noteLength, double release)
    {
        if (t < 0) return 0;
        double body = Rise(t, attack) * (sustain + (1 - sustain) * Math.Exp(-Math.Max(0, t - attack) / decayTau));
        return body * Fall(t, noteLength, release);
    }
}
