using System.Runtime.InteropServices;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// Draws the colouring state into the colour layer's texels: each cell is a p × p tile, transparent while it is
/// still to paint, white for background, and once painted the cell's colour through the cell stamp (bright stamp
/// texels lightened, dark ones darkened, clear ones white). Also makes the preview image: painted tiles as they
/// are, unpainted cells as plain squares of their pattern colour.
/// </summary>
public sealed class ColourLayer
{
    private enum StampTexel : byte { White, Light, Dark }

    private readonly Texture2D layer;
    private readonly int p;
    private readonly StampTexel[] stamp;

    /// <param name="layer">The colour layer, (p·w) × (p·h) texels.</param>
    /// <param name="pixelsPerCell">p, the tile size; below 1 nothing is drawn.</param>
    /// <param name="cellStamp">The stamp that shapes painted tiles, read once (repeated if smaller than a tile).</param>
    public ColourLayer(Texture2D layer, int pixelsPerCell, Texture2D cellStamp)
    {
        this.layer = layer;
        p = pixelsPerCell;
        int n = Math.Max(1, p);
        stamp = new StampTexel[n * n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                var s = cellStamp.GetPixel(j % cellStamp.Width, i % cellStamp.Height);
                stamp[i * n + j] = s.a < 0.05f ? StampTexel.White : s.r >= 0.35f ? StampTexel.Light : StampTexel.Dark;
            }
    }

    /// <summary>
    /// Draws one cell tile without uploading it: plain, the tile filled with the colour; stamped, the colour
    /// through the cell stamp, every texel opaque and rounded to tenths (the colour's own alpha is not used).
    /// </summary>
    public void DrawTile(int x, int y, Color color, bool stamped)
    {
        if (p <= 0) return;
        int width = layer.Width;
        var data = layer.RawData;
        Span<byte> plain = stackalloc byte[4];
        Span<byte> light = stackalloc byte[4];
        Span<byte> dark = stackalloc byte[4];
        if (stamped)
        {
            Bytes(color.Lightened().WithAlpha(1f).RoundedToTenths(), light);
            Bytes(color.Darkened().WithAlpha(1f).RoundedToTenths(), dark);
        }
        else Bytes(color, plain);
        for (int i = 0; i < p; i++)
        {
            int row = ((y * p + i) * width + x * p) * 4;
            for (int j = 0; j < p; j++)
            {
                var src = !stamped ? plain : stamp[i * p + j] switch
                {
                    StampTexel.Light => light,
                    StampTexel.Dark => dark,
                    _ => WhiteBytes,
                };
                int k = row + j * 4;
                data[k] = src[0]; data[k + 1] = src[1]; data[k + 2] = src[2]; data[k + 3] = src[3];
            }
        }
        layer.MarkChanged(new RectInt(x * p, y * p, p, p));
    }

    /// <summary>
    /// Draws every tile of a w × h picture plain at once, as <see cref="DrawTile"/> draws them one by one: white where
    /// <paramref name="white"/> says so for the cell's number, transparent elsewhere. Each row of cells is written as
    /// one row of texels and copied to the rows under it.
    /// </summary>
    public void DrawPlainTiles(int w, int h, Func<int, bool> white)
    {
        if (p <= 0) return;
        int width = layer.Width;
        var data = MemoryMarshal.Cast<byte, uint>(layer.RawData.AsSpan());
        for (int y = 0; y < h; y++)
        {
            var first = data.Slice(y * p * width, w * p);
            for (int x = 0; x < w; x++) first.Slice(x * p, p).Fill(white(y * w + x) ? uint.MaxValue : 0u);
            for (int i = 1; i < p; i++) first.CopyTo(data.Slice((y * p + i) * width, w * p));
        }
        layer.MarkChanged(new RectInt(0, 0, w * p, h * p));
    }

    /// <summary>The colour a painted tile's first texel holds for a cell of this (rounded) colour.</summary>
    public static Color PaintedTileColour(Color colour) => colour.Lightened().WithAlpha(1f).RoundedToTenths();

    /// <summary>Whether the tile of cell (x, y) shows that cell painted in this (rounded) colour: its first texel says so.</summary>
    public bool ShowsPainted(int x, int y, Color colour)
    {
        int n = Math.Max(1, p);
        return layer.GetPixel(x * n, y * n).RoundedToTenths() == PaintedTileColour(colour);
    }

    /// <summary>
    /// The picture as painted so far, the colour layer's size: painted cells (and white background cells) as their
    /// tiles, unpainted cells as plain squares of their colour in the pattern (one texel per cell).
    /// </summary>
    public Texture2D Preview(Texture2D pattern)
    {
        int n = Math.Max(1, p), w = pattern.Width, h = pattern.Height;
        var result = new Texture2D(n * w, n * h) { filterMode = FilterMode.Point, name = "preview" };
        ComposePreview(layer.RawData, pattern.RawData, w, h, n, result.RawData);
        result.MarkChanged(new RectInt(0, 0, result.Width, result.Height));
        result.Apply();
        return result;
    }

    /// <summary>
    /// The preview from plain pixel arrays, so that it can also be made off the frame from copies: <paramref name="src"/>
    /// and <paramref name="dst"/> are (n·w) × (n·h) RGBA, <paramref name="pat"/> is w × h RGBA, all bottom row first.
    /// </summary>
    public static void ComposePreview(byte[] src, byte[] pat, int w, int h, int n, byte[] dst)
    {
        int stride = n * w * 4, tileRow = n * 4;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int first = (y * n * n * w + x * n) * 4;
                if (src[first + 3] > 127) // alpha above 0.5: painted, or a white background cell
                {
                    for (int k = 0; k < n; k++)
                        Buffer.BlockCopy(src, first + k * stride, dst, first + k * stride, tileRow);
                }
                else
                {
                    int q = (y * w + x) * 4;
                    for (int k = 0; k < n; k++)
                    {
                        int row = first + k * stride;
                        for (int l = 0; l < n; l++)
                        {
                            int o = row + l * 4;
                            dst[o] = pat[q]; dst[o + 1] = pat[q + 1]; dst[o + 2] = pat[q + 2]; dst[o + 3] = pat[q + 3];
                        }
                    }
                }
            }
    }

    private static ReadOnlySpan<byte> WhiteBytes => new byte[] { 255, 255, 255, 255 };

    private static void Bytes(Color c, Span<byte> into)
    {
        into[0] = Color.ToByte(c.r);
        into[1] = Color.ToByte(c.g);
        into[2] = Color.ToByte(c.b);
        into[3] = Color.ToByte(c.a);
    }
}
