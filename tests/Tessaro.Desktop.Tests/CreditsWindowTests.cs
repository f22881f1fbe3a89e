/*
 * Checks that the credits are shipped with the program and can be read in it. One test compares
 * the licence names in the credits text with the files beside the program. The other runs the
 * program with a script that takes a screenshot before and after turning the wheel, and compares
 * the two once the program has exited.
 */
using System.Text.RegularExpressions;
using Tessaro.Engine;

namespace Tessaro.Desktop.Tests;

[Collection("window")]
public sealed class CreditsWindowTests(Display display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-credits-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_program_ships_its_credits_file_and_every_licence_text_the_file_names()
    {
        var assets = Path.Combine(Path.GetDirectoryName(GameProcess.ProgramPath)!, "assets");
        var credits = File.ReadAllText(Path.Combine(assets, "CREDITS.md"));
        // The group keeps only the file name, so "licenses/a-b.txt" gives "a-b.txt", and a name
        // mentioned twice is checked once.
        var licences = Regex.Matches(credits, @"licenses/([\w.-]+\.txt)").Select(m => m.Groups[1].Value).Distinct().ToList();
        // Assert.All passes on an empty list, so a pattern that no longer matches has to fail
        // here.
        Assert.NotEmpty(licences);
        Assert.All(licences, l => Assert.True(File.Exists(Path.Combine(assets, "licenses", l)), $"{l} is not beside the program"));
    }

    [Fact]
    public void The_credits_button_of_the_settings_panel_opens_a_list_that_scrolls_under_the_wheel()
    {
        var top = Path.Combine(dir, "top.png");
        var scrolled = Path.Combine(dir, "scrolled.png");
        var script = Path.Combine(dir, "credits.txt");
        // The pointer is moved to the middle of the 720x1280 window before the wheel turns, so
        // that it is over the list.
        File.WriteAllLines(script, new[]
        {
            "wait 0.2", "click setting", "wait 0.5", "click credits", "wait 0.5", $"shot {top}",
            "move 360 640", "wheel -10", "wait 0.5", $"shot {scrolled}",
        });
        var run = GameProcess.Run(display.Name, TimeSpan.FromSeconds(90), "--data-dir", Path.Combine(dir, "data"),
            "--config-dir", Path.Combine(dir, "config"), "--size", "720x1280", "--script", script);
        Assert.True(run.exitCode == 0, run.output + run.error);

        var before = GameProcess.Pixels(top, out _, out _);
        var after = GameProcess.Pixels(scrolled, out _, out _);
        Assert.True(GameProcess.Near(before(80, 640), Color.white), $"credits card {before(80, 640)}");
        // Lines of text fill the list, and the wheel moves them.
        int inked = 0, moved = 0;
        // Every third pixel is sampled, 174 across by 220 down, so 200 is a small share of 38,280
        // samples.
        for (int y = 300; y < 960; y += 3)
            for (int x = 100; x < 620; x += 3)
            {
                if (before(x, y).r < 0.75f) inked++;
                if (!GameProcess.Near(before(x, y), after(x, y), 0.02f)) moved++;
            }
        Assert.True(inked > 200, $"only {inked} inked samples in the list");
        Assert.True(moved > 200, $"only {moved} samples changed after the wheel");
    }
}
