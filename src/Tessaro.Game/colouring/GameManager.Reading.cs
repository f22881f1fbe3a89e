using System.Numerics;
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
        int w = m.Width, h = m.Height;
        var starts = new List<int>();
        for (int y = 0, count = 0, last = 0; y < h; y++)
        {
            if (last / CellsPerTextObject == count) { starts.Add(y); count++; }
            last = (y + 1) * w - 1;
        }
        // Each colour's slot is written once: its number centred in six units (a digit takes two), from 100 on whole.
        var slots = new string[m.Palette.Count];
        for (int n = 0; n < slots.Length; n++)
            slots[n] = n < 10 ? $"  {n}  " : n < 100 ? $" {n} " : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var runs = new List<NumberGridRun>(starts.Count);
        for (int k = 0; k < starts.Count; k++)
        {
            int from = starts[k], to = k + 1 < starts.Count ? starts[k + 1] : h;
            var numbers = new int[(to - from) * w];
            var chars = new char[(to - from) * (w * EmptySlot.Length + 1)];
            int c = 0;
            for (int y = from, i = 0; y < to; y++)
            {
                for (int x = 0; x < w; x++, i++)
                {
                    int cell = m.CellAt(x, y), n = m.ColourOf(cell);
                    bool blank = n == ColouringModel.Background || m.IsPainted(cell);
                    var slot = blank ? EmptySlot : slots[n];
                    numbers[i] = blank ? -1 : n;
                    slot.CopyTo(chars.AsSpan(c));
                    c += slot.Length;
                }
                chars[c++] = '\n';
            }
            runs.Add(new NumberGridRun(from, new string(chars, 0, c), numbers));
        }
        return runs;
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
}
