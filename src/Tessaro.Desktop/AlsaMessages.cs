using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Serilog.Events;

namespace Tessaro.Desktop;

/// <summary>
/// The Linux sound library prints a dozen lines to the terminal when a machine has no sound card. They are led
/// into the log file instead, where the game's own line ("sound: no audio device ...") already says what it means.
/// </summary>
public static unsafe partial class AlsaMessages
{
    public const string Source = "alsa";

    // The library calls back with no context of ours, so the run's one log is kept here.
    private static GameLog? target;

    public static void RouteTo(GameLog log)
    {
        if (!OperatingSystem.IsLinux()) return;
        target = log;
        try { _ = SetErrorHandler(&OnMessage); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // no ALSA: nothing to quiet
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // The handler is variadic in C; the values for the format's holes are not read, so the format is kept as it is.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            var text = $"{Marshal.PtrToStringUTF8((IntPtr)format)} ({Marshal.PtrToStringUTF8((IntPtr)function)}, {Marshal.PtrToStringUTF8((IntPtr)file)}:{line}, error {error})";
            target?.Write(LogEventLevel.Debug, Source, text);
        }
        catch (Exception) { } // an exception must never unwind into native code
    }
}
