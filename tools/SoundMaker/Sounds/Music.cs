using Tessaro.SoundMaker.Dsp;

namespace Tessaro.SoundMaker.Sounds;

/// <summary>
/// The calm background music: one piece of 128 bars at 84 BPM (about 6 minutes) in C major, so an evening of
/// painting hears it ten times an hour rather than eighty. It moves through sections that change the chords,
/// the tune and the instruments: a quiet opening of pads and bells, a first theme on electric piano, a second
/// theme with a walking bass and a light shaker, a breather, a bell-led middle, the first theme again with
/// bells, a new theme, the second theme again and a long thinning close that leads back into the opening.
/// Tunes are drawn from the C major pentatonic scale by a seeded walk, so every render is the same.
/// Everything is written onto a wrapping canvas and the effects run in loop mode, so the end flows straight
/// into the start.
/// </summary>
public static class Music
{
    public const double Bpm = 84;
    public const int BeatsPerBar = 4;

    public static double Beat => 60.0 / Bpm;
    public static int Bars => Sections.Sum(s => s.Bars);
    public static double LoopSeconds => Bars * BeatsPerBar * Beat;

    private sealed record Chord(int Root, int[] Pad);

    private static readonly Chord C = new(36, [48, 55, 59, 64]);   // Cmaj7
    private static readonly Chord Am = new(45, [45, 55, 60, 64]);  // Am7
    private static readonly Chord F = new(41, [53, 57, 60, 64]);   // Fmaj7
    private static readonly Chord G = new(43, [55, 59, 62, 67]);   // G
    private static readonly Chord Em = new(40, [52, 55, 59, 62]);  // Em7
    private static readonly Chord Dm = new(38, [50, 53, 57, 60]);  // Dm7
    private static readonly Chord Gsus = new(43, [55, 60, 62, 65]); // G7sus4

    /// <summary>What plays in a section. Each chord lasts two bars; the list repeats to fill the section.</summary>
    private sealed record Section(int Bars, Chord[] Chords, ulong Tune, Lead Lead, bool Bass, bool WalkingBass,
        Pulse Pulse, bool Arpeggio, double PadGain);

    private enum Lead { None, Piano, PianoAndBells, Bells, Fragments }

    private enum Pulse { None, Thump, ThumpAndShaker }

    private static readonly Section[] Sections =
    [
        new(8, [C, Am, F, G], 0, Lead.None, Bass: false, WalkingBass: false, Pulse.None, Arpeggio: true, PadGain: 0.13),
        new(16, [C, Am, F, G], 0xA11CE, Lead.Piano, Bass: true, WalkingBass: false, Pulse.Thump, Arpeggio: false, PadGain: 0.15),
        new(16, [F, G, Em, Am], 0xB0B, Lead.Piano, Bass: true, WalkingBass: true, Pulse.ThumpAndShaker, Arpeggio: false, PadGain: 0.14),
        new(8, [Dm, Gsus, C, C], 0, Lead.None, Bass: true, WalkingBass: false, Pulse.None, Arpeggio: true, PadGain: 0.15),
        new(16, [Dm, Gsus, C, Am], 0xC0FFEE, Lead.Bells, Bass: true, WalkingBass: false, Pulse.Thump, Arpeggio: false, PadGain: 0.14),
        new(16, [C, Am, F, G], 0xA11CE, Lead.PianoAndBells, Bass: true, WalkingBass: false, Pulse.Thump, Arpeggio: false, PadGain: 0.15),
        new(16, [Am, F, C, G], 0xD00D, Lead.Piano, Bass: true, WalkingBass: true, Pulse.None, Arpeggio: true, PadGain: 0.13),
        new(16, [F, G, Em, Am], 0xB0B, Lead.Piano, Bass: true, WalkingBass: true, Pulse.ThumpAndShaker, Arpeggio: false, PadGain: 0.14),
        new(16, [F, G, C, C], 0xE4D, Lead.Fragments, Bass: true, WalkingBass: false, Pulse.None, Arpeggio: true, PadGain: 0.13),
    ];

    /// <summary>Rhythms of one bar in eighths; a negative length is a rest.</summary>
    private static readonly int[][] Rhythms =
    [
        [-2, 2, 2, 2], [3, 1, 4], [2, 2, 4], [-4, 2, 2], [2, 1, 1, 4], [-2, 3, 1, 2], [4, 2, 2], [1, 1, 2, 2, 2],
    ];

    /// <summary>C major pentatonic from G4 to E6.</summary>
    private static readonly int[] Scale = [67, 69, 72, 74, 76, 79, 81, 84, 86, 88];

