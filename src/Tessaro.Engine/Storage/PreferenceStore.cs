using System.Text.Json;

namespace Tessaro.Engine;

/// <summary>
/// Integers kept between runs under string keys. Every read names its default. Each change is written at once to
/// the settings file (temporary file, flush, rename); a missing, broken or unreadable file means defaults.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> values = new();
    private readonly string? path;
    private readonly ILog log;

    /// <summary>A store kept in memory only.</summary>
    public PreferenceStore(ILog? log = null) => this.log = log ?? new MemoryLog();

    public PreferenceStore(string path, ILog log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public string? FilePath => path;

    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value && path != null && File.Exists(path)) return;
        values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    /// <summary>Writes the file; a failure is logged and the values stay in memory for the next try.</summary>
    public bool Save()
    {
        if (path == null) return true;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var sorted = new SortedDictionary<string, int>(values, StringComparer.Ordinal);
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(sorted, PreferenceJson.Default.SortedDictionaryStringInt32), null, log.Line);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"preferences: could not save {path}: {e.Message}");
            return false;
        }
    }

    private void Load()
    {
        if (path == null || !SafeFile.AnythingAt(path)) return;
        try
        {
            // The config folder is the player's: a link to a regular file is read, anything else is refused.
            using var doc = JsonDocument.Parse(SafeFile.ReadAllBytes(path, SafeFile.SettingsLimit, followLink: true));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) values[p.Name] = v;
                else log.Warning($"preferences: ignoring '{p.Name}' in {path}: not a whole number");
            }
        }
        // InvalidOperationException: a name that is not valid UTF-8.
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            values.Clear();
            log.Warning($"preferences: {path} could not be read ({e.Message}); using defaults");
        }
    }
}

/// <summary>The preference file's shape, known when the game is built, so that a trimmed program can write it.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(SortedDictionary<string, int>))]
internal sealed partial class PreferenceJson : System.Text.Json.Serialization.JsonSerializerContext;
