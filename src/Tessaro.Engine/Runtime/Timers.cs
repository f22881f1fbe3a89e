using System.Reflection;

namespace Tessaro.Engine;

/// <summary>Calls a component's method by name after a delay, once or repeatedly, on the main thread.</summary>
public sealed class Timers
{
    private sealed class Entry
    {
        public required Component target;
        public required string method;
        public double due;
        public float rate;
        public bool cancelled;
    }

    private readonly World world;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> running = new();

    internal Timers(World world) => this.world = world;

    internal void Schedule(Component target, string method, float delay, float rate)
    {
        entries.Add(new Entry { target = target, method = method, due = world.Time.time + Math.Max(0, delay), rate = rate });
    }

    internal void Cancel(Component target, string? method)
    {
        foreach (var e in entries)
            if (e.target == target && (method == null || e.method == method)) e.cancelled = true;
        entries.RemoveAll(e => e.cancelled);
    }

    internal bool IsScheduled(Component target, string method) =>
        entries.Exists(e => !e.cancelled && e.target == target && e.method == method);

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
            if (e.cancelled || e.target.destroyed) { e.cancelled = true; continue; }
            if (e.rate > 0) e.due += e.rate;
            else e.cancelled = true;
            world.Messages.Call(e.target, e.method, null);
        }
        entries.RemoveAll(e => e.cancelled);
    }
}

/// <summary>Finds and calls methods by name, as button bindings and completion calls name them.</summary>
public sealed class MessageDispatcher
{
    private readonly Dictionary<(Type, string, bool), MethodInfo?> cache = new();

    public void Send(GameObject go, string method, object? argument)
    {
        foreach (var c in go.Components.ToArray())
            if (!c.destroyed) Call(c, method, argument);
    }

    /// <summary>Calls the method on one component; true when it has one of that name.</summary>
    public bool Call(Component c, string method, object? argument)
    {
        bool withArg = argument != null;
        var key = (c.GetType(), method, withArg);
        if (!cache.TryGetValue(key, out var mi))
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            mi = c.GetType().GetMethods(flags).FirstOrDefault(m => m.Name == method && m.GetParameters().Length == (withArg ? 1 : 0))
                 ?? (withArg ? null : c.GetType().GetMethods(flags).FirstOrDefault(m => m.Name == method && m.GetParameters().Length == 1));
            cache[key] = mi;
        }
        if (mi == null) return false;
        var ps = mi.GetParameters();
        object?[] args = ps.Length == 0 ? Array.Empty<object?>() : new[] { argument };
        c.World.Safe(c, () =>
        {
            try { mi.Invoke(c, args); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        });
        return true;
    }
}
