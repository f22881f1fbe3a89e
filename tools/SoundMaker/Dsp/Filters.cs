/*
 * Filters mono signals one sample at a time behind a shared Process contract. Each call reads the
 * filter's memory, updates it and returns the output, so an instance serves one signal and needs
 * its samples in order. The one-pole filters fix their coefficient at construction, while Svf can
 * be retuned with Set between samples.
 */
namespace Tessaro.SoundMaker.Dsp;

/// <summary>A mono effect that turns one input sample into one output sample and keeps state.</summary>
public interface IProcessor
{
    double Process(double x);
}

public sealed class OnePoleLowpass(double cutoff, int sampleRate) : IProcessor
{
    private readonly double _a = Math.Exp(-2 * Math.PI * cutoff / sampleRate);
    private double _y;

    /// <summary>
    /// The two weights add up to 1, so a constant input settles at its own value.
    /// </summary>
    public double Process(double x) => _y = (1 - _a) * x + _a * _y;
}

/// <summary>First-order high-pass (DC blocker at low cutoffs).</summary>
public sealed class OnePoleHighpass(double cutoff, int sampleRate) : IProcessor
{
    private readonly double _r = Math.Exp(-2 * Math.PI * cutoff / sampleRate);
    private double _x1, _y1;

    public double Process(double x)
    {
        double y = x - _x1 + _r * _y1;
        _x1 = x;
        _y1 = y;
        return y;
    }
}

public enum SvfMode { Lowpass, Bandpass, Highpass }

/// <summary>Trapezoidal state-variable filter; cutoff may be changed while running.</summary>
public sealed class Svf : IProcessor
{
    private readonly int _sampleRate;
    private readonly SvfMode _mode;
    private double _ic1, _ic2, _k, _a1, _a2, _a3;

    public Svf(SvfMode mode, double cutoff, double q, int sampleRate)
    {
        _mode = mode;
        _sampleRate = sampleRate;
        Set(cutoff, q);
    }

    public void Set(double cutoff, double q)
    {
        // With the cutoff held to at most 0.45 of the sample rate, the tangent's argument stays
        // below pi / 2 and g stays finite. Only coefficients change here; _ic1 and _ic2 carry on,
        // so retuning does not restart the filter.
        cutoff = Math.Clamp(cutoff, 10, _sampleRate * 0.45);
        double g = Math.Tan(Math.PI * cutoff / _sampleRate);
        _k = 1 / q;
        _a1 = 1 / (1 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public double Process(double x)
    {
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return _mode switch
        {
            SvfMode.Lowpass => v2,
            SvfMode.Bandpass => v1,
            _ => x - _k * v1 - v2,
        };
    }
}
