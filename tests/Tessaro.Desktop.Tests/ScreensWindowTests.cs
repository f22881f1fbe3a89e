/*
 * Sends the real program through its screens by clicking elements by name, then checks the
 * screenshots taken on the way. One class plants a preview file before the start and looks for it
 * in the gallery; the other paints a single cell and compares the gallery before and after. Both
 * belong to the "window" collection, so xUnit doesn't run them at the same time. The sampled
 * points hold for the 720x1280 window that the arguments ask for.
 */
using Tessaro.Engine;

namespace Tessaro.Desktop.Tests;

[Collection("window")]
public sealed class ScreensWindowTests(Display display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-screens-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static readonly Color Background = Color.FromHex(0xFFF6EC);
    private static readonly Color Painted = Color.FromHex(0x2EC4D6);

    [Fact]
    public void Home_then_play_then_a_category_opens_its_gallery_with_the_painted_previews()
    {
        // Picture 0 of "Flowers" has been painted in an earlier run: its preview is one solid colour.
        var data = Path.Combine(dir, "data");
        // The preview has to lie at List/category/picture.png in the data folder before the
        // program starts; here that is category 1, picture 0.
        Directory.CreateDirectory(Path.Combine(data, "List", "1"));
        var preview = new Texture2D(64, 64);
        // One solid colour, so the check doesn't depend on how the preview is scaled or which of
        // its pixels is sampled.
        preview.Clear(Painted);
        File.WriteAllBytes(Path.Combine(data, "List", "1", "0.png"), preview.EncodeToPNG());

        string Shot(string name) => Path.Combine(dir, name + ".png");
        var script = Path.Combine(dir, "screens.txt");
        File.WriteAllLines(script, new[]
        {
            "wait 2.5", $"shot {Shot("home")}", "click Play", "wait 0.5", $"shot {Shot("category")}",
            "click category1", "wait 1.0", $"shot {Shot("gallery")}", "wheel -2", "wait 0.5", $"shot {Shot("scrolled")}",
        });
        var run = GameProcess.Run(display.Name, TimeSpan.FromSeconds(90),
            "--data-dir", data, "--config-dir", Path.Combine(dir, "config"), "--size", "720x1280", "--script", script);
        Assert.True(run.exitCode == 0, run.output + run.error);
        Assert.Contains("thumbnails: category 1 ready", run.output);

        var home = GameProcess.Pixels(Shot("home"), out _, out _);
        Assert.True(GameProcess.Near(home(200, 740), Color.FromHex(0xFF7A59)), $"play button {home(200, 740)}");
        // Looks for one dark pixel anywhere from x = 60 to 659 on the row, so the check doesn't
        // hang on the shape or place of a letter.
        Assert.Contains(Enumerable.Range(60, 600), x => home(x, 240).r < 0.35f); // the block-letter title is drawn in

        var category = GameProcess.Pixels(Shot("category"), out _, out _);
        Assert.True(GameProcess.Near(category(360, 443), Color.white), $"first category card {category(360, 443)}");
        Assert.True(GameProcess.Near(category(10, 1270), Background), "the page behind the cards");

        var gallery = GameProcess.Pixels(Shot("gallery"), out _, out _);
        Assert.True(GameProcess.Near(gallery(193, 330), Painted), $"picture 0 shows its preview {gallery(193, 330)}");
        Assert.True(GameProcess.Near(gallery(42, 330), Color.white), $"the cell's card around the picture {gallery(42, 330)}");

        var scrolled = GameProcess.Pixels(Shot("scrolled"), out _, out _);
        // This is the same point that showed the preview in the gallery shot, so the difference
        // comes from the scrolling.
        Assert.False(GameProcess.Near(scrolled(193, 330), Painted), "the wheel scrolled the first row away");
    }
}

[Collection("window")]
public sealed class WholeLoopWindowTests(Display display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-loop-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void From_home_to_a_picture_and_back_the_gallery_shows_the_painted_cell()
    {
        // The first colour of picture 0/0 is numbered from its lowest, leftmost cell.
        var pattern = new FolderResources(FolderResources.FindAssets(AppContext.BaseDirectory)).LoadTexture("List/0/0")!;
        (int x, int y) first = (-1, -1);
        // The break leaves only the inner loop; the outer one ends through its test on first.x. If
        // row 0 is clear and row 1 has its first opaque texel at x = 3, the result is (3, 1) and
        // the search stops before row 2.
        for (int y = 0; y < pattern.Height && first.x < 0; y++)
            for (int x = 0; x < pattern.Width; x++)
                if (pattern.GetPixel(x, y).a >= 0.5f) { first = (x, y); break; }

        string Shot(string name) => Path.Combine(dir, name + ".png");
        var script = Path.Combine(dir, "loop.txt");
        // No preferences are planted here, so the tutorial panel has to be closed before the cell
        // is tapped. The "before" shot must come ahead of the painting, and the wait after escape
        // gives the gallery time to show the new thumbnail.
        File.WriteAllLines(script, new[]
        {
            "wait 1", "click Play", "wait 0.5", "click category0", "wait 1", $"shot {Shot("before")}",
            "click cell0", "wait 1.5", "click closeTutorialPanel", "wait 0.5", $"tapcell {first.x} {first.y}", "wait 0.2",
            $"shot {Shot("painting")}", "key escape", "wait 1", $"shot {Shot("after")}",
        });
        var data = Path.Combine(dir, "data");
        var run = GameProcess.Run(display.Name, TimeSpan.FromSeconds(90),
            "--data-dir", data, "--config-dir", Path.Combine(dir, "config"), "--size", "720x1280", "--script", script);
        Assert.True(run.exitCode == 0, run.output + run.error);
        // Shows that the painting reached the disk, apart from what the gallery draws.
        Assert.True(File.Exists(Path.Combine(data, "List", "0", "0c.png")), run.output);

        var before = GameProcess.Pixels(Shot("before"), out _, out _);
        var after = GameProcess.Pixels(Shot("after"), out _, out _);
        // Samples every second pixel in both directions over the top row of the gallery. Samples
        // left of x = 350 belong to the first thumbnail, the rest to its neighbour.
        int changed = 0, elsewhere = 0;
        for (int y = 190; y < 470; y += 2)
            for (int x = 40; x < 700; x += 2)
            {
                bool differs = !GameProcess.Near(before(x, y), after(x, y), 0.01f);
                if (x < 350) changed += differs ? 1 : 0; else elsewhere += differs ? 1 : 0;
            }
        // At least four samples must differ, so a stray pixel or two doesn't pass for a painted
        // cell.
        Assert.True(changed > 3, $"the first thumbnail shows the painted cell ({changed} pixels changed)");
        // The neighbour must stay the same within the tolerance of 0.01, which shows that painting
        // picture 0 changed no other thumbnail in the compared area.
        Assert.Equal(0, elsewhere);
    }
}
