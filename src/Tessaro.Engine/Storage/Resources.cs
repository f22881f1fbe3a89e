namespace Tessaro.Engine;

/// <summary>The game's own files by resource path: "List/0/3" is the image assets/List/0/3.png.</summary>
public interface IResources
{
    Texture2D? LoadTexture(string path);
    byte[]? LoadBytes(string relativeFile);
    AudioClip LoadAudio(string path);
}

public sealed class FolderResources(string root) : IResources
{
    private readonly Dictionary<string, byte[]?> cache = new();

    public string Root => root;

    public Texture2D? LoadTexture(string path)
    {
        var bytes = LoadBytes(path + ".png");
        var image = PngCodec.Decode(bytes);
        if (image == null) return null;
        var t = new Texture2D(image.Value.width, image.Value.height) { name = path };
        t.SetImage(image.Value.width, image.Value.height, image.Value.rgbaBottomUp);
        return t;
    }

    public byte[]? LoadBytes(string relativeFile)
    {
        if (relativeFile.Contains("..") || Path.IsPathRooted(relativeFile)) return null;
        // A picture opening reads its pattern on a worker thread while the frame may read other resources.
        lock (cache)
        {
            if (cache.TryGetValue(relativeFile, out var b)) return b;
            var full = Path.Combine(root, relativeFile);
            try { b = File.Exists(full) ? SafeFile.ReadAllBytes(full, SafeFile.ImageLimit, followLink: true) : null; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { b = null; } // a FIFO or device is no resource
            cache[relativeFile] = b;
            return b;
        }
    }

    public AudioClip LoadAudio(string path) => new(Path.GetFileName(path), path);

    /// <summary>The assets folder beside the program, or the one in the source tree when run from it.</summary>
    public static string FindAssets(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "List")) || Directory.Exists(Path.Combine(candidate, "Fonts"))) return candidate;
        }
        return Path.Combine(start, "assets");
    }
}

/// <summary>Resources made in memory, for tests.</summary>
public sealed class MemoryResources : IResources
{
    private readonly Dictionary<string, Texture2D> textures = new();
    private readonly Dictionary<string, byte[]> files = new();

    public void Add(string path, Texture2D t) => textures[path] = t;
    public void AddFile(string relativeFile, byte[] bytes) => files[relativeFile] = bytes;

    public Texture2D? LoadTexture(string path)
    {
        if (!textures.TryGetValue(path, out var t)) return null;
        var copy = new Texture2D(t.Width, t.Height) { name = path };
        copy.SetImage(t.Width, t.Height, (byte[])t.RawData.Clone());
        return copy;
    }

    public byte[]? LoadBytes(string relativeFile) => files.TryGetValue(relativeFile, out var b) ? b : null;
    public AudioClip LoadAudio(string path) => new(Path.GetFileName(path), path);
}
