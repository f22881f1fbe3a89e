using Tessaro.Engine;

namespace Tessaro.Game.Tests;

public class ColourLayerTests
{
    [Theory]
    [InlineData(1, 5, 3)]
    [InlineData(3, 4, 6)]
    [InlineData(8, 7, 2)]
    public void Plain_tiles_drawn_at_once_hold_the_texels_drawn_tile_by_tile(int p, int w, int h)
    {
        bool White(int cell) => cell % 3 == 1 || cell == w * h - 1;
        var stamp = ColouringFixture.Stamp();
        var oneByOne = new Texture2D(w * p, h * p);
        var atOnce = new Texture2D(w * p, h * p);
        // Leftovers of an earlier drawing are overwritten by both.
        oneByOne.Clear(new Color(1, 0, 0, 1));
        atOnce.Clear(new Color(1, 0, 0, 1));
        var byTile = new ColourLayer(oneByOne, p, stamp);
        for (int cell = 0; cell < w * h; cell++) byTile.DrawTile(cell % w, cell / w, White(cell) ? Color.white : Color.clear, false);
        new ColourLayer(atOnce, p, stamp).DrawPlainTiles(w, h, White);
        Assert.Equal(oneByOne.RawData, atOnce.RawData);
    }
}
