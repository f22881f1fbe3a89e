using System.Globalization;
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>
/// Plays a file of timed input lines, one command a line (# starts a comment). Positions are window pixels from the
/// top-left corner. Commands: wait S, press X Y [right|middle], move X Y, release [right|middle], rightpress X Y,
/// rightrelease, quickclick X Y (press and release inside one frame), wheel D, key NAME (or a chord such as
/// ctrl+z), click NAME, shot PATH, await NAME S (until an active object of that name exists, at most S seconds of
/// real time), mark NAME (a log line with the game's clock), idle S (S seconds of real time at the window's own
/// pace, no input), measure NAME (frame figures for a named stretch), and any the program adds (such as tapcell X Y,
/// open C/P, close and resize W H).
/// </summary>
public sealed class ScriptRunner
{
    public sealed record Command(int line, string verb, string[] args);

    private readonly Queue<Command> commands;
    private readonly Dictionary<string, Func<string[], World, Vector2?>> pointerCommands = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, (Func<string[], World, string?> run, bool takesFrame)> actionCommands = new(StringComparer.OrdinalIgnoreCase);
    private (Command command, string name, System.Diagnostics.Stopwatch since, float limit)? awaiting;
    private (System.Diagnostics.Stopwatch since, float limit)? idling;
    private int waitFrames;
    private Vector2 pointer;
    private bool held, panHeld;
    private Command? releaseAfter;

    public ScriptRunner(IEnumerable<Command> commands) => this.commands = new Queue<Command>(commands);

    /// <summary>Set when the script asks the frame report to count from this frame on (`reportfrom`).</summary>
    public bool ReportFromHere { get; set; }

    /// <summary>Set when the script starts a named stretch of the frame report (`measure NAME`).</summary>
    public string? MeasureFromHere { get; set; }

    /// <summary>True while an `idle S` runs: the frames follow the real clock at the window's pace, as without a script.</summary>
    public bool Idling => idling != null;

    public bool Finished => commands.Count == 0 && waitFrames == 0 && releaseAfter == null && awaiting == null && idling == null;

    /// <summary>Adds a command that taps a point the game computes (in window pixels from the top-left).</summary>
    public void AddTapCommand(string verb, Func<string[], World, Vector2?> target) => pointerCommands[verb] = target;

    /// <summary>
    /// Adds a command that acts at once and takes the frame (or, with <paramref name="takesFrame"/> false, leaves
    /// the frame to the next command, as measure does); it answers an error text, or null.
    /// </summary>
    public void AddCommand(string verb, Func<string[], World, string?> run, bool takesFrame = true) => actionCommands[verb] = (run, takesFrame);

    public static ScriptRunner Load(string path, out string? error)
    {
        error = null;
        var list = new List<Command>();
        string[] lines;
        try
        {
            // A FIFO, device or huge file in place of the script is refused rather than waited on or read for ever.
            lines = System.Text.Encoding.UTF8.GetString(SafeFile.ReadAllBytes(path, SafeFile.TextLimit, followLink: true))
                .Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read script {path}: {e.Message}";
            return new ScriptRunner(list);
        }
        for (int i = 0; i < lines.Length; i++)
        {
            var text = lines[i];
            int hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            list.Add(new Command(i + 1, parts[0].ToLowerInvariant(), parts[1..]));
        }
        return new ScriptRunner(list);
    }

    /// <summary>What a command did with the frame: set its input (the frame is taken), or left it to the next command.</summary>
    private enum Outcome { TakesFrame, NextCommand }

    private World world = null!;
    private int windowHeight;
    private Action<string> log = _ => { };
    private string? shot;

    /// <summary>Sets this frame's input. Returns a screenshot path when the script asks for one after this frame.</summary>
    public string? Feed(World world, int windowHeight, Action<string> log)
    {
        this.world = world;
        this.windowHeight = windowHeight;
        this.log = log;
        shot = null;
        if (!FinishTap() && !CountDownWait() && !StillIdling() && !StillAwaiting()) RunCommandsUntilOneTakesTheFrame();
        Apply();
        return shot;
    }

