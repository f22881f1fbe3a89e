namespace Tessaro.Engine;

/// <summary>
/// Work that other threads hand to the game's main thread. Services that call back on threads of their own (the
/// advert service, say) post here; <see cref="World.Step"/> runs everything posted at the start of the next frame,
/// in the order it was posted, so no game state is ever touched off the main thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly Queue<Action> pending = new();
    private readonly List<Action> running = new();
    private readonly ILog log;

    internal MainThreadQueue(ILog log) => this.log = log;

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action)
    {
        lock (pending) pending.Enqueue(action);
    }

    public int Count
    {
        get { lock (pending) return pending.Count; }
    }

    /// <summary>Runs what was posted before this call; work posted while it runs waits for the next frame.</summary>
    internal void Drain(bool catchErrors)
    {
        lock (pending)
        {
            if (pending.Count == 0) return;
            running.AddRange(pending);
            pending.Clear();
        }
        try
        {
            foreach (var action in running)
            {
                try { action(); }
                catch (Exception e) when (catchErrors)
                {
                    log.Error($"error in main-thread work: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        finally { running.Clear(); }
    }
}
