using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// Keeps what the player paints on disk while they paint, not only when they leave: a short pause after the last
/// painted cell, at the latest every half minute of painting without a pause, and when the window is minimised, the
/// picture's two files are written as leaving writes them. The encoding and the writes run off the frame, from a copy
/// of the colour layer's cells, so painting never waits for them. Nothing is written while nothing is new.
/// </summary>
public sealed class ProgressKeeper : Component
{
    /// <summary>A save follows this long after the last painted cell.</summary>
    public const float QuietSeconds = 2f;

    /// <summary>Painting without a pause is saved at least this often.</summary>
    public const float LongestUnsavedSeconds = 30f;

    /// <summary>After a save that failed, the next try waits this long.</summary>
    public const float RetrySeconds = 10f;

    private GameManager gm = null!;
    private PaintedCells? saved;
    private bool savedKnown;
    private int seenVersion = -1;
    private bool unsaved, soon;
    private double lastChange, firstUnsaved, notBefore;
    private Task<string?>? running;
    private ProgressSnapshot? writing;

    /// <summary>True while something painted is not on disk yet.</summary>
    public bool HasUnsavedCells => unsaved;

    protected override void Start() => gm = GetComponent<GameManager>()!;

    protected override void Update()
    {
        if (running is { IsCompleted: true }) Finished();
        if (!Watching) return;
        Observe();
        if (!unsaved || running != null) return;
        double now = Now;
        if (now < notBefore) return;
        if (soon || now - lastChange >= QuietSeconds || now - firstUnsaved >= LongestUnsavedSeconds) Begin();
    }

    protected override void OnDestroy() => FinishRunningSave();

    /// <summary>Saves what is not saved yet at the next frame (the window was minimised).</summary>
    public void SaveSoon() => soon = true;

    /// <summary>Waits for a save that is running, so that only one writer ever touches the picture's files.</summary>
    public void FinishRunningSave()
    {
        if (running == null) return;
        running.Wait();
        Finished();
    }

    /// <summary>Saves now, on this thread, if anything is new; false when it could not be written.</summary>
    public bool SaveNow()
    {
        FinishRunningSave();
        if (!Watching) return true;
        Observe();
        if (!unsaved) return true;
        writing = gm.TakeProgressSnapshot();
        if (writing == null) return false;
        running = Task.FromResult(writing.Write() ? null : "not written");
        return Finished();
    }

    private bool Watching => gm != null && gm.IsUserColorTheTexture && gm.ColourLayer != null;

    private double Now => World.Time.unscaledTime;

    /// <summary>Notices a changed colour layer: new cells since the last save, or the layer as it is on disk.</summary>
    private void Observe()
    {
        var layer = gm.ColourLayer;
        if (layer.Version == seenVersion) return;
        seenVersion = layer.Version;
        if (!savedKnown)
        {
            // A resumed picture is on disk already: its first state needs no save.
            saved = gm.ProgressOnDisk();
            savedKnown = true;
        }
        if (gm.Painting.SameAs(saved))
        {
            unsaved = false;
            return;
        }
        if (!unsaved) firstUnsaved = Now;
        unsaved = true;
        lastChange = Now;
    }

    private void Begin()
    {
        soon = false;
        writing = gm.TakeProgressSnapshot();
        if (writing == null)
        {
            notBefore = Now + RetrySeconds;
            return;
        }
        var snapshot = writing;
        string? problem = null;
        var work = World.Services.Background(() => problem = snapshot.Write() ? null : "not written");
        running = work.ContinueWith(t => t.IsFaulted ? t.Exception!.GetBaseException().Message : problem, TaskContinuationOptions.ExecuteSynchronously);
        if (running.IsCompleted) Finished();
    }

    /// <summary>Takes the outcome of the save that ran: true when it was written.</summary>
    private bool Finished()
    {
        var task = running!;
        var snapshot = writing!;
        running = null;
        writing = null;
        string? problem = task.Result;
        if (problem != null)
        {
            World.Log.Line($"colouring: {snapshot.key} could not be saved while painting ({problem}); trying again shortly");
            notBefore = Now + RetrySeconds;
            return false;
        }
        saved = snapshot.layer;
        savedKnown = true;
        World.Log.Line($"colouring: saved {snapshot.key} ({snapshot.paintedCells} cells painted)");
        gm.NotifyProgressSaved();
        // Cells painted while the files were being written are still to save.
        unsaved = !gm.Painting.SameAs(saved);
        if (unsaved) firstUnsaved = lastChange = Now;
        return true;
    }
}