    /// <summary>A tap pressed last frame is released on this one.</summary>
    private bool FinishTap()
    {
        if (releaseAfter == null) return false;
        held = false;
        releaseAfter = null;
        return true;
    }

    private bool CountDownWait()
    {
        if (waitFrames <= 0) return false;
        waitFrames--;
        return true;
    }

    private bool StillIdling()
    {
        if (idling is not { } idle) return false;
        if (idle.since.Elapsed.TotalSeconds < idle.limit) return true;
        idling = null;
        return false;
    }

    private bool StillAwaiting()
    {
        if (awaiting is not { } a) return false;
        bool found = world.Find(a.name) != null;
        if (!found && a.since.Elapsed.TotalSeconds < a.limit) return true;
        if (!found) log($"script line {a.command.line}: no active object named '{a.name}' within {a.limit} s");
        awaiting = null;
        return false;
    }

    private void RunCommandsUntilOneTakesTheFrame()
    {
        while (commands.Count > 0)
        {
            var c = commands.Dequeue();
            try
            {
                if (Run(c) == Outcome.TakesFrame) return;
            }
            catch (FormatException e)
            {
                log($"script line {c.line}: {e.Message}");
            }
        }
    }

    private Outcome Run(Command c)
    {
        switch (c.verb)
        {
            case "wait":
                waitFrames = Math.Max(0, (int)MathF.Round(Num(c, 0) * 60f) - 1);
                return Outcome.TakesFrame;
            case "press":
                pointer = new Vector2(Num(c, 0), Num(c, 1));
                if (IsSecondButton(c, 2)) panHeld = true;
                else held = true;
                return Outcome.TakesFrame;
            case "rightpress":
                pointer = new Vector2(Num(c, 0), Num(c, 1));
                panHeld = true;
                return Outcome.TakesFrame;
            case "move":
                pointer = new Vector2(Num(c, 0), Num(c, 1));
                return Outcome.TakesFrame;
            case "release":
                if (IsSecondButton(c, 0)) panHeld = false;
                else held = false;
                return Outcome.TakesFrame;
            case "rightrelease":
                panHeld = false;
                return Outcome.TakesFrame;
            case "quickclick":
            {
                // A press and its release inside one frame, as a touchpad tap or a fast click reaches the window.
                pointer = new Vector2(Num(c, 0), Num(c, 1));
                var at = new Vector2(pointer.X, windowHeight - pointer.Y);
                world.Input.QueueMouseButton(true, at);
                world.Input.QueueMouseButton(false, at);
                return Outcome.TakesFrame;
            }
            case "wheel":
                world.Input.AddWheel(Num(c, 0));
                return Outcome.TakesFrame;
            case "key":
            {
                var (key, modifiers) = Chord(c);
                world.Input.PressKey(key, modifiers);
                return Outcome.TakesFrame;
            }
            case "click":
                return ClickControl(c);
            case "await":
                awaiting = (c, Arg(c, 0), System.Diagnostics.Stopwatch.StartNew(), Math.Clamp(Num(c, 1), 0, 600));
                return Outcome.TakesFrame;
            case "reportfrom":
                ReportFromHere = true;
                return Outcome.NextCommand;
            case "measure":
                MeasureFromHere = Arg(c, 0);
                return Outcome.NextCommand;
            case "idle":
                idling = (System.Diagnostics.Stopwatch.StartNew(), Math.Clamp(Num(c, 0), 0, 600));
                return Outcome.TakesFrame;
            case "mark":
                // A line in the log with the game's clock, so a test watching the output knows how far the script got.
                log(string.Create(CultureInfo.InvariantCulture, $"script: mark {Arg(c, 0)} at {world.Time.time:0.000} s"));
                return Outcome.NextCommand;
            case "shot":
                shot = Arg(c, 0);
                return Outcome.TakesFrame;
            default:
                return RunAddedCommand(c);
        }
    }

