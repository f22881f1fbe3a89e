using Tessaro.Engine;
using Tessaro.Tests;

namespace Tessaro.Desktop.Tests;

/// <summary>
/// The real program against what an outsider can do: start a second copy on the same data folder, put a FIFO or a
/// device where a script or pattern file is expected, leave a progress file that cannot be read.
/// </summary>
[Collection("window")]
public sealed class SecondStartTests(Display display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-second-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Data => Path.Combine(dir, "data");
    private string Config => Path.Combine(dir, "config");

    private void TutorialSeen()
    {
        Directory.CreateDirectory(Config);
        File.WriteAllText(Path.Combine(Config, "preferences.json"), "{\"IsUserLearning\": 1}");
    }

    /// <summary>Every file under the folder with its length and last write, to see that nothing was touched (the log is the first copy's).</summary>
    private static string[] Snapshot(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".log", StringComparison.Ordinal)).Order(StringComparer.Ordinal)
            .Select(f => $"{f} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f).Ticks}").ToArray();

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_touches_nothing_while_the_first_keeps_its_painting()
    {
        TutorialSeen();
        // Two cells of the colour selected at the start: the first cells in index order.
        var pattern = new FolderResources(FolderResources.FindAssets(AppContext.BaseDirectory)).LoadTexture("List/0/0")!;
        var first0 = Enumerable.Range(0, pattern.Width * pattern.Height).Select(i => (x: i % pattern.Width, y: i / pattern.Width))
            .Where(c => pattern.GetPixel(c.x, c.y).a >= 0.5f).ToArray();
        var colour = pattern.GetPixel(first0[0].x, first0[0].y).RoundedToTenths();
        var cells = first0.Where(c => pattern.GetPixel(c.x, c.y).RoundedToTenths() == colour).Take(2).ToArray();
        var script = Path.Combine(dir, "first.txt");
        File.WriteAllLines(script, new[]
        {
            "wait 0.2", $"tapcell {cells[0].x} {cells[0].y}", $"tapcell {cells[1].x} {cells[1].y}", "key escape", "wait 0.1",
            "await cell0 20", "wait 4", // the second copy starts here
            "open 0/0", "wait 0.4", "click yes", "wait 0.3", "key escape", "wait 0.2",
        });
        using var first = new RunningGame(display.Name, "--size", "360x640", "--open", "0/0", "--script", script,
            "--data-dir", Data, "--config-dir", Config);
        first.WaitForLine("colouring: saved List/0/0 (2 cells painted)", TimeSpan.FromSeconds(60));
        var before = Snapshot(dir);

        var shot = Path.Combine(Path.GetTempPath(), "tessaro-second-" + Guid.NewGuid().ToString("N") + ".png");
        var second = GameProcess.Run(display.Name, TimeSpan.FromSeconds(60), "--size", "360x640", "--open", "0/0", "--frames", "5",
            "--screenshot", shot, "--data-dir", Data, "--config-dir", Config);
        Assert.Equal(Program.AlreadyRunningExitCode, second.exitCode);
        Assert.Contains("already running on the data folder " + Path.GetFullPath(Data), second.error);
        Assert.Equal(before, Snapshot(dir));
        // The dialog shows the line: dark text on a light window.
        var pixel = GameProcess.Pixels(shot, out var w, out var h);
        Assert.Equal((AlreadyRunningDialog.Width, AlreadyRunningDialog.Height), (w, h));
        Assert.Contains(Enumerable.Range(20, 200), x => pixel(x, 34).r < 0.4f);
        File.Delete(shot);

        Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal("colouring: saved List/0/0 (2 cells painted)", first.Output.Split('\n').Last(l => l.StartsWith("colouring: saved", StringComparison.Ordinal)));
        var progress = PngCodec.Decode(File.ReadAllBytes(Path.Combine(Data, "List", "0", "0c.png")))!.Value;
        var painted = colour.Lightened().WithAlpha(1).RoundedToTenths();
        Assert.All(cells, c =>
        {
            int i = (c.y * 8 * progress.width + c.x * 8) * 4;
            var d = progress.rgbaBottomUp;
            Assert.Equal(painted, Color.FromBytes(d[i], d[i + 1], d[i + 2], d[i + 3]).RoundedToTenths());
        });

        // Once the first copy has ended, the folder is free again.
        var third = GameProcess.Run(display.Name, TimeSpan.FromSeconds(60), "--size", "360x640", "--frames", "3", "--data-dir", Data, "--config-dir", Config);
        Assert.Equal(0, third.exitCode);
    }

    public static TheoryData<string> Kinds => new() { FileKinds.Fifo, FileKinds.DevZero, FileKinds.Folder, FileKinds.Sparse };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_script_or_pattern_that_is_no_regular_file_is_refused_at_once(string kind)
    {
        TutorialSeen();
        var file = Path.Combine(dir, "input");
        FileKinds.Plant(kind, file, Path.Combine(dir, "outside"));
        var script = GameProcess.Run(display.Name, TimeSpan.FromSeconds(60), "--size", "360x640", "--script", file, "--data-dir", Data, "--config-dir", Config);
        Assert.Equal(2, script.exitCode);
        Assert.Contains("cannot read script", script.error);

        var pattern = GameProcess.Run(display.Name, TimeSpan.FromSeconds(60), "--verbose", "--size", "360x640", "--open", "0/0", "--pattern", file, "--frames", "3",
            "--data-dir", Data, "--config-dir", Config);
        Assert.Equal(0, pattern.exitCode);
        Assert.Contains("pattern: cannot read", pattern.output);
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void The_alert_line_fits_its_strip_and_the_window_at_every_size(int width, int height)
    {
        TutorialSeen();
        Directory.CreateDirectory(Path.Combine(Data, "List", "0"));
        File.WriteAllText(Path.Combine(Data, "List", "0", "0c.png"), "garbage"); // set aside at opening, and told
        var shot = Path.Combine(dir, "alert.png");
        var run = GameProcess.Run(display.Name, TimeSpan.FromSeconds(60), "--size", $"{width}x{height}", "--open", "0/0", "--frames", "20",
            "--screenshot", shot, "--data-dir", Data, "--config-dir", Config);
        Assert.Equal(0, run.exitCode);
        var pixel = GameProcess.Pixels(shot, out var w, out var h);

        // The strip: rows of the top third crossed by a long run of its dark colour (icons are short runs).
        bool Strip(Color c) => c.r < 0.35f && c.b > c.g + 0.04f && c.b < 0.45f;
        int top = -1, bottom = -1, left = w, right = -1;
        for (int y = 0; y < h / 3; y++)
        {
            int runStart = -1;
            for (int x = 0; x <= w; x++)
            {
                bool inStrip = x < w && Strip(pixel(x, y));
                if (inStrip && runStart < 0) runStart = x;
                if (inStrip || runStart < 0) continue;
                if (x - runStart >= w / 5)
                {
                    if (top < 0) top = y;
                    bottom = y;
                    left = Math.Min(left, runStart);
                    right = Math.Max(right, x - 1);
                }
                runStart = -1;
            }
        }
        Assert.True(top >= 0, "no alert strip in the window");
        Assert.True(left > 0 && right < w - 1, $"the strip runs from {left} to {right} in a window {w} wide");
        // Text in the strip, and none of it against the strip's ends, where a line too long is cut.
        bool Bright(Color c) => c.r > 0.7f && c.g > 0.7f && c.b > 0.7f;
        int margin = Math.Max(3, (right - left) / 40);
        int bright = 0;
        for (int y = top + 2; y < bottom - 2; y++)
        {
            // This row's own ends: the strip's corners are rounded.
            int first = left, last = right;
            while (first < last && !Strip(pixel(first, y))) first++;
            while (last > first && !Strip(pixel(last, y))) last--;
            for (int x = first; x <= last; x++)
            {
                if (!Bright(pixel(x, y))) continue;
                bright++;
                Assert.True(x > first + margin && x < last - margin, $"text at x = {x} touches the strip's end ({first}..{last}) at y = {y}");
            }
        }
        Assert.True(bright > 20, "the strip shows no text");
    }
}
