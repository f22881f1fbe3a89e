using System.Numerics;

namespace Tessaro.Engine;

/// <summary>
/// Lays its children out as a grid of equal cells from the top, as many columns as the width of its viewport allows
/// (at least one, at most <see cref="maxColumns"/>), centred, and makes itself tall enough to hold them. It lays them
/// out again whenever the width changes, so a resized window keeps a grid that fits.
/// </summary>
public sealed class GridArrange : Component
{
    public Vector2 cellSize { get; set; } = new(100, 100);
    public float gap { get; set; } = 20;
    public float topPad { get; set; } = 20;
    public int maxColumns { get; set; } = 4;

    /// <summary>The rectangle whose width decides the columns (the scroll view's viewport).</summary>
    public RectTransform? viewport { get; set; }

    public int columns { get; private set; }
    private int arrangedCount = -1;
    private float arrangedWidth = -1;

    /// <summary>How many columns of cells fit a width.</summary>
    public static int ColumnsFor(float width, float cell, float gap, int max) =>
        Math.Clamp((int)((width - gap) / (cell + gap)), 1, Math.Max(1, max));

    protected internal override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var rt = gameObject.rectTransform!;
        float width = (viewport ?? rt).rectSize.X;
        int count = transform.childCount;
        if (width == arrangedWidth && count == arrangedCount) return;
        arrangedWidth = width;
        arrangedCount = count;
        columns = ColumnsFor(width, cellSize.X, gap, maxColumns);
        int rows = (count + columns - 1) / columns;
        float rowWidth = columns * cellSize.X + (columns - 1) * gap;
        for (int i = 0; i < count; i++)
        {
            int r = i / columns, c = i % columns;
            var child = transform.GetChild(i).gameObject.rectTransform!;
            child.anchorMin = child.anchorMax = new Vector2(0.5f, 1f);
            child.anchoredPosition = new Vector2(-rowWidth / 2 + cellSize.X / 2 + c * (cellSize.X + gap), -(topPad + r * (cellSize.Y + gap) + cellSize.Y / 2));
        }
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, topPad * 2 + rows * (cellSize.Y + gap));
    }
}
