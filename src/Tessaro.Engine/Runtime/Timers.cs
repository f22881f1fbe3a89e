namespace Tessaro.Engine;

/// <summary>
/// Calls a component's operation after a delay, once or repeatedly, on the main thread. The operation is a delegate;
/// cancelling names the same operation (two delegates of one method on one object are the same operation).
/// </summary>
public sealed class Timers
{
    private sealed class Entry
    {
        public required Component owner;
        public required Action call;
        public double due;
        public float rate;
        public bool cancelled;
    }

    private readonly World world;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> running = new();

    internal Timers(World world) => this.world = world;

    internal void Schedule(Component owner, Action call, float delay, float rate)
    {
        entries.Add(new Entry { owner = owner, call = call, due = world.Time.time + Math.Max(0, delay), rate = rate });
    }

    internal void Cancel(Component owner, Action? call)
    {
        foreach (var e in entries)
            if (e.owner == owner && (call == null || e.call.Equals(call))) e.cancelled = true;
        entries.RemoveAll(e => e.cancelled);
    }

    internal bool IsScheduled(Component owner, Action call) =>
        entries.Exists(e => !e.cancelled && e.owner == owner && e.call.Equals(call));

    internal void Run()
    {
        if (entries.Count == 0) return;
        double now = world.Time.time;
        running.Clear();
        foreach (var e in entries)
            if (!e.cancelled && e.due <= now + 1e-6) running.Add(e);
        running.Sort((a, b) => a.due.CompareTo(b.due));
        foreach (var e in running)
        {
            if (e.cancelled || e.owner.destroyed) { e.cancelled = true; continue; }
            if (e.rate > 0) e.due += e.rate;
            else e.cancelled = true;
            world.Safe(e.owner, e.call);
        }
        entries.RemoveAll(e => e.cancelled);
    }
}
