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
    /// Reads the pattern: the model numbers its colours in order of first appearance and lists each colour's cells
    /// still to paint; then one palette button per colour, the number grid and both layers are made from it, and the
    /// first colour that still has cells to paint becomes current, or the finished picture goes to its completion view.
    /// </summary>
    public void texutreReading()
    {
        int w = (int)textureSize.X, h = (int)textureSize.Y;
        colourLayerRenderer.sprite = new Sprite(colorTexture2D, new RectInt(0, 0, w, h), new Vector2(0.5f, 0.5f), 1f);

        Model = ColouringModel.Read(key.category, key.picture, w, h, PatternColours(),
            isColorTexture2DExist ? StoredLayerShowsPainted : null);
        FillPalette();
        PrepareLayers();
        WriteNumberGrid();
        Listen(Model);
        ModelReady?.Invoke(Model);

        paletteStrip.RefreshAll();
        if (Model.FirstUnfinishedColour() is { } first)
        {
            chosenColour = first;
            selectcurrentColorNumbers();
        }
        else done(false);
    }

    /// <summary>The pattern's texels, one per cell, bottom row first.</summary>
    private Color[] PatternColours()
    {
        int w = greyTexture2D.Width, h = greyTexture2D.Height;
        var colours = new Color[w * h];
        var data = greyTexture2D.RawData;
        for (int i = 0; i < colours.Length; i++)
            colours[i] = Color.FromBytes(data[i * 4], data[i * 4 + 1], data[i * 4 + 2], data[i * 4 + 3]);
        return colours;
    }

    /// <summary>A cell is painted in the stored colour layer when its tile's first texel holds the colour painting leaves there.</summary>
    private bool StoredLayerShowsPainted(int cell, Color colour)
    {
        int w = (int)textureSize.X;
        return colourLayer.ShowsPainted(cell % w, cell / w, colour);
    }

    /// <summary>
    /// The highlight layer starts transparent; without stored progress every opaque cell's tile is cleared and every
    /// background cell's tile is white. Each layer is uploaded once.
    /// </summary>
    private void PrepareLayers()
    {
        highlightedTexture2D.Clear(Color.clear);
        highlightedTexture2D.Apply();
        if (isColorTexture2DExist) return;
        var model = Model!;
        colourLayer.DrawPlainTiles(cell => model.ColourOf(cell) == ColouringModel.Background);
        colourLayer.Apply();
    }

    /// <summary>
    /// The number of every cell still to paint, as lines of text one row each; each text object holds the rows up
    /// to the first row end at or past each multiple of <see cref="CellsPerTextObject"/> cells.
    /// </summary>
    private void WriteNumberGrid()
    {
        var m = Model!;
        int w = m.Width, h = m.Height, runs = 0, last = 0, firstRow = 0;
        var text = new StringBuilder();
        GridText? current = null;
        for (int y = 0; y < h; y++)
        {
            if (last / CellsPerTextObject == runs)
            {
                Finish(current, firstRow, y);
                var go = textPrefab(canvas.transform);
                go.name = "Font";
                go.transform.position = new Vector3(-offset.X, y - offset.Y + TextBaselineLift, 0);
                current = go.GetComponent<GridText>();
                runs++;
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
        Finish(current, firstRow, h);

        // Each text object also knows its cells' numbers, one a cell, whatever their length.
        void Finish(GridText? g, int from, int to)
        {
            if (g == null) return;
            var numbers = new int[(to - from) * w];
            for (int y = from, i = 0; y < to; y++)
                for (int x = 0; x < w; x++, i++)
                {
                    int cell = m.CellAt(x, y), n = m.ColourOf(cell);
                    numbers[i] = n == ColouringModel.Background || m.IsPainted(cell) ? -1 : n;
                }
            g.SetText(text.ToString(), w, numbers);
        }
    }

    private static void AppendSlot(StringBuilder text, int n)
    {
        if (n < 10) text.Append("  ").Append(n).Append("  ");
        else if (n < 100) text.Append(' ').Append(n).Append(' ');
        else text.Append(n);
    }
}
