using Tessaro.Engine;

namespace Tessaro.Game.Tests;

public class LeavingTests
{
    private static ColouringFixture WithGallery(params string[] rows)
    {
        var f = new ColouringFixture().Open(ColouringFixture.Pattern(rows));
        f.World.Scenes.Register(GalleryScene.Name, w => w.CreateObject("gallery"));
        return f;
    }

    [Fact]
    public void Leaving_after_painting_stores_both_files_and_the_new_thumbnail()
    {
        using var f = WithGallery("G.", "RR");
        f.TapCell(0, 0);
        f.Game.back();
        Assert.True(f.Game.LoadingPanel.activeSelf);
        f.Driver.Frame();
        Assert.Equal(GalleryScene.Name, f.World.Scenes.ActiveScene);

        var progress = PngCodec.Decode(File.ReadAllBytes(f.ProgressFile))!.Value;
        var preview = PngCodec.Decode(File.ReadAllBytes(f.PreviewFile))!.Value;
        Assert.Equal((16, 16), (progress.width, progress.height));
        var p = new Texture2D(1, 1);
        p.LoadImage(File.ReadAllBytes(f.PreviewFile));
        var red = ColouringFixture.Palette['R'];
        Assert.Equal(red.Lightened().WithAlpha(1).RoundedToTenths(), p.GetPixel(0, 0).RoundedToTenths()); // painted tile
        Assert.Equal(red, p.GetPixel(8 + 3, 3));                                                          // unpainted: plain pattern colour
        Assert.Equal(Color.white, p.GetPixel(8 + 4, 8 + 4));                                              // background: white
        var thumb = f.World.GlobalValues.listofList[0][0];
        Assert.Equal((16, 16), (thumb.texture.Width, thumb.texture.Height));
        Assert.Equal(p.RawData, thumb.texture.RawData);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(f.ProgressFile)!, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Leaving_without_painting_writes_nothing_and_puts_the_pattern_back_as_thumbnail()
    {
        using var f = WithGallery("GG", "RR");
        f.Game.home();
        f.Driver.Frame();
        Assert.Equal(HomeScene.Name, f.World.Scenes.ActiveScene);
        Assert.False(Directory.Exists(Path.Combine(f.DataDir, "List")));
        Assert.Equal((2, 2), (f.World.GlobalValues.listofList[0][0].texture.Width, f.World.GlobalValues.listofList[0][0].texture.Height));
    }

    [Fact]
    public void Leaving_after_resuming_without_painting_writes_the_same_pixels_again()
    {
        using var f = WithGallery("GG", "RR");
        f.TapCell(0, 0);
        Assert.True(f.Game.LeaveStep());
        var first = File.ReadAllBytes(f.ProgressFile);
        f.Reopen();
        f.Driver.Advance(0.4f);
        f.Driver.Click("yes");
        Assert.True(f.Game.LeaveStep());
        var again = new Texture2D(1, 1);
        again.LoadImage(File.ReadAllBytes(f.ProgressFile));
        var before = new Texture2D(1, 1);
        before.LoadImage(first);
        Assert.Equal(before.RawData, again.RawData);
    }

    [Fact]
    public void The_back_key_from_an_automatic_completion_view_leaves_at_once()
    {
        using var f = WithGallery("GG", "RR");
        f.PaintAll();
        f.Driver.Key(Key.Escape);
        f.Driver.Frame();
        Assert.Equal(GalleryScene.Name, f.World.Scenes.ActiveScene);
        Assert.True(File.Exists(f.PreviewFile));
    }

    [Fact]
    public void The_alert_line_shows_for_a_second_and_a_half_and_a_new_alert_restarts_it()
    {
        using var f = WithGallery("GG", "RR");
        var gm = f.Game;
        gm.showAlertMessage("one");
        f.Driver.Advance(1f);
        gm.showAlertMessage("two");
        f.Driver.Advance(1f);
        Assert.True(gm.alertMessage.gameObject.activeSelf);
        Assert.Equal("two", gm.alertMessage.text);
        f.Driver.Advance(0.6f);
        Assert.False(gm.alertMessage.gameObject.activeSelf);
    }
}
