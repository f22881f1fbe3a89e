using Tessaro.Engine;

namespace Tessaro.Desktop.Tests;

[Collection("window")]
public sealed class HomeWindowTests(Display display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-window-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string[] Common(params string[] more) =>
        new[] { "--data-dir", Path.Combine(dir, "data"), "--config-dir", Path.Combine(dir, "config"), "--size", "720x1280" }.Concat(more).ToArray();

    private static readonly Color Background = Color.FromHex(0xFFF6EC);
    private static readonly Color Accent = Color.FromHex(0xFF7A59);

    [Fact]
    public void The_home_screen_draws_its_title_and_play_button_in_a_portrait_window()
    {
        var shot = Path.Combine(dir, "home.png");
        var run = GameProcess.Run(display.Name, TimeSpan.FromSeconds(90), Common("--frames", "20", "--screenshot", shot));
        Assert.True(run.exitCode == 0, run.output + run.error);
        var px = GameProcess.Pixels(shot, out var w, out var h);
        Assert.Equal((720, 1280), (w, h));
        Assert.True(GameProcess.Near(px(20, 20), Background), $"corner {px(20, 20)}");
        Assert.True(GameProcess.Near(px(360, 720), Accent), $"play button {px(360, 720)}");
        // The title is dark ink on the light background somewhere across its line.
        Assert.Contains(Enumerable.Range(150, 420), x => px(x, 290).r < 0.35f);
    }

    [Fact]
    public void The_settings_panel_pops_in_on_its_button_and_out_again_on_done()
    {
        var script = Path.Combine(dir, "panel.txt");
        var open = Path.Combine(dir, "open.png");
        var closed = Path.Combine(dir, "closed.png");
        File.WriteAllLines(script, new[]
        {
            "wait 0.2", "click setting", "wait 0.5", $"shot {open}", "click closeSettingPanel", "wait 0.5", $"shot {closed}",
        });
        var run = GameProcess.Run(display.Name, TimeSpan.FromSeconds(90), Common("--script", script));
        Assert.True(run.exitCode == 0, run.output + run.error);

        var shown = GameProcess.Pixels(open, out _, out _);
        Assert.True(GameProcess.Near(shown(110, 460), Color.white), $"panel card {shown(110, 460)}");
        Assert.True(shown(20, 20).r < Background.r - 0.2f, "the screen behind the panel is dimmed");
        Assert.True(GameProcess.Near(shown(235, 806), Accent), $"done button {shown(235, 806)}");

        var hidden = GameProcess.Pixels(closed, out _, out _);
        Assert.True(GameProcess.Near(hidden(20, 20), Background));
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
        var run = GameProcess.Run(null, TimeSpan.FromSeconds(30), Common("--frames", "1"));
        Assert.Equal(3, run.exitCode);
        Assert.Contains("no graphical display", run.error);
    }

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
}
