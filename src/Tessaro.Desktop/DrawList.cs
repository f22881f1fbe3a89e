using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Tessaro.Desktop;

/// <summary>
/// One frame's drawing, written down before anything is drawn: textured quads, rectangles, rounded rectangles,
/// text runs and clip changes, in order. Two lists that hold the same commands draw the same pixels (as long as no
/// texture changed in between), which is how the window tells a frame with nothing new from one that must be drawn.
/// It also keeps the screen rectangles its commands touch, so that a cached copy needs to be drawn only there.
/// </summary>
public sealed class DrawList
{
    public enum Op : byte { Texture, Rect, Rounded, RoundedLines, Text, RectPro, ClipOn, ClipOff, Shaded, StampOn, StampOff }

    /// <summary>
    /// A shader some textured quads are drawn through; <see cref="Begin"/> sets it up as it stood when the quads were
    /// written down (its <c>state</c>: the same state, the same pixels).
    /// </summary>
    public interface IQuadShader
    {
        void Begin(int state);
        void End();
    }

    public struct Command
    {
        public Op op;
        public byte font;
        public RTexture texture;
        public Rectangle src, dst;
        public Vector2 origin;
        public float rotation, a, b;
        public RColor color;
        public string? text;
        public IQuadShader? shader;
        public int state;
        public Rectangle area; // the window pixels it may touch (empty for clips)
        public StampShader.Pass stamp; // for StampOn

        public readonly bool Same(in Command o) =>
            op == o.op && font == o.font && texture.Id == o.texture.Id && texture.Width == o.texture.Width && texture.Height == o.texture.Height &&
            Eq(src, o.src) && Eq(dst, o.dst) && origin == o.origin && rotation == o.rotation && a == o.a && b == o.b &&
            color.R == o.color.R && color.G == o.color.G && color.B == o.color.B && color.A == o.color.A && string.Equals(text, o.text, StringComparison.Ordinal) &&
            ReferenceEquals(shader, o.shader) && state == o.state &&
            (op != Op.StampOn || stamp.Equals(o.stamp));

        private static bool Eq(Rectangle x, Rectangle y) => x.X == y.X && x.Y == y.Y && x.Width == y.Width && x.Height == y.Height;
    }

    private Command[] commands = new Command[256];
    private readonly List<Rectangle> areas = new();
    private Rectangle? clip;
    private int screenW, screenH;

    public int Count { get; private set; }

    /// <summary>
    /// What drawing the list costs, whatever the machine's load: the window areas its quads cover (1 = the whole
    /// window once) and how many draw calls it takes (a new texture or clip starts one). With
    /// <paramref name="within"/>, drawn only there: what falls outside costs nothing.
    /// </summary>
    public (float covered, int batches) Cost(Rectangle? within = null)
    {
        float covered = 0;
        int batches = 0;
        uint texture = uint.MaxValue;
        Rectangle? clipNow = null;
        for (int i = 0; i < Count; i++)
        {
            ref var c = ref commands[i];
            if (c.op is Op.ClipOn or Op.ClipOff) { batches++; texture = uint.MaxValue; clipNow = c.op == Op.ClipOn ? c.dst : null; continue; }
            if (c.op is Op.StampOn or Op.StampOff) { texture = uint.MaxValue; continue; }
            if (within is { } w && !Meets(c.area, w)) continue;
            // Shapes share raylib's plain texture; text uses its font's atlas.
            uint t = c.op is Op.Texture or Op.Shaded ? c.texture.Id + (c.op == Op.Shaded ? 2_000_000u : 0) : c.op == Op.Text ? 1_000_000u + c.font : 0;
            if (t != texture) { batches++; texture = t; }
            var r = c.op == Op.Text ? new Rectangle(c.origin.X, c.origin.Y, 0, 0) : c.dst;
            float x0 = MathF.Max(r.X, clipNow?.X ?? 0), y0 = MathF.Max(r.Y, clipNow?.Y ?? 0);
            float x1 = MathF.Min(r.X + r.Width, clipNow is { } k ? k.X + k.Width : screenW), y1 = MathF.Min(r.Y + r.Height, clipNow is { } k2 ? k2.Y + k2.Height : screenH);
            if (within is { } p) { x0 = MathF.Max(x0, p.X); y0 = MathF.Max(y0, p.Y); x1 = MathF.Min(x1, p.X + p.Width); y1 = MathF.Min(y1, p.Y + p.Height); }
            if (x1 > x0 && y1 > y0) covered += (x1 - x0) * (y1 - y0);
        }
        return (covered / Math.Max(1f, (float)screenW * screenH), batches);
    }

