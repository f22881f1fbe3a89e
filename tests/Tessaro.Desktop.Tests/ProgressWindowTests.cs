/*
 * Plays the real program through scripts and judges what it drew by sampling pixels of its
 * screenshots. Play writes the preferences and the script into the test's own temporary folder and
 * runs the game to its end; the test then reads the shot at fixed points. Those points hold only
 * for the W by H window, so a change of size or layout means measuring them again. Colours
 * supplies the number of key presses needed to finish a picture.
 */
using Tessaro.Engine;

namespace Tessaro.Desktop.Tests;

/// <summary>What a player sees of their progress: the gallery's badges, the top bar and the swatches, and the colour-vision aid.</summary>
[Collection("window")]
public sealed class ProgressWindowTests(Display display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-progress-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private const int W = 720, H = 1280;

    /// <summary>
    /// Counts the distinct colours of a picture's pattern, skipping texels with alpha below 0.5.
    /// Texels that become equal after RoundedToTenths count once, so slight differences in the
    /// image file don't add colours.
    /// </summary>
    private static int Colours(string picture)
    {
        var t = new FolderResources(FolderResources.FindAssets(AppContext.BaseDirectory)).LoadTexture("List/" + picture)!;
        var seen = new HashSet<Color>();
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                if (t.GetPixel(x, y) is { a: >= 0.5f } c) seen.Add(c.RoundedToTenths());
        return seen.Count;
    }

    /// <summary>
    /// The preferences are raw JSON text, written before the start because the program gets them
    /// only through its config folder. Arguments in extra go after the common ones.
    /// </summary>
    private RunResult Play(string preferences, IEnumerable<string> script, params string[] extra)
    {
        var config = Path.Combine(dir, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "preferences.json"), preferences);
        var file = Path.Combine(dir, "script.txt");
        File.WriteAllLines(file, script);
        var args = new[] { "--data-dir", Path.Combine(dir, "data"), "--config-dir", config, "--size", $"{W}x{H}", "--script", file };
        return GameProcess.Run(display.Name, TimeSpan.FromSeconds(240), args.Concat(extra).ToArray());
    }

    [Fact]
    public void The_gallery_shows_a_started_picture_with_its_share_and_a_finished_one_with_a_check()
    {
        var shot = Path.Combine(dir, "gallery.png");
        var script = new List<string> { "wait 0.3", "open 0/1", "wait 0.6" };
        // One press of b for each colour finishes picture 0/1. Picture 0/0 gets a single press
        // below, which leaves it started but not finished.
        for (int i = 0; i < Colours("0/1"); i++) script.AddRange(new[] { "key b", "wait 0.1" });
        script.AddRange(new[] { "wait 1.2", "key escape", "wait 0.8", "open 0/0", "wait 0.6", "key b", "wait 0.2", "key escape", "wait 0.8", $"shot {shot}" });
        var run = Play("{\"IsUserLearning\": 1}", script);
        // Checked before the shot is read, so a failed run reports the program's own output rather
        // than a missing image.
        Assert.True(run.exitCode == 0, run.output + run.error);

        var px = GameProcess.Pixels(shot, out _, out _);
        var check = Color.FromHex(0x2FB38F);
        // Picture 1 (top right) is finished: a green check badge in its corner; picture 0 (top left) has none.
        Assert.True(GameProcess.Near(px(626, 218), check, 0.08f), $"check badge {px(626, 218)}");
        Assert.False(GameProcess.Near(px(292, 218), check, 0.08f), $"no badge on a started picture {px(292, 218)}");
        // Picture 0 is started: its pill at the bottom, partly filled with the accent; picture 2 below has no pill.
        var filled = Color.Lerp(Color.white, Color.FromHex(0xFF7A59), 0.45f);
        // The expected pill colour lies 45% of the way from white to the accent: green is 1 - 0.45
        // * (1 - 0.478) = 0.765 and blue 1 - 0.45 * (1 - 0.349) = 0.707, while red stays 1.
        Assert.True(GameProcess.Near(px(126, 443), filled, 0.08f), $"started pill {px(126, 443)}");
        Assert.False(GameProcess.Near(px(126, 759), filled, 0.08f), $"no pill on a picture not started {px(126, 759)}");
    }

    [Fact]
    public void In_the_picture_the_top_bar_shows_the_share_painted_and_the_aid_stripes_the_cells_to_paint()
    {
        var shot = Path.Combine(dir, "aid.png");
        // Passing --open starts the run inside the picture, so the script needs no steps through
        // the gallery.
        var run = Play("{\"IsUserLearning\": 1, \"IsColourAidOn\": 1}",
            new[] { "wait 0.3", "key b", "wait 0.3", $"shot {shot}" }, "--open", "0/0");
        Assert.True(run.exitCode == 0, run.output + run.error);

        var px = GameProcess.Pixels(shot, out _, out _);
        Assert.True(GameProcess.Near(px(396, 83), Color.FromHex(0xFF7A59), 0.1f), $"progress bar {px(396, 83)}");
        // The face (colour 1, current after the first bucket) is striped: light and dark greys alternate across it.
        int light = 0, dark = 0;
        // Scans 80 pixels of one row, wide enough to cross stripes of both greys without knowing
        // where each begins. The greys are 0.37 apart and the tolerances add up to 0.13, so no
        // pixel counts for both.
        for (int x = 250; x < 330; x++)
        {
            var c = px(x, 600);
            if (GameProcess.Near(c, new Color(0.84f, 0.84f, 0.84f), 0.05f)) light++;
            if (GameProcess.Near(c, new Color(0.47f, 0.47f, 0.47f), 0.08f)) dark++;
        }
        Assert.True(light > 0 && dark > 0, $"stripes: {light} light and {dark} dark pixels");
    }
}
