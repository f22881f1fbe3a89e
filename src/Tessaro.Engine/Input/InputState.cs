using System.Numerics;

namespace Tessaro.Engine;

/// <summary>The keys the game reads. Undo and Redo are the platform's undo and redo shortcuts, not single keys.</summary>
public enum Key { Escape, Enter, Space, H, B, R, Plus, Minus, Left, Right, Up, Down, F1, F12, Undo, Redo }
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

/// <summary>
/// This frame's input. The primary pointer is the mouse's first button or, on a touch screen, the first finger,
/// through the same queries. Screen positions are pixels from the window's lower-left corner. A source (the window
/// or a test script) sets the state before each frame; the per-frame events clear after it.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> touches = new();
    private readonly bool[] keysDown = new bool[Enum.GetValues<Key>().Length];
    private bool mouseHeld;
    private Vector2 mousePosition;
    private bool mouseDown, mouseUp;

    /// <summary>True on a device with a touch screen: the camera then reads fingers rather than the wheel.</summary>
    public bool touchSupported { get; set; }

    public float wheel { get; private set; }
    public bool backKeyDown => keysDown[(int)Key.Escape];
    public bool GetKeyDown(Key k) => keysDown[(int)k];

    public int touchCount => touches.Count;
    public Touch GetTouch(int i) => touches[i];

    public bool pointerHeld => touchSupported ? touches.Count > 0 && touches[0].phase is not (TouchPhase.Ended or TouchPhase.Canceled) : mouseHeld;
    public bool pointerDown => touchSupported ? touches.Count > 0 && touches[0].phase == TouchPhase.Began : mouseDown;
    public bool pointerUp => touchSupported ? touches.Count > 0 && touches[0].phase is TouchPhase.Ended or TouchPhase.Canceled : mouseUp;
    public Vector2 pointerPosition => touchSupported && touches.Count > 0 ? touches[0].position : mousePosition;

    /// <summary>Sets the mouse's first button and position; going down or up this frame follows from the last state.</summary>
    public void SetMouse(bool held, Vector2 position)
    {
        if (held && !mouseHeld) mouseDown = true;
        if (!held && mouseHeld) mouseUp = true;
        mouseHeld = held;
        mousePosition = position;
    }

    public void AddWheel(float delta) => wheel += delta;
    public void PressKey(Key k) => keysDown[(int)k] = true;

    /// <summary>Forgets this frame's key presses and wheel turns, for an overlay that keeps them from the game beneath.</summary>
    public void DropKeysAndWheel()
    {
        wheel = 0;
        Array.Clear(keysDown);
    }

    public void SetTouches(IEnumerable<Touch> current)
    {
        touches.Clear();
        touches.AddRange(current);
    }

    internal void EndFrame()
    {
        mouseDown = mouseUp = false;
        wheel = 0;
        Array.Clear(keysDown);
        // Ended fingers are gone next frame; the rest are still down unless the source says otherwise.
        touches.RemoveAll(t => t.phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].phase == TouchPhase.Began) touches[i] = touches[i] with { phase = TouchPhase.Stationary };
    }
}
