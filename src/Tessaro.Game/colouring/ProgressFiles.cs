using System.Globalization;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// A picture's two files in the data folder: the progress file (the colour layer as a PNG) and the preview image.
/// Reads never throw: a file that cannot be read or is not a usable picture is logged, and a broken progress file
/// is set aside under a dated name rather than overwritten, so nothing the player made is lost. Writes replace each
/// file whole or not at all (the file store writes a temporary copy and renames it).
/// </summary>
public sealed class ProgressFiles(World world, PictureKey key)
{
    private IFileStore Files => world.Services.Files;
    private string DataFolder => world.Services.Application.persistentDataPath;

    public string ProgressPath => key.ProgressFile(DataFolder);
    public string PreviewPath => key.PreviewFile(DataFolder);

    /// <summary>Set when saved progress could not be read on resume: it is set aside before anything overwrites it.</summary>
    public bool SavedProgressUnread { get; set; }

    public bool ProgressExists => Files.Exists(ProgressPath);

    /// <summary>The progress file's bytes; empty when there are none, null when the file could not be read.</summary>
    public byte[]? ReadProgress()
    {
        try { return Files.ReadAllBytes(ProgressPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"colouring: cannot read {ProgressPath}: {e.Message}");
            return null;
        }
    }

    /// <summary>What the read for the resume question found.</summary>
    public enum Stored
    {
        /// <summary>No progress: the picture starts fresh.</summary>
        None,
        /// <summary>Progress to offer: the question is asked.</summary>
        Ask,
        /// <summary>Progress that can never be resumed, now set aside with its preview: the player is to be told.</summary>
        SetAside,
    }

    private PaintedCells? storedLayer;
    private byte[]? storedBytes;
    private bool storedLayerUnread;

    /// <summary>The file's bytes and the cells the resume answer took from them, until <see cref="StoredOnDisk"/> asks once.</summary>
    private (byte[] bytes, PaintedCells cells)? resumed;

    /// <summary>
    /// Reads the progress file once, for the resume question, into cells of <paramref name="layer"/>'s kind (a
    /// layer saved with another tile size is rescaled). The answer takes exactly this layer
    /// (<see cref="TakeStoredLayer"/>): the file may change while the question shows. A file that is no picture of
    /// this pattern, or no regular file at all, is set aside; one that cannot be read now is still offered, and an
    /// empty one means no progress, as when it is resumed.
    /// </summary>
    public Stored ReadForQuestion(ColourLayer layer)
    {
        byte[] bytes;
        try { bytes = Files.ReadAllBytes(ProgressPath); }
        catch (UnsafeFileException e)
        {
            return SetProgressAside($"is not a file the game can read ({e.Message})", ", starting fresh") ? Stored.SetAside : Stored.None;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"colouring: cannot read {ProgressPath}: {e.Message}");
            storedLayerUnread = true;
            return Stored.Ask;
        }
        if (bytes.Length == 0) return Stored.Ask;
        storedLayer = ProgressImage.Read(bytes, layer);
        storedBytes = bytes;
        if (storedLayer != null) return Stored.Ask;
        return SetProgressAside("is not a usable picture", ", starting fresh") ? Stored.SetAside : Stored.None;
    }

    /// <summary>
    /// The layer read for the question, once. When that read failed (a passing fault of the disk) this is the one
    /// read there is, checked as that one would have been; null with <paramref name="unread"/> set when it fails again.
    /// </summary>
    public PaintedCells? TakeStoredLayer(ColourLayer layer, out bool unread)
    {
        unread = false;
        var stored = storedLayer;
        var bytes = storedBytes;
        storedLayer = null;
        storedBytes = null;
        if (stored != null) resumed = (bytes!, stored);
        if (stored != null || !storedLayerUnread) return stored;
        storedLayerUnread = false;
        bytes = ReadProgress();
        if (bytes is { Length: > 0 } && ProgressImage.Read(bytes, layer) is { } late)
        {
            resumed = (bytes, late);
            return late;
        }
        unread = bytes is null or { Length: > 0 };
        return null;
    }

    /// <summary>
    /// The progress file as it lies on disk now, as cells of <paramref name="layer"/>'s kind; null when there is none
    /// or it holds a layer of another size. Asked once a visit: a file still holding the bytes the picture was resumed
    /// from is not read into cells again.
    /// </summary>
    public PaintedCells? StoredOnDisk(ColourLayer layer)
    {
        var known = resumed;
        resumed = null;
        if (!ProgressExists || ReadProgress() is not { Length: > 0 } bytes || PngCodec.DeclaredSize(bytes) != (layer.Width, layer.Height)) return null;
        if (known is { } k && bytes.AsSpan().SequenceEqual(k.bytes)) return k.cells;
        return ProgressImage.Read(bytes, layer);
    }

    /// <summary>
    /// Moves the progress file and its preview aside under a dated name, so the player's cells survive whatever this
    /// visit writes and the gallery shows no painting the picture does not open with; false when the progress file
    /// could not be moved.
    /// </summary>
    public bool SetProgressAside(string why, string then = "")
    {
        var stamp = ".unreadable-" + world.Services.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var kept = ProgressPath + stamp;
        try
        {
            if (Files.Exists(ProgressPath) || SafeFile.IsLink(ProgressPath)) Files.Move(ProgressPath, kept);
            world.Log.Warning($"colouring: progress file {ProgressPath} {why}; kept as {kept}{then}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"colouring: progress file {ProgressPath} {why} and could not be set aside ({e.Message}){then}");
            return false;
        }
        try
        {
            if (Files.Exists(PreviewPath) || SafeFile.IsLink(PreviewPath)) Files.Move(PreviewPath, PreviewPath + stamp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"colouring: cannot set the preview {PreviewPath} aside: {e.Message}");
        }
        return true;
    }

    /// <summary>Sets unread saved progress aside before this visit's first save; false if it is still in the way.</summary>
    public bool SetAsideUnreadProgress()
    {
        if (!SavedProgressUnread) return true;
        if (!SetProgressAside("could not be read")) return false;
        SavedProgressUnread = false;
        return true;
    }

    /// <summary>Starting over: the progress file, then the preview image; a missing one is no fault.</summary>
    public void DeleteBoth()
    {
        TryDelete(ProgressPath);
        TryDelete(PreviewPath);
    }

    /// <summary>
    /// Writes the progress file, then the preview image, so that a crash in between leaves a preview that shows
    /// less than the progress, never more. False (logged) when either could not be written.
    /// </summary>
    public bool Save(byte[] progressPng, byte[] previewPng) => Write(ProgressPath, progressPng) && Write(PreviewPath, previewPng);

    private bool Write(string path, byte[] png)
    {
        var folder = key.Folder(DataFolder);
        try
        {
            if (!Files.DirectoryExists(folder)) Files.CreateDirectory(folder);
            Files.WriteAllBytes(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"colouring: could not save {path}: {e.Message}");
            return false;
        }
    }

    private void TryDelete(string path)
    {
        try { Files.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"colouring: cannot delete {path}: {e.Message}");
        }
    }
}
