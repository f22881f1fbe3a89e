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

/// <summary>
/// The disk. Reads take regular files only, up to <see cref="SafeFile.ImageLimit"/>, and never through a link. With
/// a <paramref name="root"/>, a link standing for a folder between the root and a file is not followed: reads find
/// nothing there, and a write first moves the link aside and makes a real folder, so nothing is written outside.
/// </summary>
public sealed class DiskFileStore(string? root = null) : IFileStore
{
    private readonly string? root = root == null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));

    /// <summary>Called with a line for each thing moved out of the way of a write.</summary>
    public Action<string>? Moved { get; set; }

    public bool Exists(string path) => !ThroughLink(path) && File.Exists(path);
    public bool DirectoryExists(string path) => !ThroughLink(path) && !SafeFile.IsLink(path) && Directory.Exists(path);

    public byte[] ReadAllBytes(string path)
    {
        if (ThroughLink(path)) throw new UnsafeFileException($"{path} lies in a folder that is a link");
        return SafeFile.ReadAllBytes(path, SafeFile.ImageLimit);
    }

    public void WriteAllBytes(string path, byte[] bytes)
    {
        MakeRealFolders(Path.GetDirectoryName(Path.GetFullPath(path))!);
        AtomicFile.Write(path, bytes, null, Moved);
    }

    public void Delete(string path)
    {
        if (ThroughLink(path)) return;
        if (File.Exists(path) || SafeFile.IsLink(path)) File.Delete(path); // a link goes, never what it points to
    }

    public void CreateDirectory(string path) => MakeRealFolders(Path.GetFullPath(path));

    public void Move(string from, string to)
    {
        if (ThroughLink(from) || ThroughLink(to)) throw new UnsafeFileException($"{from} or {to} lies in a folder that is a link");
        if (Directory.Exists(from) && !SafeFile.IsLink(from)) Directory.Move(from, to);
        else File.Move(from, to, overwrite: true);
    }

    public IReadOnlyList<string> ListFiles(string directory, string pattern) =>
        DirectoryExists(directory)
            ? Directory.GetFiles(directory, pattern).Where(p => !SafeFile.IsLink(p)).OrderBy(p => p, StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();

    /// <summary>The folders from just below the root down to <paramref name="path"/>'s own folder; empty outside the root.</summary>
    private IEnumerable<string> FoldersBelowRoot(string folder)
    {
        if (root == null) yield break;
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) yield break;
        var parts = full[(root.Length + 1)..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var at = root;
        foreach (var part in parts)
        {
            at = Path.Combine(at, part);
            yield return at;
        }
    }

    /// <summary>True when a folder between the root and this file is a link.</summary>
    private bool ThroughLink(string path) =>
        FoldersBelowRoot(Path.GetDirectoryName(Path.GetFullPath(path))!).Any(SafeFile.IsLink);

    /// <summary>Creates the folder and its parents as real folders: a link or a file in the way is moved aside first.</summary>
    private void MakeRealFolders(string folder)
    {
        foreach (var at in FoldersBelowRoot(folder))
        {
            if (SafeFile.IsLink(at) || (SafeFile.AnythingAt(at) && !Directory.Exists(at)))
            {
                var what = SafeFile.IsLink(at) ? "a link" : "not a folder";
                var kept = AtomicFile.MoveAside(at);
                Moved?.Invoke($"files: {at} is {what}; kept as {kept}");
            }
        }
        Directory.CreateDirectory(folder);
    }

    public void Append(string path, long keepLength, byte[] bytes)
    {
        MakeRealFolders(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Never through a link, and only into a regular file: the same care as every other write.
        using var fs = SafeFile.OpenReadWrite(path);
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
    public static void Write(string path, byte[] bytes, Action? beforeRename, Action<string>? moved = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        // An unpredictable name, created only if nothing has that name yet (a planted link included): the bytes can
        // only go into a new file of our own.
        var tmp = Path.Combine(dir, "." + name + "." + Environment.ProcessId + "." + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)) + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            // A folder (or anything else that is not a file) where the file belongs would refuse the rename for good:
            // it is kept under another name, and the new file takes its place. A link is simply replaced by the rename.
            if (Directory.Exists(full) && !SafeFile.IsLink(full))
            {
                var kept = MoveAside(full);
                moved?.Invoke($"files: {full} is a folder; kept as {kept}");
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        RemoveStale(dir, name);
    }

    /// <summary>Renames whatever has this name (file, folder, link: a link itself, never its target) to a fresh name beside it.</summary>
    public static string MoveAside(string path)
    {
        var kept = path + ".aside-" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4));
        SafeFile.Rename(path, kept);
        return kept;
    }

    /// <summary>Deletes temporary copies of this file left by a program that was stopped mid-write (its process is gone).</summary>
    private static void RemoveStale(string dir, string name)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, "." + name + ".*.tmp"))
            {
                var id = Path.GetFileName(file)[(name.Length + 2)..^4];
                int dot = id.IndexOf('.');
                if (dot >= 0) id = id[..dot];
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
