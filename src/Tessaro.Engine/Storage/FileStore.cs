namespace Tessaro.Engine;

/// <summary>
/// The game's files. Paths are absolute. Writes go to a temporary file in the same folder, are flushed to disk and
/// then renamed over the old file, so a crash or a full disk at any moment leaves the last good copy readable.
/// </summary>
public interface IFileStore
{
    bool Exists(string path);
    bool DirectoryExists(string path);
    byte[] ReadAllBytes(string path);
    void WriteAllBytes(string path, byte[] bytes);
    void Delete(string path);
    void CreateDirectory(string path);
    void Move(string from, string to);
    IReadOnlyList<string> ListFiles(string directory, string pattern);

    /// <summary>
    /// Adds bytes at the end of a file that is kept only up to <paramref name="keepLength"/> (a torn tail from a
    /// crash is cut off first), flushed to disk before it returns. A store without a real append rewrites the
    /// file whole, which is as safe.
    /// </summary>
    void Append(string path, long keepLength, byte[] bytes)
    {
        var old = Exists(path) ? ReadAllBytes(path) : Array.Empty<byte>();
        var whole = new byte[Math.Min(old.Length, keepLength) + bytes.Length];
        Array.Copy(old, whole, whole.Length - bytes.Length);
        bytes.CopyTo(whole, whole.Length - bytes.Length);
        WriteAllBytes(path, whole);
    }
}

public sealed class DiskFileStore : IFileStore
{
    public bool Exists(string path) => File.Exists(path);
    public bool DirectoryExists(string path) => Directory.Exists(path);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteAllBytes(string path, byte[] bytes) => AtomicFile.Write(path, bytes);

    public void Delete(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
    public void Move(string from, string to) => File.Move(from, to, overwrite: true);

    public IReadOnlyList<string> ListFiles(string directory, string pattern) =>
        Directory.Exists(directory) ? Directory.GetFiles(directory, pattern).OrderBy(p => p, StringComparer.Ordinal).ToArray() : Array.Empty<string>();

    public void Append(string path, long keepLength, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        if (fs.Length > keepLength) fs.SetLength(keepLength);
        fs.Seek(0, SeekOrigin.End);
        fs.Write(bytes, 0, bytes.Length);
        fs.Flush(flushToDisk: true);
    }
}

public static class AtomicFile
{
    /// <summary>Writes to a temporary name beside the file, flushes it to disk, then renames it over the old one.</summary>
    public static void Write(string path, byte[] bytes) => Write(path, bytes, null);

    /// <summary>As <see cref="Write(string, byte[])"/>; <paramref name="beforeRename"/> runs once the new bytes are on disk (tests stop a write there).</summary>
    public static void Write(string path, byte[] bytes, Action? beforeRename)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        RemoveStale(dir, Path.GetFileName(path));
    }

    /// <summary>Deletes temporary copies of this file left by a program that was stopped mid-write (its process is gone).</summary>
    private static void RemoveStale(string dir, string name)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, "." + name + ".*.tmp"))
            {
                var id = Path.GetFileName(file)[(name.Length + 2)..^4];
                if (!int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid) ||
                    pid == Environment.ProcessId || IsRunning(pid)) continue;
                File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* tidying only */ }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }
}

/// <summary>
/// Where a player's data, settings and pictures live: the runtime's special folders, which on Linux follow the XDG
/// variables and user-dirs.dirs (~/.local/share, ~/.config, ~/Pictures when nothing says otherwise).
/// </summary>
public static class AppPaths
{
    public static string DataFolder(string product) => Path.Combine(Special(Environment.SpecialFolder.LocalApplicationData), product);

    public static string ConfigFolder(string product) => Path.Combine(Special(Environment.SpecialFolder.ApplicationData), product);

    public static string PicturesFolder() => Special(Environment.SpecialFolder.MyPictures);

    // DoNotVerify: a folder the player has not got yet is still where it would be (it is created on first use).
    private static string Special(Environment.SpecialFolder folder) =>
        Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
}
