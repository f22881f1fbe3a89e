/*
 * Tests when the picture being painted is written to disk: after a quiet moment, at a longest
 * interval during steady painting, on request, and again after a failure. A test opens a pattern,
 * taps cells and advances the clock, which lets ProgressKeeper decide about saving. Results are
 * checked in the files themselves, by decoding the progress image, and in the log, where one line
 * stands for one save.
 */
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

/// <summary>The picture is kept on disk while it is painted: after a pause, during long painting, and as the program ends.</summary>
public class KeepingTests
{
    /// <summary>
    /// Four columns by two rows, the size that PaintedInFile loops over.
    /// </summary>
    private static readonly string[] Picture = { "GGGG", "RRRR" };

    private static ProgressKeeper Keeper(ColouringFixture f) => f.World.FindObjectOfType<ProgressKeeper>()!;

    private static int SavedLines(ColouringFixture f) => f.Log.Lines.Count(l => l.StartsWith("colouring: saved List/0/0", StringComparison.Ordinal));

    /// <summary>
    /// Samples one corner pixel per cell and takes the cell as painted when its alpha is above 127.
    /// With 2 pixels per cell and a width of 8, cell (1, 1) starts at pixel 2 * 8 + 2 = 18, so its
    /// alpha is byte 18 * 4 + 3 = 75.
    /// </summary>
    private static HashSet<(int, int)> PaintedInFile(ColouringFixture f)
    {
        var img = PngCodec.Decode(File.ReadAllBytes(f.ProgressFile))!.Value;
        var set = new HashSet<(int, int)>();
        int p = f.Game.pixelPerInch;
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
                if (img.rgbaBottomUp[(y * p * img.width + x * p) * 4 + 3] > 127) set.Add((x, y));
        return set;
    }

