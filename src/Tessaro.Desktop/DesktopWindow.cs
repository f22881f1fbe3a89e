using Raylib_cs;
using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>
/// The window's own behaviour around the game: the game's icon, the size and place it had last time, fullscreen
/// (F11, Alt+Enter), the hand pointer over controls, and Ctrl+Q, which closes the window as its close button does.
/// </summary>
public sealed class DesktopWindow
{
    private readonly string placementFile;
    private readonly Action<string> log;
    private WindowPlacement windowed;
    private bool fullscreen;
    private MouseCursor cursor = MouseCursor.Default;

    public DesktopWindow(string configDir, Action<string> log)
    {
        placementFile = Path.Combine(configDir, WindowPlacement.FileName);
        this.log = log;
        windowed = Current(false, false);
    }

    /// <summary>Set when Ctrl+Q asks to close the window.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Sets the icon and, unless the command line gave a size, the window's size, place and state of last time.</summary>
    public void Open(string assetsFolder, bool sizeGiven)
    {
        SetIcon(Path.Combine(assetsFolder, "icon.png"));
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (sizeGiven)
        {
            windowed = Current(false, false);
            return;
        }
        var monitors = Monitors();
        if (monitors.Count == 0) return;
        var home = monitors[Math.Clamp(Raylib.GetCurrentMonitor(), 0, monitors.Count - 1)];
        var p = WindowPlacement.Load(placementFile, log) ?? WindowPlacement.FitTo(home);
        if (!p.IsOnSomeMonitor(monitors))
        {
            log("window: the last position is off every monitor; the window opens centred");
            var fitted = WindowPlacement.FitTo(home);
            p = p with { x = home.x + Math.Max(0, (home.width - p.width) / 2), y = home.y + Math.Max(0, (home.height - p.height) / 2), width = Math.Min(p.width, home.width), height = Math.Min(p.height, home.height) };
            if (p.width < WindowPlacement.MinWidth || p.height < WindowPlacement.MinHeight) p = fitted;
        }
        Raylib.SetWindowSize(p.width, p.height);
        Raylib.SetWindowPosition(p.x, p.y);
        windowed = p with { maximised = false, fullscreen = false };
        if (p.maximised) Raylib.MaximizeWindow();
        if (p.fullscreen) ToggleFullscreen();
    }

    /// <summary>Once a frame: follows the windowed size and place, shows the hand over controls, takes the window keys.</summary>
    public void Follow(World world)
    {
        if (!fullscreen && !Raylib.IsWindowMaximized() && !Raylib.IsWindowMinimized()) windowed = Current(false, false);
        var wanted = world.Events.hovered != null ? MouseCursor.PointingHand : MouseCursor.Default;
        if (wanted != cursor)
        {
            cursor = wanted;
            Raylib.SetMouseCursor(wanted);
        }
        foreach (var k in world.Input.keyPressesThisFrame)
        {
            if (IsFullscreenKey(k)) ToggleFullscreen();
            else if (IsQuitKey(k)) CloseRequested = true;
        }
    }

    public static bool IsFullscreenKey(KeyPress k) => k.key == Key.F11 || (k.key == Key.Enter && k.alt);
    public static bool IsQuitKey(KeyPress k) => k.key == Key.Q && k.ctrl;

    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        fullscreen = !fullscreen;
        SavePlacement();
    }

    /// <summary>Keeps the window's placement for the next start.</summary>
    public void SavePlacement() =>
        (windowed with { maximised = !fullscreen && Raylib.IsWindowMaximized(), fullscreen = fullscreen }).Save(placementFile, log);

    private static WindowPlacement Current(bool maximised, bool full)
    {
        var pos = Raylib.GetWindowPosition();
        return new WindowPlacement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), maximised, full);
    }

    private static List<WindowPlacement.Monitor> Monitors()
    {
        var list = new List<WindowPlacement.Monitor>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new WindowPlacement.Monitor((int)at.X, (int)at.Y, w, h));
        }
        return list;
    }

    private void SetIcon(string file)
    {
        if (!File.Exists(file)) { log($"window: no icon at {file}"); return; }
        var image = Raylib.LoadImage(file);
        if (image.Width <= 0) { log($"window: {file} is not a picture"); return; }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
