/*
 * Pins down small cases around resuming a saved picture, loading preferences and settings, and
 * opening an oversized pattern. The resume tests paint a cell, save through LeaveStep, reopen and
 * then answer or dismiss the question; two of them inject read failures through the faulty store.
 * The file tests write bytes to a temporary folder, load them and delete the folder at the end.
 * Clicks on the resume panel come after 0.4 s of simulated time, once the panel has had time to
 * open.
 */
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

/// <summary>The smallest case of each fault the fault, fuzz and soak runs found.</summary>
public class FoundFaultTests
{
    [Fact]
    public void A_progress_file_that_cannot_be_read_on_resume_is_kept_through_the_next_leave_and_the_player_is_told()
    {
        using var f = FaultyFileStore.PaintedAndSaved(out var files);
        // Read straight from the disk, so it does not add to the store's read count that the next
        // line builds on.
        var saved = File.ReadAllBytes(f.ProgressFile);
        // Failure numbers count from the store's creation, not from now. If two reads had been
        // asked for so far, the value is 3 and the next read is the first to fail.
        files.FailFrom["read"] = files.Counts.GetValueOrDefault("read") + 1; // the question's read and the answer's fail
        f.Reopen();
        f.Driver.Advance(0.4f);
        f.Driver.Click("yes");
        Assert.True(f.Game.alertMessage.gameObject.activeSelf);
        Assert.Equal(GameManager.ResumeFailedAlert, f.Game.alertMessage.text);

        // Reads work again before the leave, yet the leave must still not overwrite the old
        // progress: the earlier bytes have to survive in exactly one file set aside beside the new
        // one.
        files.FailFrom.Clear();
        Assert.True(f.Game.LeaveStep());
        var kept = Directory.GetFiles(Path.GetDirectoryName(f.ProgressFile)!, "0c.png.unreadable-*");
        Assert.Equal(saved, File.ReadAllBytes(Assert.Single(kept)));
    }

    [Fact]
    public void A_read_failing_before_the_resume_question_still_asks_and_does_not_lose_the_saved_cells()
    {
        using var f = FaultyFileStore.PaintedAndSaved(out var files);
        // FailAt hits a single read, unlike FailFrom. The read before the question fails, the one
        // made for the answer succeeds, and so the painted cell must come back.
        files.FailAt["read"] = files.Counts.GetValueOrDefault("read") + 1;
        f.Reopen();
        Assert.True(f.Game.resumePanel.activeSelf);
        f.Driver.Advance(0.4f);
        f.Driver.Click("yes");
        Assert.True(f.IsPainted(0, 0));
    }

    [Fact]
    public void The_back_key_on_the_resume_question_without_a_gallery_goes_home()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("GG", "RR"));
        f.World.Scenes.Unregister(GalleryScene.Name); // a build of the game without the gallery screen
        f.TapCell(0, 0);
        Assert.True(f.Game.LeaveStep());
        f.Reopen();
        Assert.True(f.Game.resumePanel.activeSelf);
        // Escape on the question tries to leave the picture. With no gallery registered the home
        // scene has to take its place, and the change is checked after one more frame.
        f.Driver.Key(Key.Escape);
        f.Driver.Frame();
        Assert.Equal(HomeScene.Name, f.World.Scenes.ActiveScene);
    }

    [Fact]
    public void A_preferences_file_with_a_name_that_is_not_utf8_reads_as_defaults()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("tessaro-prefs-").FullName, "preferences.json");
        // 0xE9 opens a three-byte UTF-8 sequence, but the quote after it is no continuation byte,
        // so the name cannot be decoded although the braces, quotes and colon are well placed.
        File.WriteAllBytes(path, [(byte)'{', (byte)'"', 0xE9, (byte)'"', (byte)':', (byte)'1', (byte)'}']);
        var store = new PreferenceStore(path, new MemoryLog());
        Assert.Equal(5, store.GetInt("x", 5));
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Theory]
    [InlineData("{\"houseAdLink\": null}")]
    [InlineData("{\"storeCheckApps\": [\"a\", null]}")]
    [InlineData("{\"productName\": \"../../elsewhere\"}")]
    [InlineData("{\"productName\": \"\"}")]
    public void A_settings_file_with_nulls_or_a_path_for_a_name_gives_settings_the_game_can_use(string json)
    {
        // The same assertions run for all four inputs, so each bad value must be replaced without
        // harming the others. The product name becomes a folder name, which is why
        // "../../elsewhere" and the empty name must both give way to the default.
        var path = Path.Combine(Directory.CreateTempSubdirectory("tessaro-settings-").FullName, "settings.json");
        File.WriteAllText(path, json);
        var s = GameSettings.Load(path, new MemoryLog());
        Assert.NotNull(s.houseAdLink);
        Assert.All(s.storeCheckApps, a => Assert.NotNull(a));
        Assert.Equal("Tessaro", s.productName);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Theory]
    [InlineData("{\"storeCheckApps\": []}")]
    [InlineData("{\"productName\": \"Mosaic\", /* the rest as shipped */ }")]
    [InlineData("null")]
    public void A_settings_file_that_names_some_values_keeps_the_defaults_of_the_rest(string json)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("tessaro-settings-").FullName, "settings.json");
        File.WriteAllText(path, json);
        var log = new MemoryLog();
        var s = GameSettings.Load(path, log);
        // An empty log shows that the file was accepted and not rejected as broken, even with a
        // comment and a trailing comma or with a bare null. None of the inputs sets the three
        // values compared below, so these must equal the defaults.
        Assert.Empty(log.Lines);
        Assert.Equal(GameSettings.Defaults.pixelPerInch, s.pixelPerInch);
        Assert.Equal(GameSettings.Defaults.pageProbeTimeoutSeconds, s.pageProbeTimeoutSeconds);
        Assert.Equal(GameSettings.Defaults.storePageUrl, s.storePageUrl);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Theory]
    [InlineData("yes")]
    [InlineData("no")]
    public void A_second_tap_on_the_resume_answer_while_its_panel_closes_reads_the_picture_only_once(string answer)
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern("GGB", "RRB"));
        f.TapCell(0, 0);
        Assert.True(f.Game.LeaveStep());
        f.Reopen();
        int reads = 0;
        // Subscribed after the reopen, so just the models built in response to the answer are
        // counted.
        f.Game.ModelReady += _ => reads++;
        f.Driver.Advance(0.4f);
        Assert.True(f.Driver.Click(answer));
        // The button still takes the second click while the panel closes, as the returned true
        // shows, but it must not start another read.
        Assert.True(f.Driver.Click(answer));
        Assert.Equal(1, reads);
        Assert.Equal(3, f.Game.colorButtonList.childCount);
        // The picture has 2 green, 2 red and 2 blue cells. "yes" restores the painted one and
        // leaves 5 to do; "no" starts over with all 6.
        Assert.Equal(answer == "yes" ? 5 : 6, f.Game.mapping.Sum(l => l.Count));
    }

    [Fact]
    public void A_pattern_too_large_for_its_colour_layer_opens_as_a_blank_picture()
    {
        using var f = new ColouringFixture().Open(new Texture2D(3000, 3000), picture: 0); // 24000 x 24000 texels at 8 a cell
        // A width of 4 belongs to the blank picture, as the pattern handed in is 3000 wide. The
        // log line shows that size was the reason.
        Assert.Equal(4, f.Game.greyTexture2D.Width);
        Assert.Contains(f.Log.Lines, l => l.Contains("too large to paint"));
    }
}
