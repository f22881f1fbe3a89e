/*
 * Feeds small generated images to PatternConverter and checks the patterns that come out: tenths
 * colours, palette limits, coverage, margin, outline and repeatable bytes. Most tests draw a
 * source with Fixtures, call Convert with the kind of the data and a set of options, then read
 * cells or the palette of the resulting PatternImage. One test skips that path and calls
 * SnapToTenths on hand-made cells, to control the colour centres exactly. The last tests cover the
 * kinds taken from file names and the inputs that are refused.
 */
namespace Tessaro.Patterns.Tests;

public class ConverterTests
{
    /// <summary>
    /// Without an outline the palette holds no added edge shades, so tests can count colours
    /// exactly.
    /// </summary>
    private static readonly ConvertOptions Plain = new() { Outline = false };

    [Theory]
    [InlineData(0, 0)]
    [InlineData(12, 0)]   // 0.47 tenths
    [InlineData(13, 26)]  // 0.51 tenths
    [InlineData(127, 128)]
    [InlineData(140, 128)] // 5.49 tenths
    [InlineData(141, 153)] // 5.53 tenths
    [InlineData(250, 255)]
    public void Channels_round_to_the_nearest_tenth(byte channel, byte expected)
    {
        // A channel is rounded to a tenth of 255 and back to a byte: 141 is 5.53 tenths, becomes 6
        // and returns as 153, while 13 is 0.51 tenths, becomes 1 and returns as 26 (25.5 rounded
        // up).
        Assert.Equal(expected, Tenths.RoundChannel(channel));
        Assert.True(Tenths.IsTenths(new Rgb(expected, expected, expected)));
    }

    [Fact]
    public void Every_output_colour_is_a_tenths_colour_near_the_source_colour()
    {
        // Stripes of colours that sit between tenths steps.
        var colours = new (byte, byte, byte)[] { (200, 40, 90), (33, 120, 215), (240, 200, 20), (90, 60, 30) };
        // Each stripe is ten pixels wide, so x / 10 runs from 0 to 3 and picks one of the four
        // colours.
        var png = Fixtures.Png(40, 40, (x, _) => { var (r, g, b) = colours[x / 10]; return (r, g, b, 255); });

        var image = PatternConverter.Convert(png, "png", Plain);

        var palette = image.TenthsPalette();
        Assert.All(palette, c => Assert.True(Tenths.IsTenths(c), $"{c} is not exact tenths"));
        // Equal counts mean that no two stripes were merged and no blend at a stripe's edge became
        // a colour of its own.
        Assert.Equal(colours.Length, palette.Count);
        foreach (var (r, g, b) in colours)
        {
            var source = Lab.FromRgb(r, g, b);
            // Rounding moves a colour a little, so the match is by Lab distance and not by equal
            // bytes.
            Assert.Contains(palette, c => Lab.FromRgb(c).DistanceTo(source) < 8);
        }
    }

    [Fact]
    public void Two_colours_that_round_alike_stay_apart_when_moving_is_cheap()
    {
        // Both centres are nearest to the same tenths colour, but are 6 ΔE apart.
        var a = Lab.FromRgb(204, 51, 51);
        var b = new Lab(a.L + 3, a.A - 2, a.B + 2);
        // The cells hold indexes into the list of centres. The first ten use centre 0 and the rest
        // centre 1, which makes centre 0 the commoner one.
        var q = new PatternConverter.Quantised(4);
        for (int i = 0; i < q.Cells.Length; i++)
            q.Cells[i] = i < 10 ? 0 : 1;

        // The result is written into q, whose palette is read below.
        PatternConverter.SnapToTenths(q, [a, b], new ConvertOptions());

        Assert.Equal(2, q.Palette.Count);
        Assert.NotEqual(Tenths.Key(q.Palette[0]), Tenths.Key(q.Palette[1]));
        Assert.Equal(new Rgb(204, 51, 51), q.Palette[0]); // the commoner colour keeps its place
    }

