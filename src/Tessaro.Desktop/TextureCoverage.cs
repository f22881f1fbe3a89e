using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>
/// Which parts of a big texture show anything and which are opaque: the texture cut into <see cref="Pieces"/> x
/// <see cref="Pieces"/> pieces, each marked when any of its texels is visible and when all of them are fully opaque.
/// The window uses it to leave out the parts of a layer with nothing in them, and the parts of lower layers that an
/// opaque part of a higher one hides. It follows the texture's uploads, recounting only the pieces they touch.
/// </summary>
public sealed class TextureCoverage
{
    public const int Pieces = 64;
    private const byte Visible = 1, Opaque = 2;
    private readonly byte[] flags = new byte[Pieces * Pieces];

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Big textures only: a small one is drawn whole, which is cheap anyway.</summary>
    public static bool Worth(Texture2D t) => (long)t.Width * t.Height >= 128 * 128;

    /// <summary>
    /// Counts again the pieces a changed region touches. While a texture is still going up stripe by stripe, only
    /// its first <paramref name="uploadedRows"/> rows are on the GPU: a piece that reaches past them shows nothing yet.
    /// </summary>
    public void Recount(Texture2D t, RectInt region, int uploadedRows = int.MaxValue)
    {
        Width = t.Width;
        Height = t.Height;
        // A texel on a piece's edge is sampled by its neighbour too.
        int kx0 = Math.Max(0, PieceOf(region.x, Width) - 1), kx1 = Math.Min(Pieces - 1, PieceOf(region.xMax - 1, Width) + 1);
        int ky0 = Math.Max(0, PieceOf(region.y, Height) - 1), ky1 = Math.Min(Pieces - 1, PieceOf(region.yMax - 1, Height) + 1);
        var data = t.RawData;
        for (int ky = ky0; ky <= ky1; ky++)
            for (int kx = kx0; kx <= kx1; kx++)
            {
                var (x0, x1) = Texels(kx, Width);
                var (y0, y1) = Texels(ky, Height);
                if (y1 > uploadedRows) { flags[ky * Pieces + kx] = 0; continue; }
                bool any = false, all = true;
                for (int y = y0; y < y1 && (all || !any); y++)
                    for (int i = (y * Width + x0) * 4 + 3, end = (y * Width + x1) * 4; i < end; i += 4)
                    {
                        byte a = data[i];
                        if (a != 0) any = true;
                        if (a != 255) all = false;
                    }
                flags[ky * Pieces + kx] = (byte)((any ? Visible : 0) | (all ? Opaque : 0));
            }
    }

    /// <summary>The first texel row after piece row <paramref name="ky"/>.</summary>
    public int RowsThrough(int ky) => Texels(ky, Height).to;

    public bool Shows(int kx, int ky) => (flags[ky * Pieces + kx] & Visible) != 0;
    public bool Hides(int kx, int ky) => (flags[ky * Pieces + kx] & Opaque) != 0;

    /// <summary>The texels a piece samples: every texel any of its screen pixels can land on.</summary>
    public static (int from, int to) Texels(int piece, int size) =>
        ((int)Math.Floor((double)piece * size / Pieces), Math.Min(size, (int)Math.Ceiling((double)(piece + 1) * size / Pieces)));

    private static int PieceOf(int texel, int size) => Math.Clamp((int)((long)Math.Clamp(texel, 0, size - 1) * Pieces / size), 0, Pieces - 1);
}
