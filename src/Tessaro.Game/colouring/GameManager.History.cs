using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    /// <summary>This visit's steps, to take back and do again. A picture finished in an earlier visit opens with none.</summary>
    public readonly PaintHistory history = new();

    /// <summary>Set while a step is done again, so that repainting it is not taken for a new step.</summary>
    private bool redoing;

    /// <summary>Every stroke that painted something (a tap, a drag, a bucket) is one step to take back.</summary>
    private void RecordStep(Stroke stroke)
    {
        if (!redoing) history.Record(stroke);
    }

    /// <summary>Takes back the latest tap, drag stroke or bucket: its cells are to paint again, their colour is current.</summary>
    public void undo()
    {
        MusicManager.Click(World);
        if (Model == null || Model.InStroke || !history.TryUndo(out var step)) return;
        bool wasComplete = isTextureComplete;
        for (int k = step.cells.Length - 1; k >= 0; k--) Model.Unpaint(step.cells[k]);
        ChooseColour(step.firstColour);
        if (wasComplete) Reopen();
        else if (bottomIcons.activeSelf)
        {
            isDone = false;
            setIconsVisibility(true);
        }
    }

    /// <summary>Paints the latest step taken back again, as painting it did, moving on or finishing as painting would.</summary>
    public void redo()
    {
        MusicManager.Click(World);
        if (Model == null || Model.InStroke || !history.TryRedo(out var step)) return;
        redoing = true;
        Model.BeginStroke();
        int k = 0;
        while (k < step.cells.Length)
        {
            int colour = step.colours[k];
            if (Model.Current != colour)
            {
                ChooseColour(colour);
            }
            for (; k < step.cells.Length && step.colours[k] == colour; k++) Model.Paint(step.cells[k]);
            if (Model.IsFinished(colour)) isTextureCompletlyColor();
        }
        Model.EndStroke();
        redoing = false;
    }

    /// <summary>A finished picture that a step was taken back from is open for painting again: numbers, grid and bars come back.</summary>
    private void Reopen()
    {
        isDone = false;
        confeti.SetActive(false);
        grid.SetActive(true);
        canvas.SetActive(true);
        setIconsVisibility(true);
    }
}
