using Tessaro.SoundMaker.Dsp;

namespace Tessaro.SoundMaker.Sounds;

/// <summary>
/// The calm background loop: 16 bars at 90 BPM (42.7 s) over Cmaj7 - Am7 - Fmaj7 - G,
/// soft pads, a round bass, an electric-piano melody on the C major pentatonic scale and
/// quiet shaker/thump percussion. Everything is written onto a wrapping canvas and the
/// effects run in loop mode, so the end flows straight into the start.
/// </summary>
public static class Music
{
    public const double Bpm = 90;
    public const int Bars = 16;
    public const int BeatsPerBar = 4;

    public static double Beat => 60.0 / Bpm;
    public static double LoopSeconds => Bars * BeatsPerBar * Beat;

    private sealed record Chord(int Root, int[] Pad);

    private static readonly Chord[] Progression =
    [
        new(36, [48, 55, 59, 64]),   // Cmaj7
        new(45, [45, 55, 60, 64]),   // Am7
        new(41, [53, 57, 60, 64]),   // Fmaj7
        new(43, [55, 59, 62, 67]),   // G
    ];

    // One string per bar: note:eighths or r:eighths (rest). Notes are MIDI numbers.
    private static readonly string[] Melody =
    [
        "r:2 76:2 79:2 81:2",  "79:3 76:1 74:4",     // C
        "r:2 72:2 74:2 76:2",  "69:6 r:2",           // Am
        "r:2 81:2 79:2 76:2",  "74:3 72:1 74:4",     // F
        "r:2 67:2 69:2 74:2",  "74:6 r:2",           // G
        "r:2 76:2 79:2 84:2",  "81:3 79:1 76:4",     // C
        "r:2 79:2 76:2 74:2",  "72:3 69:1 72:4",     // Am
        "r:2 81:2 84:2 81:2",  "79:3 76:1 79:4",     // F
        "r:2 74:2 76:2 79:2",  "74:4 r:4",           // G
    ];

    public static Canvas Render(int sr)
    {
        double beat = Beat;
        double bar = beat * BeatsPerBar;
        var rng = new Rng(0x7E55A20);
        var pads = new Canvas(sr, LoopSeconds, wrap: true);
        var bass = new Canvas(sr, LoopSeconds, wrap: true);
        var keys = new Canvas(sr, LoopSeconds, wrap: true);
        var bells = new Canvas(sr, LoopSeconds, wrap: true);
        var perc = new Canvas(sr, LoopSeconds, wrap: true);

        for (int b = 0; b < Bars; b += 2)
        {
            var chord = Progression[b / 2 % Progression.Length];
            double start = b * bar;
            foreach (int m in chord.Pad)
                Instruments.Pad(pads, start, 2 * bar - 0.4, m, 0.16, rng);

            for (int k = 0; k < 2; k++)
            {
                double barStart = start + k * bar;
                Instruments.Bass(bass, barStart, 2.5 * beat, chord.Root, 0.38);
                Instruments.Bass(bass, barStart + 3 * beat, 0.9 * beat, chord.Root + 7, 0.24);
            }
        }

        for (int b = 0; b < Bars; b++)
        {
            double t = b * bar;
            foreach (string token in Melody[b].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = token.Split(':');
                double length = int.Parse(parts[1]) * beat / 2;
                if (parts[0] != "r")
                {
                    int midi = int.Parse(parts[0]);
                    double velocity = rng.Range(0.62, 0.78);
                    Instruments.EPiano(keys, t, length * 0.92, midi, velocity, 0.5);
                    // Second time round a glassy bell doubles the tune an octave up.
                    if (b >= 8)
                        Instruments.Bell(bells, t, midi + 12, 0.35, 0.07, brightness: 0.5);
                }
                t += length;
            }
        }

        for (int beatIndex = 0; beatIndex < Bars * BeatsPerBar; beatIndex++)
        {
            double t = beatIndex * beat;
            int inBar = beatIndex % BeatsPerBar;
            if (inBar == 0) Instruments.Thump(perc, t, 0.45);
            if (inBar == 2) Instruments.Thump(perc, t, 0.25);
            // Shaker on every eighth, leaning on the off-beats.
            Instruments.Shaker(perc, t, 0.05 * rng.Range(0.8, 1.0), rng);
            Instruments.Shaker(perc, t + beat / 2, 0.09 * rng.Range(0.8, 1.0), rng, decay: 0.045);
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
        return mix.Through(new Svf(SvfMode.Lowpass, 11000, 0.7, sr));
    }
}