    public static Canvas Render(int sr)
    {
        double beat = Beat, bar = beat * BeatsPerBar;
        var rng = new Rng(0x7E55A20);
        var pads = new Canvas(sr, LoopSeconds, wrap: true);
        var bass = new Canvas(sr, LoopSeconds, wrap: true);
        var keys = new Canvas(sr, LoopSeconds, wrap: true);
        var bells = new Canvas(sr, LoopSeconds, wrap: true);
        var perc = new Canvas(sr, LoopSeconds, wrap: true);

        int firstBar = 0;
        foreach (var section in Sections)
        {
            double sectionStart = firstBar * bar;
            var tune = section.Tune == 0 ? null : new Rng(section.Tune);
            int degree = 4; // the walk starts on E5
            for (int b = 0; b < section.Bars; b++)
            {
                var chord = section.Chords[b / 2 % section.Chords.Length];
                double t0 = sectionStart + b * bar;
                // The last bars of the piece thin out towards the quiet opening it loops into.
                double fade = section == Sections[^1] ? 1 - 0.5 * b / section.Bars : 1;

                if (b % 2 == 0)
                    foreach (int m in chord.Pad)
                        Instruments.Pad(pads, t0, 2 * bar - 0.4, m, section.PadGain * fade, rng);

                if (section.Bass)
                    Bassline(bass, t0, chord, section.WalkingBass, b, fade);

                if (section.Arpeggio)
                    for (int k = 0; k < 4; k++)
                    {
                        int note = chord.Pad[(k + b) % chord.Pad.Length] + 24;
                        Instruments.Bell(bells, t0 + k * beat + (k % 2) * beat * 0.5, note, 0.45, 0.045 * rng.Range(0.8, 1.0) * fade, brightness: 0.4);
                    }

                if (tune != null)
                    degree = Tune(keys, bells, section, tune, rng, t0, chord, b, degree, fade);

                Percussion(perc, section.Pulse, t0, b, rng);
            }
            firstBar += section.Bars;
        }

        // Sends: a dotted-eighth echo on the keys, one shared reverb.
        var keyEcho = keys.Through(new Echo(0.75 * beat, 0.32, 2800, sr));
        var send = new Canvas(sr, LoopSeconds, wrap: true);
        send.Mix(pads, 0.5);
        send.Mix(keys, 0.45);
        send.Mix(keyEcho, 0.3);
        send.Mix(bells, 0.7);
        send.Mix(perc, 0.25);
        var reverb = send.Through(new Reverb(0.8, 0.45, 0.025, sr));

        var mix = new Canvas(sr, LoopSeconds, wrap: true);
        mix.Mix(pads, 0.9);
        mix.Mix(bass, 0.8);
        mix.Mix(keys, 1.0);
        mix.Mix(keyEcho, 0.28);
        mix.Mix(bells, 1.0);
        mix.Mix(perc, 0.8);
        mix.Mix(reverb, 1.1);
        // Take the fizz off the top.
        return mix.Through(new Svf(SvfMode.Lowpass, 9000, 0.7, sr));
    }

    private static void Bassline(Canvas bass, double t0, Chord chord, bool walking, int b, double fade)
    {
        double beat = Beat;
        if (!walking)
        {
            Instruments.Bass(bass, t0, 2.5 * beat, chord.Root, 0.38 * fade);
            Instruments.Bass(bass, t0 + 3 * beat, 0.9 * beat, chord.Root + 7, 0.24 * fade);
            return;
        }
        // Root, fifth, octave and a step that leans into the next bar.
        int[] steps = b % 2 == 0 ? [0, 7, 12, 7] : [0, 4, 7, 9];
        for (int k = 0; k < 4; k++)
            Instruments.Bass(bass, t0 + k * beat, 0.85 * beat, chord.Root + steps[k], (k == 0 ? 0.36 : 0.26) * fade);
    }

    /// <summary>One bar of the section's tune; returns where the walk on the scale stands afterwards.</summary>
    private static int Tune(Canvas keys, Canvas bells, Section section, Rng tune, Rng rng, double t0, Chord chord,
        int b, int degree, double fade)
    {
        // Phrases are four bars long; the fourth bar ends on a long chord tone.
        bool cadence = b % 4 == 3;
        int[] rhythm = cadence ? [2, 6] : Rhythms[(int)(tune.NextDouble() * Rhythms.Length)];
        if (section.Lead == Lead.Fragments && b % 4 >= 2)
            return degree; // the close only hints at the tune
        double t = t0;
        bool first = true;
        foreach (int eighths in rhythm)
        {
            double length = Math.Abs(eighths) * Beat / 2;
            if (eighths > 0)
            {
                if (first || cadence)
                    degree = NearestChordTone(chord, degree);
                else
                    degree = Math.Clamp(degree + (int)Math.Round(tune.Range(-2.4, 2.4)), 0, Scale.Length - 1);
                first = false;
                int midi = Scale[degree];
                double velocity = rng.Range(0.62, 0.78);
                switch (section.Lead)
                {
                    case Lead.Bells:
                        Instruments.Bell(bells, t, midi, 0.6, 0.11 * velocity * fade, brightness: 0.6);
                        break;
                    case Lead.PianoAndBells:
                        Instruments.EPiano(keys, t, length * 0.92, midi, velocity, 0.5 * fade);
                        Instruments.Bell(bells, t, midi + 12, 0.35, 0.06 * fade, brightness: 0.5);
                        break;
                    default:
                        Instruments.EPiano(keys, t, length * 0.92, midi, velocity, 0.5 * fade);
                        break;
                }
            }
            t += length;
        }
        return degree;
    }

    private static int NearestChordTone(Chord chord, int degree)
    {
        int best = degree;
        for (int d = 0; d <= Scale.Length; d++)
            foreach (int candidate in new[] { degree - d, degree + d })
                if (candidate >= 0 && candidate < Scale.Length && chord.Pad.Any(p => (Scale[candidate] - p) % 12 == 0))
                    return candidate;
        return best;
    }

    /// <summary>Soft pulses that come and go with the sections; the shaker plays only where it lifts a phrase.</summary>
    private static void Percussion(Canvas perc, Pulse pulse, double t0, int b, Rng rng)
    {
        double beat = Beat;
        if (pulse == Pulse.None)
            return;
        Instruments.Thump(perc, t0, 0.42);
        if (b % 2 == 1)
            Instruments.Thump(perc, t0 + 2 * beat, 0.22);
        if (pulse != Pulse.ThumpAndShaker || b % 4 == 0)
            return;
        // A light shaker on some off-beats, never the same figure for long.
        for (int k = 0; k < 4; k++)
            if (rng.NextDouble() < 0.7)
                Instruments.Shaker(perc, t0 + k * beat + beat / 2, 0.06 * rng.Range(0.6, 1.0), rng, decay: 0.04);
    }
}
