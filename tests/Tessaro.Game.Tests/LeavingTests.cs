/*
 * Checks what leaving a picture writes to disk, which scene follows and what thumbnail the gallery
 * is given. A small picture is left within a frame, while a big one hands its store to the
 * Background service. For the big ones the tests replace that service with a list and run the
 * collected work by hand, which lets them look at the game while the store is pending. The order
 * there is to leave, check, run the work, advance the driver two frames and check the outcome.
 */
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

public class LeavingTests
{
    /// <summary>
    /// Registers a bare gallery scene holding one object, so that leaving has a scene to go to.
    /// This must happen before the picture is left.
    /// </summary>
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
        // The loading panel is up as soon as back returns; the scene itself changes in the next
        // frame.
        Assert.True(f.Game.LoadingPanel.activeSelf);
        f.Driver.Frame();
        Assert.Equal(GalleryScene.Name, f.World.Scenes.ActiveScene);

        var progress = PngCodec.Decode(File.ReadAllBytes(f.ProgressFile))!.Value;
        var preview = PngCodec.Decode(File.ReadAllBytes(f.PreviewFile))!.Value;
        // A cell is 8 texels wide, so the 2x2 picture is stored as 16x16.
        Assert.Equal((16, 16), (progress.width, progress.height));
        var p = new Texture2D(1, 1);
        p.LoadImage(File.ReadAllBytes(f.PreviewFile));
        // Painted texels hold a lightened colour that has been through the bytes of a PNG, so both
        // sides are rounded to tenths before they are compared.
        var red = ColouringFixture.Palette['R'];
        Assert.Equal(red.Lightened().WithAlpha(1).RoundedToTenths(), p.GetPixel(0, 0).RoundedToTenths()); // painted tile
        // Texel (11, 3) lies in cell (1, 0), which is red and was not tapped; (12, 12) below lies
        // in cell (1, 1), the dot of the pattern.
        Assert.Equal(red, p.GetPixel(8 + 3, 3));                                                          // unpainted: plain pattern colour
        Assert.Equal(Color.white, p.GetPixel(8 + 4, 8 + 4));                                              // background: white
        var thumb = f.World.GlobalValues.listofList[0][0];
        Assert.Equal((16, 16), (thumb.texture.Width, thumb.texture.Height));
        // The thumbnail in memory has to match the preview file texel for texel, or the gallery
        // would change its look after a restart.
        Assert.Equal(p.RawData, thumb.texture.RawData);
        // A finished store may leave no .tmp file behind in any folder below.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(f.ProgressFile)!, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>A picture whose colour layer is big enough to be stored in the background, with one cell painted.</summary>
    private static ColouringFixture BigPainted(List<Action> background, IFileStore? files = null)
    {
        // 256 cells of 8 texels make a layer 2048 wide and high; at 4 bytes a texel that is
        // 16,777,216 bytes, which the assertion below holds against the limit for background
        // saving.
        var pattern = new Texture2D(256, 256);
        pattern.Clear(ColouringFixture.Palette['R']);
        var f = new ColouringFixture();
        // The file store has to be in place before the picture opens.
        if (files != null) f.Services.Files = files;
        f.Open(pattern);
        // The store of the leave is held until the test runs it (the picture itself opened as usual).
        f.Services.Background = work => { background.Add(work); return Task.CompletedTask; };
        // The cast makes the whole product a long, so a larger layer could not overflow it.
        Assert.True((long)f.Game.ColourLayer.Width * f.Game.ColourLayer.Height * 4 >= GameManager.BackgroundSaveBytes);
        f.World.Scenes.Register(GalleryScene.Name, w => w.CreateObject("gallery"));
        f.TapCell(128, 128);
        return f;
    }

    [Fact]
    public void A_big_picture_is_stored_in_the_background_and_the_gallery_opens_once_both_files_are_written()
    {
        var background = new List<Action>();
        using var f = BigPainted(background);
        f.Game.back();
        f.Game.back(); // a second press while storing starts nothing more
        f.Driver.Frame();
        // One piece of work for two presses: the second found a store already pending.
        Assert.Single(background);
        Assert.Equal(MainScene.Name, f.World.Scenes.ActiveScene);
        Assert.True(f.Game.LoadingPanel.activeSelf);
        Assert.False(File.Exists(f.ProgressFile));

        // The task handed back was complete from the start, yet the game stayed in the picture.
        // Only running the work itself lets it move on.
        background[0]();
        f.Driver.Frames(2);
        Assert.Equal(GalleryScene.Name, f.World.Scenes.ActiveScene);
        var progress = new Texture2D(1, 1);
        Assert.True(progress.LoadImage(File.ReadAllBytes(f.ProgressFile)));
        Assert.Equal((2048, 2048), (progress.Width, progress.Height));
        var painted = ColouringFixture.Palette['R'].Lightened().WithAlpha(1).RoundedToTenths();
        // Cell 128 begins at texel 128 * 8 = 1024.
        Assert.Equal(painted, progress.GetPixel(128 * 8, 128 * 8).RoundedToTenths());
        // The progress file keeps an unpainted cell clear, whereas the preview fills it with the
        // pattern's colour.
        Assert.Equal(Color.clear, progress.GetPixel(0, 0));
        var thumb = f.World.GlobalValues.listofList[0][0];
        // The gallery holds the preview as it would read it from its file: no bigger than it is shown.
        var fromFile = Thumbnails.FromPreview(File.ReadAllBytes(f.PreviewFile))!;
        Assert.True(thumb.texture.Width <= Thumbnails.ShownSide && thumb.texture.Height <= Thumbnails.ShownSide);
        Assert.Equal(fromFile.texture.RawData, thumb.texture.RawData);
        Assert.Contains(f.Log.Lines, l => l.Contains("saved List/0/0 (1 cells painted)"));
    }

