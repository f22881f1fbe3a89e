using System.Globalization;
using System.Numerics;
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Desktop;

/// <summary>
/// Script commands for measuring play in the open picture: "zoomcells PX" zooms as the wheel does, about the middle
/// of the window, as far as it takes for a cell to show PX window pixels tall (0: all the way out), and "tappaint" taps the remaining cell of the current
/// colour nearest the middle of the window, so that every tap paints.
/// </summary>
public static class ScriptViewCommands
{
    public static void AddViewCommands(this ScriptRunner script)
    {
        script.AddCommand("zoomcells", (args, world) =>
        {
            var cam = world.MainCamera;
            var handler = world.FindObjectOfType<CameraHandler>();
            if (cam == null || handler == null || world.FindObjectOfType<GameManager>() == null) return "there is no open picture";
            if (args.Length != 1 || !float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var px) || !float.IsFinite(px) || px < 0)
                return "'zoomcells' needs a cell size in pixels";
            // The camera's half-height in cells: a cell shows screen height / (2 x size) pixels tall. The wheel's
            // notches scale the view by a fixed ratio, about the middle of the window here.
            float target = px == 0 ? handler.default_OrthSize : world.Screen.height / (2f * px);
            float notches = MathF.Log(target / cam.orthographicSize) / MathF.Log(CameraHandler.WheelNotchRatio);
            if (float.IsFinite(notches) && notches != 0) handler.ZoomAt(notches, new Vector2(world.Screen.width / 2f, world.Screen.height / 2f));
            return null;
        });
        script.AddTapCommand("tappaint", (_, world) =>
        {
            var gm = world.FindObjectOfType<GameManager>();
            if (gm?.currentList == null || gm.currentList.Count == 0) return null;
            int w = (int)gm.textureSize.X;
            var middle = new Vector2(world.Screen.width / 2f, world.Screen.height / 2f);
            Vector2? best = null;
            float bestD = float.MaxValue;
            foreach (int cell in gm.currentList)
            {
                var p = gm.CellScreenPoint(cell % w, cell / w);
                float d = Vector2.DistanceSquared(p, middle);
                if (d < bestD) { bestD = d; best = p; }
            }
            return best is { } b ? new Vector2(b.X, world.Screen.height - b.Y) : null;
        });
    }
}
