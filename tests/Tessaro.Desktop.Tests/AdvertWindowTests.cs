/*
 * Runs the real game on an X display and checks the app-open advert by its log lines, its exit
 * code and the colours of single pixels in screenshots. Each test writes a command script into its
 * own temporary folder and starts the game with it. The first test also drives the window from
 * outside with xdotool and the window manager helpers, while the second leaves everything to the
 * script. Sharing the "window" collection keeps these tests from running in parallel and taking
 * the focus from each other.
 */
using Tessaro.Engine;

namespace Tessaro.Desktop.Tests;

/// <summary>The house app-open advert in a real window: the window is minimised and shown again, the advert covers the game.</summary>
[Collection("window")]
public sealed class AdvertWindowTests(Display display) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so scripts, screenshots and game data are not
    /// shared between tests.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-advert-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The fixed size matters: the pixel positions checked below hold only for a 720x1280 window.
    /// </summary>
    private string[] Common(params string[] more) =>
        new[] { "--data-dir", Path.Combine(dir, "data"), "--config-dir", Path.Combine(dir, "config"), "--size", "720x1280" }.Concat(more).ToArray();

    /// <summary>
    /// Applies to each wait separately, not to the test as a whole.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private static readonly Color Background = Color.FromHex(0xFFF6EC);
    private static readonly Color Backdrop = Color.FromHex(0x2A2138);
    private static readonly Color SponsoredYellow = Color.FromHex(0xF5C542);

    /// <summary>
    /// The file name is fixed, so a second call in the same test would overwrite the first script.
    /// </summary>
    private string Script(params string[] lines)
    {
        var path = Path.Combine(dir, "script.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// Samples one point each of the backdrop, the label and the close button; a failure message
    /// shows the colour found.
    /// </summary>
    private static void AssertAdvertCovers(Func<int, int, Color> px)
    {
        Assert.True(GameProcess.Near(px(20, 640), Backdrop), $"backdrop {px(20, 640)}");
        Assert.True(GameProcess.Near(px(40, 45), SponsoredYellow), $"sponsored label {px(40, 45)}");
        Assert.True(GameProcess.Near(px(612, 50), Color.white), $"close button {px(612, 50)}");
    }

    [Fact]
    public void Focus_going_elsewhere_is_no_leaving_but_minimising_and_showing_again_brings_the_advert_once()
    {
        var shot = Path.Combine(dir, "advert.png");
        var after = Path.Combine(dir, "after.png");
        // The script waits for the advert while the test handles the window, then takes one
        // picture with the advert up and one after closing it.
        var script = Script("await AppOpenAd 90", "wait 0.3", $"shot {shot}", "click closeAd", "wait 0.3", $"shot {after}");
        using var game = new RunningGame(display.Name, Common("--script", script));
        // The advert must be loaded before the window is minimised, or the return would have
        // nothing to show.
        game.WaitForLine("App Open ad loaded. Please background the app and return.", Limit);

        // The search with --sync waits until the window exists; the anchors demand the exact
        // title, and only the first id printed is used.
        var window = XTool.Run(display.Name, "xdotool", "search", "--sync", "--name", "^Tessaro$").Split('\n')[0];
        using var other = XTool.Start(display.Name, "xmessage", "-title", "tessaro-elsewhere", "-geometry", "+900+0", "elsewhere");
        try
        {
            var elsewhere = XTool.Run(display.Name, "xdotool", "search", "--sync", "--name", "^tessaro-elsewhere$").Split('\n')[0];
            XTool.Run(display.Name, "xdotool", "windowfocus", "--sync", window);
            XTool.Run(display.Name, "xdotool", "windowfocus", "--sync", elsewhere);
            Thread.Sleep(300); // several frames with the focus elsewhere; nothing may come of it
            XTool.Run(display.Name, "xdotool", "windowfocus", "--sync", window);
            WindowManagerState.Minimise(display.Name, window);
            // Waiting for the Background line before restoring makes sure the game has noticed the
            // minimising.
            game.WaitForLine("App State is Background", Limit);
            WindowManagerState.Restore(display.Name, window);
            game.WaitForLine("App State is Foreground", Limit);
            Assert.Equal(0, game.WaitForExit(Limit));
        }
        finally
        {
            // Closes the helper window even when a wait or check above fails, so it does not stay
            // on the shared display.
            if (!other.HasExited) other.Kill();
        }
        // Exactly one Background line, from the minimising, shows that the earlier loss of focus
        // was not taken for leaving. The output is counted after the game has exited.
        Assert.Equal(1, game.Output.Split('\n').Count(l => l == "App State is Background"));

        var lines = game.Output.Split('\n');
        Assert.Equal(1, lines.Count(l => l == "App open ad opened."));
        Assert.Contains("App open ad closed.", lines);
        AssertAdvertCovers(GameProcess.Pixels(shot, out _, out _));
        var home = GameProcess.Pixels(after, out _, out _);
        // This is the point where the backdrop was sampled, so the home colour here shows that the
        // advert has gone.
        Assert.True(GameProcess.Near(home(20, 640), Background), $"home screen after closing {home(20, 640)}");

        var events = File.ReadAllLines(Path.Combine(dir, "data", "analytics.jsonl"));
        // One line in the whole log means the advert was recorded once and nothing else was.
        var only = Assert.Single(events);
        Assert.Contains("\"action\":\"show\",\"type\":\"app-open\"", only);
    }

    [Fact]
    public void The_appstate_script_command_drives_the_same_return_and_the_inspector_opens_over_the_advert()
    {
        var shot = Path.Combine(dir, "advert.png");
        var inspector = Path.Combine(dir, "inspector.png");
        // The appstate commands stand in for minimising and restoring, so no window tools are
        // needed; the inspector is opened while the advert is still up.
        var script = Script("wait 0.3", "appstate background", "wait 0.1", "appstate foreground", "await AppOpenAd 30",
            "wait 0.3", $"shot {shot}", "adinspector", "wait 0.2", $"shot {inspector}");
        var run = GameProcess.Run(display.Name, Limit, Common("--script", script));
        // Checked first, with the game's output as the message, so a crash is reported as such and
        // not as a missing screenshot.
        Assert.True(run.exitCode == 0, run.output + run.error);

        Assert.Contains("App open ad opened.", run.output);
        Assert.Contains("Ad inspector opened successfully.", run.output);
        AssertAdvertCovers(GameProcess.Pixels(shot, out _, out _));
        var px = GameProcess.Pixels(inspector, out _, out _);
        Assert.True(GameProcess.Near(px(600, 760), Color.white), $"inspector card {px(600, 760)}");
    }
}
