/*
 * Checks how GameLog divides its lines between a log file in a folder and a terminal writer, and
 * what happens at the size limit, behind a symbolic link and after disposal. xUnit builds a new
 * instance for each test case, so no two cases share a folder. A test writes through a log,
 * disposes it, and then reads the file or the StringWriter, so the log is finished with its output
 * before anything is compared.
 */
using System.Text.RegularExpressions;
using Serilog.Events;

namespace Tessaro.Desktop.Tests;

public sealed class GameLogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-log-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string[] FileLines() => File.ReadAllLines(Path.Combine(dir, GameLog.FileName));

    /// <summary>
    /// The order matters: the indexes 0 to 4 in the theory below and the count of 5 in the link
    /// test refer to these calls. They cover all three levels, a source taken from the text, text
    /// without one, and a source passed on its own.
    /// </summary>
    private static void WriteEveryKind(GameLog log)
    {
        log.Line("thumbnails: category 1 ready in 3.0 ms");
        log.Warning("colouring: could not save List/0/0c.png: disk full");
        log.Error("error in GameManager on 'GameManager': NullReferenceException: gone");
        log.Line("Requesting App Open ad.");
        log.Write(LogEventLevel.Information, RaylibTrace.Source, "Initializing raylib 5.5");
    }

    [Fact]
    public void The_log_is_never_appended_through_a_link_left_under_its_name()
    {
        var outside = Directory.CreateTempSubdirectory("tessaro-outside-").FullName;
        try
        {
            var target = Path.Combine(outside, "victim.txt");
            File.WriteAllText(target, "precious");
            File.CreateSymbolicLink(Path.Combine(dir, GameLog.FileName), target);
            using (var log = new GameLog(dir, TextWriter.Null, everyLine: false)) WriteEveryKind(log);
            Assert.Equal("precious", File.ReadAllText(target));
            // An unchanged target would also be seen if nothing had been logged, so the name must
            // now be a regular file holding the five lines.
            Assert.False(Tessaro.Engine.SafeFile.IsLink(Path.Combine(dir, GameLog.FileName)));
            Assert.Equal(5, FileLines().Length);
        }
        finally { Directory.Delete(outside, recursive: true); }
    }

    [Theory]
    [InlineData(0, "INF", "thumbnails", "category 1 ready in 3.0 ms")]
    [InlineData(1, "WRN", "colouring", "could not save List/0/0c.png: disk full")]
    [InlineData(2, "ERR", "game", "error in GameManager on 'GameManager': NullReferenceException: gone")]
    [InlineData(3, "INF", "game", "Requesting App Open ad.")]
    [InlineData(4, "INF", "raylib", "Initializing raylib 5.5")]
    public void Each_line_in_the_file_carries_its_time_level_and_source(int index, string level, string source, string text)
    {
        using (var log = new GameLog(dir, TextWriter.Null, everyLine: false)) WriteEveryKind(log);
        var line = FileLines()[index];
        // The source group stops at the first colon and the last group takes the rest, further
        // colons included. Index 2 thus gives ERR, game and the whole text from "error in
        // GameManager" on.
        var m = Regex.Match(line, @"^(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} [+-]\d\d:\d\d) ([A-Z]{3}) ([a-z]+): (.*)$");
        Assert.True(m.Success, line);
        // The parsed value includes the offset, so the subtraction compares instants in any time
        // zone; an offset wrong by an hour or more fails.
        Assert.True(DateTimeOffset.TryParse(m.Groups[1].Value, out var when) && Math.Abs((DateTimeOffset.Now - when).TotalHours) < 1, line);
        Assert.Equal((level, source, text), (m.Groups[2].Value, m.Groups[3].Value, m.Groups[4].Value));
    }

    [Fact]
    public void A_player_sees_only_the_warnings_and_errors_and_with_verbose_every_line_as_written()
    {
        var player = new StringWriter();
        using (var log = new GameLog(null, player, everyLine: false)) WriteEveryKind(log);
        Assert.Equal(new[]
        {
            "Tessaro: colouring: could not save List/0/0c.png: disk full",
            "Tessaro: error in GameManager on 'GameManager': NullReferenceException: gone",
        }, Lines(player));

        var verbose = new StringWriter();
        using (var log = new GameLog(null, verbose, everyLine: true)) WriteEveryKind(log);
        Assert.Equal(new[]
        {
            "thumbnails: category 1 ready in 3.0 ms",
            "colouring: could not save List/0/0c.png: disk full",
            "error in GameManager on 'GameManager': NullReferenceException: gone",
            "Requesting App Open ad.",
            "raylib: Initializing raylib 5.5",
        }, Lines(verbose));
    }

    [Fact]
    public void The_file_rolls_over_at_its_size_limit_keeping_the_newest_files_and_the_last_line()
    {
        // A line takes about 97 bytes: 30 for the time, 5 for the level and its spaces, 62 for the
        // text and line end. 400 lines make some 38,800 bytes against a limit of 2,000, so the
        // oldest files have to go.
        using (var log = new GameLog(dir, TextWriter.Null, everyLine: false, fileSizeLimit: 2_000))
            for (int i = 0; i < 400; i++) log.Line($"thumbnails: line {i:000} {new string('x', 40)}");

        var files = Directory.GetFiles(dir, "tessaro*.log");
        Assert.Equal(GameLog.KeptFiles, files.Length);
        // A file rolls over once a line has taken it to the limit, so it ends at most one line past it.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 2_000 + 200));
        var all = files.SelectMany(File.ReadAllLines).ToArray();
        Assert.Contains(all, l => l.Contains("line 399 ", StringComparison.Ordinal));
        Assert.DoesNotContain(all, l => l.Contains("line 000 ", StringComparison.Ordinal));
    }

    [Fact]
    public void Lines_from_before_the_folder_was_known_keep_their_level_and_lines_after_the_end_are_dropped()
    {
        var early = new EarlyLog();
        ((Engine.ILog)early).Warning("settings: settings.json could not be read (bad); using defaults");
        early.Line("settings: read");
        var terminal = new StringWriter();
        var log = new GameLog(dir, terminal, everyLine: false);
        early.WriteTo(log);
        log.Dispose();
        // A write after Dispose must neither throw nor reach an output; otherwise the lists below
        // would have one more entry.
        log.Warning("colouring: after the end");

        Assert.Equal(new[] { "Tessaro: settings: settings.json could not be read (bad); using defaults" }, Lines(terminal));
        // Split at spaces, a line gives date, time, offset and level, so index 3 is the level. WRN
        // before INF also shows that the early lines keep their order.
        Assert.Equal(new[] { "WRN", "INF" }, FileLines().Select(l => l.Split(' ')[3]));
    }

    /// <summary>
    /// Trimming \r after the split at \n makes the expected lists hold for either line ending.
    /// </summary>
    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
}
