/*
 * Opens small pictures through ColouringFixture and checks what the game builds from them: colour
 * numbers, cell lists, tiles, number labels, camera size and the first-use tutorial. A pattern
 * becomes a colorTrack from rounded colour to number and a mapping from number to cell indices,
 * which the buttons and the GridText objects then show. Cell indices run row by row from the
 * bottom left, so index = y * width + x. Where a test needs sizes or colours beyond the letter
 * patterns, it fills a Texture2D pixel by pixel.
 */
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

public class PatternReadingTests
{
    [Fact]
    public void Colours_are_numbered_in_scan_order_from_the_bottom_row_and_background_is_never_listed()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern(
            "BBBY",
            "RRG.",
            "RGGR"));
        var gm = f.Game;
        // Bottom row first, left to right: R is met first, then G, then (row 2) nothing new, then B and Y on top.
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { 'R', 'G', 'B', 'Y' }.Select(c => gm.colorTrack[ColouringFixture.Palette[c].RoundedToTenths()]));
        // The picture is 4 cells wide, so R at (0, 1) and (1, 1) has indices 4 and 5. Index 7, the
        // dot at (3, 1), is missing from the lists checked here.
        Assert.Equal(new[] { 0, 3, 4, 5 }, gm.mapping[0]);
        Assert.Equal(new[] { 1, 2, 6 }, gm.mapping[1]);
        Assert.Equal(new[] { 8, 9, 10 }, gm.mapping[2]);
        Assert.Equal(4, gm.colorButtonList.childCount);
        Assert.Equal(Color.white, f.Tile(3, 1)); // the background cell's tile is white
        // An unpainted colour cell has a clear tile, which sets it apart from the white background
        // tile above.
        Assert.Equal(Color.clear, f.Tile(0, 0));
        Assert.Equal("0", gm.colorButtonList.GetChild(0).GetChild(0).gameObject.GetComponent<Text>()!.text);
        // The first colour is current, its cells marked grey in the highlight layer.
        Assert.Same(gm.colorButtonList.GetChild(0), gm.currentColorButton);
        Assert.Equal(new Vector3(0.85f, 0.85f, 1), gm.colorButtonList.GetChild(0).localScale);
        Assert.Equal(gm.highlightColor.RoundedToTenths(), gm.highlightedTexture2D.GetPixel(0, 0).RoundedToTenths());
        Assert.Equal(Color.clear, gm.highlightedTexture2D.GetPixel(1, 0));
    }

    [Fact]
    public void Colours_that_round_to_the_same_tenths_are_one_palette_colour_and_a_tenth_apart_are_two()
    {
        var t = new Texture2D(3, 1);
        t.SetPixel(0, 0, Color.FromBytes(204, 51, 51));
        t.SetPixel(1, 0, Color.FromBytes(210, 45, 55)); // rounds to the same tenths
        // 210 / 255 is 0.82 and rounds to 0.8 like 204, while 230 / 255 is 0.90 and gets a number
        // of its own.
        t.SetPixel(2, 0, Color.FromBytes(230, 51, 51)); // one step of 0.1 more red
        using var f = new ColouringFixture().Open(t);
        Assert.Equal(2, f.Game.colorTrack.Count);
        Assert.Equal(new[] { 0, 1 }, f.Game.mapping[0]);
    }

    [Fact]
    public void The_number_grid_writes_one_slot_of_six_spaces_per_cell()
    {
        // 121 colours in one picture: labels of one, two and three digits.
        var t = new Texture2D(11, 11);
        // Red counts the column and green the row in steps of a tenth, so no two cells round to
        // the same colour and cell i gets number i.
        for (int i = 0; i < 121; i++) t.SetPixel(i % 11, i / 11, new Color((i % 11) / 10f, (i / 11) / 10f, 0.5f, 1));
        using var f = new ColouringFixture().Open(t);
        var font = f.Game.canvas.transform.GetChild(0).gameObject.GetComponent<GridText>()!;
        var lines = font.text.Split('\n');
        Assert.Equal(12, lines.Length); // 11 rows, each ending in a line break
        // Digits are twice as wide as a space: every row is 11 cells of 6 units.
        Assert.All(lines.Take(11), l => Assert.Equal(66, l.Sum(c => char.IsDigit(c) ? 2 : 1)));
        // A digit counts 2 units and a space 1, so "  7  " is 2 + 2 + 2, " 10 " is 1 + 4 + 1 and
        // "110" is 6 without padding. The first text line holds the picture's row 0.
        Assert.Equal(string.Concat(Enumerable.Range(0, 10).Select(n => $"  {n}  ")) + " 10 ", lines[0]);
        Assert.Equal(string.Concat(Enumerable.Range(110, 11)), lines[10]);
    }

    [Fact]
    public void The_number_grid_knows_each_cells_number_four_digits_included()
    {
        // 1,100 colours on 34 x 33 cells, the last 22 cells background: every cell a colour of its own, in reading order.
        var t = new Texture2D(34, 33);
        // The channels are the base-11 digits of i, in tenths, so colours stay distinct after
        // rounding. For i = 1099 they are 10, 0 and 9, giving (1.0, 0, 0.9).
        for (int i = 0; i < 34 * 33; i++)
            t.SetPixel(i % 34, i / 34, i < 1100 ? new Color(i % 11 / 10f, i / 11 % 11 / 10f, i / 121 / 10f, 1) : Color.clear);
        using var f = new ColouringFixture().Open(t);
        var font = f.Game.canvas.transform.GetChild(0).gameObject.GetComponent<GridText>()!;
        Assert.Equal(34, font.CellColumns);
        // Background cells keep their place in the list as -1, so a position in it still gives the
        // cell's column and row.
        Assert.Equal(Enumerable.Range(0, 34 * 33).Select(i => i < 1100 ? i : -1), font.CellNumbers!);
    }

    [Fact]
    public void Each_text_object_knows_the_numbers_of_its_own_rows_and_painted_cells_have_none()
    {
        var t = new Texture2D(100, 100);
        t.Clear(ColouringFixture.Palette['G']);
        for (int x = 0; x < 100; x++) t.SetPixel(x, 30, ColouringFixture.Palette['R']);
        t.SetPixel(5, 0, Color.clear);
        using var f = new ColouringFixture().Open(t);
        var texts = f.Game.canvas.transform.Children.Select(c => c.gameObject.GetComponent<GridText>()!).ToArray();
        // Rows 0-25, 26-50, 51-75 and 76-99; G is met first (0), R on row 30 (1).
        Assert.Equal(new[] { 26, 25, 25, 24 }, texts.Select(g => g.CellNumbers!.Length / g.CellColumns));
        Assert.Equal(-1, texts[0].CellNumbers![5]);
        // The second text starts at row 26, so picture row 30 is its fifth row and begins after 4
        // * 100 numbers.
        Assert.Equal(Enumerable.Repeat(1, 100), texts[1].CellNumbers!.Skip(4 * 100).Take(100));
        Assert.All(texts[3].CellNumbers!, n => Assert.Equal(0, n));
    }

    [Fact]
    public void A_hundred_by_hundred_picture_splits_its_numbers_at_rows_0_26_51_and_76()
    {
        var t = new Texture2D(100, 100);
        t.Clear(ColouringFixture.Palette['G']);
        using var f = new ColouringFixture().Open(t);
        var fonts = f.Game.canvas.transform.Children.Select(c => c.gameObject).ToArray();
        Assert.All(fonts, go => Assert.Equal("Font", go.name));
        // Adding the offset and taking off the baseline lift turns a text's position back into its
        // first row; rounding absorbs float error.
        var rows = fonts.Select(go => go.transform.position.Y + f.Game.offset.Y - GameManager.TextBaselineLift).Select(y => (int)MathF.Round(y));
        Assert.Equal(new[] { 0, 26, 51, 76 }, rows);
        // The X position is minus half the picture's width of 100, which places the left edge for
        // a centred picture.
        Assert.All(fonts, go => Assert.Equal(-50f, go.transform.position.X, 3));
        // A 50 x 50 picture needs only one.
        using var small = new ColouringFixture().Open(new Texture2D(50, 50).Also(x => x.Clear(ColouringFixture.Palette['R'])));
        Assert.Equal(1, small.Game.canvas.transform.childCount);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, true)]       // white: black label
    [InlineData(1f, 0f, 0f, false)]      // pure red (luma 0.299): white label
    [InlineData(0.5f, 0.5f, 0.5f, false)] // exactly 0.5: white
    [InlineData(1f, 1f, 0f, true)]       // yellow
    public void Labels_are_black_on_light_fills_and_white_on_dark(float r, float g, float b, bool black)
    {
        // The limit is strict: a luma of exactly 0.5 still gets a white label. Yellow comes to
        // 0.299 + 0.587 = 0.886 and gets a black one.
        Assert.Equal(black ? Color.black : Color.white, GameManager.fontColorCalculation(new Color(r, g, b, 1)));
    }

    /// <summary>
    /// The expected values follow the tighter of the two directions. Height adds half a unit per
    /// row above 50, so 60 rows add 5. Width needs w * sh / sw / 2: 46 columns on 1080 x 1920 need
    /// 40.889, which is 0.889 above the 40 that 45 columns need, and 60 columns on 1080 x 2160 need
    /// 60, which is 20 above it.
    /// </summary>
    [Theory]
    [InlineData(45, 50, 1080, 1920, 0f)]
    [InlineData(40, 60, 1080, 1920, 5f)]
    [InlineData(46, 40, 1080, 1920, 0.8888889f)]
    [InlineData(60, 60, 1080, 2160, 20f)]
    public void Large_pictures_widen_the_camera_to_fit(int w, int h, int sw, int sh, float added)
    {
        var t = new Texture2D(w, h);
        t.Clear(ColouringFixture.Palette['B']);
        using var f = new ColouringFixture(sw, sh).Open(t);
        Assert.Equal(MainScene.BaseOrthographicSize + added, f.Game.initialZoom, 3);
        Assert.Equal(f.Game.initialZoom, f.CameraHandler.default_OrthSize, 3);
    }

    [Fact]
    public void The_first_picture_ever_opened_offers_the_tutorial_once()
    {
        using var f = new ColouringFixture(tutorialSeen: false).Open(ColouringFixture.Pattern("RG"));
        // The flag is already stored while the tutorial is showing, so the reopening below finds
        // it set and makes no panel.
        Assert.Equal(1, f.Services.Preferences.GetInt(PrefKeys.IsUserLearning, 0));
        var panel = f.World.Find(TutorialPanel.Name);
        Assert.NotNull(panel);
        Assert.True(panel!.GetComponent<VideoTutorial>()!.videoPlayer.isPlaying);
        f.Reopen();
        Assert.Null(f.World.Find(TutorialPanel.Name));
    }

    [Fact]
    public void The_back_key_on_the_first_use_tutorial_closes_it_and_stays_in_the_picture()
    {
        using var f = new ColouringFixture(tutorialSeen: false).Open(ColouringFixture.Pattern("RG"));
        f.Driver.Key(Key.Escape);
        f.Driver.Advance(1f);
        Assert.Null(f.World.Find(TutorialPanel.Name));
        Assert.Equal(MainScene.Name, f.World.Scenes.ActiveScene);
        // A hidden loading panel, with the scene unchanged, shows that the first key press went to
        // the tutorial and did not begin to leave.
        Assert.False(f.Game.LoadingPanel.activeSelf);
        f.Driver.Key(Key.Escape); // with the panel gone the back key leaves as before
        f.Driver.Frames(3);
        Assert.NotEqual(MainScene.Name, f.World.Scenes.ActiveScene);
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Runs act on the value and returns it, so an object can be set up inside an expression. A
    /// struct would reach act as a copy, and changes to its own fields would be lost.
    /// </summary>
    public static T Also<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }
}
