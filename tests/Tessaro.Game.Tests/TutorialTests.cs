/*
 * Checks the tutorial clip in two ways: its playback inside a running game, and the size of the
 * committed sheet. The first test puts a small generated sheet into the memory resources before
 * the home screen opens, then clicks, advances the driver's clock and reads the player's frame.
 * The second decodes the real PNG and derives the clip's length from the frame size and the frame
 * rate.
 */
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Game.Tests;

public class TutorialTests
{
    private const int F = TutorialPanel.ClipFrameSize;

    /// <summary>A sheet of 3 x 2 frames, frame n filled with the grey n / 10.</summary>
    private static Texture2D Sheet()
    {
        var t = new Texture2D(3 * F, 2 * F);
        // Texture rows count from the bottom, so frames 0 to 2 fill the upper row and frame 3
        // lands at (0, 0).
        for (int n = 0; n < 6; n++)
            t.Fill(new RectInt(n % 3 * F, (1 - n / 3) * F, F, F), new Color(n / 10f, n / 10f, n / 10f, 1));
        return t;
    }

    [Fact]
    public void The_tutorial_button_plays_the_clip_frame_by_frame_and_closing_stops_it()
    {
        var game = Screens.NewGame(s => ((MemoryResources)s.Resources).Add(TutorialPanel.ClipSheet, Sheet())).AtHome();
        var tutorial = game.Controller<Home>().tutorialPanel!.GetComponent<VideoTutorial>()!;
        var player = Assert.IsType<FrameSequencePlayer>(tutorial.videoPlayer);
        Assert.Null(player.sheet); // read only when the clip is first played

        Assert.True(game.Driver.Click("tutorial"));
        Assert.True(player.isPlaying);
        Assert.Equal(6, player.frameCount);
        // Frame 3 shows at 0.35 s only if the rate lies between about 8.6 and 11.4 frames a
        // second.
        game.Driver.Advance(0.35f);
        Assert.Equal(3, player.currentFrame);
        var uv = player.target!.uvRect;
        Assert.Equal((0f, 0f), (uv.x, uv.y)); // frame 3 is the first of the sheet's lower row
        game.Driver.Advance(0.3f); // past the end: the clip loops
        Assert.InRange(player.currentFrame, 0, 1);

        Assert.True(game.Driver.Click("closeTutorialPanel"));
        // Read after the closing click, so the later comparison proves that half a second more
        // moves nothing.
        int at = player.currentFrame;
        game.Driver.Advance(0.5f);
        Assert.False(player.isPlaying);
        Assert.Equal(at, player.currentFrame);
        Assert.False(tutorial.gameObject.activeSelf);

        tutorial.openingTutorialPanel(); // starts again from the first frame
        Assert.Equal(0, player.currentFrame);
    }

    [Fact]
    public void The_committed_clip_is_long_enough_and_in_square_frames()
    {
        var file = Path.Combine(FolderResources.FindAssets(AppContext.BaseDirectory), TutorialPanel.ClipSheet + ".png");
        var image = PngCodec.Decode(File.ReadAllBytes(file))!.Value;
        Assert.Equal(0, image.width % TutorialPanel.ClipFrameSize);
        Assert.Equal(0, image.height % TutorialPanel.ClipFrameSize);
        // Columns times rows; the remainder checks above make both divisions exact.
        int frames = image.width / TutorialPanel.ClipFrameSize * (image.height / TutorialPanel.ClipFrameSize);
        Assert.True(frames / TutorialPanel.ClipFramesPerSecond >= 10f, $"{frames} frames");
    }
}
