using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>
/// Analytics kept on the player's own disk: each event is one JSON line (time, name, fields) appended to a file in
/// the data folder. A frame only queues the line; a writer thread of its own does the disk work, and
/// <see cref="Dispose"/> writes what is still queued before the program ends.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    public const string AdEventName = "ad_event";

    private readonly BlockingCollection<string> queue = new(new ConcurrentQueue<string>());
    private readonly string path;
    private readonly ILog log;
    private readonly ILocalClock clock;
    private readonly Thread writer;
    private bool disposed;

    public JsonLinesAnalytics(string path, ILog log, ILocalClock clock)
    {
        this.path = path;
        this.log = log;
        this.clock = clock;
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics writer" };
        writer.Start();
    }

    public int Initializations { get; private set; }

    public void Initialize() => Initializations++;

    public void AdEvent(string action, string type, string network, string placement) =>
        Append(AdEventName, new Dictionary<string, string>
        {
            ["action"] = action, ["type"] = type, ["network"] = network, ["placement"] = placement,
        });

    private void Append(string name, Dictionary<string, string> fields)
    {
        var line = JsonSerializer.Serialize(new AnalyticsLine(
            clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture), name, fields),
            AnalyticsJson.Default.AnalyticsLine);
        try { queue.Add(line); }
        catch (InvalidOperationException) { } // after the program's end nothing more is recorded
    }

    private void WriteLoop()
    {
        StreamWriter? file = null;
        try
        {
            foreach (var line in queue.GetConsumingEnumerable())
            {
                try
                {
                    if (file == null)
                    {
                        var dir = Path.GetDirectoryName(path);
                        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                        file = new StreamWriter(SafeFile.OpenAppend(path)); // never through a link
                    }
                    file.WriteLine(line);
                    if (queue.Count == 0) file.Flush();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Warning($"analytics: could not write {path}: {e.Message}");
                    file?.Dispose();
                    file = null;
                }
            }
        }
        finally
        {
            try { file?.Dispose(); } catch (IOException) { }
        }
    }

    /// <summary>Writes every queued event, then stops the writer.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        queue.CompleteAdding();
        writer.Join(TimeSpan.FromSeconds(10));
        queue.Dispose();
    }
}

/// <summary>One line of the analytics file: {"time": ..., "name": ..., "fields": {...}}.</summary>
internal sealed record AnalyticsLine(
    [property: JsonPropertyName("time")] string Time,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("fields")] Dictionary<string, string> Fields);

/// <summary>The analytics line's shape, known when the game is built, so that a trimmed program can write it.</summary>
[JsonSerializable(typeof(AnalyticsLine))]
internal sealed partial class AnalyticsJson : JsonSerializerContext;
