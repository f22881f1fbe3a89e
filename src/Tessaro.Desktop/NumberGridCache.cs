using System.Numerics;
using Raylib_cs;
using Tessaro.Engine;
using RColor = Raylib_cs.Color;

namespace Tessaro.Desktop;

/// <summary>
/// Draws the picture's numbers as the engine's <see cref="NumberGridTiling"/> decides: number by number, or from
/// cached tiles, each drawn once into a slot of a shared page (a render texture) and redrawn only when its text
/// changes or the zoom needs sharper (or allows smaller) glyphs; all the tiles of a page draw in one draw call.
/// Pages none of whose tiles showed lately go once they take more than the budget. A label too wide for its cell
/// (three digits and more) is drawn smaller, leaving a gap between neighbours.
/// </summary>
public sealed class NumberGridCache : IDisposable
{
    private const int TileCells = NumberGridTiling.TileCells;
    private const long BudgetBytes = NumberGridTiling.TileBudgetBytes;

    /// <summary>
    /// One render texture holding the tiles of one resolution side by side, a little apart so that smoothing never
    /// reaches a neighbour.
    /// </summary>
    private sealed class Page
    {
        public RenderTexture2D target;
        public int pixelsPerCell, slotHeight, pitchX, pitchY, perRow;
        public bool[] used = Array.Empty<bool>();
        public long lastUsed;
        public long Bytes => (long)target.Texture.Width * target.Texture.Height * 4;
        public int Free => Array.IndexOf(used, false);
    }

    private sealed class Tile
    {
        public Page page = null!;
        public int slot, heightPx;
        public int revision, pixelsPerCell;
        public long lastUsed;

        /// <summary>Where the tile's pixels sit in its page, as drawing into the page counts (rows from the top).</summary>
        public (int x, int y) Origin => (slot % page.perRow * page.pitchX + SlotGap, slot / page.perRow * page.pitchY + SlotGap);
    }

    private const int SlotGap = 2;
    private readonly List<Page> pages = new();

    private sealed class Layout
    {
        public int revision = -1;
        public int[] lineStarts = Array.Empty<int>();
    }

    private readonly Fonts fonts;
    private readonly Dictionary<(GridText, int, int), Tile> tiles = new();
    private readonly Dictionary<GridText, Layout> layouts = new();
    private long frame, bytes;

    public NumberGridCache(Fonts fonts)
    {
        this.fonts = fonts;
        PrepareDigits();
    }

    public int TilesDrawnLastFrame { get; private set; }
    public int TilesRenderedTotal { get; private set; }

    public void BeginFrame()
    {
        frame++;
        TilesDrawnLastFrame = 0;
    }

    private readonly List<NumberGridTiling.Number> numbersOnLine = new();

    /// <summary>
    /// Writes the visible numbers of one grid text into the frame's draw list; a tile that <paramref name="hidden"/>
    /// says lies wholly under opaque cells is neither drawn nor made.
    /// </summary>
    public void Draw(GridText g, Camera cam, Rect view, int screenH, DrawList list, Func<Rectangle, bool>? hidden = null)
    {
        var layout = LayoutOf(g);
        int lines = layout.lineStarts.Length;
        var plan = NumberGridTiling.Decide(g, lines, cam.orthographicSize, view, screenH);
        switch (plan.way)
        {
            case NumberGridTiling.Way.NumberByNumber:
                DrawDirect(g, layout, cam, screenH, plan, list);
                return;
            case NumberGridTiling.Way.Tiles:
                DrawTiles(g, layout, cam, screenH, plan, list, hidden);
                return;
        }
    }

