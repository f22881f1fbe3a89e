/*
 * Drives the colouring scene through ColouringFixture and checks both what painting leaves in the
 * replay journal and what the replay draws. Strokes and undos reach the ReplayRecorder's journal,
 * LeaveStep writes it out with the progress, and Stored loads it back against the cells the model
 * reports as painted. For the completion view, Finished paints a 4 x 2 picture to its end and
 * hands over the ReplayPlayer. The player shows its frames in the same tiles the painting uses, so
 * several tests make sure that saving, leaving or painting on in mid-replay works with the real
 * painting.
 */
using SkiaSharp;
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

/// <summary>The journal fed by painting, the replay on the completion view, and "Save replay".</summary>
public class ReplayTests
{
    private static ColouringFixture Open(params string[] rows)
    {
        var f = new ColouringFixture();
        // Background work runs inline and is finished when the call returns, so the tests need not
        // wait for threads. It is set before the picture opens so that the scene uses it from the
        // start.
        f.Services.Background = work => { work(); return Task.CompletedTask; };
        f.Open(ColouringFixture.Pattern(rows));
        return f;
    }

    /// <summary>
    /// Cells are numbered row by row from y = 0: in a picture 4 wide, (3, 1) is 1 * 4 + 3 = 7.
    /// </summary>
    private static int Cell(ColouringFixture f, int x, int y) => y * (int)f.Game.textureSize.X + x;

    private static ReplayJournal Journal(ColouringFixture f) => f.World.FindObjectOfType<ReplayRecorder>()!.journal!;

    /// <summary>
    /// The painted array should be what the progress holds, since Load checks the journal against
    /// it and rebuilds the order on a mismatch.
    /// </summary>
    private static ReplayJournal Stored(ColouringFixture f, bool[] painted) =>
        ReplayJournal.Load(f.Services.Files, ReplayJournal.PathFor(f.DataDir, 0, 0), (int)f.Game.textureSize.X, (int)f.Game.textureSize.Y, painted);

    private static bool[] PaintedNow(ColouringFixture f) => Enumerable.Range(0, f.Game.Model!.CellCount).Select(f.Game.Model.IsPainted).ToArray();

    [Fact]
    public void Taps_drags_and_buckets_are_stored_in_painting_order_when_the_progress_is_and_undo_takes_cells_out()
    {
        using var f = Open("GGRR", "GGRR");
        f.TapCell(1, 0);
        f.TapCell(0, 0);
        f.Game.undo();
        // This quarter second is the lower bound of 250 ms checked on the second stored entry.
        f.Driver.Advance(0.25f);
        f.TapCell(0, 1);
        f.SelectColour(1);
        f.Game.paintbucket();

        Assert.True(f.Game.LeaveStep());

        var stored = Stored(f, PaintedNow(f));
        Assert.Null(stored.Problem);
        var red = new[] { Cell(f, 3, 1), Cell(f, 2, 1), Cell(f, 3, 0), Cell(f, 2, 0) }.OrderByDescending(c => c).ToArray();
        Assert.Equal(new[] { Cell(f, 1, 0), Cell(f, 0, 1) }, stored.Entries.Take(2).Select(e => e.cell));
        // Both sides are sorted, so only the set of cells after the two taps is checked (2, 3, 6
        // and 7), not the order inside the bucket's group.
        Assert.Equal(red.OrderBy(c => c), stored.Entries.Skip(2).Select(e => e.cell).OrderBy(c => c)); // the bucket: one group of four
        Assert.DoesNotContain(Cell(f, 0, 0), stored.Entries.Select(e => e.cell)); // undone
        Assert.InRange(stored.Entries[1].millis, 250, 400); // the pause after the first tap is kept
    }