    /// <summary>Where the commands drew, as a few rectangles of the window (overlaps merged).</summary>
    public IReadOnlyList<Rectangle> Areas => areas;

    public void Reset(int width, int height)
    {
        Array.Clear(commands, 0, Count);
        Count = 0;
        areas.Clear();
        clip = null;
        screenW = width;
        screenH = height;
    }

    public void Texture(RTexture t, Rectangle src, Rectangle dst, Vector2 origin, float rotation, RColor color)
    {
        ref var c = ref Next(Op.Texture);
        c.texture = t; c.src = src; c.dst = dst; c.origin = origin; c.rotation = rotation; c.color = color;
        Touch(rotation == 0 ? new Rectangle(dst.X - origin.X, dst.Y - origin.Y, dst.Width, dst.Height) : Around(dst, origin));
    }

    /// <summary>A textured quad drawn through a shader, in the state it has for this frame.</summary>
    public void Shaded(IQuadShader shader, int state, RTexture t, Rectangle src, Rectangle dst, RColor color)
    {
        ref var c = ref Next(Op.Shaded);
        c.shader = shader; c.state = state; c.texture = t; c.src = src; c.dst = dst; c.color = color;
        Touch(dst);
    }

    public void Rect(Rectangle r, RColor color)
    {
        ref var c = ref Next(Op.Rect);
        c.dst = r; c.color = color;
        Touch(r);
    }

    public void Rounded(Rectangle r, float roundness, int segments, RColor color)
    {
        ref var c = ref Next(Op.Rounded);
        c.dst = r; c.a = roundness; c.b = segments; c.color = color;
        Touch(r);
    }

    public void RoundedLines(Rectangle r, float roundness, int segments, float width, RColor color)
    {
        ref var c = ref Next(Op.RoundedLines);
        c.dst = r; c.a = roundness; c.b = segments; c.rotation = width; c.color = color;
        Touch(new Rectangle(r.X - width, r.Y - width, r.Width + 2 * width, r.Height + 2 * width));
    }

    /// <summary>A run of text in one of the window's fonts (<paramref name="font"/> as <see cref="Fonts.Pick"/> numbers them).</summary>
    public void Text(byte font, string text, Vector2 at, float size, float width, RColor color)
    {
        ref var c = ref Next(Op.Text);
        c.font = font; c.text = text; c.origin = at; c.a = size; c.color = color;
        Touch(new Rectangle(at.X - size * 0.25f, at.Y - size * 0.25f, width + size * 0.5f, size * 1.5f));
    }

    public void RectPro(Rectangle r, Vector2 origin, float rotation, RColor color)
    {
        ref var c = ref Next(Op.RectPro);
        c.dst = r; c.origin = origin; c.rotation = rotation; c.color = color;
        Touch(Around(r, origin));
    }

    public void ClipOn(int x, int y, int width, int height)
    {
        ref var c = ref Next(Op.ClipOn);
        c.dst = new Rectangle(x, y, width, height);
        clip = c.dst;
    }

    public void ClipOff()
    {
        Next(Op.ClipOff);
        clip = null;
    }

    /// <summary>The textured quads up to <see cref="StampOff"/> are cells drawn as stamped tiles (see <see cref="StampShader"/>).</summary>
    public void StampOn(StampShader shader, in StampShader.Pass pass)
    {
        ref var c = ref Next(Op.StampOn);
        c.stamp = pass;
        stamps = shader;
    }

