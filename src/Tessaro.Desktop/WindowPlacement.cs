using System.Text.Json;
using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>
/// Where the window was and how big, kept in window.json in the config folder so the next start opens it the same
/// way: the windowed rectangle (also while maximised or fullscreen, so leaving those returns to it) and the two
/// states. Written whole or not at all; a broken or strange file is logged and ignored.
/// </summary>
public sealed record WindowPlacement(int x, int y, int width, int height, bool maximised, bool fullscreen)
{
    public const string FileName = "window.json";
    public const int MinWidth = 360, MinHeight = 360;

    /// <summary>Monitors as rectangles in the desktop's coordinates: left, top, width, height.</summary>
    public readonly record struct Monitor(int x, int y, int width, int height);

    public static WindowPlacement? Load(string path, Action<string> log)
    {
        if (!SafeFile.AnythingAt(path)) return null;
        try
        {
            // A regular file of a settings file's size only: a FIFO or device here must not hold up the start.
            var p = JsonSerializer.Deserialize(SafeFile.ReadAllBytes(path, SafeFile.SettingsLimit, followLink: true), PlacementJson.Default.WindowPlacement);
            if (p != null && p.width >= MinWidth && p.height >= MinHeight && p.width <= 16384 && p.height <= 16384) return p;
            log($"window: {path} holds no usable window size; the window opens fitted to the screen");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log($"window: cannot read {path} ({e.Message}); the window opens fitted to the screen");
        }
        return null;
    }

    public void Save(string path, Action<string> log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, PlacementJson.Default.WindowPlacement));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"window: cannot write {path}: {e.Message}");
        }
    }

    /// <summary>
    /// True when the window's title bar would be on a monitor (enough of its top strip to grab it), so a placement
    /// from a monitor that has since gone is not used.
    /// </summary>
    public bool IsOnSomeMonitor(IReadOnlyList<Monitor> monitors)
    {
        const int strip = 40, grab = 100, grabHeight = 20;
        foreach (var m in monitors)
        {
            int left = Math.Max(x, m.x), right = Math.Min(x + width, m.x + m.width);
            int top = Math.Max(y, m.y), bottom = Math.Min(y + strip, m.y + m.height);
            if (right - left >= Math.Min(grab, width) && bottom - top >= grabHeight) return true;
        }
        return false;
    }

    /// <summary>The first start's window: a portrait window as tall as most of the monitor, centred on it.</summary>
    public static WindowPlacement FitTo(Monitor m)
    {
        int h = (int)(m.height * 0.88f);
        int w = h * 9 / 16;
        if (w > m.width) { w = (int)(m.width * 0.9f); h = w * 16 / 9; }
        return new WindowPlacement(m.x + (m.width - w) / 2, m.y + Math.Max(0, (m.height - h) / 2 - 20), w, h, false, false);
    }
}

/// <summary>window.json's shape, known when the game is built, so that a trimmed program can read and write it.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class PlacementJson : System.Text.Json.Serialization.JsonSerializerContext;
