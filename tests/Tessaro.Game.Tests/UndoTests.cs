/*
 * Drives a small two-row picture through taps, drags, the bucket, undo and redo, and compares the
 * visible figures with the game's own lists and textures. Most tests open a fixture, run a short
 * script through Play, then read the GameManager; the figures test condenses the screen to one
 * line with Shown. The tests of the completion view also leave or reopen the picture, to see what
 * is saved and what is not. The last test works on PaintHistory alone, without a game.
 */
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Game.Tests;

/// <summary>Taking steps back and doing them again, and the figures that follow every change.</summary>
public class UndoTests
{
    // Colours: red 0 (the bottom row, four cells), green 1 and blue 2 (two cells each); eight cells in all.
    private static readonly string[] Picture = { "GGBB", "RRRR" };

    private static ColouringFixture Open() => new ColouringFixture().Open(ColouringFixture.Pattern(Picture));

    /// <summary>Plays a list of steps: "t x y" a tap, "d x0 x1 y" a held drag along a row, "b" the bucket, "u" undo, "r" redo.</summary>
    private static void Play(ColouringFixture f, string script)
    {
        // Empty entries are dropped, so the empty script plays nothing and shows the starting
        // figures.
        foreach (var command in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var a = command.Split(' ');
            switch (a[0])
            {
                case "t": f.TapCell(int.Parse(a[1]), int.Parse(a[2])); break;
                case "d":
                    int y = int.Parse(a[3]);
                    f.Driver.Press(f.Cell(int.Parse(a[1]), y));
                    // The press must outlast HoldToDragSeconds before the pointer moves, or the
                    // moves would not belong to a held drag.
                    f.Driver.Advance(GameManager.HoldToDragSeconds + 0.05f);
                    // Visits the cells one by one, both ends included, so "d 0 3 0" crosses four
                    // cells before the release ends the stroke.
                    for (int x = int.Parse(a[1]); x <= int.Parse(a[2]); x++) f.Driver.MoveTo(f.Cell(x, y));
                    f.Driver.Release();
                    break;
                case "b": f.Driver.Key(Key.B); break;
                case "u": f.Driver.Key(Key.Undo); break;
                case "r": f.Driver.Key(Key.Redo); break;
            }
        }
        f.Driver.Frame();
    }

    /// <summary>
    /// Builds one line from what the player sees: the count beside each colour, or "-" where the
    /// count is hidden, then the percentage and the selected colour. With red finished and nothing
    /// else painted, that gives "- 2 2 50% current 1".
    /// </summary>
    private static string Shown(ColouringFixture f)
    {
        var gm = f.Game;
        var swatches = Enumerable.Range(0, gm.mapping.Count).Select(n =>
        {
            var count = ProgressView.CountOf(gm.colorButtonList.GetChild(n))!;
            return count.gameObject.activeSelf ? count.text : "-";
        });
        var percent = gm.topIcons.transform.Find("progress")!.Find("percent")!.gameObject.GetComponent<Text>()!.text;
        return string.Join(" ", swatches) + " " + percent + " current " + gm.currentIndex;
    }

    /// <summary>
    /// Each case gives a script, the expected line from Shown and the undo steps left. One cell of
    /// eight is 12.5 percent and shows as 12%. In the last case the two buckets finish red and
    /// green and the tap paints a blue cell; the two undos then take back the tap and the green
    /// bucket, which leaves one step and green selected.
    /// </summary>
    [Theory]
    [InlineData("", "4 2 2 0% current 0", 0)]
    [InlineData("t 0 0", "3 2 2 12% current 0", 1)]
    [InlineData("t 0 0; t 1 0; u", "3 2 2 12% current 0", 1)]
    [InlineData("d 0 3 0", "- 2 2 50% current 1", 1)]          // one stroke finishes red and moves on
    [InlineData("d 0 3 0; u", "4 2 2 0% current 0", 0)]        // one undo takes the whole stroke back
    [InlineData("b", "- 2 2 50% current 1", 1)]
    [InlineData("b; u", "4 2 2 0% current 0", 0)]
    [InlineData("b; u; r", "- 2 2 50% current 1", 1)]
    [InlineData("t 0 0; t 1 0; u; u; r", "3 2 2 12% current 0", 1)]
    [InlineData("t 0 0; u; t 1 0; r", "3 2 2 12% current 0", 1)]  // painting anew forgets what was undone
    [InlineData("b; b; t 2 1; u; u", "- 2 2 50% current 1", 1)]    // undo brings back the colour the step began with
    public void The_figures_follow_every_paint_stroke_bucket_undo_and_redo(string script, string shown, int steps)
    {
        using var f = Open();
        Play(f, script);
        Assert.Equal(shown, Shown(f));
        Assert.Equal(steps, f.Game.history.undoSteps);
        // What the lists hold is what the colour layer shows, cell by cell.
        var gm = f.Game;
        // The lists hold the cells still to be painted, as index y * 4 + x; index 6 is cell (2,
        // 1).
        for (int n = 0; n < gm.mapping.Count; n++)
            Assert.All(gm.mapping[n], i => Assert.False(f.IsPainted(i % 4, i / 4)));
        // Counting the other way round catches a cell that is in no list and yet is not painted.
        Assert.Equal(8 - gm.mapping.Sum(l => l.Count), Enumerable.Range(0, 8).Count(i => f.IsPainted(i % 4, i / 4)));
        // Undo has to put cells back in ascending order, not just append them.
        Assert.All(gm.mapping, l => Assert.Equal(l.OrderBy(i => i), l));
    }

