namespace Tessaro.Game;

/// <summary>
/// When each cell turns during a replay. The painting's own rhythm is kept (a quick stroke stays quick) but long
/// pauses are cut short, and the whole is stretched or squeezed to the same length whatever the cell count.
/// </summary>
public sealed class ReplaySchedule
{
    /// <summary>A replay lasts about this long, for ten cells or ten thousand.</summary>
    public const float PlaySeconds = 10f;

    /// <summary>A pause longer than this (the player looked away) counts as this long.</summary>
    public const int LongestPauseMillis = 800;

    /// <summary>The replay opens on the unpainted picture for this long before the first cell turns.</summary>
    public const float LeadSeconds = 0.5f;

    /// <summary>Each cell takes at least this long, so cells recorded without times play at an even pace.</summary>
    private const double LeastStepMillis = 20;

    private readonly double[] times;

    public ReplaySchedule(IReadOnlyList<ReplayJournal.Entry> entries, float seconds = PlaySeconds)
    {
        Entries = entries;
        Seconds = seconds;
        times = new double[entries.Count];
        double t = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            if (i > 0) t += Math.Max(LeastStepMillis, Math.Min(entries[i].millis, LongestPauseMillis));
            times[i] = t;
        }
        double lead = Math.Min(LeadSeconds, seconds / 4), scale = t > 0 ? (seconds - lead) / t : 0;
        for (int i = 0; i < times.Length; i++) times[i] = lead + times[i] * scale;
    }

    public IReadOnlyList<ReplayJournal.Entry> Entries { get; }
    public float Seconds { get; }

    /// <summary>How many cells have turned once <paramref name="seconds"/> of the replay have passed.</summary>
    public int CellsShownAt(float seconds)
    {
        if (seconds >= Seconds) return times.Length;
        int lo = 0, hi = times.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (times[mid] <= seconds) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
