using System.Runtime.InteropServices;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The colouring state as the player sees it, one texel per cell: each cell's tile is transparent while it is still
/// to paint, plain (white for background), or once painted the cell's colour through the cell stamp (bright stamp
/// texels lightened, dark ones darkened, clear ones white). <see cref="Cells"/> holds a tile's plain colour or its
/// lighter colour, <see cref="Shades"/> its darker one (transparent for a plain tile); the window draws them through
/// the stamp as p × p tiles. The (p·w) × (p·h) image of the tiles, what the progress file stores, is only ever made
/// when it is saved (<see cref="PaintedCells"/>), and a stored one is read back into cells.
/// </summary>
public sealed class ColourLayer
{
    private readonly int p;
    private readonly bool draws;
    private readonly byte[] kinds;
    private readonly PaintedCells live;

    /// <param name="w">The picture's width in cells.</param>
    /// <param name="h">The picture's height in cells.</param>
    /// <param name="pixelsPerCell">p, the tile size; below 1 nothing is drawn (tiles are then one texel).</param>
    /// <param name="cellStamp">The stamp that shapes painted tiles, read once (repeated if smaller than a tile).</param>
    public ColourLayer(int w, int h, int pixelsPerCell, Texture2D cellStamp)
    {
        CellsWide = w;
        CellsHigh = h;
        draws = pixelsPerCell >= 1;
        p = Math.Max(1, pixelsPerCell);
        kinds = new byte[p * p];
        Kinds = new Texture2D(p, p) { filterMode = FilterMode.Point, name = "cell stamp" };
        for (int i = 0; i < p; i++)
            for (int j = 0; j < p; j++)
            {
                var s = cellStamp.GetPixel(j % cellStamp.Width, i % cellStamp.Height);
                byte kind = s.a < 0.05f ? CellStamp.White : s.r >= 0.35f ? CellStamp.Own : CellStamp.Shade;
                kinds[i * p + j] = kind;
                Kinds.RawData[(i * p + j) * 4] = kind;
                Kinds.RawData[(i * p + j) * 4 + 3] = 255;
            }
        Kinds.MarkChanged(new RectInt(0, 0, p, p));
        Kinds.Apply();
        Cells = new Texture2D(w, h) { filterMode = FilterMode.Point, name = "colour layer" };
        Shades = new Texture2D(w, h) { filterMode = FilterMode.Point, name = "colour layer shades" };
        Cells.cellStamp = new CellStamp(p, Shades, Kinds);
        live = new PaintedCells(Cells.RawData, Shades.RawData, w, h, p, kinds);
    }

    public int CellsWide { get; }
    public int CellsHigh { get; }
    public int PixelsPerCell => p;

    /// <summary>The size of the image of the tiles, (p·w) × (p·h) texels, as the progress file stores it.</summary>
    public int Width => p * CellsWide;
    public int Height => p * CellsHigh;

    /// <summary>One texel per cell: a plain tile's colour, or a stamped tile's lighter colour. The texture the window draws.</summary>
    public Texture2D Cells { get; }

    /// <summary>One texel per cell: a stamped tile's darker colour, opaque; transparent for a plain tile.</summary>
    public Texture2D Shades { get; }

    /// <summary>The stamp as the window reads it (see <see cref="CellStamp"/>).</summary>
    public Texture2D Kinds { get; }

    /// <summary>Raised whenever the cells are sent to the window.</summary>
    public int Version => Cells.Version + Shades.Version;

    /// <summary>Sends the changed cells to the window.</summary>
    public void Apply()
    {
        Cells.Apply();
        Shades.Apply();
    }

    /// <summary>
    /// Draws one cell tile without uploading it: plain, the tile filled with the colour; stamped, the colour
    /// through the cell stamp, every texel opaque and rounded to tenths (the colour's own alpha is not used).
    /// </summary>
    public void DrawTile(int x, int y, Color color, bool stamped)
    {
        if (!draws) return;
        int i = (y * CellsWide + x) * 4;
        if (stamped)
        {
            Bytes(PaintedTileColour(color), Cells.RawData, i);
            Bytes(color.Darkened().WithAlpha(1f).RoundedToTenths(), Shades.RawData, i);
        }
        else
        {
            Bytes(color, Cells.RawData, i);
            Array.Clear(Shades.RawData, i, 4);
        }
        Cells.MarkChanged(new RectInt(x, y, 1, 1));
        Shades.MarkChanged(new RectInt(x, y, 1, 1));
    }

