using Tessaro.Desktop;

namespace Tessaro.Desktop.Tests;

/// <summary>
/// The fonts' smaller atlas levels are made on worker threads; each must be the level the software renderer makes
/// itself, so that text looks exactly as it did when the driver made them (the values are the driver's own).
/// </summary>
public class FontAtlasTests
{
    public static TheoryData<int, int, byte[], byte[]> Levels => new()
    {
        // 2x2 blocks of grey and alpha: the rows' means rounded up, then their mean rounded up (not the rounded mean of four).
        { 2, 2, new byte[] { 63, 43, 119, 78, 197, 174, 64, 249 }, new byte[] { 111, 137 } },
        { 2, 2, new byte[] { 25, 226, 7, 183, 74, 153, 222, 94 }, new byte[] { 82, 165 } },
        // 4x2: two blocks side by side.
        { 4, 2, new byte[] { 0, 0, 1, 1, 255, 10, 255, 11, 0, 0, 0, 0, 254, 12, 255, 13 }, new byte[] { 1, 1, 255, 12 } },
        // A level one pixel high or wide keeps that side.
        { 2, 1, new byte[] { 10, 0, 13, 255 }, new byte[] { 12, 128 } },
        { 1, 2, new byte[] { 10, 0, 13, 255 }, new byte[] { 12, 128 } },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_next_level_is_the_software_renderers(int width, int height, byte[] level, byte[] expected)
    {
        var into = new byte[expected.Length];
        Fonts.NextLevel(level, width, height, into);
        Assert.Equal(expected, into);
    }
}
