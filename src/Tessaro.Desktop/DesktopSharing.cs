using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>
/// Saves pictures into the player's pictures folder: an album folder named after the product, one file per save.
/// A second save in the same second gets a counter instead of overwriting the first.
/// </summary>
public sealed class DesktopGallerySaver(string picturesRoot, ILog log) : IGallerySaver
{
    public string Root => picturesRoot;

    public GalleryPermission SaveImage(Engine.Texture2D image, string album, string fileName) =>
        SaveFile(image.EncodeToPNG(), album, System.IO.Path.ChangeExtension(fileName, ".png"));

    public GalleryPermission SaveFile(byte[] bytes, string album, string fileName)
    {
        var albumDir = Path.Combine(picturesRoot, SafeName(album));
        try
        {
            Directory.CreateDirectory(albumDir);
            var name = SafeName(Path.GetFileNameWithoutExtension(fileName));
            var extension = Path.GetExtension(fileName).ToLowerInvariant() is ".gif" ? ".gif" : ".png";
            var path = Path.Combine(albumDir, name + extension);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(albumDir, $"{name}_{n}{extension}");
            AtomicFile.Write(path, bytes);
            log.Line($"gallery: saved {path}");
            return GalleryPermission.Granted;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"gallery: cannot save into {albumDir}: {e.Message}");
            return GalleryPermission.Denied;
        }
    }

    /// <summary>A single file or folder name: no separators, no parent steps, nothing the file system refuses.</summary>
    public static string SafeName(string name)
    {
        var bad = Path.GetInvalidFileNameChars().Concat(new[] { '/', '\\', ':' }).ToHashSet();
        var clean = new string(name.Select(c => bad.Contains(c) || char.IsControl(c) ? '_' : c).ToArray()).Trim().TrimStart('.');
        return clean.Length == 0 ? "Tessaro" : clean;
    }

    /// <summary>The player's pictures folder (on Linux $XDG_PICTURES_DIR or user-dirs.dirs, else ~/Pictures).</summary>
    public static string DefaultRoot() => AppPaths.PicturesFolder();
}

/// <summary>
/// The desktop has no share sheet: the game shows its own share panel, and this puts the share text on the
/// clipboard and shows the shared file in the file manager. Only files inside the game's data folder are shown.
/// </summary>
public sealed class DesktopShareSheet(string dataFolder, ILog log) : IShareSheet
{
    public void Share(string filePath, string subject, string text) => log.Line($"sharing: {filePath} is ready to share");

    public bool CopyToClipboard(string text)
    {
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetClipboardText(text);
        return true;
    }

    public bool RevealInFileManager(string filePath)
    {
        var full = Path.GetFullPath(filePath);
        var root = Path.GetFullPath(dataFolder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal) || !File.Exists(full))
        {
            log.Warning($"sharing: refusing to show {filePath}: not a file the game wrote");
            return false;
        }
        var folder = Path.GetDirectoryName(full)!;
        try
        {
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo("explorer.exe") : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
            psi.UseShellExecute = false;
            psi.ArgumentList.Add(folder);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"sharing: could not open the file manager: {e.Message}");
            return false;
        }
    }
}

/// <summary>Reads the drawn frame back, just before it is shown, for captures.</summary>
public sealed unsafe class DesktopScreenCapture(ILog log) : IScreenCapture
{
    [DllImport("libGL.so.1")] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern XImage* XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, nuint planes, int format);
    [DllImport("libX11.so.6")] private static extern int XDestroyImage(XImage* image);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport("libX11.so.6")] private static extern int XDisplayHeight(IntPtr display, int screen);

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int width, height, xoffset, format;
        public byte* data;
        public int byteOrder, bitmapUnit, bitmapBitOrder, bitmapPad, depth, bytesPerLine, bitsPerPixel;
        public nuint redMask, greenMask, blueMask;
    }

    private readonly List<string> files = new();

    public bool Pending => files.Count > 0;

    public void CaptureToFile(string path) => files.Add(path);

    /// <summary>Called by the window loop after drawing a frame and before presenting it.</summary>
    public void Serve()
    {
        if (!Pending) return;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int w = image.Width, h = image.Height;
            var top = new byte[w * h * 4];
            Marshal.Copy((IntPtr)image.Data, top, 0, top.Length);
            Write(files, w, h, top);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        files.Clear();
    }

    /// <summary>
    /// Writes what the window shows now, as the X server has it on the screen, rather than the frame being drawn:
    /// the tests' check that a frame shown in parts leaves the window as the frame drawn whole would. False where
    /// the screen cannot be read so (no X display, a window not wholly on the screen, a pixel format other than
    /// 32-bit true colour).
    /// </summary>
    public bool WriteShown(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        var display = glXGetCurrentDisplay();
        if (display == IntPtr.Zero) return false;
        var at = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int screen = XDefaultScreen(display);
        // Asking for pixels off the screen is an X error, which ends the program.
        if (at.X < 0 || at.Y < 0 || at.X + w > XDisplayWidth(display, screen) || at.Y + h > XDisplayHeight(display, screen)) return false;
        const int ZPixmap = 2;
        var image = XGetImage(display, XDefaultRootWindow(display), (int)at.X, (int)at.Y, (uint)w, (uint)h, ~(nuint)0, ZPixmap);
        if (image == null) return false;
        try
        {
            if (image->bitsPerPixel != 32 || image->redMask != 0xFF0000 || image->greenMask != 0xFF00 || image->blueMask != 0xFF) return false;
            var top = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
            {
                var row = (uint*)(image->data + (long)y * image->bytesPerLine);
                for (int x = 0; x < w; x++)
                {
                    uint p = row[x];
                    int i = (y * w + x) * 4;
                    top[i] = (byte)(p >> 16); top[i + 1] = (byte)(p >> 8); top[i + 2] = (byte)p; top[i + 3] = 255;
                }
            }
            Write(new[] { path }, w, h, top);
            return true;
        }
        finally
        {
            _ = XDestroyImage(image);
        }
    }

    /// <summary>Rows from the top, RGBA, as PNG files.</summary>
    private void Write(IReadOnlyList<string> paths, int w, int h, byte[] top)
    {
        var bottomUp = new byte[top.Length];
        for (int y = 0; y < h; y++) Buffer.BlockCopy(top, y * w * 4, bottomUp, (h - 1 - y) * w * 4, w * 4);
        // Written as every game file is: whole or not at all, and never through a link left at the name.
        var png = PngCodec.Encode(w, h, bottomUp);
        foreach (var f in paths)
        {
            try
            {
                var dir = Path.GetDirectoryName(f);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                AtomicFile.Write(f, png);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"capture: could not write {f}: {e.Message}"); }
        }
    }
}