    /// <summary>
    /// Draws every tile of the picture plain at once, as <see cref="DrawTile"/> draws them one by one: white where
    /// <paramref name="white"/> says so for the cell's number, transparent elsewhere.
    /// </summary>
    public void DrawPlainTiles(Func<int, bool> white)
    {
        if (!draws) return;
        var cells = MemoryMarshal.Cast<byte, uint>(Cells.RawData.AsSpan());
        for (int cell = 0; cell < cells.Length; cell++) cells[cell] = white(cell) ? uint.MaxValue : 0u;
        Array.Clear(Shades.RawData);
        Cells.MarkChanged(new RectInt(0, 0, CellsWide, CellsHigh));
        Shades.MarkChanged(new RectInt(0, 0, CellsWide, CellsHigh));
    }

    /// <summary>The colour a painted tile's first texel holds for a cell of this (rounded) colour.</summary>
    public static Color PaintedTileColour(Color colour) => colour.Lightened().WithAlpha(1f).RoundedToTenths();

    /// <summary>Whether the tile of cell (x, y) shows that cell painted in this (rounded) colour: its first texel says so.</summary>
    public bool ShowsPainted(int x, int y, Color colour) => TexelAt(x * p, y * p).RoundedToTenths() == PaintedTileColour(colour);

    /// <summary>Texel (x, y) of the image of the tiles, row 0 at the bottom.</summary>
    public Color TexelAt(int x, int y) => live.TexelAt(x, y);

    /// <summary>The cells as they stand, copied: a replay or a save keeps them while the layer goes on changing.</summary>
    public PaintedCells Copy() => new((byte[])Cells.RawData.Clone(), (byte[])Shades.RawData.Clone(), CellsWide, CellsHigh, p, kinds);

    /// <summary>The layer's own cells, not copied: for a reader that is done before anything paints again.</summary>
    public PaintedCells Lend() => live;

    /// <summary>Puts every cell back as it was in <paramref name="from"/> (kept from this layer).</summary>
    public void Restore(PaintedCells from)
    {
        Buffer.BlockCopy(from.cells, 0, Cells.RawData, 0, Math.Min(from.cells.Length, Cells.RawData.Length));
        Buffer.BlockCopy(from.shades, 0, Shades.RawData, 0, Math.Min(from.shades.Length, Shades.RawData.Length));
        Cells.MarkChanged(new RectInt(0, 0, CellsWide, CellsHigh));
        Shades.MarkChanged(new RectInt(0, 0, CellsWide, CellsHigh));
    }

    /// <summary>Gives one cell the tile it has in <paramref name="from"/>, or a transparent one when that is null.</summary>
    public void SetCell(int cell, PaintedCells? from)
    {
        int i = cell * 4;
        if (cell < 0 || i + 4 > Cells.RawData.Length) return;
        if (from != null)
        {
            Buffer.BlockCopy(from.cells, i, Cells.RawData, i, 4);
            Buffer.BlockCopy(from.shades, i, Shades.RawData, i, 4);
        }
        else
        {
            Array.Clear(Cells.RawData, i, 4);
            Array.Clear(Shades.RawData, i, 4);
        }
        var r = new RectInt(cell % CellsWide, cell / CellsWide, 1, 1);
        Cells.MarkChanged(r);
        Shades.MarkChanged(r);
    }

    /// <summary>Copies one cell's tile of this layer into <paramref name="into"/> (a copy of it).</summary>
    public void CopyCell(int cell, PaintedCells into)
    {
        int i = cell * 4;
        if (cell < 0 || i + 4 > into.cells.Length || i + 4 > Cells.RawData.Length) return;
        Buffer.BlockCopy(Cells.RawData, i, into.cells, i, 4);
        Buffer.BlockCopy(Shades.RawData, i, into.shades, i, 4);
    }

    /// <summary>
    /// A stored image of the tiles, (p·w) × (p·h), as cells of this layer's kind, without changing the layer. Its
    /// tiles that are neither plain nor the stamp's shape (counted in <see cref="PaintedCells.OddTiles"/>) become the
    /// nearest tile the game draws: stamped in the colours the stamp's texels show, else plain in the tile's first
    /// texel, and are saved that way from then on.
    /// </summary>
    public PaintedCells Read(PngCodec.Image image)
    {
        var read = new PaintedCells(new byte[Cells.RawData.Length], new byte[Shades.RawData.Length], CellsWide, CellsHigh, p, kinds);
        read.OddTiles = PaintedCells.ReadTiles(image.rgbaBottomUp, CellsWide, CellsHigh, p, kinds, read.cells, read.shades);
        return read;
    }

    /// <summary>
    /// A PNG of the image of the tiles as cells of this layer's kind, read a band of rows at a time; null when the
    /// PNG is not of a kind that reads that way (it is then decoded whole, see <see cref="Read(PngCodec.Image)"/>).
    /// </summary>
    public PaintedCells? ReadBands(byte[] png) => PaintedCells.ReadTiles(png, CellsWide, CellsHigh, p, kinds);

