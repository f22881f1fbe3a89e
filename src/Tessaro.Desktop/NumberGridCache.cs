using System.Numerics;
using Raylib_cs;
using Tessaro.Engine;
using RColor = Raylib_cs.Color;

namespace Tessaro.Desktop;

/// <summary>
/// Draws the picture's numbers from cached tiles: each tile holds the numbers of 16 x 16 cells, drawn once into a
/// render texture at a resolution close to the cells' size on screen. A tile is redrawn only when its text changes
/// or the zoom needs sharper (or allows smaller) glyphs; only tiles in view are drawn, and none when the cells are
/// too small on screen for a number to be read.
/// </summary>
public sealed class NumberGridCache : IDisposable
{
    public const int TileCells = 16;
    public const float MinReadablePixels = 6f;
    private const long BudgetBytes = 48L * 1024 * 1024;

    private sealed class Tile
    {
        public RenderTexture2D target;
        public int revision, pixelsPerCell;
        public long lastUsed;
        public long Bytes => (long)target.Texture.Width * target.Texture.Height * 4;
    }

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
                var tex = tile.target.Texture;
                list.Texture(tex, new Rectangle(0, 0, tex.Width, -tex.Height), dst, Vector2.Zero, 0, RColor.White);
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
                float centre = cam.WorldToScreenPoint(new Vector3(origin.X + (su + width / 2f) * g.advance, 0, 0)).X;
                float x = centre - advance * k / 2;
                for (int j = start; j <= i; j++)
                {
                    int d = text[j] - '0';
                    var rec = digitRects[d];
                    var dst = new Rectangle(x + digitOffsets[d].X * k, top + digitOffsets[d].Y * k, rec.Width * k, rec.Height * k);
                    if (outline is { } o)
                        foreach (var step in OutlineSteps)
                            list.Texture(font.Texture, rec, dst with { X = dst.X + step.X * outlinePx, Y = dst.Y + step.Y * outlinePx }, Vector2.Zero, 0, o);
                    list.Texture(font.Texture, rec, dst, Vector2.Zero, 0, color);
                    x += digitAdvance[d] * k;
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
            bytes -= t.Bytes;
            Raylib.UnloadRenderTexture(t.target);
            tiles.Remove(key);
        }
        // A tile is only as tall as the lines it holds: a text object of a wide picture may hold just a few rows.
        int size = TileCells * ppc, rows = Math.Min(TileCells, layout.lineStarts.Length - ty * TileCells);
        var target = Raylib.LoadRenderTexture(size, (int)MathF.Ceiling(rows * g.lineHeight * ppc));
        if (target.Id == 0) return null;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        t = new Tile { target = target, revision = g.Revision, pixelsPerCell = ppc, lastUsed = frame };
        Render(g, layout, tx, ty, t);
        tiles[key] = t;
        bytes += t.Bytes;
        TilesRenderedTotal++;
        return t;
    }

    private void Render(GridText g, Layout layout, int tx, int ty, Tile tile)
    {
        int ppc = tile.pixelsPerCell;
        float lh = g.lineHeight * ppc, height = tile.target.Texture.Height;
        float fontPx = g.glyphHeight * ppc / Math.Max(0.01f, fonts.DigitBottom - fonts.DigitTop);
        var color = new RColor(Engine.Color.ToByte(g.color.r), Engine.Color.ToByte(g.color.g), Engine.Color.ToByte(g.color.b), Engine.Color.ToByte(g.color.a));
        var text = g.text;
        RColor? outline = g.outline is { } oc ? ToRl(oc) : null;
        float outlinePx = OutlineWidth(fontPx);
        float cellUnits = 1f / g.advance; // text units across one cell
        float u0 = tx * TileCells * cellUnits, u1 = u0 + TileCells * cellUnits;
        Raylib.BeginTextureMode(tile.target);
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
                var s = new string(digits[..n]);
                var size = Raylib.MeasureTextEx(fonts.Text, s, fontPx, 0);
                float centre = ((start + width / 2f) - u0) / cellUnits * ppc;
                var at = new Vector2(centre - size.X / 2, baseline - fonts.DigitBottom * fontPx);
                if (outline is { } o)
                    foreach (var step in OutlineSteps)
                        Raylib.DrawTextEx(fonts.Text, s, at + step * outlinePx, fontPx, 0, o);
                Raylib.DrawTextEx(fonts.Text, s, at, fontPx, 0, color);
            }
        }
        Raylib.EndTextureMode();
    }

    private void Evict()
    {
        evict.Clear();
        foreach (var (k, t) in tiles.OrderBy(kv => kv.Value.lastUsed))
        {
            if (bytes <= BudgetBytes * 3 / 4 || t.lastUsed == frame) break;
            evict.Add(k);
            bytes -= t.Bytes;
            Raylib.UnloadRenderTexture(t.target);
        }
        foreach (var k in evict) tiles.Remove(k);
    }

    /// <summary>Drops the tiles of grid texts that are gone (a new picture, another scene).</summary>
    public void Forget(Func<GridText, bool> alive)
    {
        foreach (var k in tiles.Keys.Where(k => !alive(k.Item1)).ToArray())
        {
            bytes -= tiles[k].Bytes;
            Raylib.UnloadRenderTexture(tiles[k].target);
            tiles.Remove(k);
        }
        foreach (var g in layouts.Keys.Where(g => !alive(g)).ToArray()) layouts.Remove(g);
    }

    public void Dispose()
    {
        foreach (var t in tiles.Values) Raylib.UnloadRenderTexture(t.target);
        tiles.Clear();
        bytes = 0;
    }
}
