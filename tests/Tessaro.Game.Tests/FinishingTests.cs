/*
 * Exercises the hint, the bucket, the finished-picture view, the view reset and the confetti on
 * tiny pictures. Each test opens its own picture, brings it to a known state by taps or bucket
 * fills, triggers one feature by method or key, then advances simulated time past the animation
 * before reading positions, textures, panels and sounds. Pattern strings list the top row first
 * while cell y counts from the bottom, so in "GG", "RR" the red cells are (0, 0) and (1, 0). Where
 * sounds are compared, the log is cleared just before the step under test.
 */
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

public class AidsTests
{
    [Fact]
    public void The_hint_flies_to_the_first_remaining_cell_zooms_in_and_marks_it_in_the_current_colour()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("RRRG", "GGRR"));
        var gm = f.Game;
        // Red fills (2, 0) and (3, 0) of the bottom row and three cells above it, so without this
        // tap the first remaining cell would be (2, 0).
        f.TapCell(2, 0); // the first remaining red cell is now (3, 0)
        gm.hint(0.5f);
        f.Driver.Advance(0.6f);
        // Lists of remaining cells hold row-major indexes, y * width + x. Here first is 3 and w is
        // 4, which gives x = 3 % 4 = 3 and y = 3 / 4 = 0, so the picture must end at (offset.X -
        // 3.5, offset.Y - 0.5). The extra half aims at the cell's middle and not its corner.
        int first = gm.currentList![0];
        int w = (int)gm.textureSize.X;
        Assert.Equal(new Vector3(gm.offset.X - first % w - 0.5f, gm.offset.Y - first / w - 0.5f, 0), gm.spriteController.position);
        Assert.Equal(GameManager.HintZoom, f.Camera.orthographicSize, 3);
        // The hinted cell's centre is at the middle of the screen.
        Assert.Equal(new Vector2(f.ScreenWidth / 2f, f.ScreenHeight / 2f), f.Cell(first % w, first / w));
        // The highlight texture has one texel per cell, so the cell's own coordinates address the
        // mark. Rounding to tenths lets small losses in the stored colour pass.
        var mark = gm.highlightedTexture2D.GetPixel(first % w, first / w);
        Assert.Equal(new Color(gm.currentColor.r, gm.currentColor.g, gm.currentColor.b, 0.4f).RoundedToTenths(), mark.RoundedToTenths());
        Assert.Contains("clickSource:click", f.Sounds);

        // Selecting the same colour again turns the mark grey; another colour clears it.
        f.SelectColour(0);
        Assert.Equal(gm.highlightColor.RoundedToTenths(), gm.highlightedTexture2D.GetPixel(first % w, first / w).RoundedToTenths());
        f.SelectColour(1);
        Assert.Equal(Color.clear, gm.highlightedTexture2D.GetPixel(first % w, first / w));
    }

    [Fact]
    public void The_bucket_on_one_remaining_cell_gives_what_painting_it_by_hand_gives()
    {
        // Both pictures start with one red cell painted and an emptied sound log, so the
        // comparison covers just the last cell: a tap in one, the bucket in the other.
        var pattern = new[] { "GG", "RR" };
        using var byHand = new ColouringFixture().Open(ColouringFixture.Pattern(pattern));
        byHand.TapCell(0, 0);
        byHand.Audio.Clear();
        byHand.TapCell(1, 0);
        using var byBucket = new ColouringFixture().Open(ColouringFixture.Pattern(pattern));
        byBucket.TapCell(0, 0);
        byBucket.Audio.Clear();
        byBucket.Game.paintbucket();

        Assert.Equal(byHand.Game.ColourLayer.Lend().Texels(), byBucket.Game.ColourLayer.Lend().Texels());
        // Finishing red must move both pictures to the same next colour, and the button at index
        // 0, red's, must show its finished text.
        Assert.Equal(byHand.Game.currentIndex, byBucket.Game.currentIndex);
        Assert.Equal(byHand.Sounds, byBucket.Sounds);
        Assert.Equal("\uF00C", byBucket.Game.colorButtonList.GetChild(0).GetChild(0).gameObject.GetComponent<Text>()!.text);
        // Only the highlight texel differs: the bucket leaves it under the tile.
        Assert.Equal(Color.clear, byHand.Game.highlightedTexture2D.GetPixel(1, 0));
        Assert.NotEqual(Color.clear, byBucket.Game.highlightedTexture2D.GetPixel(1, 0));
    }

    [Fact]
    public void The_bucket_on_a_finished_colour_moves_on_and_on_the_last_colour_finishes_the_picture()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("GG", "RR"));
        f.Game.paintbucket();
        // The first fill has already moved the selection on, so red must be chosen again to reach
        // the case of a bucket with no cell left to fill.
        f.SelectColour(0); // finished, selected again
        f.Audio.Clear();
        f.Game.paintbucket();
        Assert.Equal(1, f.Game.currentIndex);
        // The whole sound list is compared, so a click or a second completion sound would fail
        // here. The B key then fills green, the last colour, which ends the picture.
        Assert.Equal(new[] { "completionSource:completion" }, f.Sounds);
        f.Driver.Key(Key.B);
        Assert.True(f.Game.isTextureComplete);
        Assert.Contains("completionSource:success", f.Sounds);
    }

    [Fact]
    public void A_hint_with_nothing_left_only_clicks()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("GG", "RR"));
        f.Game.paintbucket();
        f.SelectColour(0);
        f.Audio.Clear();
        f.Driver.Key(Key.H);
        // A full second gives a wrongly started flight time to move the picture, so a position
        // still at zero shows that none began.
        f.Driver.Advance(1f);
        Assert.Equal(Vector3.Zero, f.Game.spriteController.position);
        Assert.Equal(new[] { "clickSource:click" }, f.Sounds);
    }
}

