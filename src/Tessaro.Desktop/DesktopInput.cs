using System.Numerics;
using Raylib_cs;
using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>
/// The mouse and keyboard of the window, handed to the world before each frame. Changes of the first button and key
/// presses come as events, in order, each key with the modifiers held as it went down (see
/// <see cref="WindowEventHook"/>), so a click or a key tapped between two frames is still seen; held arrow, zoom and
/// colour keys repeat.
/// </summary>
public sealed class DesktopInput
{
    private readonly World world;
    private readonly bool queued;
    private readonly List<(int key, int mods, bool repeat)> keyEvents = new();
    private Vector2 pointer;

    public DesktopInput(World world, Action<string> log)
    {
        this.world = world;
        queued = WindowEventHook.Install(down => world.Input.QueueMouseButton(down, Pointer()), (key, mods, repeat) => keyEvents.Add((key, mods, repeat)), log);
    }

    /// <summary>The keys the window reports and the keys of the game they stand for.</summary>
    public static readonly IReadOnlyDictionary<KeyboardKey, Key> Keys = BuildKeys();

    /// <summary>Keys that repeat while held.</summary>
    private static readonly KeyboardKey[] Repeating =
    {
        KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.W, KeyboardKey.A, KeyboardKey.S,
        KeyboardKey.D, KeyboardKey.Equal, KeyboardKey.Minus, KeyboardKey.KpAdd, KeyboardKey.KpSubtract,
        KeyboardKey.LeftBracket, KeyboardKey.RightBracket, KeyboardKey.Tab, KeyboardKey.Space, KeyboardKey.PageUp, KeyboardKey.PageDown,
    };

    private static Dictionary<KeyboardKey, Key> BuildKeys()
    {
        var map = new Dictionary<KeyboardKey, Key>
        {
            [KeyboardKey.Escape] = Key.Escape, [KeyboardKey.Enter] = Key.Enter, [KeyboardKey.KpEnter] = Key.Enter,
            [KeyboardKey.Space] = Key.Space, [KeyboardKey.Tab] = Key.Tab, [KeyboardKey.Backspace] = Key.Backspace,
            [KeyboardKey.Equal] = Key.Plus, [KeyboardKey.KpAdd] = Key.Plus, [KeyboardKey.Minus] = Key.Minus,
            [KeyboardKey.KpSubtract] = Key.Minus, [KeyboardKey.Left] = Key.Left, [KeyboardKey.Right] = Key.Right,
            [KeyboardKey.Up] = Key.Up, [KeyboardKey.Down] = Key.Down, [KeyboardKey.Home] = Key.Home,
            [KeyboardKey.PageUp] = Key.PageUp, [KeyboardKey.PageDown] = Key.PageDown,
            [KeyboardKey.LeftBracket] = Key.LeftBracket, [KeyboardKey.RightBracket] = Key.RightBracket,
            [KeyboardKey.F1] = Key.F1, [KeyboardKey.F11] = Key.F11, [KeyboardKey.F12] = Key.F12, [KeyboardKey.Slash] = Key.Question,
        };
        for (int d = 0; d <= 9; d++)
        {
            map[KeyboardKey.Zero + d] = Key.D0 + d;
            map[KeyboardKey.Kp0 + d] = Key.D0 + d;
        }
        for (char c = 'A'; c <= 'Z'; c++)
            if (Enum.TryParse<Key>(c.ToString(), out var k)) map[(KeyboardKey)c] = k;
        return map;
    }

    /// <summary>Sets this frame's input from the window.</summary>
    public void Read()
    {
        var input = world.Input;
        input.modifiers = Modifiers();
        pointer = Pointer();
        if (queued) input.SetMousePosition(pointer);
        else input.SetMouse(Raylib.IsMouseButtonDown(MouseButton.Left), pointer);
        input.SetPanButton(Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);
        // The mouse's back button is the back key.
        if (Raylib.IsMouseButtonPressed(MouseButton.Side) || Raylib.IsMouseButtonPressed(MouseButton.Back)) input.PressKey(Key.Escape);
        if (queued)
        {
            // Each key with the modifiers held as it went down, so a chord typed in one go keeps its Ctrl or Alt.
            foreach (var (k, mods, repeat) in keyEvents)
                if (!repeat || Repeating.Contains((KeyboardKey)k)) Press((KeyboardKey)k, (KeyModifiers)(mods & 7));
            keyEvents.Clear();
            while (Raylib.GetKeyPressed() != 0) { } // the same presses, already taken
            return;
        }
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            Press(k, input.modifiers);
        foreach (var k in Repeating)
            if (Raylib.IsKeyPressedRepeat(k)) Press(k, input.modifiers);
    }

    private void Press(KeyboardKey k, KeyModifiers held)
    {
        if (!Keys.TryGetValue(k, out var key)) return;
        // '?' is Shift with the slash key; the slash alone means nothing here.
        if (key == Key.Question && (held & KeyModifiers.Shift) == 0) return;
        world.Input.PressKey(key, held);
    }

    private Vector2 Pointer()
    {
        var m = Raylib.GetMousePosition();
        return new Vector2(m.X, world.Screen.height - m.Y);
    }

    private static KeyModifiers Modifiers()
    {
        var m = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) m |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) m |= KeyModifiers.Ctrl;
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) m |= KeyModifiers.Alt;
        return m;
    }
}
