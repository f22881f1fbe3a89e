/*
 * Checks that LabelScale keeps a 15-pixel label in a 24-pixel cell at full size and brings a
 * 26-pixel one under 24 pixels.
 */
namespace Tessaro.Desktop.Tests;

public sealed class NumberLabelTests
{
    [Fact]
    public void Only_labels_too_wide_for_their_cell_are_drawn_smaller_and_then_leave_a_gap()
    {
        Assert.Equal(1f, NumberGridCache.LabelScale(labelPx: 15, cellPx: 24));
        float scale = NumberGridCache.LabelScale(labelPx: 26, cellPx: 24);
        Assert.True(scale < 1f);
        Assert.True(26 * scale < 24, "a shrunk label still touches its neighbours");
    }
}