    [Fact]
    public void Undo_across_a_finished_colour_brings_back_its_number_its_marks_and_its_selection()
    {
        using var f = Open();
        var gm = f.Game;
        var red = gm.colorButtonList.GetChild(0);
        Text Label(Transform b) => b.GetChild(0).gameObject.GetComponent<Text>()!;
        // Taken before the bucket swaps the number for the check mark, so that undo can be held to
        // the first size.
        float size = Label(red).fontSize;
        Play(f, "b");
        Assert.Equal(gm.check, Label(red).text);
        Play(f, "u");
        Assert.Equal("0", Label(red).text);
        Assert.Equal(size, Label(red).fontSize);
        Assert.Same(red, gm.currentColorButton);
        Assert.Equal(GameManager.SelectedButtonScale, red.localScale.X);
        Assert.Equal(1f, gm.colorButtonList.GetChild(1).localScale.X);
        // Red is the bottom row, so its four cells carry the highlight again, while the green cell
        // above must be clear.
        Assert.All(Enumerable.Range(0, 4), x => Assert.Equal(gm.highlightColor, gm.highlightedTexture2D.GetPixel(x, 0)));
        Assert.Equal(Color.clear, gm.highlightedTexture2D.GetPixel(0, 1));
    }

    [Fact]
    public void Undo_from_the_completion_view_reopens_the_picture_and_redo_finishes_it_again()
    {
        using var f = Open();
        var gm = f.Game;
        // Each bucket finishes the selected colour and moves on to the next, so three of them
        // complete the picture.
        Play(f, "b; b; b");
        Assert.True(gm.isTextureComplete);
        Assert.True(gm.bottomIcons.activeSelf && gm.confeti.activeSelf && !gm.canvas.activeSelf);
        var undoButton = gm.topIcons.transform.Find("undo")!.gameObject;
        Assert.True(undoButton.activeSelf);          // offered in this completion view
        Assert.False(gm.topIcons.transform.Find("redo")!.gameObject.activeSelf);

        // Forgets the sounds of the first completion, so the success sound found later can only
        // come from the redo.
        f.Audio.Clear();
        Assert.True(f.Driver.Click("undo"));
        f.Driver.Frame();
        Assert.False(gm.isTextureComplete);
        Assert.False(gm.bottomIcons.activeSelf);
        Assert.False(gm.confeti.activeSelf);
        Assert.True(gm.canvas.activeSelf && gm.grid.activeSelf && gm.middleIcons.activeSelf);
        Assert.Equal(2, gm.currentIndex);
        // Only the last bucket is taken back: 6 and 7 are the two blue cells of the upper row.
        Assert.Equal(new[] { 6, 7 }, gm.mapping[2]);

        f.Driver.Advance(0.6f);
        Assert.True(f.Driver.Click("redo"));
        Assert.True(gm.isTextureComplete);
        Assert.True(gm.bottomIcons.activeSelf && gm.confeti.activeSelf);
        Assert.Contains("completionSource:success", f.Sounds);

        // Leaving keeps the picture as it stands after the last undo.
        f.Driver.Key(Key.Undo);
        // The first undo took back blue and this one takes back green, so four red cells of eight
        // stay painted.
        f.Driver.Key(Key.Undo);
        Assert.True(gm.LeaveStep());
        Assert.Equal(new PictureProgress(4, 8), ProgressBook.Count(f.World, new PictureKey(0, 0)));
    }

    [Fact]
    public void A_picture_finished_in_an_earlier_visit_offers_no_undo()
    {
        using var f = Open();
        Play(f, "b; b; b");
        // The progress has to be stored by leaving before the reopened fixture can show a finished
        // picture.
        Assert.True(f.Game.LeaveStep());
        f.Reopen();
        f.Driver.Advance(0.4f);
        Assert.True(f.Driver.Click("yes"));
        f.Driver.Frame();
        var gm = f.Game;
        Assert.True(gm.isTextureComplete);
        Assert.False(gm.topIcons.transform.Find("undo")!.gameObject.activeSelf);
        // The key is tried as well as the button, since hiding the button alone would not stop the
        // shortcut.
        f.Driver.Key(Key.Undo);
        Assert.True(gm.isTextureComplete);
        Assert.True(gm.bottomIcons.activeSelf);
    }

    [Fact]
    public void The_history_keeps_the_latest_steps_up_to_its_bound()
    {
        var history = new PaintHistory();
        static Stroke Tap(int cell) => new(new[] { new CellChange(cell, 0, false) }, false);
        // Records 100 steps too many, each with its own cell number, so the numbers tell which
        // steps were dropped.
        for (int i = 0; i < PaintHistory.MaxSteps + 100; i++) history.Record(Tap(i));
        history.Record(new Stroke(Array.Empty<CellChange>(), false)); // a tap that missed is no step
        Assert.True(PaintHistory.MaxSteps >= 200);
        Assert.Equal(PaintHistory.MaxSteps, history.undoSteps);
        var undone = new List<int>();
        while (history.TryUndo(out var step)) undone.Add(step.cells[0]);
        // Steps come back newest first, from MaxSteps + 99 down to 100; cells 0 to 99 were the
        // oldest and are gone.
        Assert.Equal(Enumerable.Range(100, PaintHistory.MaxSteps).Reverse(), undone);
        Assert.Equal(PaintHistory.MaxSteps, history.redoSteps);
        // All steps are undone at this point, so redo has plenty to offer until this new stroke
        // discards it.
        history.Record(Tap(7));
        Assert.False(history.canRedo);
    }
}