    [Fact]
    public void Nothing_paints_while_a_big_picture_is_stored_as_it_is_left()
    {
        var background = new List<Action>();
        using var f = BigPainted(background);
        f.Game.back();
        f.Driver.Frame();
        // A copy is needed here, because the layer itself is what the later comparison reads.
        var asLeft = f.Game.ColourLayer.Copy();
        // The store reads the colour layer itself: the keyboard's cell paints nothing meanwhile.
        Assert.False(f.Game.PaintCell(129, 128));
        f.Driver.Frames(2);
        Assert.True(asLeft.SameAs(f.Game.ColourLayer.Lend()));

        background[0]();
        f.Driver.Frames(2);
        Assert.Equal(GalleryScene.Name, f.World.Scenes.ActiveScene);
        var progress = new Texture2D(1, 1);
        Assert.True(progress.LoadImage(File.ReadAllBytes(f.ProgressFile)));
        // The file must hold the layer as it was when the player left, without the cell tried in
        // between.
        Assert.Equal(asLeft.Texels(), progress.RawData);
    }

    [Fact]
    public void A_big_picture_that_cannot_be_stored_in_the_background_keeps_the_player_in_it()
    {
        var background = new List<Action>();
        var files = new FaultyFileStore();
        // Makes the first write fail; the second attempt further down gets through.
        files.FailAt["write"] = 1;
        using var f = BigPainted(background, files);
        f.Game.home();
        background[0]();
        f.Driver.Frames(2);
        Assert.Equal(MainScene.Name, f.World.Scenes.ActiveScene);
        Assert.False(f.Game.LoadingPanel.activeSelf);
        Assert.Equal(GameManager.SaveFailedAlert, f.Game.alertMessage.text);
        Assert.True(f.IsPainted(128, 128));

        f.Game.home(); // and the next press tries again
        // Index 1, because the failed store is over and the new press has queued work of its own.
        background[1]();
        f.Driver.Frames(2);
        Assert.Equal(HomeScene.Name, f.World.Scenes.ActiveScene);
        Assert.True(File.Exists(f.ProgressFile) && File.Exists(f.PreviewFile));
    }

    [Fact]
    public void Leaving_without_painting_writes_nothing_and_puts_the_pattern_back_as_thumbnail()
    {
        using var f = WithGallery("GG", "RR");
        f.Game.home();
        f.Driver.Frame();
        Assert.Equal(HomeScene.Name, f.World.Scenes.ActiveScene);
        // Not even the folder for the pictures' files is created.
        Assert.False(Directory.Exists(Path.Combine(f.DataDir, "List")));
        // A size of 2x2 shows that the thumbnail is the pattern itself; a stored preview would be
        // 16x16.
        Assert.Equal((2, 2), (f.World.GlobalValues.listofList[0][0].texture.Width, f.World.GlobalValues.listofList[0][0].texture.Height));
    }

    [Fact]
    public void Leaving_after_resuming_without_painting_writes_the_same_pixels_again()
    {
        using var f = WithGallery("GG", "RR");
        f.TapCell(0, 0);
        Assert.True(f.Game.LeaveStep());
        // The bytes are read now because the second leave writes to the same path.
        var first = File.ReadAllBytes(f.ProgressFile);
        f.Reopen();
        // Gives the resume dialog 0.4 s to come up before its button is clicked.
        f.Driver.Advance(0.4f);
        f.Driver.Click("yes");
        Assert.True(f.Game.LeaveStep());
        var again = new Texture2D(1, 1);
        again.LoadImage(File.ReadAllBytes(f.ProgressFile));
        var before = new Texture2D(1, 1);
        before.LoadImage(first);
        // Decoded pixels are compared and not the files' bytes, so the test does not depend on how
        // the PNG is compressed.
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
        // "two" comes at 1.0 s. At 2.0 s the first alert's 1.5 s would be over, but the line still
        // shows because the time began again. At 2.6 s the second alert is 1.6 s old and gone.
        gm.showAlertMessage("two");
        f.Driver.Advance(1f);
        Assert.True(gm.alertMessage.gameObject.activeSelf);
        Assert.Equal("two", gm.alertMessage.text);
        f.Driver.Advance(0.6f);
        Assert.False(gm.alertMessage.gameObject.activeSelf);
    }
}
