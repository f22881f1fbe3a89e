/*
 * Paints built-in pictures in the real game window by scripted taps and checks the resulting
 * screenshots. CellsByColour reads the picture from the game's assets and groups its cells as the
 * game does, which tells a test what to tap and which colour to expect. Pixel then converts a cell
 * to the place in the screenshot where it should appear. Play writes the preferences and script
 * files and runs the game to its end; the frame-report test does the same itself because it needs
 * one more option. The window size is fixed, as Pixel and the sampled positions depend on it.
 */
using Tessaro.Engine;

namespace Tessaro.Desktop.Tests;

[Collection("window")]
public sealed class PaintingWindowTests(Display display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-paint-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private const int W = 720, H = 1280;
    private const float Size = 40f; // the colouring camera's half height in cells, for pictures up to 45 x 50

    /// <summary>The picture's cells of each palette colour in the order the game numbers and lists them.</summary>
    internal static List<List<(int x, int y)>> CellsByColour(string picture, out int w, out int h, out List<Color> colours)
    {
        var root = FolderResources.FindAssets(AppContext.BaseDirectory);
        var t = new FolderResources(root).LoadTexture("List/" + picture)!;
        w = t.Width;
        h = t.Height;
        var index = new Dictionary<Color, int>();
        var lists = new List<List<(int, int)>>();
        colours = new List<Color>();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = t.GetPixel(x, y);
                // Mostly transparent pixels are not cells and get no number.
                if (c.a < 0.5f) continue;
                // Rounding comes before the lookup, so shades that agree to a tenth share one
                // number and one list.
                var r = c.RoundedToTenths();
                // The count before adding is the new number, which keeps index, lists and colours
                // in step.
                if (!index.TryGetValue(r, out var n)) { n = index[r] = lists.Count; lists.Add(new()); colours.Add(r); }
                lists[n].Add((x, y));
            }
        return lists;
    }

    /// <summary>The window pixel (from the top-left) over the centre of a cell while the picture sits where it opened.</summary>
    internal static (int x, int y) Pixel(int cx, int cy, int w, int h)
    {
        float halfW = Size * W / H;
        float wx = cx + 0.5f - w / 2f, wy = cy + 0.5f - h / 2f;
        return ((int)((wx / (2 * halfW) + 0.5f) * W), (int)(H - (wy / (2 * Size) + 0.5f) * H));
    }

    /// <summary>
    /// The preferences must be on disk before the game starts. Run returns after the script has
    /// played, so callers can read the screenshots straight away.
    /// </summary>
    private RunResult Play(string picture, IEnumerable<string> script)
    {
        var config = Path.Combine(dir, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "preferences.json"), "{\"IsUserLearning\": 1}");
        var file = Path.Combine(dir, "script.txt");
        File.WriteAllLines(file, script);
        return GameProcess.Run(display.Name, TimeSpan.FromSeconds(240),
            "--data-dir", Path.Combine(dir, "data"), "--config-dir", config, "--size", $"{W}x{H}", "--open", picture, "--script", file);
    }

    [Fact]
    public void Tapping_cells_of_the_current_colour_paints_them_in_the_window()
    {
        var cells = CellsByColour("0/0", out var w, out var h, out var colours);
        // List 0 holds the colour numbered first; the script picks no colour, so the taps rely on
        // that one being current when the picture opens.
        var painted = cells[0].Take(6).ToArray();
        var shot = Path.Combine(dir, "painted.png");
        var run = Play("0/0", new[] { "wait 0.1" }.Concat(painted.Select(c => $"tapcell {c.x} {c.y}")).Append("wait 0.1").Append($"shot {shot}"));
        Assert.True(run.exitCode == 0, run.output + run.error);

        var px = GameProcess.Pixels(shot, out _, out _);
        // A painted cell shows a lighter shade of its palette colour; the lightened value is
        // rounded to tenths again before comparing.
        var expected = colours[0].Lightened().WithAlpha(1).RoundedToTenths();
        foreach (var (x, y) in painted)
        {
            var (sx, sy) = Pixel(x, y, w, h);
            // The tile's face is the lightened colour; sample just off the centre, away from the cell's number.
            var seen = px(sx - 4, sy - 4);
            Assert.True(GameProcess.Near(seen, expected, 0.06f), $"cell ({x}, {y}) at ({sx}, {sy}) shows {seen}, expected {expected}");
        }
    }

    [Fact]
    public void A_still_picture_is_not_drawn_again_and_a_tap_after_it_shows()
    {
        var cells = CellsByColour("0/0", out var w, out var h, out var colours);
        var cell = cells[0][0];
        var config = Path.Combine(dir, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "preferences.json"), "{\"IsUserLearning\": 1}");
        var file = Path.Combine(dir, "script.txt");
        var shot = Path.Combine(dir, "tapped.png");
        // Each measure command names the stretch that follows it, so "still" covers only the idle
        // second and the tap falls under "tap".
        File.WriteAllLines(file, new[] { "wait 1", "measure still", "idle 1", "measure tap", $"tapcell {cell.x} {cell.y}", "measure after", $"shot {shot}" });
        var run = GameProcess.Run(display.Name, TimeSpan.FromSeconds(240), "--data-dir", Path.Combine(dir, "data"), "--config-dir", config,
            "--size", $"{W}x{H}", "--open", "0/0", "--script", file, "--frame-report");
        Assert.True(run.exitCode == 0, run.output + run.error);

        // Single fails when the report for a stretch is missing or printed twice.
        string Stretch(string name) => run.output.Split('\n').Single(l => l.StartsWith($"frame-report {name}:", StringComparison.Ordinal));
        // A second of the window's own pace with nothing changing draws nothing.
        Assert.Contains(" drawn=0 ", Stretch("still"));
        var (sx, sy) = Pixel(cell.x, cell.y, w, h);
        // Checks that the tap was drawn, since a window that had stopped drawing altogether would
        // pass the check above too.
        var seen = GameProcess.Pixels(shot, out _, out _)(sx - 4, sy - 4);
        var expected = colours[0].Lightened().WithAlpha(1).RoundedToTenths();
        Assert.True(GameProcess.Near(seen, expected, 0.06f), $"the tapped cell shows {seen}, expected {expected}");
    }

    [Fact]
    public void A_whole_picture_painted_by_taps_ends_in_the_completion_view()
    {
        var cells = CellsByColour("2/4", out var w, out var h, out _);
        var script = new List<string> { "wait 0.1" };
        // Taps colour after colour in the game's own order. No command selects a colour, so this
        // works only if the game moves on to the next one when a colour is finished.
        foreach (var colour in cells) script.AddRange(colour.Select(c => $"tapcell {c.x} {c.y}"));
        var before = Path.Combine(dir, "before.png");
        var done = Path.Combine(dir, "done.png");
        // Index 1 is after the opening wait and before the first tap, so the shot shows the
        // untouched picture.
        script.Insert(1, $"shot {before}");
        // Leaves time for the completion view to come in before the last shot.
        script.Add("wait 1.5");
        script.Add($"shot {done}");
        var run = Play("2/4", script);
        Assert.True(run.exitCode == 0, run.output + run.error);

        var start = GameProcess.Pixels(before, out _, out _);
        var end = GameProcess.Pixels(done, out _, out _);
        // The palette strip at the bottom is gone and the completion bar's share button has come in.
        Assert.True(GameProcess.Near(start(10, H - 90), Color.white), $"palette strip {start(10, H - 90)}"); // left of the first swatch's ring
        // The fixed position fits the 720 x 1280 window only; a new layout of the bar means a new
        // position here.
        Assert.True(GameProcess.Near(end(290, 1140), Color.FromHex(0xFF7A59), 0.08f), $"share button {end(290, 1140)}");
        Assert.True(GameProcess.Near(end(30, H - 20), Color.white), $"below the bar {end(30, H - 20)}");
        Assert.True(File.Exists(Path.Combine(dir, "data", "tessaro.log")));
    }
}
