/*
 * Starts the game as its own process, paints four cells with xdotool clicks, ends the game in one
 * of three ways and then reads what it left on disk. The steps depend on each other: Start waits
 * until the game reports itself ready, Window finds the id that the clicks and two of the endings
 * need, and the files are read only after the process has exited. The cells that ClickCells
 * returns are the expected value for PaintedOnDisk.
 */
using System.Diagnostics;
using Tessaro.Engine;

namespace Tessaro.Desktop.Tests;

/// <summary>
/// The real program played with the real mouse (xdotool) and ended the ordinary ways while the player paints: the
/// window's close request, SIGTERM, Ctrl+Q. Every painted cell is on disk afterwards.
/// </summary>
[Collection("window")]
public sealed class ClosingWindowTests(Display display) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each theory case, so each ending starts with an empty folder
    /// and finds only its own cells on disk.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-close-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private const int W = 720, H = 1280, Pixel = 8;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Start returns only once this line has been printed, so the clicks do not reach a game that
    /// is still loading; the text has to follow the program's own wording.
    /// </summary>
    private const string Ready = "App Open ad loaded. Please background the app and return.";

    private RunningGame Start()
    {
        var config = Path.Combine(dir, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "preferences.json"), "{\"IsUserLearning\": 1}");
        var game = new RunningGame(display.Name, "--data-dir", Path.Combine(dir, "data"), "--config-dir", config, "--size", $"{W}x{H}", "--open", "0/0");
        game.WaitForLine(Ready, Limit);
        return game;
    }

    /// <summary>
    /// --sync makes xdotool wait until a window matches, and the anchors keep out titles that
    /// merely contain the name. If several match, the first id is used.
    /// </summary>
    private string Window() => XTool.Run(display.Name, "xdotool", "search", "--sync", "--name", "^Tessaro$").Split('\n')[0];

    /// <summary>Clicks the first cells of the current colour with the real mouse, press and release sent back to back.</summary>
    private List<(int x, int y)> ClickCells(string window, int count)
    {
        // Index 0 is the colour in hand when the picture opens, so no palette click is needed
        // first.
        var cells = PaintingWindowTests.CellsByColour("0/0", out var w, out var h, out _)[0].Take(count).ToList();
        foreach (var (x, y) in cells)
        {
            var (px, py) = PaintingWindowTests.Pixel(x, y, w, h);
            XTool.Run(display.Name, "xdotool", "mousemove", "--window", window, px.ToString(), py.ToString(), "click", "1");
        }
        return cells;
    }

    private HashSet<(int x, int y)> PaintedOnDisk()
    {
        var file = Path.Combine(dir, "data", "List", "0", "0c.png");
        var set = new HashSet<(int, int)>();
        if (!File.Exists(file)) return set;
        // A file that can't be decoded gives null and throws here, so a damaged save fails the
        // test instead of reading as unpainted.
        var img = PngCodec.Decode(File.ReadAllBytes(file))!.Value;
        for (int y = 0; y < img.height / Pixel; y++)
            for (int x = 0; x < img.width / Pixel; x++)
            {
                // The corner pixel stands for the whole cell, at four bytes a pixel. In an image
                // 80 wide, cell (3, 2) starts at (2 * 8 * 80 + 3 * 8) * 4 = 5216.
                int i = (y * Pixel * img.width + x * Pixel) * 4;
                var c = Color.FromBytes(img.rgbaBottomUp[i], img.rgbaBottomUp[i + 1], img.rgbaBottomUp[i + 2], img.rgbaBottomUp[i + 3]);
                if (c.a > 0.5f && c != Color.white) set.Add((x, y));
            }
        return set;
    }

    public static TheoryData<string> Endings => new() { "close request", "SIGTERM", "ctrl+q" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Cells_clicked_with_no_delay_are_painted_and_every_ordinary_ending_keeps_them(string ending)
    {
        using var game = Start();
        var window = Window();
        var cells = ClickCells(window, 4);
        switch (ending)
        {
            case "close request": WindowManagerState.RequestClose(display.Name, window); break;
            case "SIGTERM": Process.Start("kill", new[] { "-TERM", game.ProcessId.ToString() })!.WaitForExit(); break;
            // Any other string lands here, so a new ending needs its own case above.
            default: XTool.Run(display.Name, "xdotool", "key", "--window", window, "ctrl+q"); break;
        }
        // The wait has to come before the file checks, since the game may still be saving until it
        // exits.
        Assert.Equal(0, game.WaitForExit(Limit));
        Assert.Contains("colouring: saved List/0/0 (4 cells painted)", game.Output.Split('\n'));
        // Sets are compared, so a cell painted without a click fails the test just as a lost one
        // does.
        Assert.Equal(cells.ToHashSet(), PaintedOnDisk());
        Assert.True(File.Exists(Path.Combine(dir, "data", "List", "0", "0.png")));
        Assert.True(File.Exists(Path.Combine(dir, "config", "window.json")));
    }
}
