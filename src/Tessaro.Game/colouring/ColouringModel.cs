using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>A cell painted or unpainted: its index, its palette number, and whether the paint bucket did it.</summary>
public readonly record struct CellChange(int Cell, int Colour, bool ByBucket);

/// <summary>The current colour moved from one palette number (or none) to another.</summary>
public readonly record struct SelectionChange(int? Previous, int Current);

/// <summary>One stroke ended: the cells it painted, in the order they were painted (none for a tap that missed).</summary>
public readonly record struct Stroke(IReadOnlyList<CellChange> Cells, bool ByBucket);

/// <summary>
/// The state of one picture being coloured, with no window and no texture: the picture key and size, the palette
/// (each colour and its number), every cell's colour, which cells are painted, the cells each colour still has to
/// paint, the current colour and whether the picture is finished. Every change raises an event; the colouring
/// scene's controller mirrors them into its layers and buttons, and anything else (an undo list, counters, a
/// journal) may listen too. Cells are numbered y × width + x, x from the left and y from the bottom.
/// </summary>
public sealed class ColouringModel
{
    /// <summary>Pattern texels less opaque than this are background: never numbered, never painted.</summary>
    public const float PaintableAlpha = 0.5f;

    public const int Background = -1;

    private readonly int[] colourOf;
    private readonly bool[] painted;
    private readonly List<Color> palette = new();
    private readonly List<CellChange> strokeCells = new();
    private int strokeDepth;
    private bool strokeByBucket;

    private ColouringModel(int category, int picture, int width, int height)
    {
        Category = category;
        Picture = picture;
        Width = width;
        Height = height;
        colourOf = new int[width * height];
        painted = new bool[width * height];
    }

    public int Category { get; }
    public int Picture { get; }
    public int Width { get; }
    public int Height { get; }
    public int CellCount => colourOf.Length;

    /// <summary>Palette number → colour (the pattern colour rounded to tenths), in order of first appearance.</summary>
    public IReadOnlyList<Color> Palette => palette;

    /// <summary>Colour → palette number.</summary>
    public Dictionary<Color, int> colorTrack { get; } = new();

    /// <summary>Per palette number, the cells still to paint, in reading order (increasing cell index).</summary>
    public List<List<int>> mapping { get; } = new();

    /// <summary>The current palette number, or null before any colour is chosen (and when none is left).</summary>
    public int? Current { get; private set; }

    /// <summary>The current colour; fully transparent while no colour is current, so nothing matches it.</summary>
    public Color CurrentColor => Current is { } n ? palette[n] : Color.clear;

    /// <summary>The very list of cells the current colour still has to paint.</summary>
    public List<int>? CurrentCells => Current is { } n ? mapping[n] : null;

    /// <summary>True when no colour has cells left (also for a picture without a paintable cell).</summary>
    public bool IsComplete => mapping.TrueForAll(l => l.Count == 0);

    /// <summary>Whether a colour has no cell left to paint.</summary>
    public bool IsFinished(int colour) => mapping[colour].Count == 0;

    public int PaintedCount { get; private set; }

    /// <summary>Background, or the palette number of the cell's colour.</summary>
    public int ColourOf(int cell) => colourOf[cell];

    /// <summary>Whether a cell is painted.</summary>
    public bool IsPainted(int cell) => painted[cell];

    /// <summary>The index of cell (x, y).</summary>
    public int CellAt(int x, int y) => y * Width + x;

    /// <summary>Whether (x, y) is a cell of the picture.</summary>
    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    /// <summary>A cell was painted (by hand, by a drag, by the bucket or by a replay).</summary>
    public event Action<CellChange>? CellPainted;

    /// <summary>A painted cell went back to unpainted (undo).</summary>
    public event Action<CellChange>? CellUnpainted;

    /// <summary>A colour's last cell was painted.</summary>
    public event Action<int>? ColourFinished;

    /// <summary>The picture's last cell was painted.</summary>
    public event Action? PictureCompleted;

    /// <summary>A colour became current (also when the current one is chosen again).</summary>
    public event Action<SelectionChange>? ColourSelected;

    /// <summary>A stroke began: a tap, a drag or a bucket; the cells it paints belong together.</summary>
    public event Action? StrokeBegan;

    /// <summary>A stroke ended.</summary>
    public event Action<Stroke>? StrokeEnded;

