using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tessaro.Engine;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Tessaro.Desktop;

/// <summary>
/// Draws the layers of a picture that lie on its cells (the pattern, the highlight over it, the cell outlines and
/// the numbers) in one pass: each window pixel is filled once, however many of them show there. The numbers come
/// from a map of the cells' numbers (a texel a cell) and an atlas holding each number once, drawn at the tile
/// resolution the zoom asks for exactly as a tile of the number grid would hold it, so the player sees the same
/// pixels as layer by layer.
/// </summary>
public sealed class PictureShader : DrawList.IQuadShader, IDisposable
{
    /// <summary>What one frame draws through the shader; two frames with equal looks draw the same pixels.</summary>
    public record struct Look(
        uint highlight, Vector4 highlightTint,
        int gridMode, uint grid, Vector4 gridTint, Vector4 lineX, Vector4 lineY,
        uint labels, uint atlas, Vector4 atlasCells, Vector2 atlasSize, Vector2 cells, float screenH, float longLabels);

    // Layers are laid over one another as blending would lay them into the window: the colour so far (acc) and how
    // much of what lies below still shows (keep), written out premultiplied.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;      // the pattern, a texel a cell
        uniform sampler2D highlightTex;  // the highlight, a texel a cell or more
        uniform sampler2D gridTex;       // one cell's outline, repeated
        uniform sampler2D labelTex;      // a texel a cell: its number + 1 in red and green, 0 for none
        uniform sampler2D atlasTex;      // each number once, a slot apart
        uniform vec4 highlightTint;
        uniform int gridMode;            // 0 none, 1 lines, 2 the outline texture
        uniform vec4 gridTint;
        uniform vec4 lineX;              // left edge, step, lines, -
        uniform vec4 lineY;              // top edge, step, lines, -
        uniform vec4 atlasCells;         // slot pitch, slots a row, pixels a cell, slots
        uniform vec2 atlasSize;
        uniform vec2 cells;
        uniform float screenH;
        uniform float longLabels;        // 1 where numbers of four digits and more are legible at this zoom

        vec3 acc = vec3(0.0);
        float keep = 1.0;
        void over(vec4 c) { acc = c.rgb * c.a + acc * (1.0 - c.a); keep *= 1.0 - c.a; }

        // Lines stand at least ten pixels apart: only the nearest can be the one drawn at this pixel.
        bool onLine(float p, vec4 line)
        {
            float k = floor((p - line.x) / line.y + 0.5);
            return k >= 0.0 && k < line.z && roundEven(line.x + k * line.y) == p;
        }

