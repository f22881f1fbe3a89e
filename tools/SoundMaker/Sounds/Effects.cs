using Tessaro.SoundMaker.Dsp;

namespace Tessaro.SoundMaker.Sounds;

/// <summary>Recipes for the one-shot interface sounds. Each returns the raw (unmastered) mix.</summary>
public static class Effects
{
    /// <summary>Button click: a tiny wooden "tock" – a falling sine blip over a softer low body.</summary>
    public static Canvas Click(int sr)
    {
        var c = new Canvas(sr, 0.065);
        var rng = new Rng(0xC11C);
        var tick = new Svf(SvfMode.Bandpass, 3200, 1.4, sr);
        var soften = new Svf(SvfMode.Lowpass, 5200, 0.7, sr);
        double pHigh = 0, pLow = 0;
        for (int i = 0; i < c.Length; i++)
        {
            double t = (double)i / sr;
            double fHigh = 1150 + 900 * Math.Exp(-t / 0.004);
            double fLow = 430 + 120 * Math.Exp(-t / 0.006);
            double v = Math.Sin(2 * Math.PI * pHigh) * Envelope.Perc(t, 0.0006, 0.009)
                     + 0.55 * Math.Sin(2 * Math.PI * pLow) * Envelope.Perc(t, 0.001, 0.016)
                     + 0.35 * tick.Process(rng.NextSigned()) * Envelope.Perc(t, 0.0003, 0.0018);
            c.Data[i] = soften.Process(v);
            pHigh += fHigh / sr; pHigh -= Math.Floor(pHigh);
            pLow += fLow / sr; pLow -= Math.Floor(pLow);
        }
        return c;
    }

    /// <summary>Palette press: a rounded bubble "pop" whose pitch springs upwards, plus a soft pluck partial.</summary>
    public static Canvas ColorButton(int sr)
    {
        var c = new Canvas(sr, 0.12);
        var soften = new Svf(SvfMode.Lowpass, 4200, 0.7, sr);
        double p1 = 0, p2 = 0, p3 = 0;
        for (int i = 0; i < c.Length; i++)
        {
            double t = (double)i / sr;
            double f = 820 - 420 * Math.Exp(-t / 0.014);
            double v = Math.Sin(2 * Math.PI * p1) * Envelope.Perc(t, 0.0025, 0.038)
                     + 0.22 * Math.Sin(2 * Math.PI * p2) * Envelope.Perc(t, 0.002, 0.018)
                     + 0.12 * Math.Sin(2 * Math.PI * p3) * Envelope.Perc(t, 0.001, 0.008);
            c.Data[i] = soften.Process(v);
            p1 += f / sr; p1 -= Math.Floor(p1);
            p2 += 2 * f / sr; p2 -= Math.Floor(p2);
            p3 += 3.02 * f / sr; p3 -= Math.Floor(p3);
        }
        return c;
    }

    /// <summary>A colour is finished: three quick rising chime notes with a little room.</summary>
    public static Canvas Completion(int sr)
    {
        var dry = new Canvas(sr, 0.8);
        ReadOnlySpan<double> notes = [79, 84, 88];   // G5 C6 E6
        for (int k = 0; k < notes.Length; k++)
            Instruments.Bell(dry, 0.005 + k * 0.075, notes[k], 0.15 + 0.04 * k, 0.5 + 0.1 * k, brightness: 0.8);
        // A soft octave-down body under the last note keeps it warm.
        Instruments.EPiano(dry, 0.155, 0.25, 76, 0.6, 0.22);
        var wet = dry.Through(new Reverb(0.45, 0.5, 0.012, sr));
        var echo = dry.Through(new Echo(0.11, 0.25, 3500, sr));
        dry.Mix(wet, 0.9);
        dry.Mix(echo, 0.18);
        return dry;
    }

    /// <summary>The picture is finished: a bright major arpeggio landing on a held chord, with sparkles.</summary>
    public static Canvas Success(int sr)
    {
        var dry = new Canvas(sr, 2.3);
        var rng = new Rng(0x5EED5);
        // Arpeggio C5 E5 G5 C6, then the chord.
        ReadOnlySpan<double> arp = [72, 76, 79, 84];
        for (int k = 0; k < arp.Length; k++)
        {
            Instruments.EPiano(dry, 0.005 + k * 0.085, 0.25, arp[k], 0.85, 0.27);
            Instruments.Bell(dry, 0.005 + k * 0.085, arp[k] + 12, 0.18, 0.14, brightness: 0.6);
        }
        double hit = 0.36;
        ReadOnlySpan<double> chord = [60, 67, 72, 76, 79, 84];
        foreach (double m in chord)
        {
            Instruments.EPiano(dry, hit, 1.1, m, 0.8, 0.22);
            Instruments.Pad(dry, hit, 0.95, m, 0.3, rng, attack: 0.04, release: 0.8, cutoff: 2400);
        }
        Instruments.Bass(dry, hit, 1.0, 48, 0.35);
        Instruments.Bell(dry, hit, 96, 0.3, 0.16, brightness: 0.5);

        // Sparkles: short high chimes from the pentatonic scale, thinning out over time.
        ReadOnlySpan<double> sparkle = [96, 98, 100, 103, 105, 108];
        double t = hit + 0.05;
        for (int k = 0; k < 14; k++)
        {
            double level = 0.16 * Math.Exp(-k / 7.0) * rng.Range(0.7, 1.0);
            Instruments.Bell(dry, t, sparkle[(int)(rng.NextDouble() * sparkle.Length)], 0.1, level, brightness: 0.5);
            t += rng.Range(0.05, 0.11);
        }

        var wet = dry.Through(new Reverb(0.6, 0.45, 0.02, sr));
        var echo = dry.Through(new Echo(0.17, 0.3, 3000, sr));
        dry.Mix(wet, 1.0);
        dry.Mix(echo, 0.15);
        return dry;
    }
}
