using Tessaro.Engine;
using Tessaro.Game;
using Xunit;

namespace Tessaro.Game.Tests;

/// <summary>A palette of hundreds of colours keeps buttons only for the colours in view and hands them on as it scrolls.</summary>
public class PaletteStripTests
{
    /// <summary>One cell of each colour: <paramref name="colours"/> distinct colours of tenths, on a 20-cell-wide picture.</summary>
    private static Texture2D ManyColours(int colours)
    {
        int w = 20, h = (colours + w - 1) / w;
        var t = new Texture2D(w, h);
        for (int i = 0; i < w * h; i++)
        {
            int c = i % colours;
            t.SetPixel(i % w, i / w, new Color(c % 11 / 10f, c / 11 % 11 / 10f, c / 121 % 11 / 10f, 1));
        }
        return t;
    }

    private static Rect Viewport(ColouringFixture f) => f.Game.colorButtonList.Parent!.gameObject.rectTransform!.WorldRect();

    private static List<Transform> Shown(ColouringFixture f) => f.Game.colorButtonList.Children.Where(b => b.gameObject.activeSelf).ToList();

    /// <summary>The most buttons the strip may hold: as many as its viewport's length shows, a part-shown one at each end, and the margin.</summary>
    private static int MostInView(ColouringFixture f)
    {
        var size = f.Game.colorButtonList.Parent!.gameObject.rectTransform!.rectSize;
        var strip = f.Game.paletteStrip;
        float length = strip.vertical ? size.Y : size.X;
        return (int)(length / (strip.buttonSize + strip.spacing)) + 2 + 2 * PaletteStrip.Margin;
    }

    private static string LabelOf(Transform button) => button.GetChild(0).gameObject.GetComponent<Text>()!.text;