    /// <summary>
    /// Reads a pattern of width × height colours (bottom row first): numbers its colours in order of first
    /// appearance, rounded to tenths, and lists each colour's cells; <paramref name="alreadyPainted"/> (given a cell
    /// and its rounded colour) says which cells stored progress shows as painted. No colour is current yet.
    /// </summary>
    public static ColouringModel Read(int category, int picture, int width, int height, IReadOnlyList<Color> pattern,
        Func<int, Color, bool>? alreadyPainted = null)
    {
        if (pattern.Count != width * height) throw new ArgumentException("the pattern must have width × height colours", nameof(pattern));
        var m = new ColouringModel(category, picture, width, height);
        for (int cell = 0; cell < pattern.Count; cell++)
        {
            var raw = pattern[cell];
            if (raw.a < PaintableAlpha)
            {
                m.colourOf[cell] = Background;
                continue;
            }
            var colour = raw.RoundedToTenths();
            if (!m.colorTrack.TryGetValue(colour, out var n))
            {
                n = m.palette.Count;
                m.colorTrack[colour] = n;
                m.palette.Add(colour);
                m.mapping.Add(new List<int>());
            }
            m.colourOf[cell] = n;
            if (alreadyPainted != null && alreadyPainted(cell, colour))
            {
                m.painted[cell] = true;
                m.PaintedCount++;
            }
            else m.mapping[n].Add(cell);
        }
        return m;
    }

    /// <summary>The first colour, in palette order, that still has cells to paint; null when none has.</summary>
    public int? FirstUnfinishedColour()
    {
        for (int n = 0; n < mapping.Count; n++)
            if (mapping[n].Count > 0) return n;
        return null;
    }

    /// <summary>
    /// The next colour with cells left, searching from the current one (itself included) in palette order and
    /// wrapping round; null when the picture is complete.
    /// </summary>
    public int? NextUnfinishedColour()
    {
        int count = mapping.Count, start = Current ?? 0;
        for (int i = 0; i < count; i++)
        {
            int k = (start + i) % count;
            if (mapping[k].Count > 0) return k;
        }
        return null;
    }

    /// <summary>Makes a colour current, finished or not; choosing the current one again raises the event again.</summary>
    public void Select(int colour)
    {
        if (colour < 0 || colour >= palette.Count) throw new ArgumentOutOfRangeException(nameof(colour));
        var previous = Current;
        Current = colour;
        ColourSelected?.Invoke(new SelectionChange(previous, colour));
    }

    /// <summary>
    /// Paints one cell when it is inside the picture, not background, of the current colour and not painted yet;
    /// false (and nothing changes) otherwise.
    /// </summary>
    public bool Paint(int x, int y) => Contains(x, y) && Paint(CellAt(x, y));

    /// <summary>As <see cref="Paint(int, int)"/>, for a cell index.</summary>
    public bool Paint(int cell)
    {
        if (cell < 0 || cell >= colourOf.Length || Current is not { } current) return false;
        if (colourOf[cell] != current || painted[cell]) return false;
        BeginStroke();
        MarkPainted(cell, current, byBucket: false);
        mapping[current].Remove(cell);
        Painted(new CellChange(cell, current, false));
        EndStroke();
        return true;
    }

    /// <summary>
    /// Paints every remaining cell of a colour at once, from the end of its list, as one stroke. The colour's list
    /// is empty afterwards.
    /// </summary>
    public void Bucket(int colour)
    {
        var list = mapping[colour];
        BeginStroke(byBucket: true);
        for (int k = list.Count - 1; k >= 0; k--)
        {
            int cell = list[k];
            MarkPainted(cell, colour, byBucket: true);
            list.RemoveAt(k);
            Painted(new CellChange(cell, colour, true));
        }
        EndStroke();
    }

    /// <summary>Takes the paint off a painted cell: its colour has it to paint again, in reading order. False if it was not painted.</summary>
    public bool Unpaint(int cell)
    {
        if (cell < 0 || cell >= colourOf.Length || !painted[cell]) return false;
        int colour = colourOf[cell];
        painted[cell] = false;
        PaintedCount--;
        var list = mapping[colour];
        int at = list.BinarySearch(cell);
        list.Insert(at < 0 ? ~at : at, cell);
        CellUnpainted?.Invoke(new CellChange(cell, colour, false));
        return true;
    }

    /// <summary>Marks the beginning of one stroke (a press, a drag, a bucket); strokes opened inside it join it.</summary>
    public void BeginStroke(bool byBucket = false)
    {
        if (strokeDepth++ > 0) return;
        strokeCells.Clear();
        strokeByBucket = byBucket;
        StrokeBegan?.Invoke();
    }

    /// <summary>Marks the end of the stroke begun last; the outermost end raises <see cref="StrokeEnded"/>.</summary>
    public void EndStroke()
    {
        if (strokeDepth == 0) return;
        if (--strokeDepth > 0) return;
        StrokeEnded?.Invoke(new Stroke(strokeCells.ToArray(), strokeByBucket));
        strokeCells.Clear();
    }

    public bool InStroke => strokeDepth > 0;

    private void MarkPainted(int cell, int colour, bool byBucket)
    {
        painted[cell] = true;
        PaintedCount++;
        strokeCells.Add(new CellChange(cell, colour, byBucket));
    }

    private void Painted(CellChange change)
    {
        CellPainted?.Invoke(change);
        if (mapping[change.Colour].Count > 0) return;
        ColourFinished?.Invoke(change.Colour);
        if (IsComplete) PictureCompleted?.Invoke();
    }
}
