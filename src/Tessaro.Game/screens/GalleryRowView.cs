using System.Globalization;
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// A row of picture cells: two in a narrow window, more in a wide one (up to <see cref="MaxCellsPerRow"/>). Each cell
/// is a button whose first child is the thumbnail image; the image's object name carries the picture number, so a
/// recycled row always opens the picture it shows.
/// </summary>
public sealed class GalleryRowView : RecyclingRowView
{
    /// <summary>Cells in a row of a narrow (portrait) window.</summary>
    public const int CellsPerRow = 2;

    /// <summary>The most cells a row holds, in a wide window.</summary>
    public const int MaxCellsPerRow = 6;
    public const float ImageInset = 8f;

    /// <summary>How many of the row's cells are in use now; the rest are hidden.</summary>
    public int columns = CellsPerRow;

    public Image[] galleryImages = new Image[MaxCellsPerRow];

    /// <summary>Shown over a cell whose picture has no image to show.</summary>
    public Text?[] placeholders = new Text?[MaxCellsPerRow];

    /// <summary>Over each cell: the started picture's pill (its fill and percentage) and the finished picture's check.</summary>
    public GameObject?[] startedBadges = new GameObject?[MaxCellsPerRow];
    public Image?[] startedFills = new Image?[MaxCellsPerRow];
    public Text?[] startedPercents = new Text?[MaxCellsPerRow];
    public GameObject?[] finishedBadges = new GameObject?[MaxCellsPerRow];

    public void SetData(GalleryRowData item)
    {
        int r = int.Parse(item.text, CultureInfo.InvariantCulture);
        var list = World.GlobalValues.listofList[World.GlobalValues.currentCategory];
        for (int i = 0; i < MaxCellsPerRow; i++)
        {
            int p = columns * r + i;
            var cellObject = galleryImages[i].transform.Parent!.gameObject;
            cellObject.AnchorAt((i + 0.5f) / columns, 0.5f);
            if (i >= columns || p >= World.GlobalValues.totalCells)
            {
                cellObject.SetActive(false);
                continue;
            }
            cellObject.SetActive(true);
            var image = galleryImages[i];
            image.gameObject.name = p.ToString(CultureInfo.InvariantCulture);
            image.sprite = p < list.Count ? list[p] : null;
            var rt = image.rectTransform;
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.anchoredPosition = Vector2.Zero;
            rt.sizeDelta = new Vector2(-2 * ImageInset, -2 * ImageInset);
            image.color = image.sprite == null ? Theme.Background : Color.white;
            if (placeholders[i] is { } mark)
            {
                mark.gameObject.SetActive(image.sprite == null);
                mark.text = Theme.Brush + "\n" + (p + 1);
            }
            ShowProgress(i, ProgressBook.TryGet(World, new PictureKey(World.GlobalValues.currentCategory, p), out var progress) ? progress : PictureProgress.None);
        }
    }

    private void ShowProgress(int i, PictureProgress progress)
    {
        var state = progress.State;
        startedBadges[i]?.SetActive(state == PictureState.Started);
        finishedBadges[i]?.SetActive(state == PictureState.Finished);
        if (state != PictureState.Started) return;
        if (startedFills[i] is { } fill) fill.fillAmount = (float)progress.Painted / progress.Paintable;
        if (startedPercents[i] is { } percent) percent.text = ProgressView.Numbers.Percent(progress.Percent);
    }
}