    /// <summary>A key with the modifiers written before it: "h", "ctrl+z", "alt+enter", "shift+left".</summary>
    private static (Key key, KeyModifiers modifiers) Chord(Command c)
    {
        var text = Arg(c, 0);
        var parts = text.Length > 1 && text.EndsWith("++", StringComparison.Ordinal)
            ? text[..^2].Split('+', StringSplitOptions.RemoveEmptyEntries).Append("+").ToArray()
            : text.Split('+', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) throw new FormatException($"unknown key '{text}'");
        var modifiers = KeyModifiers.None;
        foreach (var m in parts[..^1])
            modifiers |= m.ToLowerInvariant() switch
            {
                "ctrl" or "control" => KeyModifiers.Ctrl,
                "shift" => KeyModifiers.Shift,
                "alt" => KeyModifiers.Alt,
                _ => throw new FormatException($"unknown modifier '{m}' in '{text}'"),
            };
        var name = parts[^1];
        if (!Alias(name, out var key) && (int.TryParse(name, out _) || !Enum.TryParse(name, true, out key)))
            throw new FormatException($"unknown key '{name}'");
        return (key, modifiers);
    }

    private static bool IsSecondButton(Command c, int i) =>
        i < c.args.Length && c.args[i].ToLowerInvariant() switch
        {
            "right" or "middle" => true,
            "left" => false,
            _ => throw new FormatException($"unknown button '{c.args[i]}' (left, right or middle)"),
        };

    private Outcome ClickControl(Command c)
    {
        var go = world.Find(Arg(c, 0));
        if (go?.rectTransform == null)
        {
            log($"script line {c.line}: no active control named '{Arg(c, 0)}'");
            return Outcome.NextCommand;
        }
        world.Events.UpdateCanvasLayouts();
        var centre = go.rectTransform.WorldRect().center;
        TapAt(new Vector2(centre.X, windowHeight - centre.Y), c);
        return Outcome.TakesFrame;
    }

    /// <summary>A command the game added: one that acts at once, or one that taps a point the game computes.</summary>
    private Outcome RunAddedCommand(Command c)
    {
        if (actionCommands.TryGetValue(c.verb, out var action))
        {
            var problem = action.run(c.args, world);
            if (problem != null) log($"script line {c.line}: {problem}");
            return action.takesFrame ? Outcome.TakesFrame : Outcome.NextCommand;
        }
        if (pointerCommands.TryGetValue(c.verb, out var target))
        {
            if (target(c.args, world) is not { } p)
            {
                log($"script line {c.line}: '{c.verb}' has no target");
                return Outcome.NextCommand;
            }
            TapAt(p, c);
            return Outcome.TakesFrame;
        }
        log($"script line {c.line}: unknown command '{c.verb}'");
        return Outcome.NextCommand;
    }

    private void TapAt(Vector2 windowPoint, Command c)
    {
        pointer = windowPoint;
        held = true;
        releaseAfter = c;
    }

    /// <summary>The script's pointer becomes this frame's mouse.</summary>
    private void Apply()
    {
        world.Input.SetMouse(held, new Vector2(pointer.X, windowHeight - pointer.Y));
        world.Input.SetPanButton(panHeld);
    }

    private static bool Alias(string name, out Key key)
    {
        key = name.ToLowerInvariant() switch
        {
            "back" or "esc" => Key.Escape,
            "return" => Key.Enter,
            "[" => Key.LeftBracket,
            "]" => Key.RightBracket,
            "?" => Key.Question,
            "+" or "=" or "plus" => Key.Plus,
            "-" or "minus" => Key.Minus,
            "0" => Key.D0,
            "1" => Key.D1,
            "2" => Key.D2,
            "3" => Key.D3,
            "4" => Key.D4,
            "5" => Key.D5,
            "6" => Key.D6,
            "7" => Key.D7,
            "8" => Key.D8,
            "9" => Key.D9,
            _ => (Key)(-1),
        };
        return (int)key >= 0;
    }

    private static string Arg(Command c, int i) =>
        i < c.args.Length ? c.args[i] : throw new FormatException($"'{c.verb}' needs {i + 1} argument(s)");

    private static float Num(Command c, int i)
    {
        var s = Arg(c, i);
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || Math.Abs(v) > 1e6f)
            throw new FormatException($"'{s}' is not a number");
        return v;
    }
}
