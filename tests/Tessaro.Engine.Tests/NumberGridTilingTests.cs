using System.Numerics;

namespace Tessaro.Engine.Tests;

/// <summary>How a number grid is drawn: the decision a window backend carries out, without a window.</summary>
public class NumberGridTilingTests
{
    /// <summary>A grid text of 100 lines at the world origin, as the colouring scene lays one out: its first band starts at y = 0.</summary>
    private static GridText Grid()
    {
        var w = new TestWorld();
        var g = w.Object("Font").AddComponent(new GridText());
        g.transform.position = new Vector3(0, g.bandBelow, 0);
        return g;
    }

    [Theory]
    // orthographic size, view (x, y, w, h), screen height → way, rows, columns, tile resolution
    [InlineData(200f, 0f, 0f, 100f, 100f, 1000, "Nothing", 0, -1, 0, -1, 0)] // 2.5 pixels a cell: unreadable
    [InlineData(40f, 0f, 0f, 100f, 100f, 1000, "Tiles", 0, 99, 0, 100, 16)] // 12.5 pixels a cell
    [InlineData(40f, 20.5f, 30.5f, 40f, 40f, 1000, "Tiles", 30, 70, 20, 60, 16)]
    [InlineData(5f, 10f, 10f, 20f, 20f, 2000, "NumberByNumber", 10, 30, 10, 30, 64)] // 400 cells in view
    [InlineData(40f, 200f, 0f, 20f, 20f, 1000, "NumberByNumber", 0, 20, 200, 220, 16)] // right of the text: columns are not clipped
    [InlineData(40f, -50f, 150f, 20f, 20f, 1000, "Nothing", 0, -1, 0, -1, 0)] // above the last line
    public void The_plan_follows_the_cells_size_on_screen_and_how_many_are_in_view(float size, float x, float y, float w, float h, int screen,
        string way, int r0, int r1, int c0, int c1, int ppc)
    {
        var plan = NumberGridTiling.Decide(Grid(), 100, size, new Rect(x, y, w, h), screen);
        Assert.Equal((way, r0, r1, c0, c1, ppc),
            (plan.way.ToString(), plan.firstRow, plan.lastRow, plan.firstColumn, plan.lastColumn, plan.pixelsPerCell));
    }

    [Fact]
    public void A_text_without_lines_is_not_drawn_and_tiles_cover_the_rows_and_columns_in_view()
    {
        Assert.Equal(NumberGridTiling.Way.Nothing, NumberGridTiling.Decide(Grid(), 0, 40f, new Rect(0, 0, 50, 50), 1000).way);
        var plan = NumberGridTiling.Decide(Grid(), 100, 40f, new Rect(20.5f, 30.5f, 40f, 40f), 1000);
        Assert.Equal((1, 3, 1, 4), (plan.FirstTileX, plan.LastTileX, plan.FirstTileY, plan.LastTileY));
        Assert.Equal(16, NumberGridTiling.TileRows(100, 5));
        Assert.Equal(4, NumberGridTiling.TileRows(100, 6)); // the last tile row holds lines 96 to 99
    }

    [Theory]
    [InlineData(1f, 8)]
    [InlineData(8f, 8)]
    [InlineData(8.5f, 16)]
    [InlineData(33f, 64)]
    [InlineData(500f, 64)]
    public void Tiles_are_drawn_at_the_next_power_of_two_pixels_a_cell_from_8_to_64(float cellPixels, int expected) =>
        Assert.Equal(expected, NumberGridTiling.PixelsPerCell(cellPixels));

    [Fact]
    public void Line_starts_and_the_numbers_reaching_into_a_column_window()
    {
        const string text = "  0     12 123      \n      3  \n";
        Assert.Equal(new[] { 0, 21 }, NumberGridTiling.LineStarts(text));
        var found = new List<NumberGridTiling.Number>();
        // A space is one unit and a digit two: "0" covers units 2-3, "12" units 9-12, "123" units 14-19.
        NumberGridTiling.NumbersOnLine(text, 0, 0, 30, true, found);
        Assert.Equal(new[] { (2, 1, 2, 2), (8, 2, 9, 4), (11, 3, 14, 6) }, found.Select(n => (n.charStart, n.charCount, n.unitStart, n.unitWidth)));
        NumberGridTiling.NumbersOnLine(text, 0, 11, 15, true, found); // a window cutting through two numbers keeps both
        Assert.Equal(new[] { 8, 11 }, found.Select(n => n.charStart));
        NumberGridTiling.NumbersOnLine(text, 0, 4, 9, true, found); // between numbers
        Assert.Empty(found);
        NumberGridTiling.NumbersOnLine(text, 21, 0, 30, false, found);
        Assert.Equal(new[] { (27, 1, 6, 1) }, found.Select(n => (n.charStart, n.charCount, n.unitStart, n.unitWidth)));
    }

    [Theory]
    [InlineData("948911923", new[] { 0, 6, 12 })]  // three numbers of 100 and more side by side, one a cell
    [InlineData("  7  948911", new[] { 2, 6, 12 })]
    [InlineData("1024", new[] { 0 })]              // a number of 1000 and more stays whole
    [InlineData("9481024", new[] { 0 })]           // and so does a run it is part of
    public void Numbers_of_three_digits_that_run_together_are_found_one_a_cell(string line, int[] unitStarts)
    {
        var found = new List<NumberGridTiling.Number>();
        NumberGridTiling.NumbersOnLine(line, 0, 0, 100, true, found);
        Assert.Equal(unitStarts, found.Select(n => n.unitStart));
    }
}
