using System.Numerics;

namespace Tessaro.Engine;

/// <summary>
/// Drives a world frame by frame with a fixed frame time and scripted input: the clock only moves when told, so a
/// run is the same every time.
/// </summary>
public sealed class FrameDriver(World world, float frameTime = 1f / 60f)
{
    private Vector2 pointer;
    private bool held, heldSet;

    public World World => world;
    public float FrameTime => frameTime;

    public void Frame()
    {
        // The driver's own button changes go in as they are made; between them it only moves the mouse, so button
        // changes queued as an event stream would queue them keep their effect.
        if (held != heldSet) world.Input.SetMouse(held, pointer);
        else world.Input.SetMousePosition(pointer);
        heldSet = held;
        world.Step(frameTime);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(float seconds)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(seconds / frameTime - 1e-4f));
        Frames(n);
    }

    public void Press(Vector2 screen) { pointer = screen; held = true; Frame(); }
    public void MoveTo(Vector2 screen) { pointer = screen; Frame(); }
    public void Release() { held = false; Frame(); }

    /// <summary>A press and a release one frame later at the same point.</summary>
    public void Tap(Vector2 screen) { Press(screen); Release(); }

    /// <summary>
    /// Presses and releases at a point within one frame, as a touchpad tap or a scripted click does; the changes go
    /// through the input queue as the window's event stream would send them.
    /// </summary>
    public void QuickClick(Vector2 screen, int clicks = 1)
    {
        pointer = screen;
        for (int i = 0; i < clicks; i++)
        {
            world.Input.QueueMouseButton(true, screen);
            world.Input.QueueMouseButton(false, screen);
        }
        Frame();
    }

    /// <summary>Moves the mouse with no button held (a hover).</summary>
    public void Hover(Vector2 screen) { pointer = screen; Frame(); }

    public void Wheel(float delta) { world.Input.AddWheel(delta); Frame(); }
    public void Wheel(float delta, Vector2 at, KeyModifiers modifiers = KeyModifiers.None)
    {
        pointer = at;
        world.Input.AddWheel(delta, modifiers);
        Frame();
    }

    public void Key(Key k) { world.Input.PressKey(k); Frame(); }
    public void Key(Key k, KeyModifiers modifiers) { world.Input.PressKey(k, modifiers); Frame(); }

    /// <summary>Drags with the right (or middle) button from one point by an offset, in steps of one frame.</summary>
    public void PanDrag(Vector2 from, Vector2 by, int steps = 10)
    {
        pointer = from;
        world.Input.SetPanButton(true);
        Frame();
        for (int i = 1; i <= steps; i++) { pointer = from + by * i / steps; Frame(); }
        world.Input.SetPanButton(false);
        Frame();
    }

    /// <summary>Taps the centre of the active control with this object name; false if there is none.</summary>
    public bool Click(string objectName)
    {
        var go = world.Find(objectName);
        var rt = go?.rectTransform;
        if (rt == null) return false;
        world.Events.UpdateCanvasLayouts();
        Tap(rt.WorldRect().center);
        return true;
    }

    public void Touches(params Touch[] touches)
    {
        world.Input.touchSupported = true;
        world.Input.SetTouches(touches);
        world.Step(frameTime);
    }
}