    /// <summary>
    /// The picture as painted so far, the image of the tiles' size: painted cells (and white background cells) as
    /// their tiles, unpainted cells as plain squares of their colour in the pattern (one texel per cell).
    /// </summary>
    public Texture2D Preview(Texture2D pattern) => live.Preview(pattern);

    private static void Bytes(Color c, byte[] into, int at)
    {
        into[at] = Color.ToByte(c.r);
        into[at + 1] = Color.ToByte(c.g);
        into[at + 2] = Color.ToByte(c.b);
        into[at + 3] = Color.ToByte(c.a);
    }
}

/// <summary>
/// A colour layer's cells (see <see cref="ColourLayer"/>) with its stamp: enough to make the image of the tiles, or
/// the preview, on any thread.
/// </summary>
public sealed class PaintedCells
{
    internal readonly byte[] cells, shades;
    private readonly byte[] kinds;

    internal PaintedCells(byte[] cells, byte[] shades, int w, int h, int p, byte[] kinds)
    {
        this.cells = cells;
        this.shades = shades;
        this.kinds = kinds;
        W = w;
        H = h;
        P = p;
    }

    public int W { get; }
    public int H { get; }
    public int P { get; }
    public int Width => W * P;
    public int Height => H * P;

    /// <summary>A copy of its own.</summary>
    public PaintedCells Clone() => new((byte[])cells.Clone(), (byte[])shades.Clone(), W, H, P, kinds);

    /// <summary>Whether both hold the same tiles.</summary>
    public bool SameAs(PaintedCells? other) =>
        other != null && other.W == W && other.H == H && cells.AsSpan().SequenceEqual(other.cells) && shades.AsSpan().SequenceEqual(other.shades);