    private void DrawTiles(GridText g, Layout layout, Camera cam, int screenH, NumberGridTiling.Plan plan, DrawList list, Func<Rectangle, bool>? hidden)
    {
        int lines = layout.lineStarts.Length;
        var origin = g.transform.position;
        float lh = g.lineHeight, bottom = origin.Y - g.bandBelow * lh;
        for (int ty = plan.FirstTileY; ty <= plan.LastTileY; ty++)
            for (int tx = plan.FirstTileX; tx <= plan.LastTileX; tx++)
            {
                int rows = NumberGridTiling.TileRows(lines, ty);
                float wx = origin.X + tx * TileCells, wy = bottom + ty * TileCells * lh;
                var a = cam.WorldToScreenPoint(new Vector3(wx, wy, 0));
                var b = cam.WorldToScreenPoint(new Vector3(wx + TileCells, wy + rows * lh, 0));
                var dst = new Rectangle(a.X, screenH - b.Y, b.X - a.X, b.Y - a.Y);
                // Numbers of cells all painted over cannot show.
                if (hidden != null && hidden(dst)) continue;
                var tile = TileFor(g, layout, tx, ty, plan.pixelsPerCell);
                if (tile == null) continue;
                tile.page.lastUsed = frame;
                var tex = tile.page.target.Texture;
                var (ox, oy) = tile.Origin;
                list.Texture(tex, new Rectangle(ox, tex.Height - oy - tile.heightPx, TileCells * tile.pixelsPerCell, -tile.heightPx), dst, Vector2.Zero, 0, RColor.White);
                TilesDrawnLastFrame++;
            }
        if (bytes > BudgetBytes) Evict();
    }

    private void DrawDirect(GridText g, Layout layout, Camera cam, int screenH, NumberGridTiling.Plan plan, DrawList list)
    {
        var font = fonts.Text;
        float fontPx = g.glyphHeight * plan.cellPixels / Math.Max(0.01f, fonts.DigitBottom - fonts.DigitTop);
        float k = fontPx / font.BaseSize;
        var color = new RColor(Engine.Color.ToByte(g.color.r), Engine.Color.ToByte(g.color.g), Engine.Color.ToByte(g.color.b), Engine.Color.ToByte(g.color.a));
        var origin = g.transform.position;
        float cellUnits = 1f / g.advance;
        float u0 = plan.firstColumn * cellUnits, u1 = (plan.lastColumn + 1) * cellUnits;
        RColor? outline = g.outline is { } oc ? ToRl(oc) : null;
        float outlinePx = OutlineWidth(fontPx);
        if (g.CellNumbers is { } cells)
        {
            DrawCells(g, cells, cam, screenH, plan, list, font, k, color, outline, outlinePx);
            return;
        }
        var text = g.text;
        for (int line = plan.firstRow; line <= plan.lastRow; line++)
        {
            var baseline = cam.WorldToScreenPoint(new Vector3(0, origin.Y + line * g.lineHeight, 0)).Y;
            float top = screenH - baseline - fonts.DigitBottom * fontPx;
            NumberGridTiling.NumbersOnLine(text, layout.lineStarts[line], u0, u1, g.digitsDouble, numbersOnLine);
            foreach (var number in numbersOnLine)
            {
                float advance = 0;
                for (int j = number.charStart; j < number.charStart + number.charCount; j++) advance += digitAdvance[text[j] - '0'];
                float centre = cam.WorldToScreenPoint(new Vector3(origin.X + (number.unitStart + number.unitWidth / 2f) * g.advance, 0, 0)).X;
                float kl = k * LabelScale(advance * k, SlotCells(number, g) * plan.cellPixels), topl = top + (k - kl) * DigitMiddle;
                float x = centre - advance * kl / 2;
                for (int j = number.charStart; j < number.charStart + number.charCount; j++)
                    x = DrawDigit(list, font, text[j] - '0', x, topl, kl, color, outline, outlinePx);
            }
        }
    }

    /// <summary>
    /// The numbers of the cells in view one by one, each centred on its cell and drawn small enough to fit it; a
    /// number of four digits and more only where it is legible.
    /// </summary>
    private void DrawCells(GridText g, int[] cells, Camera cam, int screenH, NumberGridTiling.Plan plan, DrawList list, Font font, float k,
        RColor color, RColor? outline, float outlinePx)
    {
        var origin = g.transform.position;
        int columns = g.CellColumns, rows = cells.Length / columns;
        bool longShown = plan.cellPixels >= LongLabelCellPixels(g);
        Span<int> digits = stackalloc int[10];
        for (int line = plan.firstRow; line <= Math.Min(plan.lastRow, rows - 1); line++)
        {
            var baseline = cam.WorldToScreenPoint(new Vector3(0, origin.Y + line * g.lineHeight, 0)).Y;
            float top = screenH - baseline - fonts.DigitBottom * k * font.BaseSize;
            for (int column = Math.Max(0, plan.firstColumn); column <= Math.Min(plan.lastColumn, columns - 1); column++)
            {
                int n = cells[line * columns + column];
                if (n < 0 || (n >= 1000 && !longShown)) continue;
                int count = 0;
                do { digits[count++] = n % 10; n /= 10; } while (n > 0);
                float advance = 0;
                for (int j = 0; j < count; j++) advance += digitAdvance[digits[j]];
                float centre = cam.WorldToScreenPoint(new Vector3(origin.X + (column + 0.5f) * 6 * g.advance, 0, 0)).X;
                float kl = k * LabelScale(advance * k, plan.cellPixels), topl = top + (k - kl) * DigitMiddle;
                float x = centre - advance * kl / 2;
                for (int j = count - 1; j >= 0; j--)
                    x = DrawDigit(list, font, digits[j], x, topl, kl, color, outline, outlinePx);
            }
        }
    }