    [Theory]
    [InlineData(4, false)]  // 25% of each cell covered: background
    [InlineData(7, false)]  // 44%
    [InlineData(8, true)]   // 50%: paintable
    [InlineData(12, true)]  // 75%
    public void Cells_below_half_coverage_are_background(int coveredOf16, bool rightPaintable)
    {
        // 152 px = 38 cells of 4 x 4 source pixels, each sampled 2 x 2 times by the 8 x 8 grid.
        // Left half solid; in the right half each 4 x 4 block has this many opaque pixels, filled from its
        // right-hand column, so the drawing still reaches the image's right edge.
        var png = Fixtures.Png(152, 152, (x, y) =>
        {
            // Numbers the 16 pixels of a block from its right column leftwards: x % 4 = 3 gives 0
            // to 3, x % 4 = 2 gives 4 to 7. With 7 covered pixels the right column is full and the
            // next has three, which is 43.75%.
            int order = (3 - x % 4) * 4 + y % 4;
            bool opaque = x < 76 || order < coveredOf16;
            return ((byte)30, (byte)120, (byte)200, opaque ? (byte)255 : (byte)0);
        });

        var image = PatternConverter.Convert(png, "png", Plain);

        Assert.All(Fixtures.Cells(image), c => Assert.True(c.Alpha is 0 or 255, $"alpha {c.Alpha} at {c.X},{c.Y}"));
        // With a margin of one cell, the solid half fills columns 1 to 19 and the partly covered
        // half columns 20 to 38, so columns 10 and 30 lie well inside each.
        Assert.True(image.IsPaintable(10, 20));
        Assert.Equal(rightPaintable, image.IsPaintable(30, 20));
        Assert.False(image.IsPaintable(0, 0)); // the margin
    }

    [Theory]
    [InlineData(8, false, 8)]
    [InlineData(4, true, 6)]
    [InlineData(16, true, 20)]
    public void Palette_never_exceeds_the_limits(int maxColours, bool outline, int maxTotal)
    {
        // 36 clearly different colours in a 6 x 6 checker of blocks.
        var png = Fixtures.Png(36, 36, (x, y) =>
        {
            // Numbers the blocks 0 to 35. Red steps with the column, green with the row, and blue
            // falls from 255 to 10, so no two blocks share a colour.
            int k = x / 6 + y / 6 * 6;
            return ((byte)(k % 6 * 51), (byte)(k / 6 * 51), (byte)(255 - k * 7), 255);
        });

        var image = PatternConverter.Convert(png, "png",
            new ConvertOptions { MaxColours = maxColours, Outline = outline, MaxTotalColours = maxTotal });

        int count = image.TenthsPalette().Count;
        // With an outline the edge shades count too, so the total limit applies; without one the
        // limit is MaxColours alone.
        Assert.InRange(count, 2, outline ? maxTotal : maxColours);
    }

    [Fact]
    public void Lone_cells_join_their_neighbours_but_a_distinct_spot_stays()
    {
        // 38 x 38 source pixels map one to one onto the 38 x 38 cells inside the margin.
        var blue = ((byte)60, (byte)140, (byte)200, (byte)255);
        var nearBlue = ((byte)95, (byte)165, (byte)220, (byte)255);
        var black = ((byte)20, (byte)20, (byte)20, (byte)255);
        // Source pixel (x, y) becomes cell (x + 1, y + 1) because of the margin. The two near-blue
        // pixels and the black one at (4, 30) stand alone, while each of the two black 3 x 3
        // blocks covers nine cells.
        var png = Fixtures.Png(38, 38, (x, y) => (x, y) switch
        {
            (10, 10) or (25, 12) => nearBlue,
            (4, 30) => black,
            ( >= 12 and <= 14, >= 26 and <= 28) or ( >= 28 and <= 30, >= 26 and <= 28) => black,
            _ => blue,
        });

        var image = PatternConverter.Convert(png, "png", Plain);

        var background = image.ColourAt(20, 20);
        Assert.Equal(background, image.ColourAt(11, 11));
        Assert.Equal(background, image.ColourAt(26, 13));
        Assert.Equal(background, image.ColourAt(5, 31)); // a single dark cell, however distinct
        Assert.NotEqual(background, image.ColourAt(14, 28));
        // Both spots must share one palette colour, which leaves just that and the background in
        // the count below.
        Assert.Equal(image.ColourAt(14, 28), image.ColourAt(30, 28));
        Assert.Equal(2, image.TenthsPalette().Count);
    }

    [Fact]
    public void A_photo_gets_a_palette_of_distinct_colours_each_worth_its_button()
    {
        var image = PatternConverter.Convert(Fixtures.GradientJpeg(300), "jpeg", new ConvertOptions { Size = 64, MaxColours = 20 });

        var counts = Fixtures.Cells(image).Where(c => c.Alpha != 0).GroupBy(c => Tenths.Key(c.Colour)).ToDictionary(g => g.Key, g => g.Count());
        // These limits match the ones the committed pictures are held to: 4 to 20 colours, at
        // least 8 cells each, and a distance of 10 or more for each pair.
        Assert.InRange(counts.Count, 4, 20);
        Assert.All(counts.Values, n => Assert.True(n >= 8, $"a colour on {n} cells"));
        var labs = counts.Keys.Select(k => Lab.FromRgb(Tenths.FromKey(k))).ToList();
        for (int i = 0; i < labs.Count; i++)
            for (int j = i + 1; j < labs.Count; j++)
                Assert.True(labs[i].DistanceTo(labs[j]) >= 10, $"colours {i} and {j} are {labs[i].DistanceTo(labs[j]):0.0} apart");
    }