    /// <summary>Every button in view shows its own colour at its own place, and only the current colour wears the ring.</summary>
    private static void AssertBoundRight(ColouringFixture f)
    {
        var gm = f.Game;
        var view = Viewport(f);
        var shown = Shown(f);
        Assert.NotEmpty(shown);
        int first = gm.paletteStrip.ColourOf(shown[0]);
        for (int k = 0; k < shown.Count; k++)
        {
            var b = shown[k];
            int n = gm.paletteStrip.ColourOf(b);
            Assert.Equal(first + k, n); // in colour order among the siblings
            Assert.Same(b, gm.PaletteButton(n));
            Assert.Equal(gm.Model!.Palette[n], b.gameObject.GetComponent<Image>()!.color);
            bool finished = gm.mapping[n].Count == 0;
            Assert.Equal(finished ? gm.check : n.ToString(System.Globalization.CultureInfo.InvariantCulture), LabelOf(b));
            var count = ProgressView.CountOf(b)!;
            Assert.Equal(!finished, count.gameObject.activeSelf);
            if (!finished) Assert.Equal(gm.mapping[n].Count.ToString(System.Globalization.CultureInfo.InvariantCulture), count.text);
            bool current = n == gm.Model.Current;
            Assert.Equal(current ? GameManager.SelectedRingWidth : 4, b.gameObject.GetComponent<Image>()!.outlineWidth);
            Assert.Equal(current ? GameManager.SelectedButtonScale : 1f, b.localScale.X);
            // Within a button's length (and the margin's) of the viewport.
            var r = b.gameObject.rectTransform!.WorldRect();
            float reach = 2 * Math.Max(r.width, r.height);
            Assert.True(r.xMax > view.xMin - reach && r.xMin < view.xMax + reach && r.yMax > view.yMin - reach && r.yMin < view.yMax + reach,
                $"colour {n} at {r}, the strip at {view}");
        }
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    public void Only_the_buttons_in_view_exist_however_far_the_strip_scrolls(int w, int h)
    {
        using var f = new ColouringFixture(w, h).Open(ManyColours(300));
        var gm = f.Game;
        Assert.Equal(300, gm.paletteStrip.Count);
        int made = gm.paletteStrip.CreatedButtons;
        Assert.InRange(made, 5, MostInView(f));
        Assert.Equal(made, gm.colorButtonList.childCount);
        AssertBoundRight(f);

        // The wheel, the arrows and a drag each move the strip; the same buttons show the colours that come in.
        var strip = Viewport(f).center;
        for (int i = 0; i < 40; i++) f.Driver.Wheel(-1, strip);
        AssertBoundRight(f);
        Assert.True(gm.paletteStrip.ColourOf(Shown(f)[0]) > 10);
        for (int i = 0; i < 200 && f.World.Find("paletteAfter") != null; i++) { f.Driver.Click("paletteAfter"); f.Driver.Frames(2); }
        Assert.Null(f.World.Find("paletteAfter"));
        Assert.Equal(299, gm.paletteStrip.ColourOf(Shown(f)[^1]));
        AssertBoundRight(f);
        int last = gm.paletteStrip.ColourOf(Shown(f)[0]);
        var back = w > h ? new System.Numerics.Vector2(0, -40) : new System.Numerics.Vector2(40, 0);
        f.Driver.Press(strip);
        for (int i = 1; i <= 10; i++) f.Driver.MoveTo(strip + back * i);
        f.Driver.Release();
        f.Driver.Frames(30); // the strip glides on after the release
        Assert.True(gm.paletteStrip.ColourOf(Shown(f)[0]) < last, "a drag towards the end shows earlier colours");
        AssertBoundRight(f);
        Assert.InRange(gm.paletteStrip.CreatedButtons, made, MostInView(f)); // made once for the most ever in view, then reused
        made = gm.paletteStrip.CreatedButtons;

        // Turned, the strip becomes a column (or a row) and binds what that shows.
        f.World.Screen.width = h;
        f.World.Screen.height = w;
        f.Driver.Frames(2);
        AssertBoundRight(f);
        Assert.InRange(gm.paletteStrip.CreatedButtons, 5, Math.Max(made, MostInView(f)));
    }

    /// <summary>Keys choose colours off the strip: it scrolls to show them, ringed and smaller.</summary>
    [Theory]
    [InlineData("2 9", 29)]
    [InlineData("9 9", 99)]
    [InlineData("[", 299)]
    [InlineData("] ] ] ]", 4)]
    [InlineData("tab tab tab", 3)]
    [InlineData("shift+tab", 299)]
    public void A_colour_chosen_by_keys_off_the_strip_comes_into_view_wearing_the_ring(string keys, int colour)
    {
        using var f = new ColouringFixture(720, 1280).Open(ManyColours(300));
        var gm = f.Game;
        foreach (var k in keys.Split(' '))
        {
            if (k == "shift+tab") f.Driver.Key(Key.Tab, KeyModifiers.Shift);
            else f.Driver.Key(k switch { "[" => Key.LeftBracket, "]" => Key.RightBracket, "tab" => Key.Tab, _ => Key.D0 + (k[0] - '0') });
        }
        f.Driver.Frames(1);
        Assert.Equal(colour, gm.currentIndex);
        var button = gm.currentColorButton!;
        Assert.Same(gm.PaletteButton(colour), button);
        Assert.True(Viewport(f).Contains(button.gameObject.rectTransform!.WorldRect().center), "the current colour's button is in view");
        AssertBoundRight(f);
    }

    [Fact]
    public void Counts_checks_the_ring_and_the_pulse_follow_their_colours_through_rebinding()
    {
        using var f = new ColouringFixture(720, 1280).Open(ManyColours(300));
        var gm = f.Game;
        int w = gm.Model!.Width;
        (int x, int y) CellOf(int n) => (gm.mapping[n][0] % w, gm.mapping[n][0] / w);

        // Far along: 250's only cell painted finishes it, and the next colour becomes current, its button in view.
        gm.SelectColour(250);
        var (x, y) = CellOf(250);
        f.TapCell(x, y);
        Assert.Equal(251, gm.currentIndex);
        Assert.NotNull(gm.currentColorButton);
        AssertBoundRight(f);

        // Back at the start the current colour has no button, yet stays current.
        gm.paletteStrip.ShowColour(0);
        f.Driver.Frames(2);
        Assert.Null(gm.PaletteButton(250));
        Assert.Null(gm.currentColorButton);
        Assert.Equal(251, gm.currentIndex);
        AssertBoundRight(f);

        // A wrong tap pulses a swatch out of view; scrolled in while it pulses, it swells.
        var (ox, oy) = CellOf(150);
        f.TapCell(ox, oy);
        var pulse = gm.wrongColourPulse!;
        Assert.True(pulse.isPulsing);
        Assert.Equal(150, pulse.cellNumber);
        Assert.Null(pulse.pulsingSwatch);
        gm.paletteStrip.ShowColour(150);
        f.Driver.Frames(3);
        Assert.Same(gm.PaletteButton(150), pulse.pulsingSwatch);
        Assert.True(gm.PaletteButton(150)!.localScale.X > 1f, "the needed swatch swells once in view");
        f.Driver.Advance(1f);
        AssertBoundRight(f);

        // Bound anew, the finished colour shows its check; taken back, it is current again with its number and count.
        gm.paletteStrip.ShowColour(250);
        f.Driver.Frames(2);
        Assert.Equal(gm.check, LabelOf(gm.PaletteButton(250)!));
        AssertBoundRight(f);
        gm.undo();
        f.Driver.Frames(1);
        Assert.Equal(250, gm.currentIndex);
        Assert.Equal("250", LabelOf(gm.PaletteButton(250)!));
        AssertBoundRight(f);

        // The hint and the bucket work on the current colour while its button is out of view.
        gm.paletteStrip.ShowColour(0);
        f.Driver.Frames(2);
        Assert.Null(gm.currentColorButton);
        Assert.True(f.Driver.Click("hint"));
        Assert.Equal(GameManager.HintMarkAlpha, gm.highlightedTexture2D.GetPixel(x, y).a, 3);
        f.Driver.Key(Key.B);
        Assert.True(f.IsPainted(x, y));
        Assert.Equal(251, gm.currentIndex);
        AssertBoundRight(f);
    }
}
