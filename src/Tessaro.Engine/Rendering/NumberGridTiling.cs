namespace Tessaro.Engine;

/// <summary>
/// Decides how a number grid (<see cref="GridText"/>) is drawn in a frame, so that a window backend only carries
/// the decision out: not at all while its cells are too small on screen for a number to be read; number by number
/// when so few cells are in view that drawing their digits fills fewer pixels than tiles would; otherwise from tiles
/// of <see cref="TileCells"/> × <see cref="TileCells"/> cells, each drawn once at a resolution close to the cells'
/// size on screen. Also finds each line's numbers, for drawing them either way.
/// </summary>
public static class NumberGridTiling
{
    public const int TileCells = 16;
    public const float MinReadablePixels = 6f;

    /// <summary>At most this many cells in view are drawn number by number.</summary>
    public const int DirectCells = 1200;

    /// <summary>How many bytes of tiles a backend keeps before it lets the least recently drawn go.</summary>
    public const long TileBudgetBytes = 48L * 1024 * 1024;

    public enum Way { Nothing, NumberByNumber, Tiles }

    /// <summary>The decision for one grid text: how, which rows and columns are in view, and at what size.</summary>
    public readonly record struct Plan(Way way, int firstRow, int lastRow, int firstColumn, int lastColumn, float cellPixels, int pixelsPerCell)
    {
        public int FirstTileX => firstColumn / TileCells;
        public int LastTileX => lastColumn / TileCells;
        public int FirstTileY => firstRow / TileCells;
        public int LastTileY => lastRow / TileCells;
    }

    /// <summary>
    /// The plan for a grid text of <paramref name="lines"/> lines seen through an orthographic camera of this size,
    /// whose view (in world units) is <paramref name="view"/>, on a screen <paramref name="screenHeight"/> pixels high.
    /// </summary>
    public static Plan Decide(GridText g, int lines, float orthographicSize, Rect view, int screenHeight)
    {
        float cellPx = screenHeight / (2f * orthographicSize) * g.transform.lossyScale.Y;
        var nothing = new Plan(Way.Nothing, 0, -1, 0, -1, cellPx, 0);
        if (cellPx < MinReadablePixels || lines == 0) return nothing;
        var origin = g.transform.position;
        float lh = g.lineHeight, bottom = origin.Y - g.bandBelow * lh;
        int r0 = Math.Max(0, (int)MathF.Floor((view.yMin - bottom) / lh)), r1 = Math.Min(lines - 1, (int)MathF.Floor((view.yMax - bottom) / lh));
        int c0 = Math.Max(0, (int)MathF.Floor(view.xMin - origin.X)), c1 = (int)MathF.Floor(view.xMax - origin.X);
        if (r0 > r1 || c1 < 0) return nothing;
        // A slot of six spaces is one cell wide, so the view holds this many cells.
        bool few = view.width * view.height / (g.advance * 6 * g.lineHeight) <= DirectCells;
        return new Plan(few ? Way.NumberByNumber : Way.Tiles, r0, r1, c0, c1, cellPx, PixelsPerCell(cellPx));
    }

    /// <summary>The tile resolution for cells of this many screen pixels: the next power of two, from 8 to 64.</summary>
    public static int PixelsPerCell(float cellPixels)
    {
        int p = 8;
        while (p < cellPixels && p < 64) p *= 2;
        return p;
    }

    /// <summary>The lines a tile row holds: a whole tile's, or fewer in the last row of a text.</summary>
    public static int TileRows(int lines, int tileY) => Math.Min(TileCells, lines - tileY * TileCells);

    /// <summary>Where each line of the text starts.</summary>
    public static int[] LineStarts(string text)
    {
        var starts = new List<int>();
        int s = 0;
        for (int i = 0; i < text.Length; i++)
            if (text[i] == '\n') { starts.Add(s); s = i + 1; }
        if (s < text.Length) starts.Add(s);
        return starts.ToArray();
    }

    /// <summary>One number of a line: its characters in the text and the text units it covers (a digit two when digits are double width).</summary>
    public readonly record struct Number(int charStart, int charCount, int unitStart, int unitWidth);

    /// <summary>
    /// The numbers of the line starting at <paramref name="lineStart"/> that reach into text units
    /// [<paramref name="fromUnit"/>, <paramref name="toUnit"/>), in order. Numbers of 100 and more are written
    /// without spaces, so neighbours run together: with double-width digits, a run of digits whose length is a
    /// multiple of three (and more than three) is that many three-digit numbers, one a cell. Any other run is one.
    /// </summary>
    public static void NumbersOnLine(string text, int lineStart, float fromUnit, float toUnit, bool digitsDouble, List<Number> into)
    {
        into.Clear();
        int u = 0;
        for (int i = lineStart; i < text.Length && text[i] != '\n'; i++)
        {
            if (!char.IsDigit(text[i]))
            {
                if (++u >= toUnit) break;
                continue;
            }
            int start = i, width = 0;
            while (i < text.Length && char.IsDigit(text[i])) { width += digitsDouble ? 2 : 1; i++; }
            i--;
            int first = u, count = i - start + 1;
            u += width;
            if (u <= fromUnit) continue;
            if (first >= toUnit) break;
            int per = digitsDouble && count > 3 && count % 3 == 0 ? 3 : count, perUnits = width / (count / per);
            for (int n = 0; n < count / per; n++)
            {
                int at = first + n * perUnits;
                if (at + perUnits > fromUnit && at < toUnit) into.Add(new Number(start + n * per, per, at, perUnits));
            }
        }
    }
}
