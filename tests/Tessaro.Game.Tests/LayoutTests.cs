/*
 * Opens the game's screens in windows of several sizes and checks how many columns they show,
 * where the palette stands and whether the controls stay visible and apart. The menu screens come
 * from a game fixture whose window is sized before a scene opens, the colouring scene from a
 * fixture that takes the size itself. Tests run a few frames after opening or resizing, so that
 * the layout has settled before it is measured. Most end in one shared check that compares the
 * screen rectangles of the visible buttons.
 */
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

/// <summary>The screens laid out for windows of any shape, and laid out again when the window changes.</summary>
public class LayoutTests
{
    /// <summary>
    /// The counts follow the window's shape and not its pixels: the three 16:9 sizes share 6 and 3,
    /// while the 4:3 window gets 4 and 2.
    /// </summary>
    public static TheoryData<int, int, int, int> Windows => new()
    {
        // window -> gallery cells a row, category cards a row
        { 720, 1280, 2, 1 },
        { 1280, 720, 6, 3 },
        { 1920, 1080, 6, 3 },
        { 2560, 1440, 6, 3 },
        { 800, 600, 4, 2 },
    };

    /// <summary>
    /// The size is set before the caller opens a scene, so the first layout is already made for
    /// this window.
    /// </summary>
    private static GameFixture Sized(int w, int h, Action<WorldServices>? setUp = null)
    {
        var game = Screens.NewGame(setUp);
        game.World.Screen.width = w;
        game.World.Screen.height = h;
        return game;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Wide_windows_show_more_pictures_and_categories_a_row(int w, int h, int cells, int cards)
    {
        var game = Sized(w, h, s => Screens.AddPatterns(s, 1)).AtHome();
        AssertNothingOffScreenOrOverlapping(game.World);
        game.ToCategories();
        game.Driver.Frames(2);
        Assert.Equal(cards, game.Controller<CategoryManager>().parent.GetComponent<GridArrange>()!.columns);
        AssertNothingOffScreenOrOverlapping(game.World);

        game.ToGallery(1);
        game.Driver.Frames(2);
        var controller = game.Controller<GalleryListController>();
        Assert.Equal(cells, controller.columns);
        // The row with the lowest key is taken because a later one may be only partly filled.
        // Images whose parent is inactive are places the row does not use, so they are left out of
        // the count.
        var row = (GalleryRowView)controller.list.VisibleRows.OrderBy(r => r.Key).First().Value;
        Assert.Equal(cells, row.galleryImages.Count(i => i.transform.Parent!.gameObject.activeSelf));
        AssertNothingOffScreenOrOverlapping(game.World);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_colouring_scene_fits_every_window_and_a_landscape_palette_is_a_column_at_the_side(int w, int h, int cells, int cards)
    {
        // The theory shares its data with the test of the columns and so has to accept all four
        // values; the discards mark the two it has no use for.
        _ = cells; _ = cards;
        using var f = new ColouringFixture(w, h).Open(ColouringFixture.Pattern("RGBYKW", "RGBYKW"));
        f.Driver.Frames(2);
        var palette = f.Game.colorButtonList.Parent!.gameObject.rectTransform!.WorldRect();
        // Screen y grows upwards. At 1280x720 the palette must be taller than wide and reach
        // beyond x = 1024; at 720x1280 it must be wider than tall and begin below y = 320.
        if (w > h) Assert.True(palette.height > palette.width && palette.xMax > w * 0.8f, $"palette {palette}");
        else Assert.True(palette.width > palette.height && palette.yMin < h * 0.25f, $"palette {palette}");
        AssertNothingOffScreenOrOverlapping(f.World);
        // The picture lies clear of the palette.
        var b = f.CameraHandler.ReferenceImage.bounds;
        // The picture's bounds are in world units and the palette's rectangle is in pixels, so
        // both corners are projected to the screen before they are compared.
        var min = f.Camera.WorldToScreenPoint(b.min);
        var max = f.Camera.WorldToScreenPoint(b.max);
        Assert.False(new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y).Overlaps(palette), "the picture runs under the palette");
    }

    [Fact]
    public void Turning_the_window_re_lays_out_the_screens_and_keeps_their_state()
    {
        using var f = new ColouringFixture(720, 1280).Open(ColouringFixture.Pattern("RG", "RG"));
        f.TapCell(0, 0);
        // Only the window's size changes and no scene is reopened, so the running layout has to
        // notice it within the two frames.
        f.World.Screen.width = 1600;
        f.World.Screen.height = 900;
        f.Driver.Frames(2);
        Assert.True(f.World.FindObjectOfType<ColouringLayout>()!.Landscape);
        Assert.True(f.IsPainted(0, 0));
        AssertNothingOffScreenOrOverlapping(f.World);
        // Cell (0, 1) has the same colour as (0, 0), which is still current. Painting it shows
        // that taps find their cell in the new layout.
        f.TapCell(0, 1);
        Assert.True(f.IsPainted(0, 1));

        var game = Sized(720, 1280, s => Screens.AddPatterns(s, 1)).ToGallery(1);
        var controller = game.Controller<GalleryListController>();
        game.World.Screen.width = 1920;
        game.World.Screen.height = 1080;
        game.Driver.Frames(2);
        Assert.Equal(6, controller.columns);
        // Division rounded up: 37 pictures at 6 a row fill six rows and leave one for a seventh,
        // and (37 + 5) / 6 = 7.
        Assert.Equal((37 + 5) / 6, controller.list.RowCount);
        Assert.True(controller.list.CreatedViews <= 8, $"{controller.list.CreatedViews} row views"); // only the rows in view
    }

    [Fact]
    public void A_palette_with_more_colours_than_it_shows_has_an_arrow_where_more_lie_and_the_current_colour_wears_a_ring()
    {
        var t = new Texture2D(12, 1);
        for (int x = 0; x < 12; x++) t.SetPixel(x, 0, new Color(x % 4 * 0.3f, x / 4 * 0.4f, 0.5f, 1));
        using var f = new ColouringFixture().Open(t);
        f.Driver.Frames(2);
        // Find gives null for an arrow that is not shown, so the null checks below stand for "no
        // arrow on this side".
        GameObject? Arrow(string name) => f.World.Find(name);
        Assert.Null(Arrow("paletteBefore"));
        Assert.NotNull(Arrow("paletteAfter"));
        var current = f.Game.colorButtonList.GetChild(0).gameObject.GetComponent<Image>()!;
        Assert.Equal(GameManager.SelectedRingWidth, current.outlineWidth);

        Assert.True(f.Driver.Click("paletteAfter"));
        f.Driver.Frames(2);
        Assert.NotNull(Arrow("paletteBefore"));
        // Clicks on until the arrow is gone, six times at most, with two frames after each click
        // for the palette and its arrows to follow.
        for (int i = 0; i < 6 && Arrow("paletteAfter") != null; i++) { f.Driver.Click("paletteAfter"); f.Driver.Frames(2); }
        Assert.Null(Arrow("paletteAfter")); // at the end nothing more lies that way

        f.SelectColour(11);
        Assert.Equal(GameManager.SelectedRingWidth, f.Game.PaletteButton(11)!.gameObject.GetComponent<Image>()!.outlineWidth);
        // Exactly one active button may have the ring's width, so a ring left behind on the
        // earlier colour fails here.
        Assert.Single(f.Game.colorButtonList.Children, b => b.gameObject.activeSelf && b.gameObject.GetComponent<Image>()!.outlineWidth == GameManager.SelectedRingWidth);
        // Back at the start, the first colour no longer wears it.
        for (int i = 0; i < 6 && Arrow("paletteBefore") != null; i++) { f.Driver.Click("paletteBefore"); f.Driver.Frames(2); }
        Assert.NotEqual(GameManager.SelectedRingWidth, f.Game.PaletteButton(0)!.gameObject.GetComponent<Image>()!.outlineWidth);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_key_list_fills_much_of_any_window_and_stays_inside_it(int w, int h, int cells, int cards)
    {
        _ = cells; _ = cards;
        using var f = new ColouringFixture(w, h).Open(ColouringFixture.Pattern("RG", "RG"));
        f.World.Input.PressKey(Key.F1);
        f.Driver.Frames(2);
        // Brings the canvas rectangles up to date before the card, the panel's first child, is
        // measured.
        f.World.Events.UpdateCanvasLayouts();
        var card = f.World.Find(KeyHelp.PanelName)!.transform.GetChild(0).gameObject.rectTransform!.WorldRect();
        // Both limits depend on the window. At 1280x720 the card has to lie within it and be at
        // least 1152 wide or 540 high; either one is enough.
        Assert.True(card.xMin >= 0 && card.yMin >= 0 && card.xMax <= w && card.yMax <= h, $"key list at {card} in a {w}x{h} window");
        // Large enough to read: most of the window's width or height.
        Assert.True(card.width >= 0.9f * w || card.height >= 0.75f * h, $"key list at {card} in a {w}x{h} window");
    }

    /// <summary>Every active button outside scrolling lists lies inside the window and covers no other.</summary>
    private static void AssertNothingOffScreenOrOverlapping(World world)
    {
        // The rectangles below are read straight from the layout, so it is updated first;
        // otherwise they could date from before a resize.
        world.Events.UpdateCanvasLayouts();
        // One pixel of slack on each side, from -1 to width + 1, keeps rounding at the edge from
        // failing a button.
        var screen = new Rect(-1, -1, world.Screen.width + 2, world.Screen.height + 2);
        // Buttons in a ScrollRect are left out because a list's content may run beyond the window.
        // So are those scaled to nothing, those at most one pixel wide and those as wide as 90% of
        // the window or more.
        var buttons = world.AllComponents<Button>()
            .Where(b => b.gameObject.activeInHierarchy && b.gameObject.GetComponentInParent<ScrollRect>() == null && !InHiddenPanel(b))
            .Select(b => (b.gameObject.name, rect: b.gameObject.rectTransform!.WorldRect()))
            .Where(x => x.rect.width > 1 && x.rect.width < world.Screen.width * 0.9f) // full-screen backdrops are no controls
            .ToList();
        // Two opposite corners are enough, as a rectangle with both of them inside the window lies
        // inside it entirely.
        foreach (var (name, rect) in buttons)
            Assert.True(screen.Contains(new Vector2(rect.xMin, rect.yMin)) && screen.Contains(new Vector2(rect.xMax, rect.yMax)), $"{name} at {rect} is off the {world.Screen.width}x{world.Screen.height} window");
        // j starts after i, so each pair is compared once and no button is compared with itself.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(buttons[i].rect.Overlaps(buttons[j].rect), $"{buttons[i].name} {buttons[i].rect} covers {buttons[j].name} {buttons[j].rect}");
    }

    /// <summary>
    /// Walks from the component up to the root, since a zero scale on any ancestor shrinks
    /// everything below it to nothing. Only X is looked at.
    /// </summary>
    private static bool InHiddenPanel(Component c)
    {
        for (var t = c.transform; t != null; t = t.Parent)
            if (t.localScale.X == 0) return true; // a panel's content waiting to pop in
        return false;
    }
}