    public void StampOff() => Next(Op.StampOff);

    private StampShader? stamps;

    /// <summary>
    /// Where this frame's commands differ from those of <paramref name="shown"/>, as a few window rectangles; null
    /// when too much differs (another command count, a clip that changed, or most of the window) to redraw in parts.
    /// </summary>
    public List<Rectangle>? ChangedSince(DrawList shown)
    {
        if (Count != shown.Count || screenW != shown.screenW || screenH != shown.screenH) return null;
        var changed = new List<Rectangle>();
        for (int i = 0; i < Count; i++)
        {
            ref var c = ref commands[i];
            ref var o = ref shown.commands[i];
            if (c.Same(o)) continue;
            if (c.op is Op.ClipOn or Op.ClipOff or Op.StampOn or Op.StampOff || o.op != c.op) return null;
            if (c.area.Width > 0) Merge(changed, c.area);
            if (o.area.Width > 0) Merge(changed, o.area);
        }
        float total = 0;
        foreach (var r in changed) total += r.Width * r.Height;
        return total > 0.5f * screenW * screenH ? null : changed;
    }

    public bool SameAs(DrawList other)
    {
        if (Count != other.Count || screenW != other.screenW || screenH != other.screenH) return false;
        for (int i = 0; i < Count; i++)
            if (!commands[i].Same(other.commands[i])) return false;
        return true;
    }

    /// <summary>
    /// Draws the commands. <paramref name="rowsFromTop"/>: the target counts its rows from the top, as a render
    /// texture drawn with the window's own row order does (see the UI cache), so clips are not turned over.
    /// </summary>
    public void Execute(Fonts fonts, bool rowsFromTop = false, Rectangle? within = null)
    {
        if (within is { } w0) Scissor(w0, rowsFromTop);
        IQuadShader? shading = null;
        int shadingState = 0;
        for (int i = 0; i < Count; i++)
        {
            ref var c = ref commands[i];
            // Quads of one shader in one state draw together.
            if (shading != null && (c.op != Op.Shaded || !ReferenceEquals(c.shader, shading) || c.state != shadingState))
            {
                shading.End();
                shading = null;
            }
            if (within is { } w)
            {
                // Redrawing one part of the window: only what reaches into it, and clips kept inside it.
                if (c.op == Op.ClipOn) { Scissor(Intersect(c.dst, w), rowsFromTop); continue; }
                if (c.op == Op.ClipOff) { Scissor(w, rowsFromTop); continue; }
                if (c.op is not (Op.StampOn or Op.StampOff) && !Meets(c.area, w)) continue;
            }
            switch (c.op)
            {
                case Op.Texture: Raylib.DrawTexturePro(c.texture, c.src, c.dst, c.origin, c.rotation, c.color); break;
                case Op.Rect: Raylib.DrawRectangleRec(c.dst, c.color); break;
                case Op.Rounded: Raylib.DrawRectangleRounded(c.dst, c.a, (int)c.b, c.color); break;
                case Op.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(c.dst, c.a, (int)c.b, c.rotation, c.color); break;
                case Op.Text: Raylib.DrawTextEx(fonts.Pick(c.font), c.text!, c.origin, c.a, 0, c.color); break;
                case Op.RectPro: Raylib.DrawRectanglePro(c.dst, c.origin, c.rotation, c.color); break;
                case Op.ClipOn when rowsFromTop:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor((int)c.dst.X, (int)c.dst.Y, (int)c.dst.Width, (int)c.dst.Height);
                    break;
                case Op.ClipOn: Raylib.BeginScissorMode((int)c.dst.X, (int)c.dst.Y, (int)c.dst.Width, (int)c.dst.Height); break;
                case Op.ClipOff: Raylib.EndScissorMode(); break;
                case Op.Shaded:
                    if (shading == null)
                    {
                        shading = c.shader!;
                        shadingState = c.state;
                        shading.Begin(c.state);
                    }
                    Raylib.DrawTexturePro(c.texture, c.src, c.dst, Vector2.Zero, 0, c.color);
                    break;
                case Op.StampOn: stamps!.Begin(c.stamp); break;
                case Op.StampOff: StampShader.End(); break;
            }
        }
        shading?.End();
    }

