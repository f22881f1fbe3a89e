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
        var byTile = new ColourLayer(w, h, p, stamp);
        var atOnce = new ColourLayer(w, h, p, stamp);
        // Leftovers of an earlier drawing are overwritten by both.
        for (int cell = 0; cell < w * h; cell++)
        {
            byTile.DrawTile(cell % w, cell / w, new Color(1, 0, 0, 1), true);
            atOnce.DrawTile(cell % w, cell / w, new Color(0, 1, 0, 1), true);
        }
        for (int cell = 0; cell < w * h; cell++) byTile.DrawTile(cell % w, cell / w, White(cell) ? Color.white : Color.clear, false);
        atOnce.DrawPlainTiles(White);
        Assert.Equal(byTile.Lend().Texels(), atOnce.Lend().Texels());
        Assert.True(byTile.Lend().SameAs(atOnce.Lend()));
    }

    /// <summary>Every kind of tile the game draws: painted in a few colours, white, another plain colour, clear.</summary>
    private static ColourLayer Painted(int w, int h, int p)
    {
        var layer = new ColourLayer(w, h, p, ColouringFixture.Stamp());
        var colours = new[] { new Color(0.8f, 0.2f, 0.2f, 1), new Color(0.1f, 0.5f, 0.9f, 1), Color.black, Color.white };
        for (int cell = 0; cell < w * h; cell++)
        {
            int x = cell % w, y = cell / w;
            switch (cell % 6)
            {
                case 0 or 1 or 2: layer.DrawTile(x, y, colours[cell * 7 % colours.Length], true); break;
                case 3: layer.DrawTile(x, y, Color.white, false); break;
                case 4: layer.DrawTile(x, y, new Color(0.2f, 0.6f, 0.4f, 0.6f), false); break;
                default: layer.DrawTile(x, y, Color.clear, false); break;
            }
        }
        return layer;
    }

    [Theory]
    [InlineData(1, 4, 3)]
    [InlineData(3, 5, 4)]
    [InlineData(8, 6, 5)]
    [InlineData(11, 3, 2)]
    public void The_image_of_the_tiles_reads_back_into_the_same_cells_and_makes_the_same_bytes(int p, int w, int h)
    {
        var painted = Painted(w, h, p);
        var image = painted.Lend().Texels();
        Assert.Equal(w * p * h * p * 4, image.Length);

        var layer = new ColourLayer(w, h, p, ColouringFixture.Stamp());
        var read = layer.Read(new PngCodec.Image(w * p, h * p, image));
        Assert.Equal(0, read.OddTiles);
        Assert.Equal(image, read.Texels());
        layer.Restore(read);
        // Each texel is what the window shows there.
        for (int y = 0; y < h * p; y++)
            for (int x = 0; x < w * p; x++)
                Assert.Equal(Color.FromBytes(image[(y * w * p + x) * 4], image[(y * w * p + x) * 4 + 1], image[(y * w * p + x) * 4 + 2], image[(y * w * p + x) * 4 + 3]), layer.TexelAt(x, y));
        // Saved as a PNG, the file holds exactly that image, and read back a band of rows at a time it gives the same cells.
        var png = layer.Lend().EncodeLayer();
        Assert.Equal(image, PngCodec.Decode(png)!.Value.rgbaBottomUp);
        var banded = layer.ReadBands(png)!;
        Assert.True(banded.SameAs(read));
        Assert.Equal(0, banded.OddTiles);
    }

    [Fact]
    public void Tiles_the_game_never_draws_are_counted_and_read_as_the_nearest_tile_it_does()
    {
        const int p = 8, w = 3, h = 1;
        var painted = Painted(w, h, p); // a painted tile, a painted tile, a painted tile
        var image = painted.Lend().Texels();
        // Cell 0: one dark texel of the stamp shows another colour; cell 1: a clear texel in a painted tile.
        image[(0 * w * p + 7) * 4] ^= 0x40;
        int clearAt = (2 * w * p + p + 3) * 4;
        image[clearAt + 3] = 0;
        var layer = new ColourLayer(w, h, p, ColouringFixture.Stamp());
        var read = layer.Read(new PngCodec.Image(w * p, h * p, image));
        var banded = layer.ReadBands(PngCodec.Encode(w * p, h * p, image))!;
        foreach (var r in new[] { read, banded })
        {
            Assert.Equal(2, r.OddTiles);
            // Both still show painted in their colour where the stamp's light texels lie, and the third is untouched.
            Assert.Equal(painted.TexelAt(2, 3), r.TexelAt(2, 3));
            Assert.Equal(painted.TexelAt(p + 2, 3), r.TexelAt(p + 2, 3));
            Assert.Equal(painted.TexelAt(p + 3, 1), r.TexelAt(p + 3, 1));
            for (int x = 2 * p; x < 3 * p; x++) Assert.Equal(painted.TexelAt(x, 5), r.TexelAt(x, 5));
            Assert.True(painted.Lend().SameAs(r));
        }
    }
}
