using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Serilog.Events;

namespace Tessaro.Desktop;

/// <summary>
/// The drawing library's own messages, led into the game's log: its start-up and texture lines go to the file
/// only, its warnings and errors also reach the terminal.
/// </summary>
public static unsafe class RaylibTrace
{
    public const string Source = "raylib";

    // The library calls back with no context of ours, so the run's one log is kept here while the window is open.
    private static GameLog? target;

    public static void RouteTo(GameLog log)
    {
        target = log;
        Raylib.SetTraceLogCallback(&OnMessage);
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
    }

    /// <summary>After the window is closed, or when the log goes: the library's messages are dropped.</summary>
    public static void Stop()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        target = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = target;
        if (log == null) return;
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