    private static void Scissor(Rectangle r, bool rowsFromTop)
    {
        if (!rowsFromTop) { Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height); return; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
    }

    private static bool Meets(Rectangle a, Rectangle b) =>
        a.Width > 0 && a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y), x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>True when the first command is an opaque plain rectangle over the whole window: nothing below it shows.</summary>
    public bool CoversWindow()
    {
        if (Count == 0) return false;
        ref var c = ref commands[0];
        return c.op == Op.Rect && c.color.A == 255 && c.dst.X <= 0 && c.dst.Y <= 0 && c.dst.X + c.dst.Width >= screenW && c.dst.Y + c.dst.Height >= screenH;
    }

    private ref Command Next(Op op)
    {
        if (Count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        ref var c = ref commands[Count++];
        c.op = op;
        c.area = default;
        return ref c;
    }

    private static Rectangle Around(Rectangle r, Vector2 origin)
    {
        // Turned about its origin: somewhere within the circle through its farthest corner.
        float reach = MathF.Sqrt(MathF.Max(origin.X, r.Width - origin.X) * MathF.Max(origin.X, r.Width - origin.X) +
                                 MathF.Max(origin.Y, r.Height - origin.Y) * MathF.Max(origin.Y, r.Height - origin.Y));
        return new Rectangle(r.X - reach, r.Y - reach, 2 * reach, 2 * reach);
    }

    /// <summary>Adds a drawn rectangle to the areas, within the window and the current clip, merged with any it meets.</summary>
    private void Touch(Rectangle r)
    {
        float x0 = MathF.Floor(r.X) - 1, y0 = MathF.Floor(r.Y) - 1, x1 = MathF.Ceiling(r.X + r.Width) + 1, y1 = MathF.Ceiling(r.Y + r.Height) + 1;
        if (clip is { } k) { x0 = MathF.Max(x0, k.X); y0 = MathF.Max(y0, k.Y); x1 = MathF.Min(x1, k.X + k.Width); y1 = MathF.Min(y1, k.Y + k.Height); }
        x0 = MathF.Max(x0, 0); y0 = MathF.Max(y0, 0); x1 = MathF.Min(x1, screenW); y1 = MathF.Min(y1, screenH);
        if (x0 >= x1 || y0 >= y1) return;
        var add = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        commands[Count - 1].area = add;
        Merge(areas, add);
    }

    /// <summary>Adds a rectangle to a set of rectangles that never overlap, merging it with any it overlaps or lies close beside.</summary>
    private static void Merge(List<Rectangle> areas, Rectangle add)
    {
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < areas.Count; i++)
            {
                var a = areas[i];
                // Rectangles that overlap become one; so do those side by side, a few pixels apart, whose joined
                // rectangle would take in little that neither has (pieces of one band), so that the set stays small.
                bool overlap = add.X < a.X + a.Width && a.X < add.X + add.Width && add.Y < a.Y + a.Height && a.Y < add.Y + add.Height;
                bool near = add.X <= a.X + a.Width + 8 && a.X <= add.X + add.Width + 8 && add.Y <= a.Y + a.Height + 8 && a.Y <= add.Y + add.Height + 8;
                if (!overlap && !near) continue;
                float nx0 = MathF.Min(a.X, add.X), ny0 = MathF.Min(a.Y, add.Y);
                var joined = new Rectangle(nx0, ny0, MathF.Max(a.X + a.Width, add.X + add.Width) - nx0, MathF.Max(a.Y + a.Height, add.Y + add.Height) - ny0);
                if (!overlap && joined.Width * joined.Height > 1.25f * (a.Width * a.Height + add.Width * add.Height)) continue;
                add = joined;
                areas.RemoveAt(i);
                merged = true;
                break;
            }
        }
        areas.Add(add);
    }
}
