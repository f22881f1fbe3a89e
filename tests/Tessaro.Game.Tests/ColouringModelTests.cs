/*
 * Checks ColouringModel on patterns of a few cells, without opening a picture. Read turns letter
 * rows into the bottom-up colour array the model takes, with an optional callback that marks cells
 * as already painted. Tests then call Select, Paint, Bucket, Unpaint or the stroke methods and
 * compare the lists in mapping with expected cell numbers. Where the order of events matters,
 * Record subscribes first and the test compares its lines; whatever happened before Record is not
 * in them.
 */
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

/// <summary>The colouring state on its own: no window, no texture, only colours, cells and events.</summary>
public class ColouringModelTests
{
    /// <summary>
    /// These are the unrounded colours, while the model's palette holds them rounded to tenths, so
    /// comparisons go through RoundedToTenths.
    /// </summary>
    private static readonly Color R = ColouringFixture.Palette['R'], G = ColouringFixture.Palette['G'], B = ColouringFixture.Palette['B'];

    /// <summary>Rows given top row first, as the picture looks; '.' is background.</summary>
    private static ColouringModel Read(Func<int, Color, bool>? painted, params string[] rowsTopFirst)
    {
        // The first row sets the width, so a later row that is shorter throws and the surplus of a
        // longer one is ignored.
        int h = rowsTopFirst.Length, w = rowsTopFirst[0].Length;
        var cells = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Flips the rows: for "GGB.", "RRGB" cell 0 is the R at the lower left and cell 4
                // is the first G of the upper row.
                char c = rowsTopFirst[h - 1 - y][x];
                cells[y * w + x] = c == '.' ? Color.clear : ColouringFixture.Palette[c];
            }
        return ColouringModel.Read(0, 0, w, h, cells, painted);
    }

    private static ColouringModel Read(params string[] rowsTopFirst) => Read(null, rowsTopFirst);

    /// <summary>Every event the model raises, as one line each.</summary>
    private static List<string> Record(ColouringModel m)
    {
        // The caller gets the live list, so lines keep arriving after the return and a test may
        // clear it between steps.
        var log = new List<string>();
        m.CellPainted += c => log.Add($"painted {c.Cell} colour {c.Colour}{(c.ByBucket ? " by bucket" : "")}");
        m.CellUnpainted += c => log.Add($"unpainted {c.Cell} colour {c.Colour}");
        m.ColourFinished += n => log.Add($"finished {n}");
        m.PictureCompleted += () => log.Add("complete");
        m.ColourSelected += s => log.Add($"selected {s.Current} after {s.Previous?.ToString() ?? "none"}");
        m.StrokeBegan += () => log.Add("stroke begins");
        // A stroke without cells joins to nothing, which leaves two spaces in "stroke ends:  by
        // bucket".
        m.StrokeEnded += s => log.Add($"stroke ends: {string.Join(",", s.Cells.Select(c => c.Cell))}{(s.ByBucket ? " by bucket" : "")}");
        return log;
    }

    [Fact]
    public void Reading_numbers_colours_by_first_appearance_from_the_bottom_row_and_lists_their_cells()
    {
        // Bottom row: R in 0 and 1, G in 2, B in 3. Top row: G in 4 and 5, B in 6, background in
        // 7.
        var m = Read("GGB.", "RRGB");
        Assert.Equal(new[] { R.RoundedToTenths(), G.RoundedToTenths(), B.RoundedToTenths() }, m.Palette);
        Assert.Equal(new[] { 0, 1 }, m.mapping[0]);
        Assert.Equal(new[] { 2, 4, 5 }, m.mapping[1]);
        Assert.Equal(new[] { 3, 6 }, m.mapping[2]);
        Assert.Equal(ColouringModel.Background, m.ColourOf(7));
        Assert.Null(m.Current);
        Assert.Equal(Color.clear, m.CurrentColor);
        Assert.False(m.IsComplete);
        Assert.Equal(0, m.FirstUnfinishedColour());
    }

    [Fact]
    public void Cells_stored_progress_shows_as_painted_are_not_listed()
    {
        // Cells 0 and 1 are all of R, so that colour starts finished; cell 4 is one G of three,
        // which leaves 2 and 5.
        var m = Read((cell, _) => cell is 0 or 1 or 4, "GGB.", "RRGB");
        Assert.Empty(m.mapping[0]);
        Assert.True(m.IsFinished(0));
        Assert.Equal(new[] { 2, 5 }, m.mapping[1]);
        Assert.Equal(3, m.PaintedCount);
        Assert.Equal(1, m.FirstUnfinishedColour());
    }

    [Fact]
    public void Painting_takes_only_unpainted_cells_of_the_current_colour_inside_the_picture()
    {
        var m = Read("GGB.", "RRGB");
        var log = Record(m);
        Assert.False(m.Paint(0, 0)); // nothing is current yet
        m.Select(0);
        Assert.False(m.Paint(2, 0)); // another colour
        Assert.False(m.Paint(3, 1)); // background
        Assert.False(m.Paint(4, 0)); // outside
        Assert.False(m.Paint(-1, 0));
        Assert.True(m.Paint(1, 0));
        Assert.False(m.Paint(1, 0)); // already painted
        Assert.True(m.IsPainted(1));
        Assert.Equal(new[] { 0 }, m.mapping[0]);
        // The refused calls leave no line, not even an empty stroke, while a single Paint outside
        // a stroke opens and closes one of its own.
        Assert.Equal(new[] { "selected 0 after none", "stroke begins", "painted 1 colour 0", "stroke ends: 1" }, log);
    }

    [Fact]
    public void The_last_cell_of_a_colour_finishes_it_and_the_last_of_the_picture_completes_it()
    {
        var m = Read("RG");
        var log = Record(m);
        m.Select(1);
        m.Paint(1, 0);
        // Colour 1 was current and is now finished, so the search wraps round to colour 0.
        Assert.Equal(0, m.NextUnfinishedColour());
        m.Select(0);
        m.Paint(0, 0);
        Assert.True(m.IsComplete);
        Assert.Null(m.NextUnfinishedColour());
        // The finish and completion events come before the end of the stroke that caused them.
        Assert.Equal(new[]
        {
            "selected 1 after none", "stroke begins", "painted 1 colour 1", "finished 1", "stroke ends: 1",
            "selected 0 after 1", "stroke begins", "painted 0 colour 0", "finished 0", "complete", "stroke ends: 0",
        }, log);
    }

    [Theory]
    [InlineData(0, 1)] // the next one after the current
    [InlineData(2, 0)] // wrapping from the last colour to the first
    [InlineData(1, 1)] // the current one itself while it has cells left
    public void The_next_unfinished_colour_is_searched_from_the_current_one_and_wraps(int current, int expected)
    {
        // R is cell 0, G cells 1 and 3, and B only cell 2, so B is finished from the start.
        var m = Read((cell, _) => cell == 2, "RGBG");
        m.Select(current);
        // Only the first case finishes R. In the wrapping case R must keep its cell, or the search
        // from B would go on to G.
        if (current == 0) m.Paint(0);
        Assert.Equal(expected, m.NextUnfinishedColour());
    }

    [Fact]
    public void The_bucket_fills_a_colour_from_the_end_of_its_list_as_one_stroke_and_a_finished_colour_not_at_all()
    {
        // R is in cells 0, 3 and 5. With 0 painted by hand the list is 3, 5, and the bucket takes
        // 5 first.
        var m = Read("RGR", "RGG");
        m.Select(0);
        m.Paint(0);
        var log = Record(m);
        m.Bucket(0);
        Assert.Empty(m.mapping[0]);
        Assert.Equal(new[]
        {
            "stroke begins", "painted 5 colour 0 by bucket", "painted 3 colour 0 by bucket", "finished 0", "stroke ends: 5,3 by bucket",
        }, log);

        log.Clear();
        // Filling a finished colour still raises both stroke events, so listeners must cope with a
        // stroke of no cells.
        m.Bucket(0);
        Assert.Equal(new[] { "stroke begins", "stroke ends:  by bucket" }, log);
        Assert.Equal(1, m.NextUnfinishedColour());
    }

    [Fact]
    public void A_drag_is_one_stroke_of_every_cell_it_paints()
    {
        var m = Read("RRR");
        m.Select(0);
        var strokes = new List<Stroke>();
        m.StrokeEnded += strokes.Add;
        m.BeginStroke();
        m.Paint(0);
        // The repeat is refused and must not put cell 0 into the stroke twice.
        m.Paint(0);
        m.Paint(2);
        Assert.True(m.InStroke);
        m.EndStroke();
        m.EndStroke(); // a stray end changes nothing
        Assert.False(m.InStroke);
        // Exactly one stroke also proves that the paints inside it opened none of their own and
        // that the second EndStroke raised nothing.
        var only = Assert.Single(strokes);
        Assert.Equal(new[] { 0, 2 }, only.Cells.Select(c => c.Cell));
    }

    [Fact]
    public void Unpainting_lists_the_cell_again_in_reading_order_and_undoes_a_finished_colour()
    {
        var m = Read("RGR", "RGG");
        m.Select(0);
        m.Bucket(0);
        var log = Record(m);
        Assert.True(m.Unpaint(3));
        Assert.False(m.Unpaint(3));
        Assert.False(m.Unpaint(1)); // never painted
        Assert.True(m.Unpaint(0));
        // The cells came back as 3, then 0, yet the list is ascending, so they are inserted by
        // position and not appended.
        Assert.Equal(new[] { 0, 3 }, m.mapping[0]);
        Assert.False(m.IsPainted(3));
        Assert.False(m.IsFinished(0));
        // The bucket painted 0, 3 and 5; only 5 is left.
        Assert.Equal(1, m.PaintedCount);
        Assert.Equal(new[] { "unpainted 3 colour 0", "unpainted 0 colour 0" }, log);
        // Colour 0 is still current after the unpainting, so no new Select is needed.
        Assert.True(m.Paint(3)); // and it can be painted again
    }

    [Fact]
    public void Choosing_the_current_or_a_finished_colour_is_a_selection_too()
    {
        var m = Read((cell, _) => cell == 0, "RG");
        var log = Record(m);
        m.Select(1);
        // Selecting the same colour again still raises the event, with Previous equal to Current.
        m.Select(1);
        m.Select(0);
        Assert.Equal(0, m.Current);
        Assert.Empty(m.CurrentCells!);
        Assert.Equal(R.RoundedToTenths(), m.CurrentColor);
        Assert.Equal(new[] { "selected 1 after none", "selected 1 after 1", "selected 0 after 1" }, log);
        // Two colours have the numbers 0 and 1, so 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.Select(2));
    }

    [Fact]
    public void A_pattern_without_paintable_cells_is_complete_from_the_start()
    {
        // With no colours there is nothing to select, so both searches give null and Paint
        // refuses.
        var m = Read("..", "..");
        Assert.True(m.IsComplete);
        Assert.Empty(m.Palette);
        Assert.Null(m.FirstUnfinishedColour());
        Assert.Null(m.NextUnfinishedColour());
        Assert.False(m.Paint(0));
    }
}
