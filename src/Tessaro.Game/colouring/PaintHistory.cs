namespace Tessaro.Game;

/// <summary>
/// The steps a player can take back during a visit: one tap, one whole drag stroke or one bucket is one step,
/// holding the cells it painted and their colour. Undone steps wait to be redone until something new is painted.
/// Memory is bounded twice: by the steps kept (the oldest go first) and because a cell is in at most one step,
/// painted cells being unpainted only by taking their step back. It keeps the strokes the colouring model reports.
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

    public bool canUndo => done.Count > 0;
    public bool canRedo => undone.Count > 0;
    public int undoSteps => done.Count;
    public int redoSteps => undone.Count;

    /// <summary>Raised when a step is taken back or done again, for anything that keeps its own record of the visit.</summary>
    public event Action<Step>? Undone, Redone;

    /// <summary>A stroke ended: if it painted anything it is the newest step, and what was undone can no longer be redone.</summary>
    public void Record(Stroke stroke)
    {
        if (stroke.Cells.Count == 0) return;
        var cells = new int[stroke.Cells.Count];
        var colours = new int[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = stroke.Cells[i].Cell;
            colours[i] = stroke.Cells[i].Colour;
        }
        done.AddLast(new Step(cells, colours));
        undone.Clear();
        while (done.Count > MaxSteps) done.RemoveFirst();
    }

    /// <summary>Takes the latest step off, to be unpainted by the caller; false when there is none.</summary>
    public bool TryUndo(out Step step)
    {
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
