/*
 * Checks how a coloured picture leaves the game: saved to the gallery, or shared as a file with
 * text. The tests open a 2 x 2 pattern through ColouringFixture, call the game's save or share
 * methods, and read the results from recording services and from the toast. Replacement services
 * are put in place before Open, which builds the world from them. Sharing finishes over later
 * frames, so the driver must advance before its result is checked.
 */
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

public class ExportTests
{
    /// <summary>
    /// The time stands still unless Now is set, which makes the time in the saved file's name
    /// predictable.
    /// </summary>
    private sealed class FixedClock(DateTime now) : ILocalClock
    {
        public DateTime Now { get; set; } = now;
    }

    [Fact]
    public void Saving_to_the_gallery_names_the_file_after_the_product_and_the_time_and_shows_the_toast()
    {
        using var f = new ColouringFixture();
        f.Services.Clock = new FixedClock(new DateTime(2026, 3, 4, 5, 6, 7));
        f.Open(ColouringFixture.Pattern("GG", "RR"));
        f.Game.savetoGallery();
        var saved = Assert.Single(((RecordingGallerySaver)f.Services.Gallery).Saved);
        Assert.Equal(("Tessaro", "Tessaro_2026-03-04_05-06-07.png"), (saved.album, saved.file));
        // Two cells a side at 8 pixels per cell give 16.
        Assert.Equal((16, 16), (saved.width, saved.height));
        var toast = f.World.GlobalValues.toast!;
        Assert.Equal("Saved to Gallery ", toast.toast_Text.text);
        Assert.Equal(1f, toast._canvasGroup.alpha);
        // The toast is still fully visible after 1.4 s and gone after 1.6 s, so the hide falls
        // between the two.
        f.Driver.Advance(1.4f);
        Assert.Equal(1f, toast._canvasGroup.alpha);
        f.Driver.Advance(0.2f);
        Assert.Equal(0f, toast._canvasGroup.alpha);
    }

    [Fact]
    public void A_save_to_the_pictures_folder_that_fails_is_told()
    {
        // The saver is told to answer Denied, so the save must end in the failure toast.
        using var f = new ColouringFixture();
        ((RecordingGallerySaver)f.Services.Gallery).Answer = GalleryPermission.Denied;
        f.Open(ColouringFixture.Pattern("GG", "RR"));
        f.Game.savetoGallery();
        Assert.Equal(1f, f.World.GlobalValues.toast!._canvasGroup.alpha);
        Assert.Equal(GameManager.SaveFailedToast, f.World.GlobalValues.toast!.toast_Text.text);
    }

    [Fact]
    public void A_share_whose_picture_cannot_be_written_is_told()
    {
        using var f = new ColouringFixture();
        var files = new FaultyFileStore();
        f.Services.Files = files;
        f.Open(ColouringFixture.Pattern("GG", "RR"));
        // Faults are counted from 1 per kind of operation, and opening the picture may already
        // have written. Adding 1 to the count so far hits the next write, the first one after this
        // point.
        files.FailAt["write"] = files.Counts.GetValueOrDefault("write") + 1;
        f.Game.share();
        f.Driver.Frame();
        Assert.Equal(1f, f.World.GlobalValues.toast!._canvasGroup.alpha);
        Assert.Equal(Sharing.ShareFailedToast, f.World.GlobalValues.toast!.toast_Text.text);
    }

    [Fact]
    public void A_second_toast_replaces_the_text_but_the_first_hide_still_comes_on_time()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("GG", "RR"));
        var toast = f.World.GlobalValues.toast!;
        toast.Show("first", 1.5f);
        f.Driver.Advance(1f);
        toast.Show("second", 1.5f);
        Assert.Equal("second", toast.toast_Text.text);
        // 1.6 s after the first toast its 1.5 s are over, and its hide also takes the second one,
        // which has been up for only 0.6 s.
        f.Driver.Advance(0.6f);
        Assert.Equal(0f, toast._canvasGroup.alpha);
    }

    [Fact]
    public void Sharing_writes_the_picture_and_sends_the_store_link_in_the_text()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("GG", "RR"));
        f.TapCell(0, 0);
        f.Game.share();
        f.Driver.Frame();
        var shared = Assert.Single(((RecordingShareSheet)f.Services.Share).Shared);
        Assert.Equal(f.DataDir + "/screenshot.png", shared.file);
        Assert.Equal("Tessaro", shared.subject);
        Assert.Equal("Creativity takes courage. \n" + MostUsedMethod.Instance(f.World).getRateUsLink() + "\n", shared.text);
        var image = PngCodec.Decode(File.ReadAllBytes(shared.file))!.Value;
        Assert.Equal((16, 16), (image.width, image.height));
        // The picture in the in-memory list is 16 pixels wide too, not the 2 of the pattern, so it
        // is the rendered picture.
        Assert.Equal((16, 16), (f.World.GlobalValues.listofList[0][0].texture.Width, f.World.GlobalValues.listofList[0][0].texture.Height));

        // The share panel shows it and offers the desktop's two ways on.
        var panel = f.World.Find("sharePanel")!.GetComponent<SharePanel>()!;
        Assert.NotNull(panel.image.texture);
        f.Driver.Advance(0.4f);
        f.Driver.Click("copyShareText");
        f.Driver.Click("openShareFolder");
        var sheet = (RecordingShareSheet)f.Services.Share;
        // The copied text is the subject, a line break and then the shared text.
        Assert.Equal("Tessaro\n" + shared.text, Assert.Single(sheet.Copied));
        Assert.Equal(shared.file, Assert.Single(sheet.Revealed));
    }

    [Fact]
    public void A_screen_capture_is_shared_once_it_is_written_and_the_cleaner_spares_the_pictures()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("GG", "RR"));
        f.TapCell(0, 0);
        // Leaving writes the progress and preview files, which the cleaner must later spare.
        Assert.True(f.Game.LeaveStep());
        var sharing = f.World.GlobalValues.sharing!;
        var shared = ((RecordingShareSheet)f.Services.Share).Shared;
        sharing.ShareScreenshotWithText(null);
        f.Driver.Frames(5);
        Assert.Single(shared);
        // Plants one more PNG directly in the data folder, so the cleaner has something to delete
        // whatever the capture left.
        File.WriteAllBytes(Path.Combine(f.DataDir, "screentoshare.png"), new byte[] { 1 });

        sharing.Clear_SavedScreenShots();
        // GetFiles looks only at the top folder here; the picture files lie deeper, in List/0, and
        // are checked separately.
        Assert.Empty(Directory.GetFiles(f.DataDir, "*.png"));
        Assert.True(File.Exists(f.ProgressFile) && File.Exists(f.PreviewFile));
    }
}
