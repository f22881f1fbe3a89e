/*
 * Covers two separate services without opening a window: the watcher that turns minimising and
 * showing into app states, and the analytics writer that appends events to a file. Both are driven
 * by hand, one with a string of frames and the other with a manual clock, so the results are
 * exact.
 */
using System.Text.Json;
using Tessaro.Engine;

namespace Tessaro.Desktop.Tests;

public sealed class AppStateWatcherTests
{
    // S shown, M minimised or hidden; reports: - nothing, B background, F foreground. Focus is not asked at all:
    // another window taking it is no leaving of the game.
    [Theory]
    [InlineData("MMSMS", "---BF")]
    [InlineData("SMMS", "-B-F")]
    [InlineData("SSS", "---")]
    [InlineData("MMM", "---")]
    public void Minimising_and_showing_become_app_states_once_the_window_has_been_shown(string frames, string reports)
    {
        // One watcher sees the whole string, because its answer depends on earlier frames. In
        // MMSMS the first two M give nothing as the window has not been shown yet, S only marks it
        // shown, the next M gives B and the last S gives F.
        var watcher = new AppStateWatcher();
        var seen = string.Concat(frames.Select(f => watcher.Observe(f == 'M') switch
        {
            AppState.Background => 'B',
            AppState.Foreground => 'F',
            _ => '-',
        }));
        Assert.Equal(reports, seen);
    }
}

public sealed class AnalyticsFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-analytics-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Each_event_is_appended_as_one_json_line_and_all_are_written_by_the_end()
    {
        var file = Path.Combine(dir, "data", "analytics.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The line already in the file shows that events are appended, and its newline lets the
        // first event start on a line of its own.
        File.WriteAllText(file, "{\"earlier\":true}\n");
        var clock = new ManualClock(new DateTime(2026, 5, 4, 12, 30, 15, DateTimeKind.Utc));
        var analytics = new JsonLinesAnalytics(file, new MemoryLog(), clock);

        analytics.Initialize();
        for (int i = 0; i < 200; i++)
        {
            // The quotes in the network name have to be escaped in the file and come back
            // unchanged from the parser.
            analytics.AdEvent("show", "app-open", "net \"one\"", "Tessaro");
            clock.Advance(TimeSpan.FromSeconds(1));
        }
        // The file is read only after Dispose, which has to leave every event written.
        analytics.Dispose();

        var lines = File.ReadAllLines(file);
        Assert.Equal(201, lines.Length);
        Assert.Equal("{\"earlier\":true}", lines[0]);
        using var last = JsonDocument.Parse(lines[^1]);
        var root = last.RootElement;
        // The clock moves on after each event, so the last of the 200 is stamped 199 seconds after
        // 12:30:15.
        Assert.Equal("2026-05-04T12:33:34.000Z", root.GetProperty("time").GetString());
        Assert.Equal("ad_event", root.GetProperty("name").GetString());
        var fields = root.GetProperty("fields");
        Assert.Equal(("show", "app-open", "net \"one\"", "Tessaro"),
            (fields.GetProperty("action").GetString(), fields.GetProperty("type").GetString(),
             fields.GetProperty("network").GetString(), fields.GetProperty("placement").GetString()));
        Assert.Equal(1, analytics.Initializations);
    }
}
