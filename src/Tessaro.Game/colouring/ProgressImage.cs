using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// Reading a stored colour layer into this run's tile size. A layer saved with another cell tile size (the
/// pixelPerInch setting changed between runs) is a whole multiple of the pattern and holds every painted cell: it
/// is rescaled, never set aside. Each cell keeps the texel its tile starts with, the one pattern reading judges the
/// cell by, and the rest of the tile follows it at the nearest texel.
/// </summary>
public static class ProgressImage
{
    /// <summary>
    /// The stored layer as cells of <paramref name="layer"/>'s kind, or null when its size is no whole multiple of
    /// the pattern up to <see cref="GameSettings.MaxPixelPerInch"/> texels a cell, or the bytes are no picture. A
    /// layer of this run's tile size, as the game writes it, is read a band of rows at a time and never held whole.
    /// </summary>
    public static PaintedCells? Read(byte[] png, ColourLayer layer)
    {
        int w = layer.CellsWide, h = layer.CellsHigh, p = layer.PixelsPerCell;
        if (PngCodec.DeclaredSize(png) is not { } size || SideOf(size, w, h) is not { } k) return null;
        if (k == p && layer.ReadBands(png) is { } cells) return cells;
        if (PngCodec.Decode(png, (long)size.width * size.height) is not { } image || image.width != size.width || image.height != size.height) return null;
        return layer.Read(k == p ? image : Rescale(image, w, h, k, p));
    }

    /// <summary>The tile side k of a layer of this size for a w × h pattern, or null when it is no whole multiple.</summary>
    public static int? SideOf((int width, int height) size, int w, int h)
    {
        if (w <= 0 || h <= 0 || size.width % w != 0 || size.height % h != 0) return null;
        int k = size.width / w;
        return k >= 1 && k <= GameSettings.MaxPixelPerInch && size.height / h == k ? k : null;
    }

    /// <summary>Resamples a layer of k-texel tiles to p-texel tiles, nearest texel, every tile's first texel kept.</summary>
    public static PngCodec.Image Rescale(PngCodec.Image image, int w, int h, int k, int p)
    {
        int sw = w * k, dw = w * p, dh = h * p;
        var src = image.rgbaBottomUp;
        var dst = new byte[dw * dh * 4];
        for (int y = 0; y < dh; y++)
        {
            int sy = y / p * k + y % p * k / p;
            for (int x = 0; x < dw; x++)
            {
                int sx = x / p * k + x % p * k / p;
                Buffer.BlockCopy(src, (sy * sw + sx) * 4, dst, (y * dw + x) * 4, 4);
            }
        }
        return new PngCodec.Image(dw, dh, dst);
    }
}