    /// <summary>One digit <paramref name="d"/> at scale <paramref name="kl"/> from <paramref name="x"/>, outlined when asked; returns where the next digit starts.</summary>
    private float DrawDigit(DrawList list, Font font, int d, float x, float top, float kl, RColor color, RColor? outline, float outlinePx)
    {
        var rec = digitRects[d];
        var dst = new Rectangle(x + digitOffsets[d].X * kl, top + digitOffsets[d].Y * kl, rec.Width * kl, rec.Height * kl);
        if (outline is { } o)
            foreach (var step in OutlineSteps)
                list.Texture(font.Texture, rec, dst with { X = dst.X + step.X * outlinePx, Y = dst.Y + step.Y * outlinePx }, Vector2.Zero, 0, o);
        list.Texture(font.Texture, rec, dst, Vector2.Zero, 0, color);
        return x + digitAdvance[d] * kl;
    }

    /// <summary>A number of four digits and more is drawn only where its digits stand at least this many pixels tall.</summary>
    public const float LongLabelDigitPixels = 5f;

    private float longLabelCellPx = -1, longLabelGlyph;

    /// <summary>
    /// The cell size in window pixels from which numbers of four digits and more are legible: their digits, drawn
    /// small enough to fit the cell, stand <see cref="LongLabelDigitPixels"/> tall.
    /// </summary>
    public float LongLabelCellPixels(GridText g)
    {
        if (longLabelGlyph == g.glyphHeight && longLabelCellPx > 0) return longLabelCellPx;
        const int probe = 64;
        float fontPx = g.glyphHeight * probe / Math.Max(0.01f, fonts.DigitBottom - fonts.DigitTop);
        var size = Raylib.MeasureTextEx(fonts.Text, "8888", fontPx, 0);
        float digit = g.glyphHeight * LabelScale(size.X, probe); // the digits' height as a share of the cell
        longLabelGlyph = g.glyphHeight;
        return longLabelCellPx = LongLabelDigitPixels / Math.Max(0.01f, digit);
    }

