using System.Numerics;

namespace Tessaro.Engine;

/// <summary>
/// Drives a world frame by frame with a fixed frame time and scripted input: the clock only moves when told, so a
/// run is the same every time.
/// </summary>
public sealed class FrameDriver(World world, float frameTime = 1f / 60f)
{
    private Vector2 pointer;
    private bool held;

    public World World => world;
    public float FrameTime => frameTime;

    public void Frame()
    {
        world.Input.SetMouse(held, pointer);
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

    public void Wheel(float delta) { world.Input.AddWheel(delta); Frame(); }
    public void Key(Key k) { world.Input.PressKey(k); Frame(); }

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
