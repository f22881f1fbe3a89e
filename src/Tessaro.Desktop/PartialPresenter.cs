using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessaro.Desktop;

/// <summary>
/// Shows only the changed rectangles of a frame instead of swapping the whole window, where the window system can
/// copy part of the back buffer to the screen (GLX with GLX_MESA_copy_sub_buffer: Mesa's drivers, the software
/// renderer among them). A frame shown that way leaves the back buffer as drawn, so the next such frame needs to
/// draw only its own changed rectangles; after a whole swap the back buffer holds nothing known, and the next frame
/// shown in parts is drawn whole first. Elsewhere (another window system, a driver without the copy) every frame is
/// swapped whole, as before.
/// </summary>
public sealed unsafe class PartialPresenter
{
    private const string Gl = "libGL.so.1", X11 = "libX11.so.6";

    [DllImport(Gl)] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport(Gl)] private static extern IntPtr glXGetCurrentDrawable();
    [DllImport(Gl)] private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport(Gl)] private static extern IntPtr glXGetProcAddressARB(byte* name);
    [DllImport(X11)] private static extern int XDefaultScreen(IntPtr display);

    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer;
    private readonly IntPtr display;

    /// <summary>Whether the back buffer holds the frame on screen (the last frame was shown in parts).</summary>
    public bool BackBufferHoldsShown { get; private set; }

    /// <summary>Whether frames can be shown in parts in this window.</summary>
    public bool Available => copySubBuffer != null;

    private PartialPresenter(IntPtr display, delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy)
    {
        this.display = display;
        copySubBuffer = copy;
    }

    /// <summary>The presenter of the window whose drawing context is current; one that always swaps where parts cannot be shown.</summary>
    public static PartialPresenter ForCurrentWindow(Action<string> log)
    {
        if (!OperatingSystem.IsLinux()) return new PartialPresenter(IntPtr.Zero, null);
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == IntPtr.Zero || glXGetCurrentDrawable() == IntPtr.Zero)
            {
                log("window: not drawn through GLX; every frame is swapped whole");
                return new PartialPresenter(IntPtr.Zero, null);
            }
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                log("window: the driver cannot show part of a frame; every frame is swapped whole");
                return new PartialPresenter(IntPtr.Zero, null);
            }
            var name = "glXCopySubBufferMESA\0"u8;
            IntPtr copy;
            fixed (byte* p = name) copy = glXGetProcAddressARB(p);
            if (copy == IntPtr.Zero) return new PartialPresenter(IntPtr.Zero, null);
            return new PartialPresenter(display, (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log($"window: {e.Message}; every frame is swapped whole");
            return new PartialPresenter(IntPtr.Zero, null);
        }
    }

    /// <summary>
    /// Ends a frame drawn between BeginDrawing and here by showing only <paramref name="parts"/> (window rectangles
    /// counted from the top-left), then reads the input as ending a frame does.
    /// </summary>
    public void ShowParts(IReadOnlyList<Rectangle> parts)
    {
        Rlgl.DrawRenderBatchActive();
        var drawable = glXGetCurrentDrawable();
        int screenW = Math.Max(1, Raylib.GetScreenWidth()), screenH = Math.Max(1, Raylib.GetScreenHeight());
        int renderW = Raylib.GetRenderWidth(), renderH = Raylib.GetRenderHeight();
        float sx = (float)renderW / screenW, sy = (float)renderH / screenH;
        foreach (var r in parts)
        {
            int x0 = Math.Clamp((int)MathF.Floor(r.X * sx), 0, renderW), x1 = Math.Clamp((int)MathF.Ceiling((r.X + r.Width) * sx), 0, renderW);
            int top = Math.Clamp((int)MathF.Floor(r.Y * sy), 0, renderH), bottom = Math.Clamp((int)MathF.Ceiling((r.Y + r.Height) * sy), 0, renderH);
            // The copy counts rows from the window's bottom edge.
            if (x1 > x0 && bottom > top) copySubBuffer(display, drawable, x0, renderH - bottom, x1 - x0, bottom - top);
        }
        BackBufferHoldsShown = true;
        Raylib.PollInputEvents();
    }

    /// <summary>Ends a frame by swapping the whole window.</summary>
    public void ShowWhole()
    {
        Raylib.EndDrawing();
        BackBufferHoldsShown = false;
    }
}
