using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Serilog.Events;

namespace Tessaro.Desktop;

/// <summary>
/// The drawing library's own messages, led into the game's log: its start-up and texture lines go to the file
/// only, its warnings and errors also reach the terminal. While a thread draws a font's glyphs only the errors
/// are kept: raylib warns about every icon glyph taller than the text line, and the fonts check their glyphs
/// themselves.
/// </summary>
public static unsafe class RaylibTrace
{
    public const string Source = "raylib";

    // The library calls back with no context of ours, so the run's one log is kept here while the window is open.
    private static GameLog? target;
    private static bool listening;

    [ThreadStatic] private static bool onlyErrors;

    /// <summary>Runs <paramref name="work"/> with only the library's errors kept from this thread.</summary>
    public static T OnlyErrorsWhile<T>(Func<T> work)
    {
        onlyErrors = true;
        try { return work(); }
        finally { onlyErrors = false; }
    }

    // What the library said before the log was there (the window opens while the log is being made).
    private static readonly List<(LogEventLevel level, string message)> held = new();
    private const int HeldAtMost = 500;

    /// <summary>From here on the library's messages come here, not to the terminal; they are held until <see cref="RouteTo"/>.</summary>
    public static void Listen()
    {
        listening = true;
        Raylib.SetTraceLogCallback(&OnMessage);
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
    }

    /// <summary>The messages go to <paramref name="log"/>, those held so far first.</summary>
    public static void RouteTo(GameLog log)
    {
        if (!listening) Listen();
        lock (held)
        {
            foreach (var (level, message) in held) log.Write(level, Source, message);
            held.Clear();
            target = log;
        }
    }

    /// <summary>After the window is closed, or when the log goes: the library's messages are dropped, or printed as it prints them when a level is set again.</summary>
    public static void Stop()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetTraceLogCallback(null);
        lock (held)
        {
            target = null;
            held.Clear();
        }
        listening = false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (!listening || (onlyErrors && level < (int)TraceLogLevel.Error)) return;
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var log = target;
            if (log == null)
            {
                lock (held)
                {
                    log = target;
                    if (log == null)
                    {
                        if (held.Count < HeldAtMost) held.Add((LevelOf((TraceLogLevel)level), message));
                        return;
                    }
                }
            }
            log.Write(LevelOf((TraceLogLevel)level), Source, message);
        }
        catch (Exception) { } // an exception must never unwind into native code
    }

    private static LogEventLevel LevelOf(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => LogEventLevel.Verbose,
        TraceLogLevel.Debug => LogEventLevel.Debug,
        TraceLogLevel.Info => LogEventLevel.Information,
        TraceLogLevel.Warning => LogEventLevel.Warning,
        TraceLogLevel.Error => LogEventLevel.Error,
        TraceLogLevel.Fatal => LogEventLevel.Fatal,
        _ => LogEventLevel.Information,
    };
}
