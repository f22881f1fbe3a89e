using Tessaro.SoundMaker.Dsp;

namespace Tessaro.SoundMaker.Sounds;

/// <summary>A finished sound, ready to be written as a file.</summary>
public sealed record SoundAsset(string FileName, int SampleRate, short[] Samples, bool Loops)
{
    public double Seconds => Samples.Length / (double)SampleRate;

    public byte[] ToWav() => Wav.Encode(Samples, SampleRate);
}

/// <summary>Every sound the game ships, with its mastering.</summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    /// <summary>The music is kept below 9 kHz anyway, so half the rate loses nothing and halves its six minutes' file.</summary>
    public const int MusicSampleRate = 22050;

    private sealed record Entry(string FileName, Func<int, Canvas> Recipe, MasterSettings Master, int Rate = SampleRate);

    // Effects are matched on their loudest 50 ms (-15 to -18 dB); the click sits a little lower because it
    // is heard all the time. The music is matched on the whole track, about 8 dB under the effects, so it
    // stays in the background while every source plays at full volume.
    private static readonly Entry[] Entries =
    [
        new("click.wav", Effects.Click, new MasterSettings { TargetDb = -18, FadeOut = 0.008 }),
        new("colorButton.wav", Effects.ColorButton, new MasterSettings { TargetDb = -16, FadeOut = 0.015 }),
        new("completion.wav", Effects.Completion, new MasterSettings { TargetDb = -15, FadeOut = 0.12 }),
        new("success.wav", Effects.Success, new MasterSettings { TargetDb = -15, FadeOut = 0.3 }),
        new("music.wav", Music.Render, new MasterSettings { TargetDb = -24, WholeTrackLoudness = true }, MusicSampleRate),
    ];

    public static IReadOnlyList<string> FileNames { get; } = Entries.Select(e => e.FileName).ToArray();

    public static SoundAsset Render(string fileName)
    {
        var entry = Entries.FirstOrDefault(e => e.FileName == fileName)
            ?? throw new ArgumentException($"Unknown sound '{fileName}'.", nameof(fileName));
        var mix = entry.Recipe(entry.Rate);
        var mastered = Mastering.Master(mix, entry.Master);
        return new SoundAsset(entry.FileName, entry.Rate, Mastering.ToPcm16(mastered), mix.Wrap);
    }
}
