using Tessaro.Engine;

namespace Tessaro.Desktop.Tests;

/// <summary>
/// A new player finishes a whole picture in the real window with the real mouse alone, and another with the real
/// keyboard alone (xdotool, no script): the completion view comes up and the progress file holds every cell.
/// </summary>
[Collection("window")]
public sealed class WholePictureWindowTests(Display display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-whole-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private const int W = 720, H = 1280;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    private const string Ready = "App Open ad loaded. Please background the app and return.";

    private string Config()
    {
        var config = Path.Combine(dir, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "preferences.json"), "{\"IsUserLearning\": 1}");
        return config;
    }

    private RunningGame Start(string picture, string shot) =>
        new(display.Name, "--data-dir", Path.Combine(dir, "data"), "--config-dir", Config(), "--size", $"{W}x{H}", "--open", picture, "--screenshot", shot);

    private string Window() => XTool.Run(display.Name, "xdotool", "search", "--sync", "--name", "^Tessaro$").Split('\n')[0];

    /// <summary>The centre of each palette swatch in the opening view, found by its colour below the picture.</summary>
    private List<(int x, int y)> Swatches(string picture, List<Color> colours)
    {
        var shot = Path.Combine(dir, "opening.png");
        var run = GameProcess.Run(display.Name, Limit, "--data-dir", Path.Combine(dir, "look"), "--config-dir", Config(),
            "--size", $"{W}x{H}", "--open", picture, "--frames", "30", "--screenshot", shot);
        Assert.True(run.exitCode == 0, run.output + run.error);
        var px = GameProcess.Pixels(shot, out _, out _);
        var found = new List<(int x, int y)>();
        foreach (var colour in colours)
        {
            long sx = 0, sy = 0, n = 0;
            for (int y = H - 260; y < H; y++)
                for (int x = 0; x < W; x++)
                    if (GameProcess.Near(px(x, y), colour, 0.02f)) { sx += x; sy += y; n++; }
            Assert.True(n > 100, $"no swatch of {colour} in the palette");
            found.Add(((int)(sx / n), (int)(sy / n)));
        }
        return found;
    }

    /// <summary>The completion view is up: the palette strip gone, the completion bar's share button in.</summary>
    private static void AssertCompletionView(string shot)
    {
        var end = GameProcess.Pixels(shot, out var w, out var h);
        Assert.Equal((W, H), (w, h));
        Assert.True(GameProcess.Near(end(290, 1140), Color.FromHex(0xFF7A59), 0.08f), $"share button {end(290, 1140)}");
        Assert.True(GameProcess.Near(end(30, H - 20), Color.white), $"below the bar {end(30, H - 20)}");
        // Back at the opening framing: the margin left of the picture, not a zoomed-in corner of it.
        Assert.True(GameProcess.Near(end(12, 700), Color.white), $"left of the picture {end(12, 700)}");
    }

    /// <summary>Every paintable cell of the progress file shows its painted tile.</summary>
    private void AssertEveryCellSaved(string picture)
    {
        var root = FolderResources.FindAssets(AppContext.BaseDirectory);
        var pattern = new FolderResources(root).LoadTexture("List/" + picture)!;
        var parts = picture.Split('/');
        var progress = new Texture2D(1, 1);
        Assert.True(progress.LoadImage(File.ReadAllBytes(Path.Combine(dir, "data", "List", parts[0], parts[1] + "c.png"))));
        for (int y = 0; y < pattern.Height; y++)
            for (int x = 0; x < pattern.Width; x++)
            {
                var c = pattern.GetPixel(x, y);
                var expected = c.a < 0.5f ? Color.white : c.RoundedToTenths().Lightened().WithAlpha(1).RoundedToTenths();
                Assert.True(expected == progress.GetPixel(x * 8, y * 8).RoundedToTenths(), $"cell ({x}, {y}) of {picture} is not saved painted");
            }
    }

    private void FinishAndClose(RunningGame game, string window, string picture, int cells, string shot)
    {
        // Saved a moment after the last cell, by which time the completion view has come in.
        game.WaitForLine($"colouring: saved List/{picture} ({cells} cells painted)", Limit);
        WindowManagerState.RequestClose(display.Name, window);
        Assert.Equal(0, game.WaitForExit(Limit));
        AssertCompletionView(shot);
        AssertEveryCellSaved(picture);
    }

    [Fact]
    public void A_whole_picture_played_with_the_mouse_alone_ends_in_the_completion_view_with_every_cell_saved()
    {
        const string picture = "1/16";
        var cells = PaintingWindowTests.CellsByColour(picture, out var w, out var h, out var colours);
        var swatches = Swatches(picture, colours);
        var shot = Path.Combine(dir, "done.png");
        using var game = Start(picture, shot);
        game.WaitForLine(Ready, Limit);
        var window = Window();
        // The colours from the last to the first, each picked by a click on its swatch, then every cell clicked.
        for (int n = colours.Count - 1; n >= 0; n--)
        {
            XTool.Run(display.Name, "xdotool", "mousemove", "--window", window, swatches[n].x.ToString(), swatches[n].y.ToString(), "click", "1");
            foreach (var row in cells[n].Chunk(40))
            {
                var clicks = new List<string>();
                foreach (var (x, y) in row)
                {
                    var (px, py) = PaintingWindowTests.Pixel(x, y, w, h);
                    clicks.AddRange(new[] { "mousemove", "--window", window, px.ToString(), py.ToString(), "click", "1" });
                }
                XTool.Run(display.Name, "xdotool", clicks.ToArray());
            }
        }
        FinishAndClose(game, window, picture, cells.Sum(c => c.Count), shot);
    }

    [Fact]
    public void A_whole_picture_played_with_the_keyboard_alone_ends_in_the_completion_view_with_every_cell_saved()
    {
        const string picture = "1/29";
        var cells = PaintingWindowTests.CellsByColour(picture, out var w, out _, out var colours);
        Assert.InRange(colours.Count, 3, 10); // one digit a colour
        var shot = Path.Combine(dir, "done.png");
        using var game = Start(picture, shot);
        game.WaitForLine(Ready, Limit);
        var window = Window();
        // The colours from the last to the first: an even one by its digit, an odd one as the next unfinished
        // colour (Tab) after the one before it. H puts the cursor on the colour's first cell left; from there the
        // arrows walk to a neighbour of the same colour while there is one, and Space paints.
        for (int n = colours.Count - 1; n >= 0; n--)
        {
            var keys = n % 2 == 0 ? new List<string> { n.ToString() } : new List<string> { (n - 1).ToString(), "Tab" };
            var left = new SortedSet<int>(cells[n].Select(c => c.y * w + c.x));
            while (left.Count > 0)
            {
                int at = left.Min;
                keys.AddRange(new[] { "h", "space" });
                left.Remove(at);
                while (true)
                {
                    int x = at % w, y = at / w;
                    var step = new (int dx, int dy, string key)[] { (1, 0, "Right"), (0, 1, "Up"), (-1, 0, "Left"), (0, -1, "Down") }
                        .FirstOrDefault(s => x + s.dx >= 0 && x + s.dx < w && left.Contains((y + s.dy) * w + x + s.dx));
                    if (step.key == null) break;
                    at = (y + step.dy) * w + x + step.dx;
                    keys.AddRange(new[] { step.key, "space" });
                    left.Remove(at);
                }
            }
            XTool.Run(display.Name, "xdotool", new[] { "key", "--window", window, "--delay", "4" }.Concat(keys).ToArray());
        }
        FinishAndClose(game, window, picture, cells.Sum(c => c.Count), shot);
    }
}
