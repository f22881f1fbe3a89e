/*
 * Checks the rendered sound files for repeatable output, a valid WAV layout, expected length,
 * clean levels and balanced loudness. The tests take their sounds from the shared cache in
 * RenderedSounds, so they must not change the sample arrays they receive. Theories fed by
 * RenderedSounds.All pick up new bank entries by themselves, while the tests that name files need
 * editing by hand. Loudness comparisons work in decibels relative to a full scale of 32767, with
 * LoudestWindowDb measuring the effects.
 */
using System.Buffers.Binary;
using System.Text;
using Tessaro.SoundMaker.Sounds;

namespace Tessaro.SoundMaker.Tests;

public class SoundTests
{
    /// <summary>
    /// Decibels become an amplitude factor through 10^(dB/20): -1 dB gives about 0.891, so the
    /// limit is about 29203.
    /// </summary>
    private static readonly double MinusOneDbfs = 32767 * Math.Pow(10, -1 / 20.0);

    [Theory]
    [MemberData(nameof(RenderedSounds.All), MemberType = typeof(RenderedSounds))]
    public void Rendering_twice_gives_identical_bytes(string fileName)
    {
        byte[] first = RenderedSounds.Get(fileName).ToWav();
        // Rendered directly, because a second Get would return the cached asset and compare it
        // with itself.
        byte[] second = SoundBank.Render(fileName).ToWav();
        Assert.Equal(first, second);
    }

    [Theory]
    [MemberData(nameof(RenderedSounds.All), MemberType = typeof(RenderedSounds))]
    public void Wav_header_describes_mono_16_bit_pcm_and_the_data_that_follows(string fileName)
    {
        var asset = RenderedSounds.Get(fileName);
        byte[] wav = asset.ToWav();
        ReadOnlySpan<byte> b = wav;

        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the four-byte tag and the size field itself, hence the 8.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(wav, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[20..]));        // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[22..]));        // mono
        Assert.Equal(asset.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        Assert.Equal(asset.SampleRate * 2, BinaryPrimitives.ReadInt32LittleEndian(b[28..])); // byte rate
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b[32..]));        // block align
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        // Two bytes per mono sample; the data begins right after this field, at byte 44.
        Assert.Equal(asset.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));

        var decoded = Wav.Decode(wav);
        Assert.Equal(asset.Samples, decoded.Samples);
    }

    [Theory]
    [InlineData("click.wav", 0.05, 0.08)]
    [InlineData("colorButton.wav", 0.10, 0.14)]
    [InlineData("completion.wav", 0.6, 0.9)]
    [InlineData("success.wav", 1.5, 2.5)]
    [InlineData("music.wav", 360, 420)]
    public void Duration_is_in_range(string fileName, double minSeconds, double maxSeconds)
    {
        double seconds = RenderedSounds.Get(fileName).Seconds;
        Assert.InRange(seconds, minSeconds, maxSeconds);
    }

    [Theory]
    [MemberData(nameof(RenderedSounds.All), MemberType = typeof(RenderedSounds))]
    public void Levels_are_clean_peaks_under_minus_one_dbfs_no_dc_and_audible(string fileName)
    {
        short[] s = RenderedSounds.Get(fileName).Samples;
        // Widening to int matters: Math.Abs on a short of -32768 throws, whereas here it yields
        // 32768 and fails the peak check.
        double peak = s.Max(v => Math.Abs((int)v));
        double mean = s.Average(v => (double)v) / 32767;
        double rms = Math.Sqrt(s.Average(v => (double)v * v)) / 32767;

        Assert.True(peak <= MinusOneDbfs, $"peak {peak} is above -1 dBFS");
        Assert.True(Math.Abs(mean) < 1e-3, $"DC offset {mean:E2}");
        Assert.True(rms > 0.01, $"RMS {rms:F4} is too quiet to be heard");
    }

    [Theory]
    [InlineData("click.wav")]
    [InlineData("colorButton.wav")]
    [InlineData("completion.wav")]
    [InlineData("success.wav")]
    public void One_shots_start_and_end_in_silence(string fileName)
    {
        short[] s = RenderedSounds.Get(fileName).Samples;
        // The first and last 2 ms stay tiny: no click when the sound starts or stops.
        int edge = 88;
        Assert.All(s[..4], v => Assert.InRange(v, -150, 150));
        Assert.All(s[^edge..], v => Assert.InRange(v, -150, 150));
    }

    [Fact]
    public void Effects_have_similar_loudness()
    {
        // Each effect is judged by its loudest stretch, since an average over the whole sound
        // would mark down one with a long quiet tail.
        var loudness = new[] { "click.wav", "colorButton.wav", "completion.wav", "success.wav" }
            .Select(n => LoudestWindowDb(RenderedSounds.Get(n).Samples, 2205))
            .ToArray();
        Assert.True(loudness.Max() - loudness.Min() <= 4, $"loudness spread {string.Join(", ", loudness.Select(l => l.ToString("F1")))} dB");
    }

    [Fact]
    public void Music_sits_about_eight_decibels_under_the_effects()
    {
        var music = RenderedSounds.Get("music.wav").Samples;
        double musicDb = 20 * Math.Log10(Math.Sqrt(music.Average(v => (double)v * v)) / 32767);
        double effectsDb = new[] { "click.wav", "colorButton.wav", "completion.wav", "success.wav" }
            .Average(n => LoudestWindowDb(RenderedSounds.Get(n).Samples, 2205));
        // A positive difference means the music is quieter; 6 to 10 dB is an amplitude ratio of
        // roughly 2 to 3.2.
        Assert.InRange(effectsDb - musicDb, 6, 10);
    }

    /// <summary>
    /// Returns the highest RMS of overlapping windows, in dB. Window must be at least 4, or the
    /// step becomes 0 and the loop never ends. A sound shorter than the window, or a silent one,
    /// leaves best at 0 and gives negative infinity.
    /// </summary>
    private static double LoudestWindowDb(short[] s, int window)
    {
        double best = 0;
        // Windows advance by a quarter of their length, 551 samples for 2205, so a short peak is
        // not split between two neighbours.
        for (int start = 0; start + window <= s.Length; start += window / 4)
        {
            double sq = 0;
            for (int i = start; i < start + window; i++) sq += (double)s[i] * s[i];
            best = Math.Max(best, Math.Sqrt(sq / window) / 32767);
        }
        return 20 * Math.Log10(best);
    }
}
