using System.Runtime.InteropServices;

namespace Tessaro.Desktop.Tests;

/// <summary>
/// Plays the window manager's part on a bare test display: a window manager tells a window it is minimised or shown
/// again by setting the window's WM_STATE property, and the test display has no window manager to do it.
/// </summary>
public static class WindowManagerState
{
    private const int NormalState = 1, IconicState = 3, PropModeReplace = 0;

    public static void Minimise(string display, string window) => Set(display, window, IconicState);
    public static void Restore(string display, string window) => Set(display, window, NormalState);

    private static void Set(string display, string window, int state)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            var atom = XInternAtom(d, "WM_STATE", false);
            var data = new long[] { state, 0 };
            XChangeProperty(d, (IntPtr)long.Parse(window), atom, atom, 32, PropModeReplace, data, 2);
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, long[] data, int elements);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
}
