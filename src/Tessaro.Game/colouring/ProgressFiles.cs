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

    /// <summary>
    /// Whether the progress file can be offered for resuming a colour layer of this size. One that is not a PNG of
    /// that size is set aside and the picture starts fresh; one that cannot be read now is still offered (the
    /// answer reads it again), and an empty one means no progress, as when it is resumed.
    /// </summary>
    public bool ProgressIsUsable(int layerWidth, int layerHeight)
    {
        byte[] bytes;
        try { bytes = Files.ReadAllBytes(ProgressPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"colouring: cannot read {ProgressPath}: {e.Message}");
            return true;
        }
        if (bytes.Length == 0) return true;
        var image = PngCodec.Decode(bytes);
        if (image is { } img && img.width == layerWidth && img.height == layerHeight) return true;
        SetProgressAside("is not a usable picture", ", starting fresh");
        return false;
    }

    /// <summary>Moves the progress file aside under a dated name; false when it could not be moved.</summary>
    public bool SetProgressAside(string why, string then = "")
    {
        var kept = ProgressPath + ".unreadable-" + world.Services.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            if (Files.Exists(ProgressPath)) Files.Move(ProgressPath, kept);
            world.Log.Warning($"colouring: progress file {ProgressPath} {why}; kept as {kept}{then}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"colouring: progress file {ProgressPath} {why} and could not be set aside ({e.Message}){then}");
            return false;
        }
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
