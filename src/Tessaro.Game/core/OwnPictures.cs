using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tessaro.Engine;
using Tessaro.Patterns;

namespace Tessaro.Game;

/// <summary>
/// The player's own pictures: patterns made from their images, kept in the data folder under "Own" with a small
/// manifest. Each is picture (<see cref="Category"/>, id) to the rest of the game, so it opens, resumes, saves its
/// progress and preview under "List/" and exports exactly like a picture of the catalogue. Ids are never reused, so
/// a deleted picture's files can never be mistaken for a new one's.
/// </summary>
public sealed partial class OwnPictures
{
    public const string FolderName = "Own";
    public const string ManifestName = "manifest.json";
    public const string CategoryName = "My pictures";

    /// <summary>The card after the catalogue's categories.</summary>
    public static int Category => GlobalValues.categories.Length;

    public sealed record Picture(int id, string name, int width, int height, int cells, int colours, bool removeBackground);

    private sealed record Manifest(int version, int next, List<Picture> pictures);

    /// <summary>The manifest's shape, known when the game is built, so that a trimmed program can read and write it.</summary>
    [JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
    [JsonSerializable(typeof(Manifest))]
    private sealed partial class ManifestJson : JsonSerializerContext;

    private readonly IFileStore files;
    private readonly ILog log;
    private readonly List<Picture> pictures = new();
    private int next;

    private OwnPictures(IFileStore files, string dataFolder, ILog log)
    {
        this.files = files;
        this.log = log;
        DataFolder = dataFolder;
    }

    public string DataFolder { get; }
    public string Folder => DataFolder + "/" + FolderName;
    private string ManifestPath => Folder + "/" + ManifestName;

    /// <summary>Newest first, as the gallery shows them.</summary>
    public IReadOnlyList<Picture> Pictures => pictures;

    public static OwnPictures For(World world) =>
        Load(world.Services.Files, world.Services.Application.persistentDataPath, world.Log);

    /// <summary>
    /// Reads the manifest. A broken one is set aside and the list is rebuilt from the pattern files there are, so
    /// no picture is lost; a manifest entry whose pattern has gone is dropped.
    /// </summary>
    public static OwnPictures Load(IFileStore files, string dataFolder, ILog log)
    {
        var own = new OwnPictures(files, dataFolder, log);
        try
        {
            if (files.Exists(own.ManifestPath))
            {
                var m = JsonSerializer.Deserialize(files.ReadAllBytes(own.ManifestPath), ManifestJson.Default.Manifest);
                if (m?.pictures != null && m.version == 1)
                {
                    foreach (var p in m.pictures)
                        if (p != null && p.id >= 0 && p.width > 0 && p.height > 0 && files.Exists(own.PatternPath(p.id)) && own.pictures.All(q => q.id != p.id))
                            own.pictures.Add(p with { name = CleanName(p.name) });
                    own.next = Math.Max(m.next, own.pictures.Select(p => p.id + 1).DefaultIfEmpty(0).Max());
                    own.AddOrphans();
                    return own;
                }
                own.SetManifestAside("is not a picture list");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            own.SetManifestAside(e.Message);
        }
        own.AddOrphans();
        return own;
    }

    /// <summary>Pattern files the manifest does not list (a crash between the two writes, or a lost manifest) are listed again.</summary>
    private void AddOrphans()
    {
        foreach (var path in SafeList())
        {
            var stem = System.IO.Path.GetFileNameWithoutExtension(path);
            if (!int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || pictures.Any(p => p.id == id)) continue;
            PngCodec.Image? image = null;
            try { image = PngCodec.Decode(files.ReadAllBytes(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (image is not { } img) continue;
            pictures.Add(new Picture(id, "Picture " + (id + 1), img.width, img.height, Math.Max(img.width, img.height), 0, false));
            next = Math.Max(next, id + 1);
        }
        pictures.Sort((a, b) => b.id.CompareTo(a.id));
    }

    private IReadOnlyList<string> SafeList()
    {
        try { return files.ListFiles(Folder, "*.png"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    private void SetManifestAside(string why)
    {
        var kept = ManifestPath + ".unreadable";
        try { files.Move(ManifestPath, kept); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        log.Line($"own pictures: {ManifestPath} {why}; kept as {kept}, the list is rebuilt from the pictures");
    }

    public string PatternPath(int id) => Folder + "/" + id.ToString(CultureInfo.InvariantCulture) + ".png";

    public Picture? Find(int id) => pictures.FirstOrDefault(p => p.id == id);

    /// <summary>
    /// Stores a new picture: its pattern first, then the manifest that lists it, each written whole or not at all.
    /// Null when the disk refused; nothing half-made is left listed.
    /// </summary>
    public Picture? Add(PatternImage pattern, string name, PhotoOptions options)
    {
        var picture = new Picture(next, CleanName(name), pattern.Width, pattern.Height, options.Cells, options.Colours, options.RemoveBackground);
        try
        {
            if (!files.DirectoryExists(Folder)) files.CreateDirectory(Folder);
            files.WriteAllBytes(PatternPath(picture.id), pattern.EncodePng());
            pictures.Insert(0, picture);
            next++;
            if (!SaveManifest())
            {
                // The pattern stays on disk and is listed again at the next start; this run shows it too.
                log.Line($"own pictures: picture {picture.id} is kept, its listing waits for the next save");
            }
            log.Line($"own pictures: added {Category}/{picture.id} \"{picture.name}\" ({picture.width} x {picture.height} cells)");
            return picture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"own pictures: could not store a new picture: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Removes a picture with its pattern, progress, preview and replay journal. The manifest goes first, so a
    /// crash midway leaves files nobody lists rather than a listing without its picture.
    /// </summary>
    public bool Delete(int id)
    {
        var picture = Find(id);
        if (picture == null) return false;
        pictures.Remove(picture);
        if (!SaveManifest())
        {
            pictures.Add(picture);
            pictures.Sort((a, b) => b.id.CompareTo(a.id));
            return false;
        }
        var list = DataFolder + "/List/" + Category + "/" + id.ToString(CultureInfo.InvariantCulture);
        foreach (var path in new[] { list + "c.png", list + ".png", ReplayJournal.PathFor(DataFolder, Category, id), PatternPath(id) })
        {
            try { files.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Line($"own pictures: could not delete {path}: {e.Message}"); }
        }
        log.Line($"own pictures: deleted {Category}/{id}");
        return true;
    }

    private bool SaveManifest()
    {
        try
        {
            if (!files.DirectoryExists(Folder)) files.CreateDirectory(Folder);
            files.WriteAllBytes(ManifestPath, JsonSerializer.SerializeToUtf8Bytes(new Manifest(1, next, pictures), ManifestJson.Default.Manifest));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"own pictures: could not save {ManifestPath}: {e.Message}");
            return false;
        }
    }

    /// <summary>A name to show: printable, one line, not too long; the file's own name is only ever shown, never used as a path.</summary>
    public static string CleanName(string? name)
    {
        var clean = new string((name ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (clean.Length > 40) clean = clean[..40].TrimEnd() + "…";
        return clean.Length == 0 ? "My picture" : clean;
    }

    /// <summary>The pattern of an own picture as a texture, or null when it is missing or broken.</summary>
    public Texture2D? LoadPattern(int id) => LoadPattern(files, DataFolder, id, log);

    public static Texture2D? LoadPattern(IFileStore files, string dataFolder, int id, ILog log)
    {
        var path = dataFolder + "/" + FolderName + "/" + id.ToString(CultureInfo.InvariantCulture) + ".png";
        try
        {
            if (!files.Exists(path)) return null;
            var t = new Texture2D(1, 1) { name = "List/" + Category + "/" + id, filterMode = FilterMode.Point };
            return t.LoadImage(files.ReadAllBytes(path)) ? t : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"own pictures: cannot read {path}: {e.Message}");
            return null;
        }
    }
}

/// <summary>Serves the player's own patterns as the picture resources "List/C/ID" of their card; everything else from the game's own.</summary>
public sealed class OwnPictureResources(IResources inner, WorldServices services) : IResources
{
    public Texture2D? LoadTexture(string path)
    {
        var prefix = "List/" + OwnPictures.Category + "/";
        if (path.StartsWith(prefix, StringComparison.Ordinal) &&
            int.TryParse(path.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            return OwnPictures.LoadPattern(services.Files, services.Application.persistentDataPath, id, services.Log);
        return inner.LoadTexture(path);
    }

    public byte[]? LoadBytes(string relativeFile) => inner.LoadBytes(relativeFile);
    public AudioClip LoadAudio(string path) => inner.LoadAudio(path);
}
