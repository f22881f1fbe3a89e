/*
 * Covers the colour aid and the grey pattern, the test for look-alike colours that the aid builds
 * on, the pulse after a tap on a wrong colour, and the progress figure set on leaving. The
 * switches are first tried on the home screen, where toggling stores them as preferences. The
 * picture tests write the same preferences directly and then open a picture, whose textures,
 * labels and swatches are read back. They share one small pattern with two reds and a blue, so
 * colours 0, 1 and 2 mean the same throughout.
 */
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Game.Tests;

/// <summary>The settings of how a picture looks, and what a tap on the wrong colour shows.</summary>
public class LookAndFeedbackTests
{
    [Fact]
    public void The_look_switches_start_off_are_stored_at_each_toggle_and_show_the_stored_state_on_the_next_visit()
    {
        var game = Screens.NewGame().AtHome();
        var prefs = game.Services.Preferences;
        var home = game.Controller<Home>();
        Assert.False(home.colourAid!.isOn);
        Assert.False(home.greyUnpainted!.isOn);
        // Showing a switch as off must not store anything; the key appears only with a toggle.
        Assert.False(prefs.HasKey(PrefKeys.IsColourAidOn));

        home.colourAid.isOn = true;
        // The fallback is the opposite of the expected value, here and for the grey switch below,
        // so a key that was never written fails the check.
        Assert.Equal(1, prefs.GetInt(PrefKeys.IsColourAidOn, 0));
        home.greyUnpainted.isOn = true;
        // Switched on and off again, so that a stored 0 is tested and not a missing key.
        home.greyUnpainted.isOn = false;
        Assert.Equal(0, prefs.GetInt(PrefKeys.IsGreyUnpaintedOn, 1));

        game.Open(HomeScene.Name);
        // Opening the scene again makes a new Home, so the controller has to be fetched anew.
        home = game.Controller<Home>();
        Assert.True(home.colourAid!.isOn);
        Assert.False(home.greyUnpainted!.isOn);
    }

    // R and a red a shade greener look alike to a red-green blind eye; blue does not.
    private static readonly Color OtherRed = Color.FromBytes(179, 77, 51);

