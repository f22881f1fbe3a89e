using System.Numerics;
using System.Text;
using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    /// <summary>Each text object of the number grid holds the rows up to the first row end at or past this many cells.</summary>
    public const int CellsPerTextObject = 2500;

    /// <summary>A text object sits this far above the lower edge of its first row, so its digits centre on the cells.</summary>
    public const float TextBaselineLift = 0.285f;

    private const string EmptySlot = "      ";

    /// <summary>
    /// The picture as read: the model numbers its colours in order of first appearance and lists each colour's cells
    /// still to paint; then one palette button per colour, the number grid and both layers are shown from it, and the
    /// first colour that still has cells to paint becomes current, or the finished picture goes to its completion view.
    /// </summary>
    private void ShowPicture(PictureRead read)
    {
        int w = (int)textureSize.X, h = (int)textureSize.Y;
        isColorTexture2DExist = read.stored;
        IsUserColorTheTexture = resumed;
        colourLayerRenderer.sprite = new Sprite(colorTexture2D, new RectInt(0, 0, w, h), new Vector2(0.5f, 0.5f), 1f);
        Model = read.model;
        preparedJournal = read.journal;
        FillPalette();
        MakeNumberGrid(read.numberGrid);
        grid.SetActive(true);
        Listen(Model);
        ModelReady?.Invoke(Model);
        preparedJournal = null;

        paletteStrip.RefreshAll();
        highlightedTexture2D.Apply();
        colourLayer.Apply();
        if (Model.FirstUnfinishedColour() is { } first)
        {
            chosenColour = first;
            selectcurrentColorNumbers();
        }
        else done(false);
        IsReady = true;
    }

    /// <summary>The pattern's texels, one per cell, bottom row first.</summary>
    private static Color[] PatternColours(Texture2D pattern)
    {
        var colours = new Color[pattern.Width * pattern.Height];
        var data = pattern.RawData;
        for (int i = 0; i < colours.Length; i++)
            colours[i] = Color.FromBytes(data[i * 4], data[i * 4 + 1], data[i * 4 + 2], data[i * 4 + 3]);
        return colours;
    }

    /// <summary>
    /// The text of the number grid: the number of every cell still to paint, as lines of text one row each, cut
    /// into runs that each hold the rows up to the first row end at or past each multiple of
    /// <see cref="CellsPerTextObject"/> cells; each run with the row it begins at and its cells' numbers, one a cell
    /// (-1 for none), whatever their length.
    /// </summary>
    private static List<NumberGridRun> NumberGridRuns(ColouringModel m)
    {
        int w = m.Width, h = m.Height, last = 0, firstRow = 0;
        var runs = new List<NumberGridRun>();
        var text = new StringBuilder();
        bool begun = false;
        for (int y = 0; y < h; y++)
        {
            if (last / CellsPerTextObject == runs.Count + (begun ? 1 : 0))
            {
                if (begun) runs.Add(Finish(firstRow, y));
                begun = true;
                firstRow = y;
                text.Clear();
            }
            for (int x = 0; x < w; x++)
            {
                int cell = m.CellAt(x, y), n = m.ColourOf(cell);
                if (n == ColouringModel.Background || m.IsPainted(cell)) text.Append(EmptySlot);
                else AppendSlot(text, n);
            }
            last = (y + 1) * w - 1;
            text.Append('\n');
        }
        if (begun) runs.Add(Finish(firstRow, h));
        return runs;

        NumberGridRun Finish(int from, int to)
        {
            var numbers = new int[(to - from) * w];
            for (int y = from, i = 0; y < to; y++)
                for (int x = 0; x < w; x++, i++)
                {
                    int cell = m.CellAt(x, y), n = m.ColourOf(cell);
                    numbers[i] = n == ColouringModel.Background || m.IsPainted(cell) ? -1 : n;
                }
            return new NumberGridRun(from, text.ToString(), numbers);
        }
    }

    /// <summary>One text object's share of the number grid: its first row, its text and its cells' numbers.</summary>
    private sealed record NumberGridRun(int row, string text, int[] numbers);

    /// <summary>One text object of the number grid per run, each set at the lower edge of its first row.</summary>
    private void MakeNumberGrid(List<NumberGridRun> runs)
    {
        int w = (int)textureSize.X;
        foreach (var run in runs)
        {
            var go = textPrefab(canvas.transform);
            go.name = "Font";
            go.transform.position = new Vector3(-offset.X, run.row - offset.Y + TextBaselineLift, 0);
            go.GetComponent<GridText>()!.SetText(run.text, w, run.numbers);
        }
    }

    private static void AppendSlot(StringBuilder text, int n)
    {
        if (n < 10) text.Append("  ").Append(n).Append("  ");
        else if (n < 100) text.Append(' ').Append(n).Append(' ');
        else text.Append(n);
    }
}
