using Tessaro.Engine;

namespace Tessaro.Desktop.Tests;

[Collection("window")]
public sealed class ScreensWindowTests(Display display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-screens-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static readonly Color Background = Color.FromHex(0xFFF6EC);
    private static readonly Color Painted = Color.FromHex(0x2EC4D6);

    [Fact]
    public void Home_then_play_then_a_category_opens_its_gallery_with_the_painted_previews()
    {
        // Picture 0 of "Flowers" has been painted in an earlier run: its preview is one solid colour.
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(Path.Combine(data, "List", "1"));
        var preview = new Texture2D(64, 64);
        preview.Clear(Painted);
        File.WriteAllBytes(Path.Combine(data, "List", "1", "0.png"), preview.EncodeToPNG());

        string Shot(string name) => Path.Combine(dir, name + ".png");
        var script = Path.Combine(dir, "screens.txt");
        File.WriteAllLines(script, new[]
        {
            "wait 2.5", $"shot {Shot("home")}", "click Play", "wait 0.5", $"shot {Shot("category")}",
            "click category1", "wait 1.0", $"shot {Shot("gallery")}", "wheel -2", "wait 0.5", $"shot {Shot("scrolled")}",
        });
        var run = GameProcess.Run(display.Name, TimeSpan.FromSeconds(90),
            "--data-dir", data, "--config-dir", Path.Combine(dir, "config"), "--size", "720x1280", "--script", script);
        Assert.True(run.exitCode == 0, run.output + run.error);
        Assert.Contains("thumbnails: category 1 ready", run.output);

        var home = GameProcess.Pixels(Shot("home"), out _, out _);
        Assert.True(GameProcess.Near(home(200, 740), Color.FromHex(0xFF7A59)), $"play button {home(200, 740)}");
        Assert.Contains(Enumerable.Range(60, 600), x => home(x, 240).r < 0.35f); // the block-letter title is drawn in

        var category = GameProcess.Pixels(Shot("category"), out _, out _);
        Assert.True(GameProcess.Near(category(360, 443), Color.white), $"first category card {category(360, 443)}");
        Assert.True(GameProcess.Near(category(10, 1270), Background), "the page behind the cards");

        var gallery = GameProcess.Pixels(Shot("gallery"), out _, out _);
        Assert.True(GameProcess.Near(gallery(193, 330), Painted), $"picture 0 shows its preview {gallery(193, 330)}");
        Assert.True(GameProcess.Near(gallery(42, 330), Color.white), $"the cell's card around the picture {gallery(42, 330)}");

        var scrolled = GameProcess.Pixels(Shot("scrolled"), out _, out _);
        Assert.False(GameProcess.Near(scrolled(193, 330), Painted), "the wheel scrolled the first row away");
    }
}
