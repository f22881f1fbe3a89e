using System.Numerics;
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Tessaro.Desktop;

/// <summary>
/// Draws a texture of one texel per cell (see <see cref="Engine.CellStamp"/>) as the image of its tiles: for every
/// window pixel the fragment shader finds the texel of the (p·w) × (p·h) image that point filtering would sample,
/// then the cell it lies in and its place in the stamp, and shows white, the cell's texel or its shade there. The
/// quads are the ones the image itself would be drawn with (texture coordinates over the whole image), so the
/// window shows exactly the pixels the image would show, at any zoom.
/// </summary>
public sealed class StampShader : IDisposable
{
    // The tile texel is found with whole numbers held in floats; dividing by the tile side is kept half a texel away
    // from a whole quotient, so a division that is not exact on the GPU cannot land in the neighbouring cell.
    private const string FragmentBody = """
        uniform vec4 colDiffuse;
        uniform sampler2D texture0;
        uniform sampler2D shades;
        uniform sampler2D stamp;
        uniform vec2 imageSize;
        uniform vec2 cellCount;
        uniform float side;
        vec4 tileTexel(vec2 uv)
        {
            vec2 t = min(floor(uv * imageSize), imageSize - 1.0);
            vec2 c = floor((t + 0.5) / side);
            vec2 j = t - c * side;
            vec4 own = TEXTURE(texture0, (c + 0.5) / cellCount);
            vec4 dark = TEXTURE(shades, (c + 0.5) / cellCount);
            if (dark.a < 0.5) return own;
            float kind = floor(TEXTURE(stamp, (j + 0.5) / side).r * 255.0 + 0.5);
            if (kind < 0.5) return vec4(1.0);
            if (kind < 1.5) return own;
            return vec4(dark.rgb, 1.0);
        }
        """;

    private const string Fragment330 = "#version 330\n#define TEXTURE texture\nin vec2 fragTexCoord;\nin vec4 fragColor;\nout vec4 finalColor;\n"
        + FragmentBody + "\nvoid main() { finalColor = tileTexel(fragTexCoord) * colDiffuse * fragColor; }\n";

    private const string Fragment100 = "#version 100\nprecision highp float;\n#define TEXTURE texture2D\nvarying vec2 fragTexCoord;\nvarying vec4 fragColor;\n"
        + FragmentBody + "\nvoid main() { gl_FragColor = tileTexel(fragTexCoord) * colDiffuse * fragColor; }\n";

    private Shader shader;
    private int shadesAt, stampAt, imageSizeAt, cellCountAt, sideAt;
    private bool tried;

    /// <summary>The shader, loaded the first time it is needed (the window must be open); null when it could not be.</summary>
    public Shader? Loaded
    {
        get
        {
            if (!tried)
            {
                tried = true;
                bool es = Rlgl.GetVersion() == GlVersion.OpenGlEs20;
                var s = Raylib.LoadShaderFromMemory(es ? VertexShaders.Gles100 : VertexShaders.Gl330, es ? Fragment100 : Fragment330);
                if (s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault())
                {
                    shader = s;
                    shadesAt = Raylib.GetShaderLocation(s, "shades");
                    stampAt = Raylib.GetShaderLocation(s, "stamp");
                    imageSizeAt = Raylib.GetShaderLocation(s, "imageSize");
                    cellCountAt = Raylib.GetShaderLocation(s, "cellCount");
                    sideAt = Raylib.GetShaderLocation(s, "side");
                }
            }
            return shader.Id != 0 ? shader : null;
        }
    }

    /// <summary>Switches the shader on for the quads that follow, with this layer's shades, stamp and sizes.</summary>
    public void Begin(in Pass pass)
    {
        Raylib.BeginShaderMode(pass.shader);
        Raylib.SetShaderValueTexture(pass.shader, shadesAt, pass.shades);
        Raylib.SetShaderValueTexture(pass.shader, stampAt, pass.kinds);
        Raylib.SetShaderValue(pass.shader, imageSizeAt, new Vector2(pass.cellsWide * pass.side, pass.cellsHigh * pass.side), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(pass.shader, cellCountAt, new Vector2(pass.cellsWide, pass.cellsHigh), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(pass.shader, sideAt, (float)pass.side, ShaderUniformDataType.Float);
    }

    public static void End() => Raylib.EndShaderMode();

    /// <summary>What one stamped layer is drawn with: two frames that draw it with the same pass draw the same pixels.</summary>
    public readonly record struct Pass(Shader shader, RTexture shades, RTexture kinds, int cellsWide, int cellsHigh, int side)
    {
        public bool Equals(Pass o) =>
            shader.Id == o.shader.Id && shades.Id == o.shades.Id && kinds.Id == o.kinds.Id && cellsWide == o.cellsWide && cellsHigh == o.cellsHigh && side == o.side;

        public override int GetHashCode() => HashCode.Combine(shader.Id, shades.Id, kinds.Id, cellsWide, cellsHigh, side);
    }

    public void Dispose()
    {
        if (shader.Id != 0) Raylib.UnloadShader(shader);
        shader = default;
    }
}
