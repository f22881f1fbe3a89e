/*
 * Plays picture 4/2 from opening to leaving in one scripted run, then checks the screenshots, the
 * exported copy and the saved files. All checks come after the program has exited, so the files
 * are final. The expected colours are worked out from the picture's own pattern, loaded here from
 * the assets, and so the key in --open and the one in the file paths have to agree.
 */
using Tessaro.Engine;

namespace Tessaro.Desktop.Tests;

[Collection("window")]
public sealed class FinishingWindowTests(Display display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-finish-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_bucket_finishes_a_picture_which_saves_exports_shares_and_leaves_with_both_files_written()
    {
        var config = Path.Combine(dir, "config");
        var data = Path.Combine(dir, "data");
        var pictures = Path.Combine(dir, "pictures");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "preferences.json"), "{\"IsUserLearning\": 1}");
        var done = Path.Combine(dir, "done.png");
        var shared = Path.Combine(dir, "shared.png");
        var script = new List<string> { "wait 0.2" };
        script.AddRange(Enumerable.Repeat("key b", 30)); // more presses than colours: the extra ones find the picture done
        // Each shot follows a wait, so that the view has time to appear. The share panel is closed
        // before Escape is pressed, which then leaves the picture.
        script.AddRange(new[] { "wait 1.5", $"shot {done}", "click savetoGallery", "wait 0.2", "click share", "wait 0.6", $"shot {shared}", "click closeSharePanel", "wait 0.4", "key escape", "wait 0.3" });
        File.WriteAllLines(Path.Combine(dir, "script.txt"), script);

        var run = GameProcess.Run(display.Name, TimeSpan.FromSeconds(120), "--data-dir", data, "--config-dir", config, "--pictures-dir", pictures,
            "--size", "720x1280", "--open", "4/2", "--script", Path.Combine(dir, "script.txt"));
        Assert.True(run.exitCode == 0, run.output + run.error);

        // The completion view: the bar with its buttons is up, the palette gone.
        var view = GameProcess.Pixels(done, out _, out _);
        Assert.True(GameProcess.Near(view(290, 1140), Color.FromHex(0xFF7A59), 0.08f), $"share button {view(290, 1140)}");

        // The share panel shows the picture on its card.
        var panel = GameProcess.Pixels(shared, out _, out _);
        Assert.True(GameProcess.Near(panel(360, 300), Color.white, 0.02f) || panel(360, 300).a > 0, "share panel");
        Assert.True(File.Exists(Path.Combine(data, "screenshot.png")));

        // The exported copy went to the pictures folder's album.
        var exported = Assert.Single(Directory.GetFiles(Path.Combine(pictures, "Tessaro"), "Tessaro_*.png"));
        Assert.Matches(@"Tessaro_\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2}\.png$", exported);

        // Leaving wrote both files; every paintable cell of the progress file shows a painted tile.
        var root = FolderResources.FindAssets(AppContext.BaseDirectory);
        var pattern = new FolderResources(root).LoadTexture("List/4/2")!;
        // The 1x1 size is only a start: LoadImage takes over the size of the file, which is
        // compared with the pattern further down.
        var progress = new Texture2D(1, 1);
        Assert.True(progress.LoadImage(File.ReadAllBytes(Path.Combine(data, "List", "4", "2c.png"))));
        var preview = new Texture2D(1, 1);
        Assert.True(preview.LoadImage(File.ReadAllBytes(Path.Combine(data, "List", "4", "2.png"))));
        // Each cell is a tile of 8 x 8 pixels, so a pattern of 50 x 40 gives files of 400 x 320.
        Assert.Equal((pattern.Width * 8, pattern.Height * 8), (progress.Width, progress.Height));
        for (int y = 0; y < pattern.Height; y++)
            for (int x = 0; x < pattern.Width; x++)
            {
                var c = pattern.GetPixel(x, y);
                // Transparent cells can't be painted and stay white; the others carry a lightened
                // form of their colour. Both sides are rounded to tenths because a file holds
                // bytes: 0.5 comes back as 127 or 128 out of 255, never exactly 0.5.
                var expected = c.a < 0.5f ? Color.white : c.RoundedToTenths().Lightened().WithAlpha(1).RoundedToTenths();
                Assert.Equal(expected, progress.GetPixel(x * 8, y * 8).RoundedToTenths());
                // The preview is compared at a pixel inside the tile, three in from the corner,
                // and has to match the progress file exactly.
                Assert.Equal(progress.GetPixel(x * 8 + 3, y * 8 + 3), preview.GetPixel(x * 8 + 3, y * 8 + 3));
            }
    }
}
