/*
 * Runs a sprite-sheet player on a test clock and checks which frame it shows. For ties a RawImage
 * to a sheet cut into cells, and each world step moves the clip on by game time, which sets the
 * image's uvRect.
 */
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Engine.Tests;

public class FrameSequencePlayerTests
{
    [Theory]
    [InlineData(true, 0.45f, 4)]
    [InlineData(true, 0.75f, 2)]
    [InlineData(false, 0.75f, 4)]
    public void Frames_follow_the_game_clock_and_the_clip_loops_or_holds_its_last_frame(bool loop, float seconds, int frame)
    {
        var w = new TestWorld(0.05f);
        var raw = w.Object("surface").AddComponent(new RawImage());
        var sheet = new Texture2D(50, 20); // 5 x 2 cells of 10, 5 frames used
        var player = FrameSequencePlayer.For(raw, sheet, 10, 10, 5, 10);
        player.isLooping = loop;
        player.Play();
        w.Driver.Advance(seconds);
        // At 10 frames a second, 0.75 s reaches frame 7: looping gives 7 - 5 = 2, holding stops at
        // 4.
        Assert.Equal(frame, player.currentFrame);
        Assert.Equal(loop, player.isPlaying);
        Assert.Equal(new Rect(frame * 0.2f, 0.5f, 0.2f, 0.5f), raw.uvRect);
        Assert.Same(sheet, raw.texture);
    }

    [Fact]
    public void A_stopped_clip_stays_on_its_frame_and_play_starts_it_over()
    {
        var w = new TestWorld(0.1f);
        var raw = w.Object("surface").AddComponent(new RawImage());
        var player = FrameSequencePlayer.For(raw, new Texture2D(40, 10), 10, 10, 0, 10);
        // A count of 0 takes every cell of the sheet: 40 / 10 = 4.
        Assert.Equal(4, player.frameCount);
        player.Play();
        w.Frames(2);
        player.Stop();
        w.Frames(3);
        Assert.Equal(2, player.currentFrame);
        player.Play();
        Assert.Equal(0, player.currentFrame);
    }
}
