using System.Numerics;
using Raylib_cs;
using Tessaro.Engine;
using RColor = Raylib_cs.Color;

namespace Tessaro.Desktop;

/// <summary>
/// Draws the picture's numbers as the engine's <see cref="NumberGridTiling"/> decides: number by number, or from
/// cached tiles, each drawn once into a render texture and redrawn only when its text changes or the zoom needs
/// sharper (or allows smaller) glyphs. Tiles drawn least recently go once they take more than the budget.
/// </summary>
public sealed class NumberGridCache : IDisposable
{
    private const int TileCells = NumberGridTiling.TileCells;
    private const long BudgetBytes = NumberGridTiling.TileBudgetBytes;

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

    private readonly List<NumberGridTiling.Number> numbersOnLine = new();

    /// <summary>Draws the visible numbers of one grid text.</summary>
    public void Draw(GridText g, Camera cam, Rect view, int screenH)
    {
        var layout = LayoutOf(g);
        int lines = layout.lineStarts.Length;
        var plan = NumberGridTiling.Decide(g, lines, cam.orthographicSize, view, screenH);
        switch (plan.way)
        {
            case NumberGridTiling.Way.NumberByNumber:
                DrawDirect(g, layout, cam, screenH, plan);
                return;
            case NumberGridTiling.Way.Tiles:
                DrawTiles(g, layout, cam, screenH, plan);
                return;
        }
    }

    private void DrawTiles(GridText g, Layout layout, Camera cam, int screenH, NumberGridTiling.Plan plan)
    {
        int lines = layout.lineStarts.Length;
        var origin = g.transform.position;
        float lh = g.lineHeight, bottom = origin.Y - g.bandBelow * lh;
        for (int ty = plan.FirstTileY; ty <= plan.LastTileY; ty++)
            for (int tx = plan.FirstTileX; tx <= plan.LastTileX; tx++)
            {
                var tile = TileFor(g, layout, tx, ty, plan.pixelsPerCell);
                if (tile == null) continue;
                int rows = NumberGridTiling.TileRows(lines, ty);
                float wx = origin.X + tx * TileCells, wy = bottom + ty * TileCells * lh;
                var a = cam.WorldToScreenPoint(new Vector3(wx, wy, 0));
                var b = cam.WorldToScreenPoint(new Vector3(wx + TileCells, wy + rows * lh, 0));
                var dst = new Rectangle(a.X, screenH - b.Y, b.X - a.X, b.Y - a.Y);
                var tex = tile.target.Texture;
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), dst, Vector2.Zero, 0, RColor.White);
                TilesDrawnLastFrame++;
            }
        if (bytes > BudgetBytes) Evict();
    }

    private void DrawDirect(GridText g, Layout layout, Camera cam, int screenH, NumberGridTiling.Plan plan)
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
                float x = centre - advance * k / 2;
                for (int j = number.charStart; j < number.charStart + number.charCount; j++)
                {
                    int d = text[j] - '0';
                    var rec = digitRects[d];
                    var dst = new Rectangle(x + digitOffsets[d].X * k, top + digitOffsets[d].Y * k, rec.Width * k, rec.Height * k);
                    if (outline is { } o)
                        foreach (var step in OutlineSteps)
                            Raylib.DrawTexturePro(font.Texture, rec, dst with { X = dst.X + step.X * outlinePx, Y = dst.Y + step.Y * outlinePx }, Vector2.Zero, 0, o);
                    Raylib.DrawTexturePro(font.Texture, rec, dst, Vector2.Zero, 0, color);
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
            bytes -= t.Bytes;
            Raylib.UnloadRenderTexture(t.target);
            tiles.Remove(key);
        }
        // A tile is only as tall as the lines it holds: a text object of a wide picture may hold just a few rows.
        int size = TileCells * ppc, rows = NumberGridTiling.TileRows(layout.lineStarts.Length, ty);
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
        for (int k = 0; k < TileCells; k++)
        {
            int line = ty * TileCells + k;
            if (line >= layout.lineStarts.Length) break;
            float baseline = height - k * lh - g.bandBelow * lh;
            NumberGridTiling.NumbersOnLine(text, layout.lineStarts[line], u0, u1, g.digitsDouble, numbersOnLine);
            foreach (var number in numbersOnLine)
            {
                var s = text.Substring(number.charStart, number.charCount);
                var size = Raylib.MeasureTextEx(fonts.Text, s, fontPx, 0);
                float centre = ((number.unitStart + number.unitWidth / 2f) - u0) / cellUnits * ppc;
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