    /// <summary>Texel (x, y) of the image of the tiles, row 0 at the bottom.</summary>
    public Color TexelAt(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"texel ({x}, {y}) is outside {Width} x {Height}");
        uint t = Texel(x / P, y / P, kinds[y % P * P + x % P]);
        return Color.FromBytes((byte)t, (byte)(t >> 8), (byte)(t >> 16), (byte)(t >> 24));
    }

    /// <summary>
    /// The image of the tiles, (p·w) × (p·h) RGBA, row 0 at the bottom (or at the top when <paramref name="topDown"/>).
    /// With a pattern (w × h RGBA), the preview instead: cells not yet painted (whose tile is less than half opaque)
    /// as plain squares of their pattern colour.
    /// </summary>
    public byte[] Texels(byte[]? pattern = null, bool topDown = false)
    {
        var result = new byte[(long)Width * Height * 4];
        Fill(MemoryMarshal.Cast<byte, uint>(result.AsSpan()), pattern, topDown);
        return result;
    }

    private void Fill(Span<uint> all, byte[]? pattern, bool topDown)
    {
        int width = Width, height = Height;
        var own = MemoryMarshal.Cast<byte, uint>(cells.AsSpan());
        var dark = MemoryMarshal.Cast<byte, uint>(shades.AsSpan());
        var pat = pattern != null ? MemoryMarshal.Cast<byte, uint>(pattern.AsSpan()) : default;
        for (int y = 0; y < height; y++)
        {
            var row = all.Slice((topDown ? height - 1 - y : y) * width, width);
            int cy = y / P, stampRow = y % P * P;
            for (int cx = 0; cx < W; cx++)
            {
                int cell = cy * W + cx;
                uint a = own[cell], d = dark[cell];
                var tile = row.Slice(cx * P, P);
                if (pattern != null && a >> 24 <= 127) tile.Fill(pat[cell]);
                else if (d >> 24 == 0) tile.Fill(a);
                else
                    for (int j = 0; j < P; j++) tile[j] = Stamped(kinds[stampRow + j], a, d);
            }
        }
    }

    /// <summary>The preview (see <see cref="Texels"/>) as a texture of the image of the tiles' size.</summary>
    public Texture2D Preview(Texture2D pattern)
    {
        var result = new Texture2D(Width, Height) { filterMode = FilterMode.Point, name = "preview" };
        result.SetImage(Width, Height, Texels(pattern.RawData));
        result.Apply();
        return result;
    }

    /// <summary>The image of the tiles as a PNG, as the progress file stores it.</summary>
    public byte[] EncodeLayer() => Encode(null);

    /// <summary>The preview (see <see cref="Texels"/>) as a PNG.</summary>
    public byte[] EncodePreview(byte[] pattern) => Encode(pattern);

    /// <summary>The image is made outside the managed heap and let go as soon as it is encoded: a save leaves no big buffer behind.</summary>
    private byte[] Encode(byte[]? pattern) =>
        PngCodec.EncodeTopDown(Width, Height, texels => Fill(MemoryMarshal.Cast<byte, uint>(texels), pattern, topDown: true));

    private uint Texel(int cx, int cy, byte kind)
    {
        int i = (cy * W + cx) * 4;
        uint a = BitConverter.ToUInt32(cells, i), d = BitConverter.ToUInt32(shades, i);
        return d >> 24 == 0 ? a : Stamped(kind, a, d);
    }

    /// <summary>A stamped tile's texel where the stamp says <paramref name="kind"/>: its own colour, its shade, or white.</summary>
    private static uint Stamped(byte kind, uint own, uint shade) =>
        kind switch { CellStamp.Own => own, CellStamp.Shade => shade, _ => uint.MaxValue };

    /// <summary>
    /// Reads an image of p-texel tiles (w·p × h·p RGBA, row 0 at the bottom) into cells: a tile of one texel all
    /// over is plain; one that is white, one opaque colour and another where the stamp says so is stamped. Answers
    /// how many tiles were neither (they are read as the nearest of the two).
    /// </summary>
    internal static int ReadTiles(byte[] image, int w, int h, int p, byte[] kinds, byte[] cells, byte[] shades)
    {
        var all = MemoryMarshal.Cast<byte, uint>(image.AsSpan());
        var own = MemoryMarshal.Cast<byte, uint>(cells.AsSpan());
        var dark = MemoryMarshal.Cast<byte, uint>(shades.AsSpan());
        int odd = 0, band = w * p * p;
        for (int cy = 0; cy < h; cy++) odd += ReadCellRow(all.Slice(cy * band, band), w, p, kinds, own.Slice(cy * w, w), dark.Slice(cy * w, w));
        return odd;
    }

    /// <summary>
    /// Reads a PNG of the image of the tiles (w·p × h·p) into new cells a band of p rows at a time, never holding the
    /// whole image; null when the PNG is not of a kind that reads that way (see <see cref="PngCodec.ReadRows"/>).
    /// </summary>
    internal static PaintedCells? ReadTiles(byte[] png, int w, int h, int p, byte[] kinds)
    {
        var read = new PaintedCells(new byte[w * h * 4], new byte[w * h * 4], w, h, p, kinds);
        int width = w * p, odd = 0;
        var band = new byte[width * p * 4];
        bool whole = PngCodec.ReadRows(png, width, h * p, (fromTop, rgba) =>
        {
            int y = h * p - 1 - fromTop;
            rgba.CopyTo(band.AsSpan(y % p * width * 4));
            if (y % p != 0) return;
            int cy = y / p;
            odd += ReadCellRow(MemoryMarshal.Cast<byte, uint>(band.AsSpan()), w, p, kinds,
                MemoryMarshal.Cast<byte, uint>(read.cells.AsSpan(cy * w * 4, w * 4)), MemoryMarshal.Cast<byte, uint>(read.shades.AsSpan(cy * w * 4, w * 4)));
        });
        if (!whole) return null;
        read.OddTiles = odd;
        return read;
    }

    /// <summary>Tiles of the picture's stored image that were neither plain nor the stamp's shape when it was read.</summary>
    public int OddTiles { get; internal set; }

    /// <summary>One row of cells from the p rows of texels they cover (bottom row first, w·p texels each).</summary>
    private static int ReadCellRow(ReadOnlySpan<uint> all, int w, int p, byte[] kinds, Span<uint> own, Span<uint> dark)
    {
        int ownAt = Array.IndexOf(kinds, CellStamp.Own), shadeAt = Array.IndexOf(kinds, CellStamp.Shade);
        int width = w * p, odd = 0;
        Span<uint> expected = stackalloc uint[p];
        for (int cx = 0; cx < w; cx++)
        {
            int first = cx * p;
            uint t0 = all[first];
            bool plain = true;
            for (int i = 0; i < p && plain; i++) plain = all.Slice(first + i * width, p).IndexOfAnyExcept(t0) < 0;
            if (plain)
            {
                own[cx] = t0;
                dark[cx] = 0;
                continue;
            }
            uint light = ownAt >= 0 ? all[first + ownAt / p * width + ownAt % p] : uint.MaxValue;
            uint shade = shadeAt >= 0 ? all[first + shadeAt / p * width + shadeAt % p] : 0xFF000000u;
            bool opaque = light >> 24 == 255 && shade >> 24 == 255;
            bool stamped = opaque;
            for (int i = 0; i < p && stamped; i++)
            {
                for (int j = 0; j < p; j++) expected[j] = Stamped(kinds[i * p + j], light, shade);
                stamped = all.Slice(first + i * width, p).SequenceEqual(expected);
            }
            if (!stamped) odd++;
            own[cx] = opaque ? light : t0;
            dark[cx] = opaque ? shade : 0;
        }
        return odd;
    }
}
