/*
 * Adds echo and reverberation using ring buffers. Each buffer position is read first, then
 * overwritten and stepped on, so a buffer's length in samples is its delay. The lines and filter
 * memories persist between calls, so output depends on what an instance has already processed, and
 * separate signals need separate instances.
 */
namespace Tessaro.SoundMaker.Dsp;

/// <summary>Feedback echo with a low-pass in the loop so repeats get darker.</summary>
public sealed class Echo : IProcessor
{
    private readonly double[] _line;
    private readonly double _feedback;
    private readonly OnePoleLowpass _tone;
    private int _pos;

    public Echo(double seconds, double feedback, double toneHz, int sampleRate)
    {
        _line = new double[Math.Max(1, (int)Math.Round(seconds * sampleRate))];
        _feedback = feedback;
        _tone = new OnePoleLowpass(toneHz, sampleRate);
    }

    /// <summary>Returns the wet signal only.</summary>
    public double Process(double x)
    {
        double wet = _line[_pos];
        // The first repeat leaves the line unfiltered; only what goes round again passes _tone and
        // is scaled by _feedback. The feedback has to stay below 1 for the repeats to die away.
        _line[_pos] = x + _tone.Process(wet) * _feedback;
        if (++_pos == _line.Length) _pos = 0;
        return wet;
    }
}

/// <summary>
/// Small room/hall reverb: pre-delay, eight damped parallel combs and four series all-passes
/// (the classic Schroeder-Moorer layout). Returns the wet signal only.
/// </summary>
public sealed class Reverb : IProcessor
{
    /// <summary>
    /// Delays in samples at 44100 Hz. They differ so that the repeats of the parallel combs do not
    /// fall together.
    /// </summary>
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassLengths = [556, 441, 341, 225];

    private readonly double[][] _combs;
    private readonly double[] _combStore;
    private readonly int[] _combPos;
    private readonly double[][] _allpasses;
    private readonly int[] _allpassPos;
    private readonly double[] _pre;
    private int _prePos;
    private readonly double _feedback, _damp;
    private readonly OnePoleHighpass _inputHighpass;

    /// <param name="size">0..1, longer tail when larger.</param>
    /// <param name="damping">0..1, darker tail when larger.</param>
    public Reverb(double size, double damping, double preDelay, int sampleRate)
    {
        // Scaling keeps the delay times the same at other sample rates: 1116 samples become 1214
        // at 48000 Hz, as the cast drops the fraction.
        double scale = sampleRate / 44100.0;
        _combs = CombLengths.Select(l => new double[(int)(l * scale)]).ToArray();
        _combStore = new double[_combs.Length];
        _combPos = new int[_combs.Length];
        _allpasses = AllpassLengths.Select(l => new double[(int)(l * scale)]).ToArray();
        _allpassPos = new int[_allpasses.Length];
        _pre = new double[Math.Max(1, (int)(preDelay * sampleRate))];
        // A size of 0..1 maps to 0.7..0.98. Staying below 1 is what lets the comb loops decay.
        _feedback = 0.7 + 0.28 * size;
        _damp = damping * 0.4;
        _inputHighpass = new OnePoleHighpass(180, sampleRate);
    }

    public double Process(double x)
    {
        double input = _pre[_prePos];
        _pre[_prePos] = _inputHighpass.Process(x);
        if (++_prePos == _pre.Length) _prePos = 0;
        input *= 0.015;

        double sum = 0;
        for (int i = 0; i < _combs.Length; i++)
        {
            var buf = _combs[i];
            double y = buf[_combPos[i]];
            // One-pole low-pass inside the comb loop. Its weights add up to 1, so damping darkens
            // the tail without raising the loop gain.
            _combStore[i] = y * (1 - _damp) + _combStore[i] * _damp;
            buf[_combPos[i]] = input + _combStore[i] * _feedback;
            if (++_combPos[i] == buf.Length) _combPos[i] = 0;
            sum += y;
        }
        for (int i = 0; i < _allpasses.Length; i++)
        {
            var buf = _allpasses[i];
            double b = buf[_allpassPos[i]];
            // The line stores the input plus half of its own delayed output, so b has to be read
            // before this write, and sum may only be replaced after it.
            buf[_allpassPos[i]] = sum + b * 0.5;
            sum = b - sum;
            if (++_allpassPos[i] == buf.Length) _allpassPos[i] = 0;
        }
        return sum;
    }
}
