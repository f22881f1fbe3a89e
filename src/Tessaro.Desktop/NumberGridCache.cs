using System.Numerics;
using Raylib_cs;
using Tessaro.Engine;
using RColor = Raylib_cs.Color;

namespace Tessaro.Desktop;

/// <summary>
/// Draws the picture's numbers from cached tiles: each tile holds the numbers of 16 x 16 cells, drawn once into a
/// slot of a shared page (a render texture) at a resolution close to the cells' size on screen. A tile is redrawn only when its text changes
/// or the zoom needs sharper (or allows smaller) glyphs; only tiles in view are drawn, and none when the cells are
/// too small on screen for a number to be read.
/// </summary>
public sealed class NumberGridCache : IDisposable
{
    public const int TileCells = 16;
    public const float MinReadablePixels = 6f;
    private const long BudgetBytes = 48L * 1024 * 1024;

    /// <summary>
    /// One render texture holding the tiles of one resolution side by side, a little apart so that smoothing never
    /// reaches a neighbour: all the tiles of a page draw in a single draw call.
    /// </summary>
    private sealed class Page
    {
        public RenderTexture2D target;
        public int pixelsPerCell, pitch, perRow;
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
        public (int x, int y) Origin => (slot % page.perRow * page.pitch + SlotGap, slot / page.perRow * page.pitch + SlotGap);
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
    private readonly List<(GridText, int, int)> evict = new();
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

    /// <summary>Draws the visible numbers of one grid text; <paramref name="toScreen"/> maps world points to window pixels.</summary>
    public void Draw(GridText g, Camera cam, Rect view, int screenH, DrawList list, Func<Rectangle, bool>? hidden = null)
    {
        float unitPx = screenH / (2f * cam.orthographicSize) * g.transform.lossyScale.Y;
        if (unitPx < MinReadablePixels) return;
        int ppc = PixelsPerCell(unitPx);
        var layout = LayoutOf(g);
        int lines = layout.lineStarts.Length;
        if (lines == 0) return;
        var origin = g.transform.position;
        float lh = g.lineHeight, bottom = origin.Y - g.bandBelow * lh;

        int r0 = Math.Max(0, (int)MathF.Floor((view.yMin - bottom) / lh)), r1 = Math.Min(lines - 1, (int)MathF.Floor((view.yMax - bottom) / lh));
        int c0 = Math.Max(0, (int)MathF.Floor(view.xMin - origin.X)), c1 = (int)MathF.Floor(view.xMax - origin.X);
        if (r0 > r1 || c1 < 0) return;
        // Zoomed in far, few numbers show: drawing their digits straight away fills far fewer pixels than tiles.
        if (view.width * view.height / (g.advance * 6 * g.lineHeight) <= DirectCells)
        {
            DrawDirect(g, layout, cam, screenH, r0, r1, c0, c1, unitPx, list);
            return;
        }
        for (int ty = r0 / TileCells; ty <= r1 / TileCells; ty++)
            for (int tx = c0 / TileCells; tx <= c1 / TileCells; tx++)
            {
                int rows = Math.Min(TileCells, lines - ty * TileCells);
                float wx = origin.X + tx * TileCells, wy = bottom + ty * TileCells * lh;
                var a = cam.WorldToScreenPoint(new Vector3(wx, wy, 0));
                var b = cam.WorldToScreenPoint(new Vector3(wx + TileCells, wy + rows * lh, 0));
                var dst = new Rectangle(a.X, screenH - b.Y, b.X - a.X, b.Y - a.Y);
                // Numbers of cells all painted over cannot show: such a tile is neither drawn nor made.
                if (hidden != null && hidden(dst)) continue;
                var tile = TileFor(g, layout, tx, ty, ppc);
                if (tile == null) continue;
                tile.page.lastUsed = frame;
                var tex = tile.page.target.Texture;
                var (ox, oy) = tile.Origin;
                int w = TileCells * tile.pixelsPerCell;
                list.Texture(tex, new Rectangle(ox, tex.Height - oy - tile.heightPx, w, -tile.heightPx), dst, Vector2.Zero, 0, RColor.White);
                TilesDrawnLastFrame++;
            }
        if (bytes > BudgetBytes) Evict();
    }

    public const int DirectCells = 1200;

