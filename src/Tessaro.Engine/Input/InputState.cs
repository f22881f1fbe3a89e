using System.Numerics;

namespace Tessaro.Engine;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    Escape, Enter, Space, H, B, R, Plus, Minus, Left, Right, Up, Down, F1, F12,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, C, D, E, F, G, I, J, K, L, M, N, O, P, Q, S, T, U, V, W, X, Y, Z,
    Tab, LeftBracket, RightBracket, Home, F11, Question, Backspace, PageUp, PageDown,
    /// <summary>The platform's undo and redo shortcuts (Ctrl+Z; Ctrl+Y or Ctrl+Shift+Z), not single keys.</summary>
    Undo, Redo,
}

/// <summary>Modifier keys held with a key press or a wheel turn.</summary>
[Flags]
public enum KeyModifiers { None = 0, Shift = 1, Ctrl = 2, Alt = 4 }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

/// <summary>A key going down (or repeating while held), with the modifiers held at that moment.</summary>
public readonly record struct KeyPress(Key key, KeyModifiers modifiers)
{
    public bool ctrl => (modifiers & KeyModifiers.Ctrl) != 0;
    public bool shift => (modifiers & KeyModifiers.Shift) != 0;
    public bool alt => (modifiers & KeyModifiers.Alt) != 0;
}

/// <summary>
/// This frame's input. The primary pointer is the mouse's first button or, on a touch screen, the first finger,
/// through the same queries. Screen positions are pixels from the window's lower-left corner. A source (the window
/// or a test script) sets the state before each frame; the per-frame events clear after it.
/// A source that sees every button change (the window's event stream) queues them instead of sampling: each frame
/// then takes a press, or a press and its release, or a release, so a click shorter than a frame is still a click,
/// two clicks in one frame become clicks on two frames, and the order always holds.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> touches = new();
    private readonly bool[] keysDown = new bool[Enum.GetValues<Key>().Length];
    private readonly List<KeyPress> keyPresses = new();
    private readonly Queue<(bool down, Vector2 at)> buttonEdges = new();
    private bool mouseHeld;
    private Vector2 mousePosition;
    private bool mouseDown, mouseUp;
    private bool panHeld, panWasHeld;

    /// <summary>True on a device with a touch screen: the camera then reads fingers rather than the wheel.</summary>
    public bool touchSupported { get; set; }

    public float wheel { get; private set; }

    /// <summary>The modifiers held while the wheel turned this frame.</summary>
    public KeyModifiers wheelModifiers { get; private set; }

    public bool backKeyDown => keysDown[(int)Key.Escape];
    public bool GetKeyDown(Key k) => keysDown[(int)k];

    /// <summary>This frame's key presses in the order they happened, key repeats of a held key included.</summary>
    public IReadOnlyList<KeyPress> keyPressesThisFrame => keyPresses;

    /// <summary>The modifier keys held now.</summary>
    public KeyModifiers modifiers { get; set; }

    public int touchCount => touches.Count;
    public Touch GetTouch(int i) => touches[i];

    public bool pointerHeld => touchSupported ? touches.Count > 0 && touches[0].phase is not (TouchPhase.Ended or TouchPhase.Canceled) : mouseHeld;
    public bool pointerDown => touchSupported ? touches.Count > 0 && touches[0].phase == TouchPhase.Began : mouseDown;
    public bool pointerUp => touchSupported ? touches.Count > 0 && touches[0].phase is TouchPhase.Ended or TouchPhase.Canceled : mouseUp;
    public Vector2 pointerPosition => touchSupported && touches.Count > 0 ? touches[0].position : mousePosition;

    /// <summary>Where the mouse is, whatever its buttons do (the hover point).</summary>
    public Vector2 mousePointer => mousePosition;

    /// <summary>The mouse's right or middle button, which drags the picture about.</summary>
    public bool panButtonHeld => panHeld;
    public bool panButtonDown => panHeld && !panWasHeld;

    /// <summary>Sets the mouse's first button and position; going down or up this frame follows from the last state.</summary>
    public void SetMouse(bool held, Vector2 position)
    {
        if (held && !mouseHeld) mouseDown = true;
        if (!held && mouseHeld) mouseUp = true;
        mouseHeld = held;
        mousePosition = position;
    }

    /// <summary>Moves the mouse without touching its buttons (a source that queues the button changes).</summary>
    public void SetMousePosition(Vector2 position) => mousePosition = position;

    /// <summary>Queues a change of the mouse's first button, as it happened, at the point where it happened.</summary>
    public void QueueMouseButton(bool down, Vector2 position) => buttonEdges.Enqueue((down, position));

    /// <summary>Button changes still waiting for a frame of their own.</summary>
    public int queuedButtonChanges => buttonEdges.Count;

    /// <summary>Sets whether the right or middle button is held.</summary>
    public void SetPanButton(bool held) => panHeld = held;

    public void AddWheel(float delta) => AddWheel(delta, modifiers);

    public void AddWheel(float delta, KeyModifiers held)
    {
        wheel += delta;
        wheelModifiers |= held;
    }

    public void PressKey(Key k) => PressKey(k, modifiers);

    public void PressKey(Key k, KeyModifiers held)
    {
        keysDown[(int)k] = true;
        keyPresses.Add(new KeyPress(k, held));
        // Ctrl+Z takes a step back; Ctrl+Shift+Z and Ctrl+Y do it again.
        bool ctrl = (held & KeyModifiers.Ctrl) != 0, shift = (held & KeyModifiers.Shift) != 0;
        if (ctrl && k == Key.Z) PressKey(shift ? Key.Redo : Key.Undo, held);
        else if (ctrl && k == Key.Y) PressKey(Key.Redo, held);
    }

    /// <summary>Forgets this frame's key presses and wheel turns, for an overlay that keeps them from the game beneath.</summary>
    public void DropKeysAndWheel()
    {
        wheel = 0;
        wheelModifiers = KeyModifiers.None;
        Array.Clear(keysDown);
        keyPresses.Clear();
    }

    public void SetTouches(IEnumerable<Touch> current)
    {
        touches.Clear();
        touches.AddRange(current);
    }

    /// <summary>Takes this frame's share of the queued button changes: a press, a press and its release, or a release.</summary>
    internal void BeginFrame()
    {
        while (buttonEdges.Count > 0 && buttonEdges.Peek().down == mouseHeld && !mouseDown && !mouseUp)
            buttonEdges.Dequeue(); // a change to the state the button is already in says nothing
        if (buttonEdges.Count == 0 || mouseDown || mouseUp) return;
        var first = buttonEdges.Dequeue();
        mousePosition = first.at;
        if (!first.down)
        {
            mouseUp = true;
            mouseHeld = false;
            return;
        }
        mouseDown = true;
        mouseHeld = true;
        while (buttonEdges.Count > 0 && buttonEdges.Peek().down) buttonEdges.Dequeue();
        if (buttonEdges.Count > 0)
        {
            var release = buttonEdges.Dequeue();
            mousePosition = release.at;
            mouseUp = true;
            mouseHeld = false;
        }
    }

    internal void EndFrame()
    {
        mouseDown = mouseUp = false;
        panWasHeld = panHeld;
        wheel = 0;
        wheelModifiers = KeyModifiers.None;
        Array.Clear(keysDown);
        keyPresses.Clear();
        // Ended fingers are gone next frame; the rest are still down unless the source says otherwise.
        touches.RemoveAll(t => t.phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].phase == TouchPhase.Began) touches[i] = touches[i] with { phase = TouchPhase.Stationary };
    }
}
