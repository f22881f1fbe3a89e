using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Serilog.Events;

namespace Tessaro.Desktop;

/// <summary>
/// The drawing library's own messages, led into the game's log: its start-up and texture lines go to the file
/// only, its warnings and errors also reach the terminal. Of the fonts drawn on worker threads only the errors
/// are kept: raylib warns about every icon glyph taller than the text line, and the fonts check their glyphs
/// themselves.
/// </summary>
public static unsafe class RaylibTrace
{
    public const string Source = "raylib";

    // The library calls back with no context of ours, so the run's one log is kept here while the window is open.
    private static GameLog? target;
    private static int windowThread;

    /// <summary>From here on the library's messages come here, not to the terminal; they are dropped until <see cref="RouteTo"/>.</summary>
    public static void Listen()
    {
        windowThread = Environment.CurrentManagedThreadId;
        Raylib.SetTraceLogCallback(&OnMessage);
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
    }

    public static void RouteTo(GameLog log)
    {
        target = log;
        if (windowThread == 0) Listen();
    }

    /// <summary>After the window is closed, or when the log goes: the library's messages are dropped, or printed as it prints them when a level is set again.</summary>
    public static void Stop()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetTraceLogCallback(null);
        target = null;
        windowThread = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = target;
        if (log == null || (level < (int)TraceLogLevel.Error && Environment.CurrentManagedThreadId != windowThread)) return;
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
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
