namespace Tessaro.SoundMaker.Tests;

public class MusicLoopTests
{
    private static short[] Music => RenderedSounds.Get("music.wav").Samples;

    [Fact]
    public void Music_is_a_loop_of_at_least_six_minutes()
    {
        var asset = RenderedSounds.Get("music.wav");
        Assert.True(asset.Loops);
        Assert.True(asset.Seconds >= 360, $"{asset.Seconds:F1} s");
    }

    [Fact]
    public void Music_starts_near_silence_so_the_first_play_does_not_click()
    {
        Assert.InRange(Music[0], -150, 150);
    }

    [Fact]
    public void Loop_join_steps_like_any_other_sample()
    {
        short[] s = Music;
        // Typical sample-to-sample movement in the 50 ms on each side of the loop point.
        int window = RenderedSounds.Get("music.wav").SampleRate / 20;
        double typical = 0;
        for (int i = 1; i < window; i++)
            typical += Math.Abs(s[i] - s[i - 1]) + Math.Abs(s[^i] - s[^(i + 1)]);
        typical /= 2 * (window - 1);

        double join = Math.Abs(s[0] - s[^1]);
        Assert.True(join <= 3 * typical + 8, $"join step {join}, typical step {typical:F1}");
    }

    [Fact]
    public void Loop_join_keeps_the_slope_of_the_wave()
    {
        short[] s = Music;
        // Predict the first sample from the last two (linear continuation) and compare the
        // error with the same prediction made everywhere else: a cut or a reverb tail that was
        // dropped at the end shows up as an outlier here.
        double Error(int a, int b, int c) => Math.Abs(s[c] - (2.0 * s[b] - s[a]));
        var errors = new List<double>();
        for (int i = 2; i < s.Length; i++) errors.Add(Error(i - 2, i - 1, i));
        errors.Sort();
        double p99 = errors[(int)(errors.Count * 0.99)];

        double joinA = Error(s.Length - 2, s.Length - 1, 0);
        double joinB = Error(s.Length - 1, 0, 1);
        Assert.True(joinA <= p99 && joinB <= p99, $"join errors {joinA}, {joinB}; 99th percentile {p99}");
    }
}
