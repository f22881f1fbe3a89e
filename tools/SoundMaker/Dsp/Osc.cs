/*
 * Converts pitches to frequency factors and generates waveforms one sample per call. Each Osc
 * method computes its sample from the current Phase and then advances it, so a voice makes one
 * call per output sample. Osc is a mutable struct, so a copy runs on separately from its source.
 */
namespace Tessaro.SoundMaker.Dsp;

public static class Pitch
{
    /// <summary>Frequency of a MIDI note number (A4 = 69 = 440 Hz).</summary>
    public static double Hz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static double Cents(double cents) => Math.Pow(2, cents / 1200.0);
}

/// <summary>Band-limited oscillators driven by a phase accumulator.</summary>
public struct Osc(double phase = 0)
{
    public double Phase = phase;

    public double Sine(double freq, int sampleRate)
    {
        double v = Math.Sin(2 * Math.PI * Phase);
        Advance(freq / sampleRate);
        return v;
    }

    public double Saw(double freq, int sampleRate)
    {
        double dt = freq / sampleRate;
        double v = 2 * Phase - 1 - PolyBlep(Phase, dt);
        Advance(dt);
        return v;
    }

    public double Triangle(double freq, int sampleRate)
    {
        double v = 1 - 4 * Math.Abs(Phase - 0.5);
        Advance(freq / sampleRate);
        return v;
    }

    private void Advance(double dt)
    {
        Phase += dt;
        Phase -= Math.Floor(Phase);
    }

    /// <summary>
    /// Rounds the saw's jump over one sample on each side of the wrap. With dt = 0.01 and t = 0.005
    /// it returns -0.25, which lifts the raw saw from -0.99 to -0.74.
    /// </summary>
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}
