using System.Numerics;
using Raylib_cs;
using Tessaro.Engine;
using RColor = Raylib_cs.Color;

namespace Tessaro.Desktop;

/// <summary>
/// A picture's pattern and the layers lying right above it on the same cells (its highlight, cell outlines and
/// numbers) are drawn in one pass through <see cref="PictureShader"/>, so each pixel is filled once instead of once
/// a layer. Anything that does not fit the pass (numbers drawn one by one when zoomed in, a layer out of line)
/// draws as before.
/// </summary>
public sealed partial class WorldRenderer
{
    // The renderers after the pattern drawn with it this frame: sortBuffer[pictureStart..pictureEnd) where taken.
    private int pictureStart, pictureEnd;
    private bool[] pictureTakes = new bool[16];
    private readonly List<(GridText g, int column, int row)> pictureTexts = new();
    private readonly List<int> pictureTextAt = new();

    /// <summary>TESSARO_LAYER_BY_LAYER=1 draws the layers one by one, as a reference to compare the pass with.</summary>
    private static readonly bool LayerByLayer = Environment.GetEnvironmentVariable("TESSARO_LAYER_BY_LAYER") == "1";

    private static bool WholeSprite(Sprite s) =>
        s.rect.x == 0 && s.rect.y == 0 && s.rect.width == s.texture.Width && s.rect.height == s.texture.Height;

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;

    private static bool SameBounds(Bounds a, Bounds b) =>
        Near(a.min.X, b.min.X) && Near(a.min.Y, b.min.Y) && Near(a.max.X, b.max.X) && Near(a.max.Y, b.max.Y);

    /// <summary>A grid text whose cells are the picture's: one cell a texel, its first cell at a whole column and row.</summary>
    private static bool OnCells(GridText g, Bounds b, float cellW, float cellH, GridText? first, out int column, out int row)
    {
        column = row = 0;
        if (g.CellNumbers == null || !g.digitsDouble) return false;
        var s = g.transform.lossyScale;
        if (!Near(6 * g.advance * s.X, cellW) || !Near(g.lineHeight * s.Y, cellH)) return false;
        if (first != null && (g.color != first.color || g.outline != first.outline || g.glyphHeight != first.glyphHeight || g.bandBelow != first.bandBelow || g.lineHeight != first.lineHeight)) return false;
        var p = g.transform.position;
        float c = (p.X - b.min.X) / cellW, r = (p.Y - g.bandBelow * g.lineHeight * s.Y - b.min.Y) / cellH;
        column = (int)MathF.Round(c);
        row = (int)MathF.Round(r);
        return Near(c, column) && Near(r, row);
    }

