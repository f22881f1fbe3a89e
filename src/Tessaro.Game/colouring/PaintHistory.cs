namespace Tessaro.Game;

/// <summary>
/// The steps a player can take back during a visit: one tap, one whole drag stroke or one bucket is one step,
/// holding the cells it painted and their colour. Undone steps wait to be redone until something new is painted.
/// Memory is bounded twice: by the steps kept (the oldest go first) and because a cell is in at most one step,
/// painted cells being unpainted only by taking their step back.
/// </summary>
public sealed class PaintHistory
{
    /// <summary>The steps kept; older ones are forgotten.</summary>
    public const int MaxSteps = 500;

    /// <summary>The cells a step painted, in the order it painted them, and the colour number of each.</summary>
    public readonly record struct Step(int[] cells, int[] colours)
    {
        /// <summary>The colour that was current when the step began.</summary>
        public int firstColour => colours[0];
    }

    private readonly LinkedList<Step> done = new();
    private readonly Stack<Step> undone = new();
    private readonly List<int> openCells = new();
    private readonly List<int> openColours = new();

    public bool canUndo => done.Count > 0 || openCells.Count > 0;
    public bool canRedo => undone.Count > 0 && openCells.Count == 0;
    public int undoSteps => done.Count + (openCells.Count > 0 ? 1 : 0);
    public int redoSteps => undone.Count;

    /// <summary>Raised when a step is taken back or done again, for anything that keeps its own record of the visit.</summary>
    public event Action<Step>? Undone, Redone;

    /// <summary>A cell was painted: it joins the step in progress (a stroke that finishes a colour carries on in the next).</summary>
    public void Painted(int colour, int cell)
    {
        openCells.Add(cell);
        openColours.Add(colour);
        undone.Clear();
    }

    /// <summary>Closes the step in progress (a released press, a finished bucket); nothing when it painted nothing.</summary>
    public void EndStep()
    {
        if (openCells.Count == 0) return;
        done.AddLast(new Step(openCells.ToArray(), openColours.ToArray()));
        openCells.Clear();
        openColours.Clear();
        while (done.Count > MaxSteps) done.RemoveFirst();
    }

    /// <summary>Takes the latest step off, to be unpainted by the caller; false when there is none.</summary>
    public bool TryUndo(out Step step)
    {
        EndStep();
        if (done.Last is not { } last)
        {
            step = default;
            return false;
        }
        step = last.Value;
        done.RemoveLast();
        undone.Push(step);
        Undone?.Invoke(step);
        return true;
    }

    /// <summary>Takes the latest undone step back, to be painted again by the caller; false when there is none.</summary>
    public bool TryRedo(out Step step)
    {
        if (!canRedo)
        {
            step = default;
            return false;
        }
        step = undone.Pop();
        done.AddLast(step);
        Redone?.Invoke(step);
        return true;
    }
}