    private static ColouringFixture Open(bool aid, bool grey)
    {
        var f = new ColouringFixture();
        // The preferences have to be set before the picture opens, because its look is built from
        // them then.
        f.Services.Preferences.SetInt(PrefKeys.IsColourAidOn, aid ? 1 : 0);
        f.Services.Preferences.SetInt(PrefKeys.IsGreyUnpaintedOn, grey ? 1 : 0);
        var pattern = ColouringFixture.Pattern("RRBB", "RR.G"); // colours: red 0, the other red 1, blue 2
        // Replaces the G in row 0, the last string. Row 0 then holds red, red, nothing and the
        // other red, and row 1 red, red, blue, blue: seven cells to paint, four of them colour 0.
        pattern.SetPixel(3, 0, OtherRed);
        return f.Open(pattern);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_aid_stripes_the_marks_outlines_the_numbers_and_keeps_look_alike_numbers_and_grey_pales_the_pattern(bool aid, bool grey)
    {
        using var f = Open(aid, grey);
        var gm = f.Game;
        var root = gm.spriteController.gameObject.GetComponent<SpriteRenderer>()!.sprite!.texture;
        // Cell (0, 1) is red, so equal channels can only come from the grey setting.
        var shownPattern = root.GetPixel(0, 1);
        if (grey) Assert.True(shownPattern.r == shownPattern.g && shownPattern.g == shownPattern.b && shownPattern.r > 0.5f);
        else Assert.Equal(gm.greyTexture2D.GetPixel(0, 1), shownPattern);
        Assert.Equal(ColouringFixture.Palette['R'], gm.greyTexture2D.GetPixel(0, 1)); // painting still reads the real colours

        var highlight = gm.spriteController.GetChild(1).gameObject.GetComponent<SpriteRenderer>()!.sprite!.texture;
        var texts = gm.canvas.transform.Children.Select(t => t.gameObject.GetComponent<GridText>()!).ToList();
        if (aid)
        {
            // Cell (0, 0) is marked: its stripes alternate with the mark's grey; unmarked cells stay clear.
            int k = HighlightPattern.TexelsPerCell;
            // Texels (2, 0) and (0, 0) both lie in the marked cell, but only the first has the
            // mark's grey, which shows the stripes. The texel at (2k, k) begins cell (2, 1), which
            // is blue and not current.
            Assert.Equal(gm.highlightColor, highlight.GetPixel(2, 0));
            Assert.NotEqual(gm.highlightColor, highlight.GetPixel(0, 0));
            Assert.Equal(Color.clear, highlight.GetPixel(2 * k, 1 * k));
            Assert.All(texts, t => Assert.Equal(Color.white, t.outline));
        }
        else
        {
            // Without the aid, the sprite uses the game's own highlight texture and not a striped
            // one.
            Assert.Same(gm.highlightedTexture2D, highlight);
            Assert.All(texts, t => Assert.Null(t.outline));
        }

        // Once finished, red keeps its number beside the check with the aid (the other red looks like it); blue never.
        f.PaintAll();
        string Label(int n) => gm.colorButtonList.GetChild(n).GetChild(0).gameObject.GetComponent<Text>()!.text;
        Assert.Equal(aid ? "0 " + gm.check : gm.check, Label(0));
        Assert.Equal(aid ? "1 " + gm.check : gm.check, Label(1));
        Assert.Equal(gm.check, Label(2));
    }

    [Fact]
    public void Look_alikes_are_colours_close_to_a_red_green_blind_eye()
    {
        Assert.True(ColourVision.LookAlike(ColouringFixture.Palette['R'], OtherRed));
        Assert.True(ColourVision.LookAlike(Color.FromBytes(200, 60, 60), Color.FromBytes(120, 110, 50))); // red and olive
        Assert.False(ColourVision.LookAlike(ColouringFixture.Palette['R'], ColouringFixture.Palette['B']));
        Assert.False(ColourVision.LookAlike(ColouringFixture.Palette['W'], ColouringFixture.Palette['K']));
        // One answer for each place in the list: the two reds find each other, and blue between
        // them finds none.
        Assert.Equal(new[] { true, false, true }, ColourVision.LookAlikes(new[] { ColouringFixture.Palette['R'], ColouringFixture.Palette['B'], OtherRed }));
    }

    [Fact]
    public void A_colour_asked_about_alone_has_a_look_alike_exactly_when_some_pair_says_so()
    {
        // A fixed seed gives the same palette on each run, so a failure can be repeated.
        var rnd = new Random(18);
        // Channels are tenths from 0 to 1. Distinct removes equal colours, which would otherwise
        // count as each other's look-alikes, so fewer than 30 may remain.
        var palette = Enumerable.Range(0, 30).Select(_ => new Color(rnd.Next(11) / 10f, rnd.Next(11) / 10f, rnd.Next(11) / 10f, 1)).Distinct().ToArray();
        var finder = new ColourVision.LookAlikeFinder(palette);
        // Colours are asked about from last to first and the answers turned back into palette
        // order, so an answer that needs the earlier ones asked first would show up.
        var answers = Enumerable.Range(0, palette.Length).Reverse().Select(finder.HasLookAlike).Reverse().ToArray();
        // The plain way to the same answer: each colour is held against all the others, j != i
        // leaving out itself.
        var pairs = palette.Select((c, i) => palette.Where((d, j) => j != i && ColourVision.LookAlike(c, d)).Any()).ToArray();
        Assert.Equal(pairs, answers);
        // Both answers must occur, as a palette with only one kind would let a finder that always
        // says the same pass.
        Assert.Contains(true, answers);
        Assert.Contains(false, answers);
    }

    [Fact]
    public void A_wrong_colour_tap_paints_nothing_pulses_the_number_and_its_swatch_and_sounds_at_most_once_a_second()
    {
        using var f = Open(aid: false, grey: false);
        var gm = f.Game;
        var pulse = gm.wrongColourPulse!;
        var blue = gm.colorButtonList.GetChild(2);
        // Drops the sounds made while opening, so that only those of the taps are counted.
        f.Audio.Clear();

        f.TapCell(2, 1); // blue while red is current
        Assert.False(gm.IsUserColorTheTexture);
        Assert.False(f.IsPainted(2, 1));
        Assert.True(pulse.isPulsing);
        Assert.Equal(2, pulse.cellNumber);
        Assert.Equal("2", pulse.label.text);
        Assert.Same(blue, pulse.pulsingSwatch);
        f.Driver.Frames(5);
        Assert.True(blue.localScale.X > 1f);

        // Cell (3, 1) is blue again and (3, 0) the other red. The three taps fall within one
        // second and make a single sound, while the pulse moves on to the latest colour.
        f.TapCell(3, 1);
        f.TapCell(3, 0); // the other red: colour 1
        Assert.Equal(1, pulse.cellNumber);
        Assert.Equal(1f, blue.localScale.X); // the earlier swatch is back at rest
        Assert.Single(f.Audio.Audible, p => p.source == "colorButtonSource");

        f.Driver.Advance(1f);
        Assert.False(pulse.isPulsing);
        Assert.Equal(1f, gm.colorButtonList.GetChild(1).localScale.X);
        // The current colour's swatch rests at its own larger scale, unlike the others, which go
        // back to 1.
        Assert.Equal(GameManager.SelectedButtonScale, gm.colorButtonList.GetChild(0).localScale.X);
        f.TapCell(2, 1);
        // More than a second has passed since the first sound, so this tap is heard as the second.
        Assert.Equal(2, f.Audio.Audible.Count(p => p.source == "colorButtonSource"));

        // Painted cells of other colours, and cells crossed while drag painting, show nothing.
        f.Driver.Advance(1f);
        f.TapCell(0, 0);
        f.SelectColour(2);
        f.Driver.Advance(1f);
        // Blue is current now and the red cell is already painted, so tapping it is no mistake to
        // point out.
        f.TapCell(0, 0);
        Assert.False(pulse.isPulsing);
        f.Driver.Press(f.Cell(2, 1));
        // Holding for 0.4 s turns the press into drag painting; the drag then crosses (1, 1) and
        // (0, 1), red cells not yet painted.
        f.Driver.Advance(0.4f);
        f.Driver.MoveTo(f.Cell(1, 1));
        f.Driver.MoveTo(f.Cell(0, 1));
        f.Driver.Release();
        Assert.False(pulse.isPulsing);
    }

    [Fact]
    public void Leaving_a_picture_sets_its_figure_for_the_gallery()
    {
        using var f = Open(aid: false, grey: false);
        f.TapCell(0, 0);
        f.TapCell(1, 0);
        Assert.True(f.Game.LeaveStep());
        Assert.True(ProgressBook.TryGet(f.World, new PictureKey(0, 0), out var progress));
        // Two cells were tapped out of seven, since the dot in the 4x2 pattern is not counted.
        Assert.Equal(new PictureProgress(2, 7), progress);
        // Count has to arrive at the same figure that leaving has set.
        Assert.Equal(progress, ProgressBook.Count(f.World, new PictureKey(0, 0)));
    }
}