    /// <summary>
    /// Draws the pattern <paramref name="pattern"/> (at <paramref name="n"/> in the frame's order) with the layers
    /// right above it in one pass, or answers false when it is not a picture's pattern or the pass cannot be used.
    /// </summary>
    private bool DrawPicture(Camera cam, Rect view, SpriteRenderer pattern, int n)
    {
        var sprite = pattern.sprite!;
        var pt = sprite.texture;
        if (LayerByLayer || !WholeSprite(sprite) || pt.filterMode != FilterMode.Point || pt.cellStamp != null || !picture.Ready) return false;
        int w = pt.Width, h = pt.Height;
        var b = pattern.bounds;
        float cellW = (b.max.X - b.min.X) / w, cellH = (b.max.Y - b.min.Y) / h;

        // The run of layers right above the pattern that lie on its cells: a highlight, cell outlines, numbers.
        SpriteRenderer? mark = null;
        TiledRenderer? grid = null;
        int markAt = 0, gridAt = 0;
        pictureTexts.Clear();
        pictureTextAt.Clear();
        int end = n + 1;
        for (; end < sortBuffer.Count; end++)
        {
            var r = sortBuffer[end].r;
            if (r is SpriteRenderer { sprite: { } ms } m && ms.texture.cellStamp == null && mark == null && grid == null && pictureTexts.Count == 0 && SameBounds(m.bounds, b) && WholeSprite(ms)
                && ms.texture.filterMode == FilterMode.Point && ms.texture.Width % w == 0 && ms.texture.Height % h == 0 && ms.texture.Width / w == ms.texture.Height / h)
                (mark, markAt) = (m, end);
            else if (r is TiledRenderer { texture: not null } t && grid == null && pictureTexts.Count == 0 && SameBounds(t.bounds, b) && t.tiling == new Vector2(w, h))
                (grid, gridAt) = (t, end);
            else if (r is GridText g && OnCells(g, b, cellW, cellH, pictureTexts.Count > 0 ? pictureTexts[0].g : null, out int column, out int row))
            {
                pictureTexts.Add((g, column, row));
                pictureTextAt.Add(end);
            }
            else break;
        }
        if (mark == null && grid == null && pictureTexts.Count == 0) return false; // a sprite alone draws as one
        if (end - n - 1 > pictureTakes.Length) pictureTakes = new bool[end - n - 1];
        Array.Clear(pictureTakes);
        pictureStart = n + 1;
        pictureEnd = end;
        int lastTaken = n;
        void Take(int at) { pictureTakes[at - pictureStart] = true; lastTaken = Math.Max(lastTaken, at); }

        var dst = ScreenRect(cam, b.min, b.max);
        var patternTex = Gpu(pt, repeat: false);
        uint markTex = 0;
        var markTint = Vector4.Zero;
        if (mark != null)
        {
            Take(markAt);
            if (InView(mark.bounds, view) && mark.color.a > 0.001f)
            {
                markTex = Gpu(mark.sprite!.texture, repeat: false).Id;
                markTint = Unit(ToRl(mark.color));
            }
        }

        int gridMode = 0;
        uint gridTex = 0;
        RColor lineColor = default;
        Vector4 gridTint = Vector4.Zero, lineX = Vector4.Zero, lineY = Vector4.Zero;
        if (grid != null)
        {
            Take(gridAt);
            float cellPx = Math.Min(dst.Width / Math.Max(1f, grid.tiling.X), dst.Height / Math.Max(1f, grid.tiling.Y));
            float fade = Math.Clamp((cellPx - 5f) / 7f, 0f, 1f);
            if (fade > 0f && InView(grid.bounds, view))
            {
                if (grid.outlineColor is { } line && cellPx >= 10f)
                {
                    gridMode = 1;
                    lineColor = ToRl(line.WithAlpha(line.a * grid.color.a * fade));
                    gridTint = Unit(lineColor);
                    lineX = new Vector4(dst.X, dst.Width / grid.tiling.X, grid.tiling.X, 0);
                    lineY = new Vector4(dst.Y, dst.Height / grid.tiling.Y, grid.tiling.Y, 0);
                }
                else
                {
                    gridMode = 2;
                    gridTex = Gpu(grid.texture!, repeat: true).Id;
                    gridTint = Unit(ToRl(grid.color.WithAlpha(grid.color.a * fade)));
                }
            }
        }

        // The numbers come along when they would be drawn from tiles; drawn one by one, they follow as before.
        uint labels = 0, atlas = 0;
        Vector4 atlasCells = Vector4.Zero;
        Vector2 atlasSize = Vector2.Zero;
        float longLabels = 0;
        if (pictureTexts.Count > 0)
        {
            var first = pictureTexts[0].g;
            NumberGridTiling.Plan? plan = null;
            foreach (var (g, _, _) in pictureTexts)
            {
                if (!InView(g.bounds, view)) continue;
                var p = NumberGridTiling.Decide(g, g.CellNumbers!.Length / g.CellColumns, cam.orthographicSize, view, screenH);
                if (p.way != NumberGridTiling.Way.Nothing) { plan = p; break; }
            }
            if (plan is { way: NumberGridTiling.Way.Tiles } tiles && picture.Labels(pt, w, h, pictureTexts) is { } map && map.count > 0
                && picture.AtlasFor(first, tiles.pixelsPerCell, map.count) is { } a)
            {
                foreach (int at in pictureTextAt) Take(at);
                (labels, atlas, atlasCells, atlasSize) = (map.texture, a.texture, a.cells, a.size);
                longLabels = tiles.cellPixels >= numbers.LongLabelCellPixels(first) ? 1 : 0;
            }
            else if (plan == null)
                foreach (int at in pictureTextAt) Take(at); // nothing of them shows
        }

        // The pattern and its highlight alone cost no more drawn as they are.
        if (gridMode == 0 && labels == 0)
        {
            pictureEnd = pictureStart;
            return false;
        }
        var look = new PictureShader.Look(markTex, markTint, gridMode, gridTex, gridTint, lineX, lineY, labels, atlas, atlasCells, atlasSize,
            new Vector2(w, h), screenH, longLabels);
        int state = picture.Use(look);

        // Where an opaque layer above covers the picture, nothing of it needs drawing.
        var above = CoverAbove(lastTaken, dst);
        var tint = ToRl(pattern.color);
        if (above == null)
            list.Shaded(picture, state, patternTex, new Rectangle(0, 0, w, -h), dst, tint);
        else DrawPieces(patternTex, dst, null, above, tint, picture, state);
        // The outlines' right and bottom edges lie just outside the picture's pixels: drawn as lines, as before.
        if (gridMode == 1) DrawGridEdges(dst, grid!.tiling, lineColor);
        return true;
    }

    private static Vector4 Unit(RColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>The last vertical and the last horizontal cell outline, where <see cref="DrawGridLines"/> would draw them.</summary>
    private void DrawGridEdges(Rectangle dst, Vector2 tiling, RColor c)
    {
        float stepX = dst.Width / tiling.X, stepY = dst.Height / tiling.Y;
        float top = Math.Max(0, dst.Y), bottom = Math.Min(screenH, dst.Y + dst.Height);
        float left = Math.Max(0, dst.X), right = Math.Min(screenW, dst.X + dst.Width);
        if (top >= bottom || left >= right) return;
        int i = (int)tiling.X, j = (int)tiling.Y;
        if (i <= Math.Min((int)tiling.X, (int)MathF.Ceiling((right - dst.X) / stepX)))
            list.Rect(new Rectangle(MathF.Round(dst.X + i * stepX), top, 1, bottom - top), c);
        if (j <= Math.Min((int)tiling.Y, (int)MathF.Ceiling((bottom - dst.Y) / stepY)))
            list.Rect(new Rectangle(left, MathF.Round(dst.Y + j * stepY), right - left, 1), c);
    }
}
