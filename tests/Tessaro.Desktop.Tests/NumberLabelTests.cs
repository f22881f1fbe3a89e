namespace Tessaro.Desktop.Tests;

public sealed class NumberLabelTests
{
    [Theory]
    [InlineData(1, 1)]       // "  7  "
    [InlineData(2, 2)]       // " 42 "
    [InlineData(3, 3)]       // "948"
    [InlineData(9, 3)]       // "948911923": three labels of 100 and more side by side
    [InlineData(4, 4)]       // "1024": one label that does not fit a cell, left whole
    [InlineData(7, 7)]
    public void Runs_of_digits_split_into_the_labels_they_hold(int runDigits, int labelDigits)
    {
        Assert.Equal(labelDigits, NumberGridCache.LabelLength(runDigits, digitsDouble: true));
    }

    [Fact]
    public void Only_labels_too_wide_for_their_cell_are_drawn_smaller_and_then_leave_a_gap()
    {
        Assert.Equal(1f, NumberGridCache.LabelScale(labelPx: 15, slotPx: 24));
        float scale = NumberGridCache.LabelScale(labelPx: 26, slotPx: 24);
        Assert.True(scale < 1f);
        Assert.True(26 * scale < 24, "a shrunk label still touches its neighbours");
    }
}