    /// <summary>Where the outline copies of a digit go, in outline widths: all round it.</summary>
    internal static readonly Vector2[] OutlineSteps =
    {
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f),
    };

    internal static float OutlineWidth(float fontPx) => Math.Max(1f, fontPx * 0.07f);

    private static RColor ToRl(Engine.Color c) =>
        new(Engine.Color.ToByte(c.r), Engine.Color.ToByte(c.g), Engine.Color.ToByte(c.b), Engine.Color.ToByte(c.a));

    /// <summary>The widest a label may be, as a share of its cell.</summary>
    public const float LabelRoom = 0.84f;

    /// <summary>How much smaller than the grid's font a label of this width must be drawn to fit its cell with a gap.</summary>
    public static float LabelScale(float labelPx, float cellPx) => labelPx > cellPx * LabelRoom ? cellPx * LabelRoom / labelPx : 1f;

    /// <summary>
    /// The cells a number's slot spans: one for numbers up to 999; a number of 1000 and more does not fit a slot and
    /// spans the text it takes.
    /// </summary>
    private static float SlotCells(NumberGridTiling.Number number, GridText g) => Math.Max(1f, number.unitWidth * g.advance);

    /// <summary>The middle of a digit below the top of its line, in font base units: a smaller label keeps it.</summary>
    private float DigitMiddle => (fonts.DigitTop + fonts.DigitBottom) / 2 * fonts.Text.BaseSize;

    private readonly Rectangle[] digitRects = new Rectangle[10];
    private readonly Vector2[] digitOffsets = new Vector2[10];
    private readonly float[] digitAdvance = new float[10];

    private unsafe void PrepareDigits()
    {
        var font = fonts.Text;
        for (int d = 0; d < 10; d++)
        {
            int gi = Raylib.GetGlyphIndex(font, '0' + d);
            var glyph = font.Glyphs[gi];
            var rec = font.Recs[gi];
            float pad = font.GlyphPadding;
            digitRects[d] = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            digitOffsets[d] = new Vector2(glyph.OffsetX - pad, glyph.OffsetY - pad);
            digitAdvance[d] = glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;
        }
    }

    private Layout LayoutOf(GridText g)
    {
        if (!layouts.TryGetValue(g, out var l)) layouts[g] = l = new Layout();
        if (l.revision == g.Revision) return l;
        l.lineStarts = NumberGridTiling.LineStarts(g.text);
        l.revision = g.Revision;
        return l;
    }

    private Tile? TileFor(GridText g, Layout layout, int tx, int ty, int ppc)
    {
        var key = (g, tx, ty);
        if (tiles.TryGetValue(key, out var t) && t.revision == g.Revision && t.pixelsPerCell == ppc)
        {
            t.lastUsed = frame;
            return t;
        }
        if (t != null)
        {
            t.page.used[t.slot] = false;
            tiles.Remove(key);
        }
        // A tile is only as tall as the lines it holds: a text object of a wide picture may hold just a few rows.
        int rows = NumberGridTiling.TileRows(layout.lineStarts.Length, ty);
        int heightPx = Math.Min(TileCells * ppc, (int)MathF.Ceiling(rows * g.lineHeight * ppc));
        var page = PageWithRoom(ppc, heightPx);
        if (page == null) return null;
        int slot = page.Free;
        page.used[slot] = true;
        t = new Tile { page = page, slot = slot, heightPx = heightPx, revision = g.Revision, pixelsPerCell = ppc, lastUsed = frame };
        Render(g, layout, tx, ty, t);
        tiles[key] = t;
        TilesRenderedTotal++;
        return t;
    }

    /// <summary>
    /// A page of this resolution and tile height with a free slot: a used one, else a slot freed from the tile
    /// longest unseen, else a new page. Slots are as tall as their tiles, so the short tiles of a wide picture's
    /// text objects pack tightly.
    /// </summary>
    private Page? PageWithRoom(int ppc, int heightPx)
    {
        foreach (var p in pages)
            if (p.pixelsPerCell == ppc && p.slotHeight == heightPx && p.Free >= 0) return p;
        if (bytes >= BudgetBytes)
        {
            Tile? oldest = null;
            (GridText, int, int) oldestKey = default;
            foreach (var (k, tile) in tiles)
                if (tile.pixelsPerCell == ppc && tile.heightPx == heightPx && tile.lastUsed != frame && (oldest == null || tile.lastUsed < oldest.lastUsed)) { oldest = tile; oldestKey = k; }
            if (oldest != null)
            {
                oldest.page.used[oldest.slot] = false;
                tiles.Remove(oldestKey);
                return oldest.page;
            }
        }
        int pitchX = TileCells * ppc + 2 * SlotGap, pitchY = heightPx + 2 * SlotGap;
        int perRow = Math.Max(2, 2048 / pitchX), perColumn = Math.Max(2, 2048 / pitchY);
        var target = Raylib.LoadRenderTexture(perRow * pitchX, perColumn * pitchY);
        if (target.Id == 0) return null;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Raylib.EndTextureMode();
        var page = new Page
        {
            target = target, pixelsPerCell = ppc, slotHeight = heightPx, pitchX = pitchX, pitchY = pitchY, perRow = perRow,
            used = new bool[perRow * perColumn], lastUsed = frame
        };
        pages.Add(page);
        bytes += page.Bytes;
        return page;
    }

    private void Render(GridText g, Layout layout, int tx, int ty, Tile tile)
    {
        int ppc = tile.pixelsPerCell;
        float lh = g.lineHeight * ppc, height = tile.heightPx;
        var (ox, oy) = tile.Origin;
        float fontPx = g.glyphHeight * ppc / Math.Max(0.01f, fonts.DigitBottom - fonts.DigitTop);
        var color = new RColor(Engine.Color.ToByte(g.color.r), Engine.Color.ToByte(g.color.g), Engine.Color.ToByte(g.color.b), Engine.Color.ToByte(g.color.a));
        var text = g.text;
        RColor? outline = g.outline is { } oc ? ToRl(oc) : null;
        float outlinePx = OutlineWidth(fontPx);
        float cellUnits = 1f / g.advance; // text units across one cell
        float u0 = tx * TileCells * cellUnits, u1 = u0 + TileCells * cellUnits;
        Raylib.BeginTextureMode(tile.page.target);
        // Clearing keeps to the tile's slot: the page's other tiles stay.
        Raylib.BeginScissorMode(ox, oy, TileCells * ppc, tile.heightPx);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        for (int k = 0; k < TileCells; k++)
        {
            int line = ty * TileCells + k;
            if (line >= layout.lineStarts.Length) break;
            float baseline = height - k * lh - g.bandBelow * lh;
            NumberGridTiling.NumbersOnLine(text, layout.lineStarts[line], u0, u1, g.digitsDouble, numbersOnLine);
            foreach (var number in numbersOnLine)
            {
                var s = text.Substring(number.charStart, number.charCount);
                float centre = ((number.unitStart + number.unitWidth / 2f) - u0) / cellUnits * ppc;
                DrawLabel(s, ox + centre, oy + baseline, fontPx, SlotCells(number, g) * ppc, color, outline, outlinePx);
            }
        }
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// One number as a tile holds it: centred on <paramref name="centreX"/>, standing on <paramref name="baselineY"/>
    /// (rows from the top), drawn small enough to fit <paramref name="roomPx"/>, outlined when asked.
    /// </summary>
    internal void DrawLabel(string s, float centreX, float baselineY, float fontPx, float roomPx, RColor color, RColor? outline, float outlinePx)
    {
        var size = Raylib.MeasureTextEx(fonts.Text, s, fontPx, 0);
        float scale = LabelScale(size.X, roomPx), px = fontPx * scale;
        float middle = (fonts.DigitTop + fonts.DigitBottom) / 2;
        var at = new Vector2(centreX - size.X * scale / 2, baselineY - fonts.DigitBottom * fontPx + (fontPx - px) * middle);
        if (outline is { } o)
            foreach (var step in OutlineSteps)
                Raylib.DrawTextEx(fonts.Text, s, at + step * outlinePx, px, 0, o);
        Raylib.DrawTextEx(fonts.Text, s, at, px, 0, color);
    }

    /// <summary>Over budget, the pages none of whose tiles showed this frame go, those longest unseen first.</summary>
    private void Evict()
    {
        foreach (var page in pages.Where(p => p.lastUsed != frame).OrderBy(p => p.lastUsed).ToArray())
        {
            if (bytes <= BudgetBytes * 3 / 4) break;
            DropPage(page);
        }
    }

    private void DropPage(Page page)
    {
        foreach (var k in tiles.Where(kv => kv.Value.page == page).Select(kv => kv.Key).ToArray()) tiles.Remove(k);
        Raylib.UnloadRenderTexture(page.target);
        pages.Remove(page);
        bytes -= page.Bytes;
    }

    /// <summary>Drops the tiles of grid texts that are gone (a new picture, another scene), and pages left empty.</summary>
    public void Forget(Func<GridText, bool> alive)
    {
        foreach (var k in tiles.Keys.Where(k => !alive(k.Item1)).ToArray())
        {
            var t = tiles[k];
            t.page.used[t.slot] = false;
            tiles.Remove(k);
        }
        foreach (var page in pages.Where(p => !p.used.Contains(true)).ToArray()) DropPage(page);
        foreach (var g in layouts.Keys.Where(g => !alive(g)).ToArray()) layouts.Remove(g);
    }

    public void Dispose()
    {
        foreach (var p in pages) Raylib.UnloadRenderTexture(p.target);
        pages.Clear();
        tiles.Clear();
        bytes = 0;
    }
}
