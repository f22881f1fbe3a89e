/*
 * Synthesises single notes and adds them to a canvas. Each voice turns its start time into a
 * sample index, computes the note sample by sample and sums it in through Canvas.Add, so notes can
 * overlap, and a tail past the end is wrapped or dropped as the canvas decides. Phases count
 * cycles and are wrapped to 0..1 after every step, which keeps them precise on long notes. Pad and
 * Shaker draw from the caller's Rng, so when notes share one, the order of calls affects the
 * result.
 */
using Tessaro.SoundMaker.Dsp;

namespace Tessaro.SoundMaker.Sounds;

/// <summary>The voices the game's sounds are built from. Each renders one note into a canvas.</summary>
public static class Instruments
{
    /// <summary>
    /// Soft electric piano: two-operator FM (ratio 1:1) whose brightness fades quickly after
    /// the strike, with a faint bell-like "tine" partial at the attack.
    /// </summary>
    public static void EPiano(Canvas c, double start, double length, double midi, double velocity, double gain)
    {
        int sr = c.SampleRate;
        double f = Pitch.Hz(midi);
        // Higher notes die sooner: the time constant is 1.3 s at 440 Hz, about 1.02 s at 880 Hz
        // and 1.66 s at 220 Hz.
        double tau = 1.3 * Math.Pow(440 / f, 0.35);
        const double release = 0.35;
        // The loop runs to the point where Envelope.Fall reaches 0, so the note is not cut off
        // audibly.
        int n = (int)((length + release) * sr);
        int s0 = c.Index(start);
        double pc = 0, pm = 0, pt = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sr;
            // The modulation depth starts at 1.85 times velocity and settles towards 0.35 times,
            // so harder strikes are brighter as well as louder.
            double index = velocity * (1.5 * Math.Exp(-t / 0.22) + 0.35);
            double mod = Math.Sin(2 * Math.PI * pm);
            double body = Math.Sin(2 * Math.PI * pc + index * mod);
            double tine = Math.Sin(2 * Math.PI * pt) * 0.10 * velocity * Math.Exp(-t / 0.04);
            double env = Envelope.Rise(t, 0.003) * Math.Exp(-t / tau) * Envelope.Fall(t, length, release);
            c.Add(s0 + i, (body + tine) * env * gain * velocity);
            pc += f / sr; pc -= Math.Floor(pc);
            pm += f / sr; pm -= Math.Floor(pm);
            pt += 7 * f / sr; pt -= Math.Floor(pt);
        }
    }

    /// <summary>Struck bell/chime: a few slightly stretched partials, the higher ones dying sooner.</summary>
    public static void Bell(Canvas c, double start, double midi, double tau, double gain, double brightness = 1)
    {
        ReadOnlySpan<double> ratios = [1.0, 2.0, 3.01, 4.18, 5.43];
        ReadOnlySpan<double> amps = [1.0, 0.42, 0.17, 0.08, 0.04];
        ReadOnlySpan<double> decays = [1.0, 0.62, 0.4, 0.26, 0.16];
        int sr = c.SampleRate;
        double f = Pitch.Hz(midi);
        // After six time constants the fundamental, the slowest partial to decay, is down to about
        // 0.25 % and can be cut.
        int n = (int)(tau * 6 * sr);
        int s0 = c.Index(start);
        int partials = ratios.Length;
        // The stretched ratios are not whole numbers, so the partials cannot share one wrapped
        // phase; each keeps its own.
        Span<double> phase = stackalloc double[partials];
        Span<double> step = stackalloc double[partials];
        Span<double> level = stackalloc double[partials];
        Span<double> fall = stackalloc double[partials];
        for (int p = 0; p < partials; p++)
        {
            double fp = f * ratios[p];
            step[p] = fp / sr;
            // Partials too close to Nyquist are left out rather than allowed to alias.
            level[p] = fp > sr * 0.45 ? 0 : amps[p] * (p == 0 ? 1 : brightness);
            // Factor per sample that shrinks a partial to 1/e after tau * decays[p] seconds.
            // Multiplying by it in the loop replaces an Exp call per partial and sample.
            fall[p] = Math.Exp(-1.0 / (tau * decays[p] * sr));
        }
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sr;
            double v = 0;
            for (int p = 0; p < partials; p++)
            {
                v += Math.Sin(2 * Math.PI * phase[p]) * level[p];
                level[p] *= fall[p];
                phase[p] += step[p]; phase[p] -= Math.Floor(phase[p]);
            }
            c.Add(s0 + i, v * Envelope.Rise(t, 0.0015) * gain);
        }
    }

    /// <summary>Warm pad: three detuned saws per note through a slowly breathing low-pass.</summary>
    public static void Pad(Canvas c, double start, double length, double midi, double gain, Rng rng,
        double attack = 1.4, double release = 1.8, double cutoff = 900)
    {
        int sr = c.SampleRate;
        double f = Pitch.Hz(midi);
        // The uneven detuning gives each pair of saws its own beat rate. At 440 Hz the saws run at
        // about 437.97, 440 and 441.78 Hz, beating at roughly 2.0, 1.8 and 3.8 Hz.
        Span<double> freqs = [f * Pitch.Cents(-8), f, f * Pitch.Cents(7)];
        var osc = new Osc[3];
        // Random start phases keep the three saws from starting in step. Calling Saw on an array
        // element advances the stored struct itself, not a copy.
        for (int v = 0; v < 3; v++) osc[v] = new Osc(rng.NextDouble());
        var filter = new Svf(SvfMode.Lowpass, cutoff, 0.6, sr);
        double lfoPhase = rng.NextDouble();
        int n = (int)((length + release) * sr);
        int s0 = c.Index(start);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sr;
            // Retuning every 32 samples saves a tangent per sample, and the 0.11 Hz sweep is slow
            // enough for the steps to stay tiny. It also runs at i = 0, before the first sample is
            // filtered. For a cutoff of 900 the result stays between about 506 and 1125 Hz.
            if ((i & 31) == 0)
            {
                double lfo = Math.Sin(2 * Math.PI * (lfoPhase + t * 0.11));
                filter.Set(cutoff * (1 + 0.25 * lfo) * (0.75 + 0.25 * Envelope.Rise(t, attack)), 0.6);
            }
            double x = 0;
            for (int v = 0; v < 3; v++) x += osc[v].Saw(freqs[v], sr);
            double env = Envelope.Rise(t, attack) * Envelope.Fall(t, length, release);
            c.Add(s0 + i, filter.Process(x / 3) * env * gain);
        }
    }

    /// <summary>Round bass: sine with a touch of second and third harmonic.</summary>
    public static void Bass(Canvas c, double start, double length, double midi, double gain)
    {
        int sr = c.SampleRate;
        double f = Pitch.Hz(midi);
        const double release = 0.18;
        int n = (int)((length + release) * sr);
        int s0 = c.Index(start);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sr;
            // One wrapped phase serves all three harmonics, since whole multiples of a full cycle
            // still land on a full cycle.
            double w = 2 * Math.PI * ph;
            double v = Math.Sin(w) + 0.22 * Math.Sin(2 * w) * Math.Exp(-t / 0.3) + 0.08 * Math.Sin(3 * w) * Math.Exp(-t / 0.15);
            double env = Envelope.Adsr(t, 0.012, 0.5, 0.55, length, release);
            c.Add(s0 + i, v * env * gain);
            ph += f / sr; ph -= Math.Floor(ph);
        }
    }

    /// <summary>Shaker: band-passed seeded noise with a short decay.</summary>
    public static void Shaker(Canvas c, double start, double gain, Rng rng, double decay = 0.035)
    {
        int sr = c.SampleRate;
        var bp = new Svf(SvfMode.Bandpass, 6500, 0.9, sr);
        var hp = new OnePoleHighpass(2500, sr);
        // Seven decay times leave about 0.1 % of the level, so the noise ends without a step.
        int n = (int)(decay * 7 * sr);
        int s0 = c.Index(start);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sr;
            double x = hp.Process(bp.Process(rng.NextSigned()));
            c.Add(s0 + i, x * Envelope.Perc(t, 0.006, decay) * gain);
        }
    }

    /// <summary>Soft low thump: a sine that drops in pitch, with a rounded start.</summary>
    public static void Thump(Canvas c, double start, double gain)
    {
        int sr = c.SampleRate;
        int n = (int)(0.6 * sr);
        int s0 = c.Index(start);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sr;
            // The pitch falls from 112 Hz towards 52 Hz and passes about 74 Hz after 25 ms.
            // Because f changes, the phase is summed step by step; a sine of f * t would bend the
            // pitch wrongly.
            double f = 52 + 60 * Math.Exp(-t / 0.025);
            c.Add(s0 + i, Math.Sin(2 * Math.PI * ph) * Envelope.Perc(t, 0.004, 0.12) * gain);
            ph += f / sr; ph -= Math.Floor(ph);
        }
    }
}
