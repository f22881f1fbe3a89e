/*
 * Checks how mouse, touch and key input queued between frames reaches the code that runs in a
 * step, and how the UI's selection, focus and hover follow from it. Tests queue input directly or
 * through the world's Driver, then advance frames. A Recorder component's OnUpdate notes what each
 * step sees, so the asserts compare whole histories and not just the final state.
 */
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Engine.Tests;

public class InputQueueTests
{
    /// <summary>What a step sees of the primary pointer, one line a frame: down/up/held and where.</summary>
    private static List<string> Watch(TestWorld w)
    {
        var seen = new List<string>();
        w.Object("watcher").AddComponent(new Recorder()).OnUpdate = () =>
        {
            var i = w.World.Input;
            // Frames without a change of the button add no line, so tests can run spare frames
            // without altering the list.
            if (i.pointerDown || i.pointerUp) seen.Add($"{(i.pointerDown ? "down " : "")}{(i.pointerUp ? "up " : "")}{i.pointerPosition.X}");
        };
        return seen;
    }

    /// <summary>
    /// One frame can carry a press and then its release, but a press after a release waits for the
    /// next frame. "d1 u2 d3" therefore takes two frames, and the first reports x = 2, where the
    /// release happened.
    /// </summary>
    public static TheoryData<string, string[]> Queues => new()
    {
        // the button changes that reach one frame (down/up at x) -> what each frame's step sees
        { "d1 u1", new[] { "down up 1" } },
        { "d1 u1 d2 u2", new[] { "down up 1", "down up 2" } },
        { "d1", new[] { "down 1" } },
        { "d1 u2 d3", new[] { "down up 2", "down 3" } },
        { "d1 d1 u2", new[] { "down up 2" } }, // a repeated press says nothing new
    };

    [Theory]
    [MemberData(nameof(Queues))]
    public void Button_changes_within_one_frame_are_each_seen_in_order(string queued, string[] frames)
    {
        var w = new TestWorld(1f / 60f);
        var seen = Watch(w);
        foreach (var e in queued.Split(' '))
            w.World.Input.QueueMouseButton(e[0] == 'd', new Vector2(int.Parse(e[1..]), 10));
        // Four frames are more than the longest case needs, so an extra event would show up as an
        // extra line.
        w.Frames(4);
        Assert.Equal(frames, seen);
    }

    [Fact]
    public void A_release_of_a_held_button_and_a_new_press_in_one_frame_come_one_frame_apart()
    {
        var w = new TestWorld(1f / 60f);
        var seen = Watch(w);
        w.World.Input.QueueMouseButton(true, new Vector2(1, 0));
        w.Frames(1);
        w.World.Input.QueueMouseButton(false, new Vector2(2, 0));
        w.World.Input.QueueMouseButton(true, new Vector2(3, 0));
        w.Frames(3);
        // The button was already held, so the release fills a frame by itself. Merging it with the
        // new press would hide from the step that the button ever came up.
        Assert.Equal(new[] { "down 1", "up 2", "down 3" }, seen);
        Assert.True(w.World.Input.pointerHeld);
    }

    [Fact]
    public void Keys_tapped_in_one_frame_keep_their_order_and_modifiers()
    {
        var w = new TestWorld(1f / 60f);
        var seen = new List<KeyPress>();
        w.Object("keys").AddComponent(new Recorder()).OnUpdate = () => seen.AddRange(w.World.Input.keyPressesThisFrame);
        w.World.Input.PressKey(Key.D1);
        w.World.Input.PressKey(Key.D2);
        w.World.Input.PressKey(Key.Z, KeyModifiers.Ctrl);
        // The second frame must add nothing: key presses last for one frame only.
        w.Frames(2);
        Assert.Equal(new[]
        {
            new KeyPress(Key.D1, KeyModifiers.None), new KeyPress(Key.D2, KeyModifiers.None),
            new KeyPress(Key.Z, KeyModifiers.Ctrl), new KeyPress(Key.Undo, KeyModifiers.Ctrl), // the chord is also the undo shortcut
        }, seen);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_a_button()
    {
        var w = new TestWorld(1f / 60f);
        w.World.Screen.width = 1080;
        w.World.Screen.height = 1920;
        var canvas = Ui.Canvas(w.World, "Canvas");
        int clicks = 0;
        Ui.Button(canvas, "ok", new Vector2(200, 100), Color.white, "ok", () => clicks++);
        // The point is the middle of the 1080 by 1920 screen, where the button lies.
        w.Driver.QuickClick(new Vector2(540, 960), clicks: 2);
        w.Frames(1);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void With_a_mouse_the_selection_ends_the_frame_after_the_release_and_keyboard_focus_stays()
    {
        var w = new TestWorld(1f / 60f);
        w.World.Screen.width = 1080;
        w.World.Screen.height = 1920;
        var canvas = Ui.Canvas(w.World, "Canvas");
        var button = Ui.Button(canvas, "ok", new Vector2(200, 100), Color.white, "ok", () => { });
        var selectedInStep = new List<bool>();
        w.Object("picture").AddComponent(new Recorder()).OnUpdate = () => selectedInStep.Add(w.World.Events.currentSelectedGameObject != null);
        // This is the Button component of the same object that is tapped below, so clearing the
        // selection must not clear the focus with it.
        var other = button.gameObject.GetComponent<Button>()!;
        w.World.Events.SetFocus(other);

        w.Driver.Tap(new Vector2(540, 960));
        w.Frames(1);
        // Tap accounts for the first two entries, one for the press and one for the release; the
        // single frame after it gives the third.
        Assert.Equal(new[] { true, true, false }, selectedInStep); // press, release (still the control's), then free
        Assert.Same(other, w.World.Events.focused);

        // On a touch screen the selection stays, as the game's touch path expects.
        w.World.Input.touchSupported = true;
        w.Driver.Touches(new Touch(0, new Vector2(540, 960), TouchPhase.Began));
        w.Driver.Touches(new Touch(0, new Vector2(540, 960), TouchPhase.Ended));
        // With the mouse one frame was enough to end the selection, so two frames here would
        // reveal a touch selection being dropped.
        w.Frames(2);
        Assert.NotNull(w.World.Events.currentSelectedGameObject);
    }

    [Fact]
    public void The_control_under_the_mouse_is_hovered_and_its_hover_time_counts_up()
    {
        var w = new TestWorld(0.1f);
        w.World.Screen.width = 1080;
        w.World.Screen.height = 1920;
        var canvas = Ui.Canvas(w.World, "Canvas");
        var button = Ui.Button(canvas, "ok", new Vector2(200, 100), Color.white, "ok", () => { });
        w.Driver.Hover(new Vector2(540, 960));
        w.Frames(5);
        Assert.Same(button.gameObject.GetComponent<Button>(), w.World.Events.hovered);
        // Five frames of 0.1 s make 0.5 s; the margin of half a frame absorbs float error but not
        // a frame more or less.
        Assert.InRange(w.World.Events.hoverSeconds, 0.45f, 0.55f);
        w.Driver.Hover(new Vector2(100, 100));
        Assert.Null(w.World.Events.hovered);
    }
}
