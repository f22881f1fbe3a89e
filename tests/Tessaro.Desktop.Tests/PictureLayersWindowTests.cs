using System.Diagnostics;

namespace Tessaro.Desktop.Tests;

/// <summary>
/// The picture's pattern, highlight, cell outlines and numbers are drawn in one pass; the player must see what
/// drawing them layer by layer shows. Smoothing may round a pixel here and there the other way, so the two are
/// compared block by block: a layer missing, misplaced or blended wrongly changes whole blocks.
/// </summary>
[Collection("window")]
public sealed class PictureLayersWindowTests(Display display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-layers-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private const int W = 720, H = 1280, Block = 16;

    private string Shot(string name, int aid, int cellPixels, bool layerByLayer)
    {
        var config = Path.Combine(dir, name + "-config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "preferences.json"), $"{{\"IsUserLearning\": 1, \"IsColourAidOn\": {aid}}}");
        var shot = Path.Combine(dir, name + ".png");
        var script = Path.Combine(dir, name + ".txt");
        // Three cells painted: the colour layer lies over part of the view.
        File.WriteAllLines(script, ["await colorButton 20", "wait 0.5", $"zoomcells {cellPixels}", "wait 0.5", "tappaint", "tappaint", "tappaint", "wait 0.5", $"shot {shot}"]);
        var psi = GameProcess.StartInfo("--data-dir", Path.Combine(dir, name + "-data"), "--config-dir", config, "--size", $"{W}x{H}", "--open", "1/25", "--script", script);
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (layerByLayer) psi.Environment["TESSARO_LAYER_BY_LAYER"] = "1";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not exit");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {output.Result} {error.Result}");
        return shot;
    }

    [Theory]
    [InlineData(0, 24)] // numbers from tiles, cell outlines as lines
    [InlineData(1, 24)] // white-outlined numbers over striped marks
    [InlineData(1, 13)]
    [InlineData(0, 8)]  // outlines from their texture, fading
    public void The_picture_drawn_in_one_pass_looks_as_it_does_layer_by_layer(int aid, int cellPixels)
    {
        var one = GameProcess.Pixels(Shot($"one-{aid}-{cellPixels}", aid, cellPixels, false), out int w, out int h);
        var layered = GameProcess.Pixels(Shot($"layered-{aid}-{cellPixels}", aid, cellPixels, true), out _, out _);
        Assert.Equal((W, H), (w, h));
        float worst = 0;
        (int x, int y) at = default;
        for (int by = 0; by + Block <= H; by += Block)
            for (int bx = 0; bx + Block <= W; bx += Block)
            {
                float r = 0, g = 0, b = 0;
                for (int y = by; y < by + Block; y++)
                    for (int x = bx; x < bx + Block; x++)
                    {
                        var c1 = one(x, y);
                        var c2 = layered(x, y);
                        r += c1.r - c2.r;
                        g += c1.g - c2.g;
                        b += c1.b - c2.b;
                    }
                float d = Math.Max(Math.Abs(r), Math.Max(Math.Abs(g), Math.Abs(b))) / (Block * Block);
                if (d > worst) { worst = d; at = (bx, by); }
            }
        Assert.True(worst * 255 <= 2.5f, $"the block at {at} differs by {worst * 255:F1} levels on average");
    }
}