    [Fact]
    public void Outline_darkens_the_outer_edge_with_a_distinct_tenths_shade()
    {
        var image = PatternConverter.Convert(Fixtures.Utf8(Fixtures.FlatSvg), "svg", new ConvertOptions { Size = 32 });

        // The top-left of the disc's rim and a cell well inside the orange area.
        var inside = image.ColourAt(8, 16);
        // Walks along row 16 from the left, so the first paintable cell is the outermost one of
        // the disc.
        var edge = Enumerable.Range(0, 32).Select(x => (x, 16)).First(p => image.IsPaintable(p.x, p.Item2));
        var rim = image.ColourAt(edge.x, edge.Item2);
        Assert.NotEqual(Tenths.Key(inside), Tenths.Key(rim));
        // A different key alone could mean a lighter shade or another hue, so the lightness must
        // also drop by more than 6.
        Assert.True(Lab.FromRgb(rim).L < Lab.FromRgb(inside).L - 6);
        Assert.True(Tenths.IsTenths(rim));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(40)]
    [InlineData(64)]
    [InlineData(128)]
    public void Svg_converts_to_a_square_pattern_with_a_clear_margin(int size)
    {
        // The disc spans units 1 to 35 of a 36-unit view box. At size 128 it can reach cell 1 only
        // if the empty border is left out of the scaling, since one unit would be about 3.5 cells.
        var image = PatternConverter.Convert(Fixtures.Utf8(Fixtures.FlatSvg), "svg", new ConvertOptions { Size = size });

        Assert.Equal(size, image.Width);
        Assert.Equal(size, image.Height);
        Assert.DoesNotContain(Fixtures.Cells(image), c => c.Alpha != 0 && (c.X == 0 || c.Y == 0 || c.X == size - 1 || c.Y == size - 1));
        // The disc touches the margin on all four sides.
        Assert.True(image.IsPaintable(size / 2, 1) && image.IsPaintable(1, size / 2));
    }

    [Fact]
    public void Two_runs_give_identical_bytes_and_the_png_round_trips()
    {
        var options = new ConvertOptions { Size = 40 };
        var first = PatternConverter.Convert(Fixtures.Utf8(Fixtures.FlatSvg), "svg", options).EncodePng();
        var second = PatternConverter.Convert(Fixtures.Utf8(Fixtures.FlatSvg), "svg", options).EncodePng();

        Assert.Equal(first, second);
        // Encoding the decoded image again must give the same bytes, which shows that nothing was
        // lost and that the encoder is repeatable.
        var decoded = PatternImage.DecodePng(first);
        Assert.Equal(first, decoded.EncodePng());
    }

    [Fact]
    public void A_photo_fills_the_square_inside_the_margin_within_the_colour_limit()
    {
        var image = PatternConverter.Convert(Fixtures.GradientJpeg(300), "jpeg", new ConvertOptions { Size = 32, MaxColours = 12 });

        // A JPEG has no transparency, so the 32 cells less one margin cell on each side are filled
        // completely: 900 cells.
        Assert.Equal(30 * 30, image.PaintableCells);
        Assert.InRange(image.TenthsPalette().Count, 4, 20);
    }

    /// <summary>
    /// The cases show that letter case is ignored, that "jpg" and "jpeg" give one kind, and that a
    /// dot in a folder name is not taken for the extension.
    /// </summary>
    [Theory]
    [InlineData("face.SVG", "svg")]
    [InlineData("photo.jpeg", "jpeg")]
    [InlineData("photo.jpg", "jpeg")]
    [InlineData("dir.v2/art.png", "png")]
    public void Kind_comes_from_the_extension(string name, string kind) =>
        Assert.Equal(kind, PatternConverter.KindOf(name));

    [Theory]
    [InlineData("gif")]
    [InlineData("")]
    public void Unknown_kinds_are_refused(string kind)
    {
        // The bytes are a valid SVG, so the kind is the only thing that can be refused.
        Assert.Throws<ArgumentException>(() => PatternConverter.Convert(Fixtures.Utf8(Fixtures.FlatSvg), kind, Plain));
    }

    [Fact]
    public void An_empty_drawing_is_refused()
    {
        // All pixels are fully transparent, so no cell is left to paint.
        var png = Fixtures.Png(8, 8, (_, _) => (0, 0, 0, 0));
        Assert.Throws<InvalidDataException>(() => PatternConverter.Convert(png, "png", Plain));
    }
}
