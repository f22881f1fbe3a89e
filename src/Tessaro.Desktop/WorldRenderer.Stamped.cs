using Tessaro.Engine;

namespace Tessaro.Desktop;

public sealed partial class WorldRenderer
{
    private readonly StampShader stampShader = new();
    private bool stampMissingTold;

    /// <summary>
    /// Before the quads of a texture of cells: its shades and stamp go to the GPU like any texture, and the quads
    /// that follow are drawn through the stamp shader. False when the shader could not be made (nothing is drawn).
    /// </summary>
    private bool BeginStamped(CellStamp stamp)
    {
        if (stampShader.Loaded is not { } shader)
        {
            if (!stampMissingTold) world.Log.Warning("window: the cell stamp shader could not be made; painted cells are not shown");
            stampMissingTold = true;
            return false;
        }
        var shades = Gpu(stamp.Shades, repeat: false);
        var kinds = Gpu(stamp.Kinds, repeat: false);
        list.StampOn(stampShader, new StampShader.Pass(shader, shades, kinds, stamp.Shades.Width, stamp.Shades.Height, stamp.PixelsPerCell));
        return true;
    }
}
