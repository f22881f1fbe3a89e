using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    /// <summary>This visit's steps, to take back and do again. A picture finished in an earlier visit opens with none.</summary>
    public readonly PaintHistory history = new();

    /// <summary>A palette label's own size, for a number that comes back in place of the check.</summary>
    private float numberFontSize = 64;

    /// <summary>Takes back the latest tap, drag stroke or bucket: its cells are to paint again, their colour is current.</summary>
    public void undo()
    {
        MusicManager.Click();
        if (!history.TryUndo(out var step)) return;
        Unpaint(step);
    }

    /// <summary>Paints the latest step taken back again, as painting it did.</summary>
    public void redo()
    {
        MusicManager.Click();
        if (!history.TryRedo(out var step)) return;
        Repaint(step);
    }

    private void Unpaint(PaintHistory.Step step)
    {
        int w = (int)textureSize.X;
        bool wasComplete = isTextureComplete;
        foreach (var cell in step.cells) colorColorTexture2D(cell % w, cell / w, Color.clear, false);
        colorTexture2D.Apply();
        foreach (var n in Colours(step))
        {
            var list = mapping[n];
            if (list.Count == 0) ShowNumber(colorButtonList.GetChild(n));
            for (int k = 0; k < step.cells.Length; k++)
                if (step.colours[k] == n) list.Add(step.cells[k]);
            list.Sort(); // the lists keep the reading order, which the hint and the bucket rely on
        }
        unSlectPerviousColorNumbers();
        currentColorButton = colorButtonList.GetChild(step.firstColour);
        selectcurrentColorNumbers();
        isTextureComplete = false;
        if (wasComplete) Reopen();
        else if (bottomIcons.activeSelf)
        {
            isDone = false;
            setIconsVisibility(true);
        }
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

    private void Repaint(PaintHistory.Step step)
    {
        int w = (int)textureSize.X;
        foreach (var n in Colours(step))
        {
            if (currentColorButton == null || currentIndex != n)
            {
                unSlectPerviousColorNumbers();
                currentColorButton = colorButtonList.GetChild(n);
                selectcurrentColorNumbers();
            }
            var colour = currentColor;
            var cells = new HashSet<int>();
            for (int k = 0; k < step.cells.Length; k++)
            {
                if (step.colours[k] != n) continue;
                int cell = step.cells[k];
                cells.Add(cell);
                colorColorTexture2D(cell % w, cell / w, colour, true);
                highlightedTexture2D.SetPixel(cell % w, cell / w, Color.clear);
            }
            colorTexture2D.Apply();
            mapping[n].RemoveAll(cells.Contains);
            if (mapping[n].Count == 0)
            {
                ShowCheck(currentColorButton!);
                isTextureCompletlyColor();
            }
        }
    }

    /// <summary>The colours a step painted, in the order it met them.</summary>
    private static List<int> Colours(PaintHistory.Step step)
    {
        var colours = new List<int>();
        foreach (var n in step.colours)
            if (!colours.Contains(n)) colours.Add(n);
        return colours;
    }

    private void ShowNumber(Transform button)
    {
        var label = button.GetChild(0).gameObject.GetComponent<Text>()!;
        label.text = button.GetSiblingIndex().ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.fontSize = numberFontSize;
    }
}
