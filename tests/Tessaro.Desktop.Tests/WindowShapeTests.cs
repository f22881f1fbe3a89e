using Tessaro.Engine;

namespace Tessaro.Desktop.Tests;

/// <summary>A window that changes shape while a picture is open: the screen is laid out again and nothing is lost.</summary>
[Collection("window")]
public sealed class WindowShapeTests(Display display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-shape-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Turning_the_window_to_landscape_moves_the_palette_to_a_column_and_keeps_the_painted_cells()
    {
        var config = Path.Combine(dir, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "preferences.json"), "{\"IsUserLearning\": 1}");
        var cells = PaintingWindowTests.CellsByColour("0/0", out _, out _, out var colours);
        var shot = Path.Combine(dir, "landscape.png");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllLines(script, new[]
        {
            "wait 0.2", $"tapcell {cells[0][0].x} {cells[0][0].y}", "resize 1280 720", "wait 0.5", $"shot {shot}",
            $"tapcell {cells[0][1].x} {cells[0][1].y}", "wait 0.1",
        });
        var run = GameProcess.Run(display.Name, TimeSpan.FromSeconds(120), "--data-dir", Path.Combine(dir, "data"), "--config-dir", config,
            "--size", "720x1280", "--open", "0/0", "--script", script);
        Assert.True(run.exitCode == 0, run.output + run.error);

        var px = GameProcess.Pixels(shot, out var w, out var h);
        Assert.Equal((1280, 720), (w, h));
        // The first swatch heads the column at the right: its colour, left of its number.
        float scale = 720f / 1920f;
        int x = (int)(1280 - (24 + 125) * scale), y = (int)((190 + 40 + 75) * scale);
        var swatch = px(x - 14, y);
        Assert.True(GameProcess.Near(swatch, colours[0], 0.08f), $"first swatch at ({x - 14}, {y}) shows {swatch}, expected {colours[0]}");
        // Both cells, painted before and after the turn, were saved as the script ended.
        Assert.Contains("colouring: saved List/0/0 (2 cells painted)", run.output.Split('\n'));
    }
}
