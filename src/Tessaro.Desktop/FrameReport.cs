using System.Diagnostics;
using System.Globalization;

namespace Tessaro.Desktop;

/// <summary>
/// Frame-time figures for `--frame-report`: the whole run, and the stretches a script names with `measure NAME`
/// (each runs until the next one or the end). A stretch counts every frame, the first included, so that a stall
/// while a picture opens shows in its maximum; it also gives the processor time the program used over its real
/// time (llvmpipe's drawing threads included), the resident memory at its end and the time since the program
/// started.
/// </summary>
public sealed class FrameReport
{
    private sealed class Stretch(string name, double startedMs, TimeSpan cpuAtStart)
    {
        public readonly string name = name;
        public readonly double startedMs = startedMs;
        public readonly TimeSpan cpuAtStart = cpuAtStart;
        public readonly List<double> times = new();
        public readonly List<(double prepare, double draw, double swap, double covered, double batches, double ui)> parts = new();
        public readonly List<string> each = new();
        public int drawn, inParts;
        public double endedMs;
        public TimeSpan cpuAtEnd;
        public long residentAtEnd, heapAtEnd;
    }

    private readonly List<double> all = new();
    private readonly List<Stretch> stretches = new();
    private readonly Stopwatch sinceStart = Stopwatch.StartNew();
    private readonly double startupMs = StartupTimes.SinceProcessStart();

    /// <summary>Drops the frames so far from the whole-run figures (`reportfrom`).</summary>
    public void ResetWhole() => all.Clear();

    public void Begin(string name)
    {
        Close();
        stretches.Add(new Stretch(name, NowMs(), Cpu()));
    }

    /// <summary>Whether a stretch is being measured: only then does a drawn frame's breakdown count.</summary>
    public bool Measuring => stretches.Count > 0;

    /// <summary>
    /// Where a drawn frame's time went: writing it down, drawing it, and flushing and showing it (swapping the
    /// whole window, or copying only the changed places to the screen: <paramref name="shownInParts"/>).
    /// </summary>
    public void AddParts(double prepareMs, double drawMs, double swapMs, (float covered, int batches, float ui) cost, bool shownInParts = false)
    {
        if (stretches.Count == 0) return;
        stretches[^1].parts.Add((prepareMs, drawMs, swapMs, cost.covered, cost.batches, cost.ui));
        if (shownInParts) stretches[^1].inParts++;
        lastParts = (prepareMs, drawMs, swapMs);
    }

    private (double prepare, double draw, double swap)? lastParts;

    /// <summary>Stretches of at most this many frames also list each frame: the opening of a picture, frame by frame.</summary>
    public const int ListedFrames = 120;

    public void Add(double ms, bool drawn)
    {
        all.Add(ms);
        if (stretches.Count == 0) return;
        var s = stretches[^1];
        s.times.Add(ms);
        if (drawn) s.drawn++;
        if (s.each.Count < ListedFrames)
            s.each.Add(drawn && lastParts is { } p ? $"{F(ms)}(p{F(p.prepare)},d{F(p.draw)},s{F(p.swap)})" : F(ms));
        lastParts = null;
    }

    /// <summary>The whole-run line (steady play: the first frames load fonts and upload every texture), then one line a stretch.</summary>
    public IEnumerable<string> Lines(long uploadedBytes, int width, int height)
    {
        Close();
        var steady = all.Skip(Math.Min(10, all.Count / 10)).OrderBy(t => t).ToArray();
        if (steady.Length > 0)
            yield return $"frame-report: frames={all.Count} median_ms={F(Pct(steady, 0.5))} p99_ms={F(Pct(steady, 0.99))} max_ms={F(steady[^1])} uploaded_bytes={uploadedBytes} size={width}x{height}";
        foreach (var s in stretches)
        {
            if (s.times.Count == 0) continue;
            var sorted = s.times.OrderBy(t => t).ToArray();
            double wall = Math.Max(0.001, s.endedMs - s.startedMs);
            double cpu = (s.cpuAtEnd - s.cpuAtStart).TotalMilliseconds;
            yield return $"frame-report {s.name}: frames={sorted.Length} drawn={s.drawn} in_parts={s.inParts} median_ms={F(Pct(sorted, 0.5))} p99_ms={F(Pct(sorted, 0.99))} max_ms={F(sorted[^1])} " +
                         $"wall_ms={F(wall)} over20={sorted.Count(t => t > 20)} {Parts(s)}cpu_pct={F(100 * cpu / wall)} rss_mb={F(s.residentAtEnd / 1048576.0)} heap_mb={F(s.heapAtEnd / 1048576.0)} since_start_ms={F(startupMs + s.startedMs)}";
            if (sorted.Length <= ListedFrames) yield return $"frame-report {s.name} each: {string.Join(' ', s.each)}";
        }
        yield return $"frame-report memory: peak_rss_mb={F(Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0)}";
    }

    private static string Parts(Stretch s)
    {
        if (s.parts.Count == 0) return "";
        double Median(Func<(double prepare, double draw, double swap, double covered, double batches, double ui), double> f) { var v = s.parts.Select(f).OrderBy(x => x).ToArray(); return v[v.Length / 2]; }
        return $"prepare_ms={F(Median(p => p.prepare))} draw_ms={F(Median(p => p.draw))} swap_ms={F(Median(p => p.swap))} " +
               $"fill={F(Median(p => p.covered))} ui_fill={F(Median(p => p.ui))} draw_calls={Median(p => p.batches)} ";
    }

    private void Close()
    {
        if (stretches.Count == 0) return;
        var s = stretches[^1];
        if (s.residentAtEnd != 0) return;
        s.endedMs = NowMs();
        s.cpuAtEnd = Cpu();
        s.residentAtEnd = Resident();
        s.heapAtEnd = GC.GetGCMemoryInfo().HeapSizeBytes;
    }

    private double NowMs() => sinceStart.Elapsed.TotalMilliseconds;

    private static TimeSpan Cpu()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    private static long Resident()
    {
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64;
    }

    private static double Pct(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
