using Tessaro.Engine;

namespace Tessaro.Desktop.Tests;

/// <summary>
/// A frame that changed only in a few places is drawn and shown only there. What the window then shows, read back
/// from the screen, must be the frame drawn whole, and input must still show in the frame that reads it.
/// </summary>
[Collection("window")]
public sealed class ShownInPartsWindowTests(Display display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-parts-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static readonly Color Accent = Color.FromHex(0xFF7A59);

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_swinging_brush_is_shown_in_parts_and_a_press_shows_at_once_as_the_whole_frame_would_show_it(int w, int h)
    {
        // The Play button's middle, and a box inside its face (in window pixels).
        float scale = Math.Min(w / 1080f, h / 1920f);
        int cx = w / 2, cy = (int)(h * (1 - 0.42f));
        var shown = Path.Combine(dir, "shown.png");
        var whole = Path.Combine(dir, "whole.png");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllLines(script, new[]
        {
            "await Play 20", "wait 3", // the title has filled in and its icons have popped in: only the brush swings
            "measure swinging", "idle 1.5",
            "measure pressed", $"shown {shown} {whole}", $"press {cx} {cy}", "idle 0.5",
        });
        var run = GameProcess.Run(display.Name, TimeSpan.FromSeconds(90), "--data-dir", Path.Combine(dir, "data"),
            "--config-dir", Path.Combine(dir, "config"), "--size", $"{w}x{h}", "--script", script, "--frame-report");
        Assert.True(run.exitCode == 0, run.output + run.error);

        var swinging = run.output.Split('\n').Single(l => l.StartsWith("frame-report swinging:", StringComparison.Ordinal));
        int drawn = Field(swinging, "drawn"), inParts = Field(swinging, "in_parts");
        Assert.True(drawn > 0 && inParts == drawn, swinging);

        // The press's own frame, shown in parts over the frame before, shows on the screen as the frame drawn whole.
        var screen = GameProcess.Pixels(shown, out var sw, out var sh);
        var drawnWhole = GameProcess.Pixels(whole, out _, out _);
        Assert.Equal((w, h), (sw, sh));
        var differ = Enumerable.Range(0, w * h).Select(i => (x: i % w, y: i / w)).FirstOrDefault(p => screen(p.x, p.y) != drawnWhole(p.x, p.y), (x: -1, y: -1));
        if (differ != (-1, -1)) Assert.Fail($"at {differ} the window shows {screen(differ.x, differ.y)}, the frame drawn whole {drawnWhole(differ.x, differ.y)}");
        var pressed = new Color(Accent.r * 0.85f, Accent.g * 0.85f, Accent.b * 0.85f, 1);
        int darkened = 0, plain = 0;
        for (int y = cy - (int)(70 * scale); y <= cy + (int)(70 * scale); y++)
            for (int x = cx - (int)(250 * scale); x <= cx + (int)(250 * scale); x++)
            {
                if (GameProcess.Near(screen(x, y), pressed, 0.02f)) darkened++;
                if (GameProcess.Near(screen(x, y), Accent, 0.02f)) plain++;
            }
        Assert.True(darkened > 0 && plain == 0, $"the pressed Play button: {darkened} pixels darkened, {plain} as before");
    }

    private static int Field(string line, string key) =>
        int.Parse(line.Split(' ').Single(p => p.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..]);
}