    [Fact]
    public void Starting_over_forgets_the_old_order()
    {
        using var f = Open("GR");
        f.TapCell(0, 0);
        Assert.True(f.Game.LeaveStep());
        // Checked first so that the file's absence further down can only mean that starting over
        // removed it.
        Assert.True(File.Exists(ReplayJournal.PathFor(f.DataDir, 0, 0)));

        f.Reopen();
        f.Game.no();
        f.Driver.Frames(2);

        Assert.False(File.Exists(ReplayJournal.PathFor(f.DataDir, 0, 0)));
        Assert.Empty(Journal(f).Entries);
    }

    /// <summary>A finished 4 x 2 picture, painted right to left along the bottom row first.</summary>
    private static (ColouringFixture f, ReplayPlayer player, int[] order) Finished()
    {
        var f = Open("RRRR", "RRRR");
        var order = new List<int>();
        // The pauses give the taps different times. The whole order becomes 3, 2, 1, 0, 4, 5, 6,
        // 7, which differs from plain cell order, and the caller must dispose the returned
        // fixture.
        for (int x = 3; x >= 0; x--) { f.TapCell(x, 0); order.Add(Cell(f, x, 0)); f.Driver.Advance(0.1f); }
        for (int x = 0; x < 4; x++) { f.TapCell(x, 1); order.Add(Cell(f, x, 1)); f.Driver.Advance(0.1f); }
        Assert.True(f.Game.isTextureComplete);
        f.Driver.Advance(1.5f);
        return (f, f.World.FindObjectOfType<ReplayPlayer>()!, order.ToArray());
    }

    /// <summary>
    /// Made for the 4 x 2 picture only: a tile counts as painted above half alpha, and the cells
    /// come out in ascending order.
    /// </summary>
    private static int[] PaintedTiles(ColouringFixture f) =>
        Enumerable.Range(0, 8).Where(c => f.Tile(c % 4, c / 4).a > 0.5f).ToArray();

    [Fact]
    public void The_replay_paints_the_cells_again_in_their_order_within_about_ten_seconds_and_can_be_paused_and_scrubbed()
    {
        var (f, player, order) = Finished();
        using var _ = f;
        Assert.True(f.Driver.Click("replay"));

        Assert.True(player.playing);
        Assert.False(f.Game.bottomIcons.activeSelf);
        Assert.Empty(PaintedTiles(f));

        f.Driver.Advance(ReplaySchedule.PlaySeconds / 2);
        var half = PaintedTiles(f);
        // Half the time should show about 4 of the 8 cells; the range allows for uneven pacing.
        Assert.InRange(half.Length, 2, 6);
        // PaintedTiles sorts by cell number, so the prefix is sorted too: with four cells shown,
        // 3, 2, 1, 0 is compared as 0, 1, 2, 3.
        Assert.Equal(order.Take(half.Length).OrderBy(c => c), half); // the first cells painted come back first

        Assert.True(f.Driver.Click("pauseReplay"));
        f.Driver.Advance(3f);
        Assert.Equal(half, PaintedTiles(f));

        // No frame runs between setting the scrubber and looking at the tiles, so the setter
        // itself has to redraw them.
        player.scrubber.Value = 0;
        Assert.Empty(PaintedTiles(f));
        player.scrubber.Value = ReplayPlayer.ScrubberSteps;
        Assert.Equal(8, PaintedTiles(f).Length);

        f.Driver.Click("pauseReplay"); // at the end, play starts again from the beginning
        f.Driver.Advance(ReplaySchedule.PlaySeconds + 0.5f);
        Assert.False(player.playing);
        Assert.Equal(8, PaintedTiles(f).Length);

        Assert.True(f.Driver.Click("closeReplay"));
        Assert.True(f.Game.bottomIcons.activeSelf);
        Assert.False(player.open);
    }

    [Fact]
    public void Leaving_in_the_middle_of_a_replay_stores_the_whole_painting()
    {
        var (f, _) = MidReplay();
        using var __ = f;
        // The cell size is read before home() because the colouring scene may be gone once the
        // frames have run.
        int p = f.Game.pixelPerInch;

        f.Game.home();
        f.Driver.Frames(2);

        AssertEveryCellStored(f, p);
    }