public class CompletionViewTests
{
    [Fact]
    public void Done_on_purpose_keeps_the_numbers_plays_the_click_and_back_returns_to_editing()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("GG", "RR"));
        var gm = f.Game;
        f.Audio.Clear();
        gm.done(true);
        Assert.Equal(new[] { "clickSource:click" }, f.Sounds);
        Assert.False(gm.middleIcons.activeSelf);
        Assert.True(gm.bottomIcons.activeSelf);
        Assert.True(gm.topIcons.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(gm.topIcons.transform.GetChild(1).gameObject.activeSelf);
        Assert.True(gm.canvas.activeSelf && gm.grid.activeSelf);
        Assert.False(gm.confeti.activeSelf);
        // The bottom icons slide in, so their place is compared only after the slide has had time
        // to end.
        f.Driver.Advance(1.2f);
        Assert.Equal(gm.bottomIconsPosition.position, gm.bottomIcons.transform.position);

        // From this view back only closes it: the editing icons return and the active scene stays
        // the same. A leave to another scene would fail the last assertion.
        gm.back();
        Assert.False(gm.isDone);
        Assert.True(gm.middleIcons.activeSelf);
        Assert.False(gm.bottomIcons.activeSelf);
        Assert.Equal(MainScene.Name, f.World.Scenes.ActiveScene);
    }

    [Fact]
    public void A_view_reset_glides_back_and_a_second_one_while_it_runs_is_ignored()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("GG", "RR"));
        var gm = f.Game;
        // The view must first be moved away, or a reset would have nothing to undo and the final
        // position would prove nothing.
        gm.hint(0.2f);
        f.Driver.Advance(0.3f);
        Assert.NotEqual(Vector3.Zero, gm.spriteController.position);
        gm.resetButtonClick(0.5f);
        Assert.False(gm.canReset);
        f.Driver.Advance(0.25f);
        var halfway = gm.spriteController.position;
        // Were this call obeyed, its three-second glide would still be running at the checks
        // below. The first reset, 0.5 s long, has had 0.25 + 0.3 = 0.55 s and must be over.
        gm.resetWithAnimation(3f); // ignored
        f.Driver.Advance(0.3f);
        Assert.True(gm.canReset);
        Assert.True(gm.spriteController.position.Length() < 1e-4f);
        Assert.Equal(gm.initialZoom, f.Camera.orthographicSize, 3);
        // A position away from zero at half time shows that the reset glides and does not jump.
        Assert.NotEqual(Vector3.Zero, halfway);
    }

    [Fact]
    public void Confetti_bursts_three_neighbouring_groups_every_second()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("GG", "RR"));
        f.PaintAll();
        var bursts = f.Game.confeti.GetComponentInChildren<VictoryPSController>()!.particalSystem;
        f.Driver.Advance(0.15f);
        // Sums the play counters of all groups anew at each call, so the totals below are
        // cumulative.
        int Plays() => bursts.Children.Sum(g => g.Children.Sum(c => c.gameObject.GetComponent<ParticleBurst>()!.Plays));
        Assert.Equal(6, Plays());
        // One round is three groups with two plays each, 6 in all. At 2.15 s the rounds of the
        // first and second full seconds have joined the opening one: 3 x 6 = 18.
        f.Driver.Advance(2f);
        Assert.Equal(18, Plays());
    }
}