    private unsafe void DrawDirect(GridText g, Layout layout, Camera cam, int screenH, int r0, int r1, int c0, int c1, float unitPx, DrawList list)
    {
        var font = fonts.Text;
        float fontPx = g.glyphHeight * unitPx / Math.Max(0.01f, fonts.DigitBottom - fonts.DigitTop);
        float k = fontPx / font.BaseSize;
        var color = new RColor(Engine.Color.ToByte(g.color.r), Engine.Color.ToByte(g.color.g), Engine.Color.ToByte(g.color.b), Engine.Color.ToByte(g.color.a));
        var origin = g.transform.position;
        float cellUnits = 1f / g.advance;
        float u0 = c0 * cellUnits, u1 = (c1 + 1) * cellUnits;
        RColor? outline = g.outline is { } oc ? ToRl(oc) : null;
        float outlinePx = OutlineWidth(fontPx);
        var text = g.text;
        for (int line = r0; line <= r1; line++)
        {
            var baseline = cam.WorldToScreenPoint(new Vector3(0, origin.Y + line * g.lineHeight, 0)).Y;
            float top = screenH - baseline - fonts.DigitBottom * fontPx;
            int u = 0;
            for (int i = layout.lineStarts[line]; i < text.Length && text[i] != '\n'; i++)
            {
                char ch = text[i];
                if (!char.IsDigit(ch)) { if (++u >= u1) break; continue; }
                int start = i, width = 0;
                float advance = 0;
                while (i < text.Length && char.IsDigit(text[i])) { advance += digitAdvance[text[i] - '0']; width += g.digitsDouble ? 2 : 1; i++; }
                i--;
                int su = u;
                u += width;
                if (u <= u0) continue;
                if (su >= u1) break;
                int per = LabelLength(i + 1 - start, g.digitsDouble), unitsPer = width / ((i + 1 - start) / per);
                for (int c = start; c <= i; c += per)
                {
                    float labelAdvance = 0;
                    for (int j = c; j < c + per; j++) labelAdvance += digitAdvance[text[j] - '0'];
                    int lu = su + (c - start) / per * unitsPer;
                    float centre = cam.WorldToScreenPoint(new Vector3(origin.X + (lu + unitsPer / 2f) * g.advance, 0, 0)).X;
                    // Every label has one cell, however many digits it has.
                    float kl = k * LabelScale(labelAdvance * k, unitPx), topl = top + (k - kl) * DigitMiddle;
                    float x = centre - labelAdvance * kl / 2;
                    for (int j = c; j < c + per; j++)
                    {
                        int d = text[j] - '0';
                        var rec = digitRects[d];
                        var dst = new Rectangle(x + digitOffsets[d].X * kl, topl + digitOffsets[d].Y * kl, rec.Width * kl, rec.Height * kl);
                        if (outline is { } o)
                            foreach (var step in OutlineSteps)
                                list.Texture(font.Texture, rec, dst with { X = dst.X + step.X * outlinePx, Y = dst.Y + step.Y * outlinePx }, Vector2.Zero, 0, o);
                        list.Texture(font.Texture, rec, dst, Vector2.Zero, 0, color);
                        x += digitAdvance[d] * kl;
                    }
                }
            }
        }
    }

    /// <summary>Where the outline copies of a digit go, in outline widths: all round it.</summary>
    private static readonly Vector2[] OutlineSteps =
    {
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f),
    };

    private static float OutlineWidth(float fontPx) => Math.Max(1f, fontPx * 0.07f);

    private static RColor ToRl(Engine.Color c) =>
        new(Engine.Color.ToByte(c.r), Engine.Color.ToByte(c.g), Engine.Color.ToByte(c.b), Engine.Color.ToByte(c.a));

    /// <summary>The widest a label may be, as a share of its slot: long labels (three digits and more) are drawn smaller to keep a gap.</summary>
    public const float LabelRoom = 0.84f;

    /// <summary>
    /// Labels of 100 and more are written without spaces, so neighbours run together: a run of digits whose
    /// length is a multiple of three is that many three-digit labels, one a cell. Any other run is one label.
    /// </summary>
    public static int LabelLength(int runDigits, bool digitsDouble) => digitsDouble && runDigits > 3 && runDigits % 3 == 0 ? 3 : runDigits;

    /// <summary>How much smaller than the grid's font a label of this width must be drawn to fit its slot.</summary>
    public static float LabelScale(float labelPx, float slotPx) => labelPx > slotPx * LabelRoom ? slotPx * LabelRoom / labelPx : 1f;

    /// <summary>The middle of a digit, below the top of its line, in font base units: a smaller label keeps it.</summary>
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