    [Fact]
    public void A_save_while_a_replay_shows_stores_the_painting_not_the_replay()
    {
        var (f, player) = MidReplay();
        using var __ = f;

        // The window is minimised mid-replay: the picture is saved at once.
        var keeper = f.World.FindObjectOfType<ProgressKeeper>()!;
        keeper.SaveSoon();
        Assert.True(keeper.SaveNow());

        AssertEveryCellStored(f, f.Game.pixelPerInch);
        // Saving must not end the replay as a side effect.
        Assert.True(player.open);
    }

    /// <summary>A finished picture whose replay has played two seconds: fewer than all of its cells show.</summary>
    private static (ColouringFixture f, ReplayPlayer player) MidReplay()
    {
        var (f, player, _) = Finished();
        f.Driver.Click("replay");
        f.Driver.Advance(2f);
        // At least one of the 8 cells must be hidden here; otherwise a save that wrongly took the
        // replay's tiles would look the same as a correct one.
        Assert.InRange(PaintedTiles(f).Length, 0, 7);
        return (f, player);
    }

    /// <summary>Every cell of the 4 × 2 picture is painted in its progress file of <paramref name="p"/> texels a cell.</summary>
    private static void AssertEveryCellStored(ColouringFixture f, int p)
    {
        var stored = PngCodec.Decode(File.ReadAllBytes(f.ProgressFile))!.Value;
        // Reads the alpha byte of the cell's lower left texel, four bytes to a texel. With p = 2
        // the image is 8 wide, and cell 6 (column 2, row 1) is at (2 * 8 + 4) * 4 + 3 = 83.
        Assert.All(Enumerable.Range(0, 8), c => Assert.True(stored.rgbaBottomUp[((c / 4 * p) * stored.width + c % 4 * p) * 4 + 3] > 127, $"cell {c}"));
    }

    [Fact]
    public void Going_back_to_painting_from_a_replay_shows_the_painting_again_first()
    {
        using var f = Open("RRG");
        f.TapCell(0, 0);
        f.TapCell(1, 0);
        // The green cell is still unpainted, so the completion view opens on an unfinished picture
        // and there is something left to paint after going back.
        f.Game.done(true);
        f.Driver.Advance(1f);
        var player = f.World.FindObjectOfType<ReplayPlayer>()!;
        player.replay();
        player.scrubber.Value = 0;
        Assert.False(f.IsPainted(0, 0));

        f.Game.back(); // out of the completion view, back to painting

        Assert.False(player.open);
        Assert.True(f.IsPainted(0, 0) && f.IsPainted(1, 0));
        f.SelectColour(1);
        f.TapCell(2, 0);
        Assert.True(f.IsPainted(2, 0));
        // Listed cells are compared with the colour layer, so replay tiles left behind in the
        // layer would show up as a mismatch.
        SoakInvariants.MappingMatchesColourLayer(f.Game);
    }

    [Fact]
    public void Save_replay_keeps_a_gif_beside_saved_pictures_and_says_so()
    {
        var (f, player, _) = Finished();
        using var _ = f;
        var gallery = (RecordingGallerySaver)f.Services.Gallery;

        Assert.True(f.Driver.Click("saveReplay"));
        f.Driver.Frames(2);

        var (bytes, album, file) = Assert.Single(gallery.SavedFiles);
        Assert.Equal(f.Services.Application.productName, album);
        Assert.EndsWith("_replay.gif", file);
        using var codec = SKCodec.Create(new SKMemoryStream(bytes));
        Assert.Equal(SKEncodedImageFormat.Gif, codec.EncodedFormat);
        // The width is a whole number of pixels per cell times 4 cells, so it may fall short of
        // the target: a long side of 10 would give 4 * 2 = 8.
        Assert.Equal(4 * (ReplayGif.TargetLongSide / 4), codec.Info.Width);
        Assert.False(player.saving);
        Assert.Equal(ReplayPlayer.SavedToast, f.World.GlobalValues.toast!.toast_Text.text);
    }
}
