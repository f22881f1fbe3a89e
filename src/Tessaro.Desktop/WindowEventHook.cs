using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessaro.Desktop;

/// <summary>
/// Sees every change of the mouse's first button and every key as the window system reports them, not just the state
/// once a frame: a press and release that arrive between two frames (a touchpad tap, a fast click, a chord typed in
/// one go) would otherwise cancel out or lose their modifiers. The window library keeps its callbacks to itself, so
/// the hook finds the library's own callback setters in its symbol table, puts itself in front of the library's
/// callbacks and passes every event on to them unchanged. Where that cannot be done (another build of the library),
/// <see cref="Install"/> answers false and the input falls back to reading the window once a frame.
/// </summary>
public static unsafe class WindowEventHook
{
    private const string ButtonSetter = "glfwSetMouseButtonCallback", KeySetter = "glfwSetKeyCallback";
    private const string AnchorSymbol = "InitWindow";
    private const int LeftButton = 0, Press = 1, Release = 0, Repeat = 2;

    // An unmanaged callback carries no context: the one window's receivers and the library's own callbacks live here.
    private static Action<bool>? buttonReceiver;
    private static Action<int, int, bool>? keyReceiver;
    private static IntPtr previousButton, previousKey;

    /// <summary>
    /// Calls <paramref name="onLeftButton"/> (true on a press) for every change of the first button and
    /// <paramref name="onKey"/> (the window's key code, the modifier bits 1 Shift, 2 Ctrl, 4 Alt, and whether it is a
    /// repeat of a held key) for every key press and repeat, in order; false when it cannot.
    /// </summary>
    public static bool Install(Action<bool> onLeftButton, Action<int, int, bool> onKey, Action<string> log)
    {
        try
        {
            var library = LibraryPath();
            if (library == null) { log("input: the window library's file was not found; the mouse and keys are read once a frame"); return false; }
            var symbols = ElfSymbols.Read(library, ButtonSetter, KeySetter, AnchorSymbol);
            if (symbols.Count < 3) { log("input: the window library has no symbol table; the mouse and keys are read once a frame"); return false; }
            var handle = NativeLibrary.Load(library);
            var anchor = NativeLibrary.GetExport(handle, AnchorSymbol);
            IntPtr At(string symbol) => anchor - (IntPtr)symbols[AnchorSymbol] + (IntPtr)symbols[symbol];
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return false;
            buttonReceiver = onLeftButton;
            keyReceiver = onKey;
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> button = &OnButton;
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> key = &OnKey;
            previousButton = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At(ButtonSetter))(window, (IntPtr)button);
            previousKey = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At(KeySetter))(window, (IntPtr)key);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or ArgumentException)
        {
            log($"input: cannot follow the mouse button's events ({e.Message}); it is read once a frame");
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (previousButton != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previousButton)(window, button, action, mods);
        if (button != LeftButton || (action != Press && action != Release)) return;
        try { buttonReceiver?.Invoke(action == Press); }
        catch (Exception) { /* an exception must not cross into the window library */ }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (previousKey != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)previousKey)(window, key, scancode, action, mods);
        if (action != Press && action != Repeat) return;
        try { keyReceiver?.Invoke(key, mods, action == Repeat); }
        catch (Exception) { /* an exception must not cross into the window library */ }
    }

    /// <summary>The file the window library was loaded from, as the process's memory map names it.</summary>
    private static string? LibraryPath()
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith("libraylib", StringComparison.Ordinal)) return path;
        }
        return null;
    }
}

/// <summary>Reads the values of named symbols from an ELF64 file's symbol table (.symtab).</summary>
public static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string file, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != (byte)'E' || bytes[4] != 2 || bytes[5] != 1) return found; // 64-bit, little-endian
        var span = bytes.AsSpan();
        ulong shoff = BitConverter.ToUInt64(bytes, 0x28);
        int shentsize = BitConverter.ToUInt16(bytes, 0x3A), shnum = BitConverter.ToUInt16(bytes, 0x3C);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shnum * shentsize) > (ulong)bytes.Length) return found;
        var wanted = new HashSet<string>(names);
        for (int i = 0; i < shnum; i++)
        {
            int sh = (int)shoff + i * shentsize;
            if (BitConverter.ToUInt32(bytes, sh + 4) != 2) continue; // SHT_SYMTAB
            long offset = (long)BitConverter.ToUInt64(bytes, sh + 24), size = (long)BitConverter.ToUInt64(bytes, sh + 32);
            int link = (int)BitConverter.ToUInt32(bytes, sh + 40);
            long entsize = (long)BitConverter.ToUInt64(bytes, sh + 56);
            if (entsize < 24 || link >= shnum || offset + size > bytes.Length) return found;
            int strSh = (int)shoff + link * shentsize;
            long strOff = (long)BitConverter.ToUInt64(bytes, strSh + 24), strSize = (long)BitConverter.ToUInt64(bytes, strSh + 32);
            if (strOff + strSize > bytes.Length) return found;
            for (long e = offset; e + entsize <= offset + size; e += entsize)
            {
                uint nameAt = BitConverter.ToUInt32(bytes, (int)e);
                if (nameAt >= strSize) continue;
                int start = (int)(strOff + nameAt), end = span[start..(int)(strOff + strSize)].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(bytes, start, end);
                if (!wanted.Contains(name)) continue;
                ulong value = BitConverter.ToUInt64(bytes, (int)e + 8);
                if (value != 0) found[name] = value;
            }
        }
        return found;
    }
}