    /// <summary>The tile resolution for cells of this many screen pixels: the next power of two, from 8 to 64.</summary>
    public static int PixelsPerCell(float cellPixels)
    {
        int p = 8;
        while (p < cellPixels && p < 64) p *= 2;
        return p;
    }

    private Layout LayoutOf(GridText g)
    {
        if (!layouts.TryGetValue(g, out var l)) layouts[g] = l = new Layout();
        if (l.revision == g.Revision) return l;
        var starts = new List<int>();
        var text = g.text;
        int s = 0;
        for (int i = 0; i < text.Length; i++)
            if (text[i] == '\n') { starts.Add(s); s = i + 1; }
        if (s < text.Length) starts.Add(s);
        l.lineStarts = starts.ToArray();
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
        var page = PageWithRoom(ppc);
        if (page == null) return null;
        int slot = page.Free;
        page.used[slot] = true;
        // A tile is only as tall as the lines it holds: a text object of a wide picture may hold just a few rows.
        int rows = Math.Min(TileCells, layout.lineStarts.Length - ty * TileCells);
        t = new Tile { page = page, slot = slot, heightPx = Math.Min(TileCells * ppc, (int)MathF.Ceiling(rows * g.lineHeight * ppc)),
                       revision = g.Revision, pixelsPerCell = ppc, lastUsed = frame };
        Render(g, layout, tx, ty, t);
        tiles[key] = t;
        TilesRenderedTotal++;
        return t;
    }

    /// <summary>A page of this resolution with a free slot: a used one, else a slot freed from the tile longest unseen, else a new page.</summary>
    private Page? PageWithRoom(int ppc)
    {
        foreach (var p in pages)
            if (p.pixelsPerCell == ppc && p.Free >= 0) return p;
        if (bytes >= BudgetBytes)
        {
            Tile? oldest = null;
            (GridText, int, int) oldestKey = default;
            foreach (var (k, tile) in tiles)
                if (tile.pixelsPerCell == ppc && tile.lastUsed != frame && (oldest == null || tile.lastUsed < oldest.lastUsed)) { oldest = tile; oldestKey = k; }
            if (oldest != null)
            {
                oldest.page.used[oldest.slot] = false;
                tiles.Remove(oldestKey);
                return oldest.page;
            }
        }
        int pitch = TileCells * ppc + 2 * SlotGap, perRow = Math.Max(2, 2048 / pitch);
        var target = Raylib.LoadRenderTexture(perRow * pitch, perRow * pitch);
        if (target.Id == 0) return null;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Raylib.EndTextureMode();
        var page = new Page { target = target, pixelsPerCell = ppc, pitch = pitch, perRow = perRow, used = new bool[perRow * perRow], lastUsed = frame };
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
        Span<char> digits = stackalloc char[12];
        for (int k = 0; k < TileCells; k++)
        {
            int line = ty * TileCells + k;
            if (line >= layout.lineStarts.Length) break;
            float baseline = height - k * lh - g.bandBelow * lh;
            int u = 0;
            for (int i = layout.lineStarts[line]; i < text.Length && text[i] != '\n'; i++)
            {
                char ch = text[i];
                if (!char.IsDigit(ch)) { u++; if (u >= u1) break; continue; }
                int n = 0, width = 0;
                while (i < text.Length && char.IsDigit(text[i]) && n < digits.Length) { digits[n++] = text[i++]; width += g.digitsDouble ? 2 : 1; }
                i--;
                int start = u;
                u += width;
                if (u <= u0) continue;
                if (start >= u1) break;
                int per = LabelLength(n, g.digitsDouble), unitsPer = width / (n / per);
                for (int c = 0; c < n; c += per)
                {
                    var s = new string(digits.Slice(c, per));
                    var size = Raylib.MeasureTextEx(fonts.Text, s, fontPx, 0);
                    float scale = LabelScale(size.X, ppc), px = fontPx * scale;
                    float centre = ((start + c / per * unitsPer + unitsPer / 2f) - u0) / cellUnits * ppc;
                    float middle = (fonts.DigitTop + fonts.DigitBottom) / 2;
                    var at = new Vector2(ox + centre - size.X * scale / 2, oy + baseline - fonts.DigitBottom * fontPx + (fontPx - px) * middle);
                    if (outline is { } o)
                        foreach (var step in OutlineSteps)
                            Raylib.DrawTextEx(fonts.Text, s, at + step * outlinePx, px, 0, o);
                    Raylib.DrawTextEx(fonts.Text, s, at, px, 0, color);
                }
            }
        }
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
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
