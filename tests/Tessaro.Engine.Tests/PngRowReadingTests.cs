/*
 * Decodes each picture made by PngDownscaleTests.Encoded twice, whole through PngCodec.Decode and
 * by rows through PngCodec.ReadRows, and compares the bytes. For bad input only the false result
 * counts, so the row callback there does nothing.
 */
namespace Tessaro.Engine.Tests;

/// <summary>Reading a picture a row at a time hands over exactly the rows a whole decode gives, or says it cannot.</summary>
public class PngRowReadingTests
{
    [Theory]
    [InlineData(1030, 97, true)]
    [InlineData(97, 130, false)]
    [InlineData(1, 1, true)]
    public void Every_row_is_the_one_a_whole_decode_gives_top_row_first(int w, int h, bool alpha)
    {
        var png = PngDownscaleTests.Encoded(w, h, alpha, w * 17 + h);
        var whole = PngCodec.Decode(png)!.Value;
        int next = 0;
        Assert.True(PngCodec.ReadRows(png, w, h, (fromTop, rgba) =>
        {
            Assert.Equal(next++, fromTop);
            // The whole decode keeps the bottom row first, so row fromTop starts at (h - 1 -
            // fromTop) * w * 4: for 97 x 130, row 0 is at 129 * 388 = 50052.
            Assert.True(rgba.SequenceEqual(whole.rgbaBottomUp.AsSpan((h - 1 - fromTop) * w * 4, w * 4)), $"row {fromTop} of {w} x {h}");
        }));
        Assert.Equal(h, next);
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("another size")]
    [InlineData("no picture")]
    public void A_picture_that_cannot_be_read_so_is_refused(string what)
    {
        var png = PngDownscaleTests.Encoded(300, 200, true, 5);
        var bytes = what switch { "cut short" => png[..(png.Length / 2)], "no picture" => "garbage"u8.ToArray(), _ => png };
        int w = what == "another size" ? 301 : 300;
        Assert.False(PngCodec.ReadRows(bytes, w, 200, (_, _) => { }));
    }
}
