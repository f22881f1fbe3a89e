/*
 * Feeds script commands straight into a world in memory and checks what its input then reports.
 * Load writes the lines to a temporary file, reads them back through ScriptRunner and hands over
 * an empty log; Feed then carries out commands and writes its complaints to that log. Tests of a
 * single command look at the input without stepping the world, while the pointer test steps it
 * frame by frame.
 */
using Tessaro.Engine;

namespace Tessaro.Desktop.Tests;

/// <summary>The script language's input commands, on a world with no window.</summary>
public sealed class ScriptCommandTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-script-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Fails the test if the script doesn't load, so callers deal only with what happens in Feed.
    /// The screen is 200 high, the same number the tests pass to Feed.
    /// </summary>
    private (ScriptRunner script, World world, List<string> log) Load(params string[] lines)
    {
        var path = Path.Combine(dir, "script.txt");
        File.WriteAllLines(path, lines);
        var script = ScriptRunner.Load(path, out var error);
        Assert.Null(error);
        var world = new World { CatchErrors = false };
        world.Scenes.Register("Empty", _ => { });
        world.Scenes.LoadNow("Empty");
        world.Screen.width = 100;
        world.Screen.height = 200;
        return (script, world, new List<string>());
    }

    /// <summary>
    /// The cases pin down that modifier names ignore case and that a plus sign can be the key
    /// itself: "ctrl++" is Plus with Ctrl held.
    /// </summary>
    [Theory]
    [InlineData("h", Key.H, KeyModifiers.None)]
    [InlineData("ctrl+z", Key.Z, KeyModifiers.Ctrl)] // (also the undo shortcut)
    [InlineData("Ctrl+Shift+Z", Key.Z, KeyModifiers.Ctrl | KeyModifiers.Shift)]
    [InlineData("alt+enter", Key.Enter, KeyModifiers.Alt)]
    [InlineData("shift+left", Key.Left, KeyModifiers.Shift)]
    [InlineData("7", Key.D7, KeyModifiers.None)]
    [InlineData("[", Key.LeftBracket, KeyModifiers.None)]
    [InlineData("?", Key.Question, KeyModifiers.None)]
    [InlineData("ctrl++", Key.Plus, KeyModifiers.Ctrl)]
    [InlineData("f11", Key.F11, KeyModifiers.None)]
    [InlineData("esc", Key.Escape, KeyModifiers.None)]
    public void A_key_command_presses_the_key_with_the_modifiers_written_before_it(string chord, Key key, KeyModifiers modifiers)
    {
        var (script, world, log) = Load("key " + chord);
        // The world isn't stepped after this, so the press is still among those of the current
        // frame when it is read below.
        script.Feed(world, 200, log.Add);
        Assert.Empty(log);
        Assert.Equal(new KeyPress(key, modifiers), world.Input.keyPressesThisFrame[0]);
    }

    /// <summary>
    /// Such a line passes loading, since Load asserts that there was no error, and is reported only
    /// when it is fed. A single digit names a key, but "12" doesn't.
    /// </summary>
    [Theory]
    [InlineData("key hyper+z", "unknown modifier")]
    [InlineData("key 12", "unknown key")]
    [InlineData("key nothing", "unknown key")]
    [InlineData("press 1 2 sideways", "unknown button")]
    public void A_key_or_button_the_game_does_not_know_is_a_logged_line_not_a_key(string line, string said)
    {
        var (script, world, log) = Load(line);
        script.Feed(world, 200, log.Add);
        Assert.Contains(log, l => l.Contains(said, StringComparison.Ordinal));
        Assert.Empty(world.Input.keyPressesThisFrame);
    }

    [Fact]
    public void The_right_button_and_a_click_inside_one_frame_reach_the_input()
    {
        var (script, world, log) = Load("rightpress 10 20", "rightrelease", "press 10 20 middle", "release middle", "quickclick 30 40");
        var seen = new List<string>();
        bool clicked = false;
        // The flag is set from inside Step, where components see the input, and only if press and
        // release fall in the same frame.
        world.CreateObject("watch").AddComponent(new Watch(() => clicked |= world.Input.pointerDown && world.Input.pointerUp));
        // Five commands over six frames, one taking effect in each; the sixth shows that the click
        // doesn't last into the next frame. The right and the middle button must both read as
        // "pan".
        for (int i = 0; i < 6; i++)
        {
            script.Feed(world, 200, log.Add);
            world.Step(1f / 60f);
            seen.Add(world.Input.panButtonHeld ? "pan" : clicked ? "click" : "-");
            clicked = false;
        }
        Assert.Equal(new[] { "pan", "-", "pan", "-", "click", "-" }, seen);
        Assert.Empty(log);
    }

    /// <summary>
    /// Runs the given action on each Update, so a test can look at the input in the middle of a
    /// frame.
    /// </summary>
    private sealed class Watch(Action each) : Component
    {
        protected override void Update() => each();
    }
}
