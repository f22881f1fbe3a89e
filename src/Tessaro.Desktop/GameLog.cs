using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Serilog;
using Serilog.Core;
using Serilog.Events;
using Serilog.Formatting;
using Serilog.Formatting.Display;
using Serilog.Parsing;
using Serilog.Sinks.File;
using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>
/// The program's log. Every line goes to tessaro.log in the data folder with its time, level and source; the file
/// rolls over at <see cref="FileSizeLimit"/> and the newest <see cref="KeptFiles"/> files are kept. The terminal
/// shows only warnings and errors, or, for someone looking into a problem, every line as the game wrote it.
/// </summary>
public sealed partial class GameLog : ILog, IDisposable
{
    public const string FileName = "tessaro.log";
    public const long FileSizeLimit = 1_000_000;
    public const int KeptFiles = 3;

    /// <summary>The source of a line that does not start with one of its own ("colouring: ...").</summary>
    public const string GameSource = "game";

    private const string FileLayout = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} {Level:u3} {Source}: {Message:l}{NewLine}";
    private static readonly MessageTemplate BodyOnly = new MessageTemplateParser().Parse("{Body}");

    private readonly Logger logger;
    private bool disposed;

    /// <param name="folder">Where tessaro.log is kept; null for a log that only reaches the terminal.</param>
    /// <param name="terminal">Standard error for a player's run, standard output with <paramref name="everyLine"/>.</param>
    /// <param name="everyLine">Show every line in the terminal as the game wrote it, not only warnings and errors.</param>
    public GameLog(string? folder, TextWriter terminal, bool everyLine, long fileSizeLimit = FileSizeLimit)
    {
        var config = new LoggerConfiguration().MinimumLevel.Verbose();
        if (folder != null)
        {
            SetLinksAside(folder);
            config.WriteTo.File(Path.Combine(folder, FileName), outputTemplate: FileLayout, formatProvider: CultureInfo.InvariantCulture,
                fileSizeLimitBytes: fileSizeLimit, rollOnFileSizeLimit: true, retainedFileCountLimit: KeptFiles,
                encoding: new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), hooks: new NoWritingThroughLinks());
        }
        var shown = new MessageTemplateTextFormatter(everyLine ? "{Line:l}{NewLine}" : "Tessaro: {Line:l}{NewLine}", CultureInfo.InvariantCulture);
        // Debug lines (the run's first line, the sound library's chatter) are for the file alone.
        config.WriteTo.Sink(new TerminalSink(terminal, shown), everyLine ? LogEventLevel.Information : LogEventLevel.Warning);
        logger = config.CreateLogger();
    }

    /// <summary>The log of a player's run: warnings and errors on standard error, or every line on standard output.</summary>
    public static GameLog ForRun(string? folder, bool verbose) => new(folder, verbose ? Console.Out : Console.Error, verbose);

    /// <summary>The first line of a run in the file, which says what was started and where it keeps its files.</summary>
    public void Started(string version, string dataFolder, string configFolder) =>
        Write(LogEventLevel.Debug, $"program: Tessaro {version} started (data {dataFolder}, settings {configFolder})");

    public void Line(string message) => Write(LogEventLevel.Information, message);
    public void Warning(string message) => Write(LogEventLevel.Warning, message);
    public void Error(string message) => Write(LogEventLevel.Error, message);

    /// <summary>A line whose source is its leading "name: " when it has one, else <see cref="GameSource"/>.</summary>
    public void Write(LogEventLevel level, string message)
    {
        var m = SourcePrefix().Match(message);
        Write(level, m.Success ? m.Groups[1].Value : GameSource, m.Success ? message[m.Length..] : message, message);
    }

    /// <summary>A line from a named source that did not write the source itself (the drawing library).</summary>
    public void Write(LogEventLevel level, string source, string body, string? line = null)
    {
        if (disposed) return;
        logger.Write(new LogEvent(DateTimeOffset.Now, level, null, BodyOnly, new[]
        {
            new LogEventProperty("Body", new ScalarValue(body)),
            new LogEventProperty("Source", new ScalarValue(source)),
            new LogEventProperty("Line", new ScalarValue(line ?? $"{source}: {body}")),
        }));
    }

    /// <summary>Writes out and closes the file; later lines are dropped.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        logger.Dispose();
    }

    /// <summary>
    /// The log and its rolled-over copies are the game's own files: a link left under one of their names is renamed
    /// aside (the link itself, never what it points to), so the log is never appended to a file outside the folder.
    /// </summary>
    private static void SetLinksAside(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var f in Directory.EnumerateFileSystemEntries(folder, Path.GetFileNameWithoutExtension(FileName) + "*" + Path.GetExtension(FileName)))
                if (SafeFile.IsLink(f)) AtomicFile.MoveAside(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the file sink reports what it cannot open */ }
    }

    /// <summary>A log file that turns out to be a link when opened (one planted since the start) is written to nowhere.</summary>
    private sealed class NoWritingThroughLinks : FileLifecycleHooks
    {
        public override Stream OnFileOpened(string path, Stream underlyingStream, Encoding encoding) =>
            SafeFile.IsLink(path) ? Stream.Null : underlyingStream;
    }

    [GeneratedRegex(@"^([a-z][a-z-]{1,23}): ")]
    private static partial Regex SourcePrefix();

    /// <summary>Writes lines to a terminal stream, one whole line at a time.</summary>
    private sealed class TerminalSink(TextWriter writer, ITextFormatter formatter) : ILogEventSink
    {
        public void Emit(LogEvent e)
        {
            var text = new StringWriter(CultureInfo.InvariantCulture);
            formatter.Format(e, text);
            lock (writer)
            {
                try
                {
                    writer.Write(text.ToString());
                    writer.Flush();
                }
                catch (IOException) { } // a closed terminal must not stop the game
            }
        }
    }
}

/// <summary>Lines written before the log's folder is known (while the settings that name it are read), kept for it.</summary>
public sealed class EarlyLog : ILog
{
    private readonly List<(LogEventLevel level, string message)> lines = new();
    public void Line(string message) => lines.Add((LogEventLevel.Information, message));
    public void Warning(string message) => lines.Add((LogEventLevel.Warning, message));
    public void Error(string message) => lines.Add((LogEventLevel.Error, message));

    public void WriteTo(GameLog log)
    {
        foreach (var (level, message) in lines) log.Write(level, message);
        lines.Clear();
    }
}
