using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tessaro.Desktop;

/// <summary>
/// Where the program's start went, step by step, for `--frame-report`: the runtime's own start (from the process
/// starting to the first line of the program), then each step of opening the game up to the first frames drawn.
/// </summary>
public sealed class StartupTimes
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly double runtimeMs = SinceProcessStart();
    private readonly List<(string step, double atMs)> steps = new();

    /// <summary>Notes that the step named has just ended.</summary>
    public void Ended(string step) => steps.Add((step, clock.Elapsed.TotalMilliseconds));

    /// <summary>One line: the runtime's start, then how long each step took, in the order they ran.</summary>
    public string Line()
    {
        var line = new StringBuilder("frame-report startup: runtime_ms=").Append(F(runtimeMs));
        double last = 0;
        foreach (var (step, at) in steps)
        {
            line.Append(' ').Append(step).Append("_ms=").Append(F(at - last));
            last = at;
        }
        return line.Append(" total_ms=").Append(F(runtimeMs + last)).ToString();
    }

    /// <summary>Milliseconds since the process started (the runtime's own start included).</summary>
    public static double SinceProcessStart()
    {
        using var p = Process.GetCurrentProcess();
        return Math.Max(0, (DateTime.Now - p.StartTime).TotalMilliseconds);
    }

    private static string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
