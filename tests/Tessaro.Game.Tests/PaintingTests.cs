/*
 * Plays pointer and touch input against small patterns in the real colouring scene and checks
 * which cells end up painted. A fixture opens the pattern, turns cell coordinates into screen
 * positions and moves time on, so holds and drags take the same course each run. The cases cover
 * taps, drags after a hold, gestures that must not paint, and what follows when a colour or the
 * whole picture is finished. Rows are written top down but counted from the bottom: the last
 * string of a pattern is row 0, and its colour gets the first palette number.
 */
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

public class PaintingTests
{
    /// <summary>
    /// Red is row 0 and so colour 0, current as soon as the picture opens; the tests can tap it
    /// without choosing a colour.
    /// </summary>
    private static readonly string[] Stripes =
    {
        "GGGGGG",
        "RRRRRR",
    };

    [Fact]
    public void A_tap_paints_the_cell_under_the_release_with_the_stamp_and_unlists_it()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern(Stripes));
        var gm = f.Game;
        Assert.False(gm.IsUserColorTheTexture);
        f.TapCell(2, 0);
        Assert.True(f.IsPainted(2, 0));
        Assert.True(gm.IsUserColorTheTexture);
        // mapping holds the unpainted cells of a colour as y * width + x, so cell (2, 0) is entry
        // 2.
        Assert.DoesNotContain(2, gm.mapping[0]);
        var red = ColouringFixture.Palette['R'];
        // A painted cell is a small tile of shades, not one flat colour: its corner pixel is
        // lighter than the palette's red. Rounding to tenths keeps the comparison clear of byte
        // rounding.
        Assert.Equal(red.Lightened().WithAlpha(1).RoundedToTenths(), f.Tile(2, 0, 0, 0).RoundedToTenths());
        Assert.Equal(red.Darkened().WithAlpha(1).RoundedToTenths(), f.Tile(2, 0, 7, 3).RoundedToTenths()); // the stamp's dark edge
        // The highlight has one pixel per cell, and a painted cell must lose its own.
        Assert.Equal(Color.clear, gm.highlightedTexture2D.GetPixel(2, 0));
        Assert.False(f.IsPainted(1, 0));
    }

    [Fact]
    public void Presses_on_other_colours_background_outside_or_painted_cells_change_nothing()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("G.G", "RRR"));
        var gm = f.Game;
        f.TapCell(0, 1);              // green while red is current
        f.TapCell(1, 1);              // background
        f.Driver.Tap(f.Cell(-3, 0));  // beside the picture
        Assert.False(gm.IsUserColorTheTexture);
        // All three red cells are still listed, so none of the refused taps was counted as
        // progress.
        Assert.Equal(3, gm.mapping[0].Count);
        f.TapCell(0, 0);
        // The version changes when the texture is written, so an equal number shows that the
        // second tap wrote nothing, not even the same colour again.
        int version = gm.colorTexture2D.Version;
        f.TapCell(0, 0);              // already painted
        Assert.Equal(version, gm.colorTexture2D.Version);
    }

    [Fact]
    public void The_tap_counts_where_the_pointer_is_released_not_where_it_went_down()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern(Stripes));
        var down = f.Cell(1, 0);
        var up = down + new Vector2(f.ScreenWidth * 0.005f, 0); // still within the gesture threshold, next cell over? no: same cell
        // A drift of 0.005 of the screen width still counts as a tap, while the gesture test below
        // shows that 0.009 does not.
        f.Driver.Press(down);
        f.Driver.MoveTo(up);
        f.Driver.Release();
        Assert.True(f.IsPainted(1, 0));
    }

    [Fact]
    public void Holding_still_turns_into_drag_painting_that_paints_under_the_pointer_every_frame()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern(Stripes));
        var gm = f.Game;
        f.Driver.Press(f.Cell(0, 0));
        // The hold time lies between the two checks: after 0.25 seconds nothing has started, after
        // 0.35 the brush is out.
        f.Driver.Advance(0.25f);
        Assert.Equal(MouseGesture.nothing, f.CameraHandler.mouseGesture);
        Assert.False(gm.brush.activeSelf);
        f.Driver.Advance(0.1f);
        Assert.Equal(MouseGesture.consectiveColoring, f.CameraHandler.mouseGesture);
        Assert.True(gm.brush.activeSelf);
        // The pointer stops on cells 1, 3 and 5. Nothing is filled in between two positions, and
        // cell 0 is painted because the hold began there.
        for (int x = 1; x < 6; x += 2) f.Driver.MoveTo(f.Cell(x, 0)); // cells 2 and 4 are jumped over
        f.Driver.Release();
        Assert.Equal(new[] { true, true, false, true, false, true }, Enumerable.Range(0, 6).Select(x => f.IsPainted(x, 0)));
        Assert.False(gm.brush.activeSelf);
        Assert.Equal(MouseGesture.nothing, f.CameraHandler.mouseGesture);
        // The hold timer must be back at zero, or the next press would turn into a drag too early.
        Assert.Equal(0f, gm.time);
    }

    [Fact]
    public void A_press_that_moves_first_is_a_gesture_and_paints_nothing()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern(Stripes));
        var start = f.Cell(1, 0);
        f.Driver.Press(start);
        f.Driver.MoveTo(start + new Vector2(f.ScreenWidth * 0.009f, 0));
        Assert.Equal(MouseGesture.gesture, f.CameraHandler.mouseGesture);
        // Longer than the hold that starts drag painting: once a press has become a gesture,
        // keeping still must not turn it back.
        f.Driver.Advance(0.5f);
        f.Driver.Release();
        Assert.False(f.Game.IsUserColorTheTexture);
    }

    [Fact]
    public void Two_fingers_paint_nothing_and_the_release_resets_the_mode()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern(Stripes));
        var a = f.Cell(0, 0);
        var b = f.Cell(5, 0);
        f.Driver.Touches(new Touch(0, a, TouchPhase.Began), new Touch(1, b, TouchPhase.Began));
        // One finger rests and the other moves 60 units outwards, which is enough for a pinch.
        f.Driver.Touches(new Touch(0, a, TouchPhase.Stationary), new Touch(1, b + new Vector2(60, 0), TouchPhase.Moved));
        Assert.Equal(MouseGesture.gesture, f.CameraHandler.mouseGesture);
        f.Driver.Touches(new Touch(0, a, TouchPhase.Ended), new Touch(1, b + new Vector2(60, 0), TouchPhase.Ended));
        Assert.Equal(MouseGesture.nothing, f.CameraHandler.mouseGesture);
        Assert.False(f.Game.IsUserColorTheTexture);
        // A smaller orthographic size shows less of the picture, so it is nearer.
        Assert.True(f.Camera.orthographicSize < f.CameraHandler.default_OrthSize); // the spread zoomed in
    }

    [Fact]
    public void Finishing_a_colour_checks_its_button_and_moves_on_wrapping_to_the_first_unfinished_one()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("BB", "GG", "RR"));
        var gm = f.Game;
        // Blue is the top row and therefore the last button, which leaves no later colour to move
        // on to.
        f.SelectColour(2);
        // Drops the sounds made so far, so that the completion sound found below belongs to these
        // two taps.
        f.Audio.Clear();
        f.TapCell(0, 2);
        f.TapCell(1, 2);
        var label = gm.colorButtonList.GetChild(2).GetChild(0).gameObject.GetComponent<Text>()!;
        Assert.Equal("\uF00C", label.text);
        Assert.Equal(40f, label.fontSize);
        Assert.Equal(0, gm.currentIndex); // wrapped round from the last button to the first
        // The finished button must shrink back, and the last check of the test wants exactly one
        // enlarged button in the whole strip.
        Assert.Equal(new Vector3(1, 1, 1), gm.colorButtonList.GetChild(2).localScale);
        Assert.Contains("completionSource:completion", f.Sounds);
        Assert.Single(gm.colorButtonList.Children, b => b.localScale.X == GameManager.SelectedButtonScale);
    }

    [Fact]
    public void Painting_the_last_cell_finishes_the_picture_with_the_success_sound()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("G.", "RR"));
        // The background cell needs no paint: one green and two red cells complete the picture.
        f.PaintAll();
        var gm = f.Game;
        Assert.True(gm.isTextureComplete);
        Assert.Contains("completionSource:success", f.Sounds);
        Assert.True(gm.confeti.activeSelf);
        Assert.False(gm.canvas.activeSelf);
        Assert.False(gm.grid.activeSelf);
        Assert.True(gm.bottomIcons.activeSelf);
        Assert.False(gm.middleIcons.activeSelf);
        // The camera takes some time to return to the full view, so its size is compared only
        // after 1.5 seconds, to three decimals.
        f.Driver.Advance(1.5f);
        Assert.Equal(gm.initialZoom, f.Camera.orthographicSize, 3);
    }

    [Fact]
    public void While_a_palette_button_holds_the_selection_the_picture_ignores_nothing_else()
    {
        // The first tap on the picture after a palette press already paints: the press clears the selection first.
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("GG", "RR"));
        f.SelectColour(1);
        // Makes sure the button really holds the selection, as otherwise the tap below would prove
        // nothing.
        Assert.NotNull(f.World.Events.currentSelectedGameObject);
        f.TapCell(0, 1);
        Assert.True(f.IsPainted(0, 1));
    }

    [Fact]
    public void Clicks_shorter_than_a_frame_paint_each_cell_in_turn()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("GGG", "RRR"));
        f.SelectColour(1);
        // Press and release both arrive before the next frame, so the cell is painted only if
        // neither is lost.
        f.Driver.QuickClick(f.Cell(0, 1));
        Assert.True(f.IsPainted(0, 1));
        // Two clicks that reach one frame (a touchpad double tap, a fast script) both paint, the second a frame later.
        f.World.Input.QueueMouseButton(true, f.Cell(1, 1));
        // The four events must be queued in this order, each release before the next press, and at
        // least two frames must follow, since each frame takes one click.
        f.World.Input.QueueMouseButton(false, f.Cell(1, 1));
        f.World.Input.QueueMouseButton(true, f.Cell(2, 1));
        f.World.Input.QueueMouseButton(false, f.Cell(2, 1));
        f.Driver.Frames(2);
        Assert.True(f.IsPainted(1, 1));
        Assert.True(f.IsPainted(2, 1));
    }
}