        void main()
        {
            // Both are point sampled: the texel under the point, fetched straight away.
            vec2 at = fragTexCoord * cells;
            ivec2 cell = clamp(ivec2(floor(at)), ivec2(0), ivec2(cells) - 1);
            over(texelFetch(texture0, cell, 0) * fragColor);
            if (highlightTint.a > 0.0)
            {
                vec2 marks = vec2(textureSize(highlightTex, 0));
                over(texelFetch(highlightTex, clamp(ivec2(floor(fragTexCoord * marks)), ivec2(0), ivec2(marks) - 1), 0) * highlightTint);
            }
            if (gridMode == 1)
            {
                vec2 px = vec2(floor(gl_FragCoord.x), floor(screenH - gl_FragCoord.y));
                if (onLine(px.x, lineX)) over(gridTint);
                if (onLine(px.y, lineY)) over(gridTint);
            }
            else if (gridMode == 2) over(texture(gridTex, at) * gridTint);
            if (atlasCells.w > 0.0)
            {
                vec4 l = texelFetch(labelTex, cell, 0);
                int label = int(l.r * 255.0 + 0.5) + 256 * int(l.g * 255.0 + 0.5) - 1;
                if (label >= 0 && float(label) < atlasCells.w && (label < 1000 || longLabels > 0.5))
                {
                    vec2 local = vec2(fract(at.x), 1.0 - fract(at.y));
                    float perRow = atlasCells.y;
                    vec2 slot = vec2(mod(float(label), perRow), floor(float(label) / perRow));
                    vec2 p = slot * atlasCells.x + 2.0 + local * atlasCells.z;
                    over(texture(atlasTex, vec2(p.x / atlasSize.x, 1.0 - p.y / atlasSize.y)));
                }
            }
            finalColor = vec4(acc, 1.0 - keep);
        }
        """;

    /// <summary>Transparent pixels around each slot of the atlas, so that smoothing never reaches a neighbour.</summary>
    private const int SlotGap = 2;

    /// <summary>The widest atlas texture made.</summary>
    private const int AtlasWidth = 4096, AtlasMaxHeight = 16384;

    private readonly Fonts fonts;
    private readonly NumberGridCache numbers;
    private Shader shader;
    private bool tried;
    private int locHighlight, locGrid, locLabels, locAtlas, locHighlightTint, locGridMode, locGridTint, locLineX, locLineY,
        locAtlasCells, locAtlasSize, locCells, locScreenH, locLongLabel;

    // The looks lately drawn, each with its state: a picture drawn the same way again keeps its state.
    private readonly List<(int state, Look look)> looks = new();
    private int lastState;

    /// <summary>The cells' numbers of one picture, gathered from its grid texts.</summary>
    private sealed class LabelMap
    {
        public RTexture texture;
        public readonly List<(GridText g, int revision)> sources = new();
        public int count; // the highest number + 1
        public long lastUsed;
    }

    /// <summary>Every number of a picture once, at one resolution, as the grid text's font and colours draw it.</summary>
    private sealed class Atlas
    {
        public RenderTexture2D target;
        public int ppc, count, perRow, pitch;
        public RColor color;
        public RColor? outline;
        public long lastUsed;
    }

    private readonly Dictionary<Engine.Texture2D, LabelMap> maps = new();
    private readonly List<Atlas> atlases = new();
    private long frame;

    public PictureShader(Fonts fonts, NumberGridCache numbers)
    {
        this.fonts = fonts;
        this.numbers = numbers;
    }

    /// <summary>Raised whenever a map or an atlas was made or remade: the frame differs from the one on screen.</summary>
    public int Remade { get; private set; }

    /// <summary>Whether the shader is there to draw with (made on first use; a machine that cannot compile it draws layer by layer).</summary>
    public bool Ready
    {
        get
        {
            if (!tried)
            {
                tried = true;
                shader = Raylib.LoadShaderFromMemory(VertexShaders.Gl330, Fragment);
                if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) shader = default;
                else
                {
                    locHighlight = Raylib.GetShaderLocation(shader, "highlightTex");
                    locGrid = Raylib.GetShaderLocation(shader, "gridTex");
                    locLabels = Raylib.GetShaderLocation(shader, "labelTex");
                    locAtlas = Raylib.GetShaderLocation(shader, "atlasTex");
                    locHighlightTint = Raylib.GetShaderLocation(shader, "highlightTint");
                    locGridMode = Raylib.GetShaderLocation(shader, "gridMode");
                    locGridTint = Raylib.GetShaderLocation(shader, "gridTint");
                    locLineX = Raylib.GetShaderLocation(shader, "lineX");
                    locLineY = Raylib.GetShaderLocation(shader, "lineY");
                    locAtlasCells = Raylib.GetShaderLocation(shader, "atlasCells");
                    locAtlasSize = Raylib.GetShaderLocation(shader, "atlasSize");
                    locCells = Raylib.GetShaderLocation(shader, "cells");
                    locScreenH = Raylib.GetShaderLocation(shader, "screenH");
                    locLongLabel = Raylib.GetShaderLocation(shader, "longLabels");
                }
            }
            return shader.Id != 0;
        }
    }

    public void BeginFrame(long frame) => this.frame = frame;

    /// <summary>The state to write down with the quads of a picture drawn with this look.</summary>
    public int Use(in Look next)
    {
        foreach (var (state, look) in looks)
            if (look.Equals(next)) return state;
        if (looks.Count >= 8) looks.RemoveAt(0);
        looks.Add((++lastState, next));
        return lastState;
    }

    public void Begin(int state)
    {
        Look look = default;
        foreach (var l in looks)
            if (l.state == state) look = l.look;
        Raylib.BeginShaderMode(shader);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.SetShaderValueTexture(shader, locHighlight, Tex(look.highlight));
        Raylib.SetShaderValueTexture(shader, locGrid, Tex(look.grid));
        Raylib.SetShaderValueTexture(shader, locLabels, Tex(look.labels));
        Raylib.SetShaderValueTexture(shader, locAtlas, Tex(look.atlas));
        Raylib.SetShaderValue(shader, locHighlightTint, look.highlightTint, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locGridMode, look.gridMode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, locGridTint, look.gridTint, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locLineX, look.lineX, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locLineY, look.lineY, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locAtlasCells, look.atlasCells, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locAtlasSize, look.atlasSize, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locCells, look.cells, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locScreenH, look.screenH, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locLongLabel, look.longLabels, ShaderUniformDataType.Float);
    }

    public void End()
    {
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
    }

    // Unused samplers still need a texture: raylib's plain white one.
    private static RTexture Tex(uint id) => new() { Id = id != 0 ? id : Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>
    /// The map of the numbers of the grid texts lying on a picture of <paramref name="columns"/> x
    /// <paramref name="rows"/> cells, each text at its first cell (column, row from the bottom); remade when a text
    /// changed. Null when a text has no numbers by cell.
    /// </summary>
    public (uint texture, int count)? Labels(Engine.Texture2D picture, int columns, int rows, IReadOnlyList<(GridText g, int column, int row)> texts)
    {
        if (!maps.TryGetValue(picture, out var map)) maps[picture] = map = new LabelMap();
        map.lastUsed = frame;
        bool same = map.texture.Id != 0 && map.sources.Count == texts.Count;
        for (int i = 0; same && i < texts.Count; i++) same = ReferenceEquals(map.sources[i].g, texts[i].g) && map.sources[i].revision == texts[i].g.Revision;
        if (same) return (map.texture.Id, map.count);
        var data = new byte[columns * rows * 4];
        int count = 0;
        foreach (var (g, column, row) in texts)
        {
            if (g.CellNumbers is not { } numbers) return null;
            int w = g.CellColumns;
            for (int i = 0; i < numbers.Length; i++)
            {
                int x = column + i % w, y = row + i / w, n = numbers[i];
                if (n < 0 || x < 0 || y < 0 || x >= columns || y >= rows || n >= 65535) continue;
                int at = (y * columns + x) * 4;
                data[at] = (byte)((n + 1) & 255);
                data[at + 1] = (byte)((n + 1) >> 8);
                count = Math.Max(count, n + 1);
            }
        }
        if (map.texture.Id != 0) Raylib.UnloadTexture(map.texture);
        unsafe
        {
            fixed (byte* p = data)
            {
                var image = new Raylib_cs.Image { Data = p, Width = columns, Height = rows, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                map.texture = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(map.texture, TextureFilter.Point);
        map.sources.Clear();
        foreach (var t in texts) map.sources.Add((t.g, t.g.Revision));
        map.count = count;
        Remade++;
        return (map.texture.Id, count);
    }

    /// <summary>
    /// The atlas of numbers 0 to <paramref name="count"/> - 1 at <paramref name="ppc"/> pixels a cell, drawn as
    /// <paramref name="g"/> draws them; made once for each resolution. Null when it would be too large.
    /// </summary>
    public (uint texture, Vector4 cells, Vector2 size)? AtlasFor(GridText g, int ppc, int count)
    {
        var color = Rl(g.color);
        RColor? outline = g.outline is { } o ? Rl(o) : null;
        Atlas? found = null;
        foreach (var a in atlases)
            if (a.ppc == ppc && a.count >= count && a.color.Equals(color) && Nullable.Equals(a.outline, outline)) { found = a; break; }
        if (found == null)
        {
            int pitch = ppc + 2 * SlotGap, perRow = Math.Max(1, AtlasWidth / pitch), rowsOfSlots = (count + perRow - 1) / perRow;
            if (count == 0 || (long)rowsOfSlots * pitch > AtlasMaxHeight) return null;
            var target = Raylib.LoadRenderTexture(Math.Min(count, perRow) * pitch, rowsOfSlots * pitch);
            if (target.Id == 0) return null;
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            found = new Atlas { target = target, ppc = ppc, count = count, perRow = perRow, pitch = pitch, color = color, outline = outline };
            Render(g, found);
            atlases.Add(found);
            Remade++;
        }
        found.lastUsed = frame;
        var tex = found.target.Texture;
        return (tex.Id, new Vector4(found.pitch, found.perRow, ppc, found.count), new Vector2(tex.Width, tex.Height));
    }

    /// <summary>Each number in its slot, where and how a tile of the number grid would draw it in its cell.</summary>
    private void Render(GridText g, Atlas atlas)
    {
        int ppc = atlas.ppc;
        float fontPx = g.glyphHeight * ppc / Math.Max(0.01f, fonts.DigitBottom - fonts.DigitTop);
        float outlinePx = NumberGridCache.OutlineWidth(fontPx);
        float baseline = ppc * g.lineHeight * (1 - g.bandBelow);
        Raylib.BeginTextureMode(atlas.target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        for (int n = 0; n < atlas.count; n++)
        {
            float ox = n % atlas.perRow * atlas.pitch + SlotGap, oy = n / atlas.perRow * atlas.pitch + SlotGap;
            numbers.DrawLabel(n.ToString(CultureInfo.InvariantCulture), ox + ppc / 2f, oy + baseline, fontPx, ppc, atlas.color, atlas.outline, outlinePx);
        }
        Raylib.EndTextureMode();
    }

    private static RColor Rl(Engine.Color c) => new(Engine.Color.ToByte(c.r), Engine.Color.ToByte(c.g), Engine.Color.ToByte(c.b), Engine.Color.ToByte(c.a));

    /// <summary>Drops the maps and atlases not used since <paramref name="olderThan"/> (a picture left, a zoom long gone).</summary>
    public void Forget(long olderThan)
    {
        foreach (var (k, m) in maps.Where(kv => kv.Value.lastUsed < olderThan).ToArray())
        {
            if (m.texture.Id != 0) Raylib.UnloadTexture(m.texture);
            maps.Remove(k);
        }
        foreach (var a in atlases.Where(a => a.lastUsed < olderThan).ToArray())
        {
            Raylib.UnloadRenderTexture(a.target);
            atlases.Remove(a);
        }
    }

    public void Dispose()
    {
        Forget(long.MaxValue);
        if (shader.Id != 0) Raylib.UnloadShader(shader);
        shader = default;
    }
}
