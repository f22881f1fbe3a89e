namespace Tessaro.Engine;

/// <summary>
/// Marks a texture that holds one texel per cell of a picture, to be shown with every cell as a tile of
/// <see cref="PixelsPerCell"/> × <see cref="PixelsPerCell"/> texels, point-filtered, shaped by a stamp. Each texel of
/// <see cref="Kinds"/> (p × p, row 0 at the bottom) says what a tile shows there: its red byte 0 for white, 1 for
/// the cell's texel, 2 for the cell's texel in <see cref="Shades"/>. A cell whose <see cref="Shades"/> texel is
/// transparent is a plain tile: its own texel all over. The drawing backend draws such a texture as if it were the
/// (p·w) × (p·h) image of the tiles, without ever holding that image.
/// </summary>
public sealed class CellStamp(int pixelsPerCell, Texture2D shades, Texture2D kinds)
{
    public const byte White = 0, Own = 1, Shade = 2;

    public int PixelsPerCell { get; } = Math.Max(1, pixelsPerCell);

    /// <summary>One texel per cell, the size of the texture it marks: the darker colour of a stamped tile, opaque; transparent for a plain one.</summary>
    public Texture2D Shades { get; } = shades;

    /// <summary>The stamp, p × p.</summary>
    public Texture2D Kinds { get; } = kinds;
}
