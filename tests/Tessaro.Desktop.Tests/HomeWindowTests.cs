/*
 * Runs the real program as a child process and judges it from outside, by its exit code, output,
 * log file and screenshots. The window tests share one Display through the "window" collection and
 * compare single pixels of the screenshots with known colours. The command-line tests cover runs
 * that end before a window opens. Every test instance has its own temporary folder, deleted
 * afterwards, and the program is steered to it by options or by environment variables.
 */
using Tessaro.Engine;

namespace Tessaro.Desktop.Tests;

/// <summary>
/// The collection fixture owns the Display and passes the same one to each test here, so Dispose
/// removes the folder and leaves the display running.
/// </summary>
[Collection("window")]
public sealed class HomeWindowTests(Display display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-window-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Both folders are redirected so that a run does not touch the settings and progress of
    /// whoever runs the tests. The pixel positions in the tests hold for this window size and have
    /// to change with it.
    /// </summary>
    private string[] Common(params string[] more) =>
        new[] { "--data-dir", Path.Combine(dir, "data"), "--config-dir", Path.Combine(dir, "config"), "--size", "720x1280" }.Concat(more).ToArray();

    /// <summary>
    /// GameProcess.Near allows 0.04 per channel, about 10 steps of 255, when a pixel is compared
    /// with these.
    /// </summary>
    private static readonly Color Background = Color.FromHex(0xFFF6EC);
    private static readonly Color Accent = Color.FromHex(0xFF7A59);

    [Fact]
    public void The_home_screen_draws_its_title_and_play_button_in_a_portrait_window()
    {
        var shot = Path.Combine(dir, "home.png");
        var run = GameProcess.Run(display.Name, TimeSpan.FromSeconds(90), Common("--frames", "20", "--screenshot", shot));
        // The exit code is checked before the screenshot is opened, so a failed run reports its
        // own output and not a missing file.
        Assert.True(run.exitCode == 0, run.output + run.error);
        var px = GameProcess.Pixels(shot, out var w, out var h);
        Assert.Equal((720, 1280), (w, h));
        Assert.True(GameProcess.Near(px(20, 20), Background), $"corner {px(20, 20)}");
        Assert.True(GameProcess.Near(px(360, 720), Accent), $"play button {px(360, 720)}");
        // The title is dark ink on the light background somewhere across its line.
        Assert.Contains(Enumerable.Range(150, 420), x => px(x, 290).r < 0.35f);
    }

    [Fact]
    public void A_players_run_keeps_its_diagnostic_lines_in_the_log_file_and_shows_only_the_warnings()
    {
        Directory.CreateDirectory(Path.Combine(dir, "config"));
        // Broken JSON makes the program log a warning under "preferences", which gives the test a
        // line that must reach both standard error and the file.
        File.WriteAllText(Path.Combine(dir, "config", "preferences.json"), "{ not json");
        var run = GameProcess.RunAsPlayer(display.Name, TimeSpan.FromSeconds(90), Common("--frames", "5"));
        Assert.True(run.exitCode == 0, run.output + run.error);
        Assert.Equal("", run.output.Trim());
        Assert.Contains("Tessaro: preferences: ", run.error);
        Assert.DoesNotContain("App Open ad", run.error);
        Assert.DoesNotContain("Initializing raylib", run.error);
        Assert.DoesNotContain("ALSA lib", run.error); // a machine without a sound card: the sound library's lines go to the file

        // The information lines that were absent from standard error must be here, which shows
        // they were filtered from the terminal and not lost.
        var log = File.ReadAllLines(Path.Combine(dir, "data", GameLog.FileName));
        Assert.Contains(log, l => l.EndsWith(" INF game: Requesting App Open ad.", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains(" INF raylib: Initializing raylib", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains(" WRN preferences: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_settings_panel_pops_in_on_its_button_and_out_again_on_done()
    {
        var script = Path.Combine(dir, "panel.txt");
        var open = Path.Combine(dir, "open.png");
        var closed = Path.Combine(dir, "closed.png");
        // The half-second waits let the panel finish moving before each shot; without them a pixel
        // could be caught halfway.
        File.WriteAllLines(script, new[]
        {
            "wait 0.2", "click setting", "wait 0.5", $"shot {open}", "click closeSettingPanel", "wait 0.5", $"shot {closed}",
        });
        // No --frames is given, so the run has to end by itself once the script is done; after 90
        // s Run kills it and throws.
        var run = GameProcess.Run(display.Name, TimeSpan.FromSeconds(90), Common("--script", script));
        Assert.True(run.exitCode == 0, run.output + run.error);

        var shown = GameProcess.Pixels(open, out _, out _);
        Assert.True(GameProcess.Near(shown(110, 460), Color.white), $"panel card {shown(110, 460)}");
        // Background has a red value of 1.0, so the dimmed corner must be below 0.8.
        Assert.True(shown(20, 20).r < Background.r - 0.2f, "the screen behind the panel is dimmed");
        Assert.True(GameProcess.Near(shown(235, 926), Accent), $"done button {shown(235, 926)}");

        var hidden = GameProcess.Pixels(closed, out _, out _);
        Assert.True(GameProcess.Near(hidden(20, 20), Background));
        // This is the point that was white card in the first shot, so finding the background here
        // shows that the card is gone.
        Assert.True(GameProcess.Near(hidden(110, 460), Background), $"after closing {hidden(110, 460)}");
    }
}

/// <summary>What the program does before it opens a window: these need no display at all.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-cli-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string[] Common(params string[] more) =>
        new[] { "--data-dir", Path.Combine(dir, "data"), "--config-dir", Path.Combine(dir, "config"), "--size", "720x1280" }.Concat(more).ToArray();

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_instead_of_crashing()
    {
        // A null display makes Run remove both DISPLAY and WAYLAND_DISPLAY, so the result is the
        // same on a desktop and on a server.
        var run = GameProcess.Run(null, TimeSpan.FromSeconds(30), Common("--frames", "1"));
        Assert.Equal(3, run.exitCode);
        Assert.Contains("no graphical display", run.error);
    }

    /// <summary>
    /// The cases are a value that is no number, a size that is not accepted, an unknown option and
    /// an option without its value. Exit code 2 sets them apart from the 3 of a missing display.
    /// </summary>
    [Theory]
    [InlineData("--frames", "many")]
    [InlineData("--size", "12x9999999")]
    [InlineData("--open-sesame")]
    [InlineData("--data-dir")]
    public void Bad_options_are_refused_with_a_clear_line(params string[] args)
    {
        var run = GameProcess.Run(null, TimeSpan.FromSeconds(30), args);
        Assert.Equal(2, run.exitCode);
        Assert.StartsWith("Tessaro: ", run.error);
    }

    [Fact]
    public void The_version_option_prints_the_version_the_game_was_built_as()
    {
        var run = GameProcess.Run(null, TimeSpan.FromSeconds(30), "--version");
        Assert.Equal(0, run.exitCode);
        var version = typeof(Options).Assembly.GetName().Version!;
        Assert.Equal($"Tessaro {version.Major}.{version.Minor}.{version.Build}", run.output.Trim());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Data_and_settings_are_found_in_the_XDG_folders_or_in_the_home_folder_without_them(bool xdg)
    {
        var home = Path.Combine(dir, "home");
        var data = xdg ? Path.Combine(dir, "xdg-data") : Path.Combine(home, ".local", "share");
        var config = xdg ? Path.Combine(dir, "xdg-config") : Path.Combine(home, ".config");
        // The store-page check reads the settings and writes the log without opening a window; no pages, no waiting.
        Directory.CreateDirectory(Path.Combine(config, "Tessaro"));
        File.WriteAllText(Path.Combine(config, "Tessaro", "settings.json"), "{\"storeCheckApps\": []}");
        // StartInfo is used directly because Run offers no way to set the environment, and
        // --data-dir is left out because it would bypass the lookup under test.
        var psi = GameProcess.StartInfo("--check-store-pages");
        psi.Environment["HOME"] = home;
        // Values inherited from the tester's session would otherwise decide the folders in the
        // case without XDG.
        psi.Environment.Remove("XDG_DATA_HOME");
        psi.Environment.Remove("XDG_CONFIG_HOME");
        if (xdg)
        {
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "xdg-data");
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "xdg-config");
        }
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both pipes are read while the program runs; if one filled up unread, the program would
        // block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30))) await p.WaitForExitAsync(limit.Token);
        Assert.True(p.ExitCode == 0, await output + await error);
        Assert.True(File.Exists(Path.Combine(data, "Tessaro", GameLog.FileName)), $"no log in {data}");
    }
}
