using System.Collections;

namespace Tessaro.Engine;

/// <summary>Something a step sequence waits on: it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting(World world);
}

/// <summary>Resumes after a number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds) : IYieldInstruction
{
    private double? until;
    public float Seconds => seconds;
    public bool KeepWaiting(World world)
    {
        until ??= world.Time.time + seconds;
        return world.Time.time < until.Value - 1e-6;
    }
}

/// <summary>Resumes on the first frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting(World world) => !condition();
}

/// <summary>Resumes after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : IYieldInstruction
{
    public bool KeepWaiting(World world) => false;
}

/// <summary>A request that completes later, such as a file read or a scene load.</summary>
public interface IAsyncOperation : IYieldInstruction
{
    bool isDone { get; }
    float progress { get; }
}

public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine) { Owner = owner; Routine = routine; }
    internal Component Owner { get; }
    internal IEnumerator Routine { get; }
    internal IYieldInstruction? Waiting { get; set; }
    internal bool AtEndOfFrame { get; set; }
    internal long YieldFrame { get; set; }
    public bool IsFinished { get; internal set; }
}

internal enum CoroutinePhase { Update, EndOfFrame }

/// <summary>
/// Timed step sequences. A sequence runs to its first yield at once; `yield return null` waits for the next frame,
/// a <see cref="WaitForEndOfFrame"/> for the end of this frame, any other instruction until it is done.
/// Sequences stop when their object is destroyed or deactivated.
/// </summary>
public sealed class Coroutines
{
    private readonly World world;
    private readonly List<Coroutine> live = new();
    private readonly List<Coroutine> batch = new();

    internal Coroutines(World world) => this.world = world;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        live.Add(co);
        MoveNext(co);
        return co;
    }

    internal void Stop(Coroutine co) { co.IsFinished = true; live.Remove(co); }

    internal void StopAll(Component owner)
    {
        foreach (var c in live) if (c.Owner == owner) c.IsFinished = true;
        live.RemoveAll(c => c.IsFinished);
    }

    internal void StopAllUnder(GameObject go)
    {
        foreach (var c in live)
        {
            for (var t = c.Owner.transform; t != null; t = t.Parent)
                if (t.gameObject == go) { c.IsFinished = true; break; }
        }
        live.RemoveAll(c => c.IsFinished);
    }

    public int Count => live.Count;

    internal void Run(CoroutinePhase phase)
    {
        if (live.Count == 0) return;
        batch.Clear();
        batch.AddRange(live);
        foreach (var co in batch)
        {
            if (co.IsFinished) continue;
            if (phase == CoroutinePhase.EndOfFrame)
            {
                if (!co.AtEndOfFrame) continue;
                co.AtEndOfFrame = false;
                MoveNext(co);
                continue;
            }
            if (co.AtEndOfFrame) continue;
            if (co.Waiting == null && world.Time.frameCount <= co.YieldFrame) continue;
            if (co.Waiting != null && co.Waiting.KeepWaiting(world)) continue;
            MoveNext(co);
        }
        live.RemoveAll(c => c.IsFinished);
    }

    private void MoveNext(Coroutine co)
    {
        bool more = false;
        world.Safe(co.Owner, () => more = co.Routine.MoveNext());
        if (!more) { co.IsFinished = true; return; }
        co.YieldFrame = world.Time.frameCount;
        var y = co.Routine.Current;
        co.Waiting = null;
        co.AtEndOfFrame = false;
        switch (y)
        {
            case WaitForEndOfFrame: co.AtEndOfFrame = true; break;
            case IYieldInstruction wait:
                co.Waiting = wait;
                wait.KeepWaiting(world); // starts its clock now, where the sequence asked for it
                break;
            case Coroutine nested: co.Waiting = new WaitUntil(() => nested.IsFinished); break;
        }
    }
}
