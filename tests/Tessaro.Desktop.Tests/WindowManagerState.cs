using System.Runtime.InteropServices;

namespace Tessaro.Desktop.Tests;

/// <summary>
/// Plays the window manager's part on a bare test display, which has none: it tells a window it is minimised or shown
/// again by setting the window's WM_STATE property, and asks it to close with the WM_DELETE_WINDOW message.
/// </summary>
public static class WindowManagerState
{
    private const int NormalState = 1, IconicState = 3, PropModeReplace = 0;

    public static void Minimise(string display, string window) => Set(display, window, IconicState);
    public static void Restore(string display, string window) => Set(display, window, NormalState);

    /// <summary>Asks the window to close as its close button or Alt+F4 does: the WM_DELETE_WINDOW message.</summary>
    public static void RequestClose(string display, string window)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            var protocols = XInternAtom(d, "WM_PROTOCOLS", false);
            var delete = XInternAtom(d, "WM_DELETE_WINDOW", false);
            var w = checked((IntPtr)long.Parse(window));
            // XClientMessageEvent as 24 longs: type, serial, send_event, display, window, message_type, format, data.l[5].
            var e = new long[24];
            e[0] = ClientMessage;
            e[2] = 1;
            e[3] = (long)d;
            e[4] = (long)w;
            e[5] = (long)protocols;
            e[6] = 32;
            e[7] = (long)delete;
            _ = XSendEvent(d, w, false, 0, e);
            _ = XFlush(d);
        }
        finally { _ = XCloseDisplay(d); }
    }

    private const int ClientMessage = 33;

    private static void Set(string display, string window, int state)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            var atom = XInternAtom(d, "WM_STATE", false);
            var data = new long[] { state, 0 };
            _ = XChangeProperty(d, checked((IntPtr)long.Parse(window)), atom, atom, 32, PropModeReplace, data, 2);
            _ = XFlush(d);
        }
        finally { _ = XCloseDisplay(d); }
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, long[] data, int elements);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, long[] e);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
}