    [Fact]
    public void A_short_pause_after_painting_saves_both_files_as_leaving_would()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern(Picture));
        f.TapCell(0, 0);
        // Half the quiet time must not save yet; the next step makes one and a half and must.
        f.Driver.Advance(ProgressKeeper.QuietSeconds / 2);
        Assert.False(File.Exists(f.ProgressFile));
        f.Driver.Advance(ProgressKeeper.QuietSeconds);
        Assert.True(File.Exists(f.ProgressFile) && File.Exists(f.PreviewFile));
        Assert.Equal(new HashSet<(int, int)> { (0, 0) }, PaintedInFile(f));
        Assert.Equal("colouring: saved List/0/0 (1 cells painted)", f.Log.Lines.Last(l => l.StartsWith("colouring: saved", StringComparison.Ordinal)));
        Assert.Equal(MainScene.Name, f.World.Scenes.ActiveScene); // the player is still painting

        f.Driver.Advance(ProgressKeeper.QuietSeconds * 3);
        Assert.Equal(1, SavedLines(f)); // nothing new, nothing written
    }

    [Fact]
    public void Painting_without_a_pause_is_saved_at_least_every_half_minute()
    {
        // 80 cells of one colour give enough fresh cells to keep painting until the limit is
        // reached.
        var rows = new[] { new string('R', 40), new string('R', 40) };
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern(rows));
        int painted = 0;
        float seconds = 0;
        while (SavedLines(f) == 0 && seconds < ProgressKeeper.LongestUnsavedSeconds + 2)
        {
            // Walks along the first row and then the second: tap 40, counted from 0, lands on cell
            // (0, 1).
            f.TapCell(painted % 40, painted / 40);
            painted++;
            // Only half the quiet time passes between taps, so the pause rule never applies and a
            // save has to come from the limit on unsaved time.
            f.Driver.Advance(ProgressKeeper.QuietSeconds / 2);
            seconds = (float)f.World.Time.unscaledTime;
        }
        Assert.Equal(1, SavedLines(f));
        Assert.InRange(seconds, ProgressKeeper.LongestUnsavedSeconds - 1, ProgressKeeper.LongestUnsavedSeconds + 2);
    }

    [Fact]
    public void Saving_as_the_program_ends_keeps_every_cell_and_writes_nothing_when_nothing_is_new()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern(Picture));
        f.TapCell(0, 0);
        f.TapCell(1, 0);
        Assert.True(Keeper(f).SaveNow());
        Assert.Equal(new HashSet<(int, int)> { (0, 0), (1, 0) }, PaintedInFile(f));
        // The file time is kept to show later that neither an extra save nor a resume rewrites the
        // file.
        var written = File.GetLastWriteTimeUtc(f.ProgressFile);
        // SaveNow also returns true when there is nothing to write, so true means that the picture
        // is on disk, not that a file was written.
        Assert.True(Keeper(f).SaveNow());
        Assert.Equal(1, SavedLines(f));

        // A resumed picture with nothing painted since is on disk already.
        f.Reopen();
        f.Driver.Advance(0.4f);
        // Answers yes to the question asked on reopening, which resumes the stored picture.
        Assert.True(f.Driver.Click("yes"));
        f.Driver.Advance(ProgressKeeper.QuietSeconds * 2);
        Assert.True(Keeper(f).SaveNow());
        Assert.Equal(1, SavedLines(f));
        Assert.Equal(written, File.GetLastWriteTimeUtc(f.ProgressFile));

        // One new cell makes a save necessary again, and the file must then hold the resumed cells
        // as well.
        f.TapCell(2, 0);
        Assert.True(Keeper(f).SaveNow());
        Assert.Equal(new HashSet<(int, int)> { (0, 0), (1, 0), (2, 0) }, PaintedInFile(f));
    }

    [Fact]
    public void Minimising_saves_at_the_next_frame()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern(Picture));
        f.TapCell(3, 0);
        // The request itself writes nothing that is checked here; the file is read after the one
        // frame that follows.
        new GameAutomation(f.World).SaveOpenPictureSoon();
        f.Driver.Frame();
        Assert.Equal(new HashSet<(int, int)> { (3, 0) }, PaintedInFile(f));
    }

    [Fact]
    public void A_save_that_fails_while_painting_is_logged_and_tried_again_later_and_the_cells_stay()
    {
        var files = new FaultyFileStore();
        files.FailAt["write"] = 1;
        using var f = new ColouringFixture();
        // The faulty store is put in place before the picture is opened, so the first save already
        // goes through it.
        f.Services.Files = files;
        f.Open(ColouringFixture.Pattern(Picture));
        f.TapCell(0, 0);
        f.Driver.Advance(ProgressKeeper.QuietSeconds + 0.1f);
        Assert.Contains(f.Log.Lines, l => l.Contains("could not be saved while painting", StringComparison.Ordinal));
        // A failed save must not undo what the player sees.
        Assert.True(f.IsPainted(0, 0));
        f.Driver.Advance(ProgressKeeper.RetrySeconds);
        Assert.Equal(new HashSet<(int, int)> { (0, 0) }, PaintedInFile(f));
    }

    [Fact]
    public void A_save_running_off_the_frame_never_meets_the_leave_step_writing_the_same_files()
    {
        // The gate holds the background save back, and started tells the test that it has begun.
        var gate = new ManualResetEventSlim(false);
        var started = new ManualResetEventSlim(false);
        using var f = new ColouringFixture();
        f.Open(ColouringFixture.Pattern(Picture));
        // The save's work runs on another thread but waits at the gate, which keeps it unfinished
        // while the second cell is painted.
        f.Services.Background = work => Task.Run(() => { started.Set(); gate.Wait(); work(); });
        f.TapCell(0, 0);
        f.Driver.Advance(ProgressKeeper.QuietSeconds + 0.1f);
        // The time limit turns a save that never starts into a failed test instead of a hang.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        f.TapCell(1, 0); // painting goes on while the files are written
        Assert.True(f.IsPainted(1, 0));
        // The gate must open before LeaveStep, which waits for the running save; the other order
        // would block forever.
        gate.Set();
        Assert.True(f.Game.LeaveStep()); // waits for the running save, then writes its own
        // Cell (1, 0) was painted after the first save had started, so finding both shows that the
        // leave step's own save came last and is complete.
        Assert.Equal(new HashSet<(int, int)> { (0, 0), (1, 0) }, PaintedInFile(f));
    }
}
