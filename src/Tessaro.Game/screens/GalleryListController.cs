using System.Globalization;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// Feeds the gallery list: one row item per two pictures (more in a wide window), rows of 190 units, and at start a
/// short move to the row of the picture last opened in this category.
/// </summary>
public sealed class GalleryListController : Component, IRecyclingListDelegate
{
    public const float RowHeight = 190f;
    public const int JumpFromThumbnails = 7;
    public const float JumpTime = 0.3f;

    public List<GalleryRowData> rows = new();
    public RecyclingList list = null!;
    public RowTemplate rowTemplate = null!;
    public int totalCells;

    /// <summary>Cells in each row now: two in a narrow window, more as the window widens.</summary>
    public int columns { get; private set; } = GalleryRowView.CellsPerRow;

    protected override void Start()
    {
        totalCells = World.GlobalValues.requiredDataBlocks();
        if (columns != GalleryRowView.CellsPerRow) totalCells = RowsFor(columns);
        list.Delegate = this;
        loadRows();
        jumpToRequiredIndex();
    }

    private int RowsFor(int n) => (World.GlobalValues.totalCells + n - 1) / n;

    /// <summary>
    /// A window that got wider or narrower shows another number of cells a row: the rows are made again and the
    /// picture that was at the top of the view stays in view.
    /// </summary>
    public void SetColumns(int n)
    {
        n = Math.Clamp(n, GalleryRowView.CellsPerRow, GalleryRowView.MaxCellsPerRow);
        if (n == columns) return;
        int topPicture = list.VisibleRows.Count > 0 ? list.VisibleRows.Keys.Min() * columns : 0;
        columns = n;
        if (rows.Count == 0) return; // not started yet: the start makes the rows
        totalCells = RowsFor(n);
        loadRows();
        if (topPicture / n > 0) list.JumpToDataIndex(topPicture / n, 0f);
    }

    public void loadRows()
    {
        rows = new List<GalleryRowData>();
        for (int i = 0; i < totalCells; i++) rows.Add(new GalleryRowData(i.ToString(CultureInfo.InvariantCulture)));
        World.Events.UpdateCanvasLayouts();
        list.ReloadData();
    }

    public void jumpToRequiredIndex()
    {
        int row = World.GlobalValues.selectedModelsIndex[World.GlobalValues.currentCategory] / columns;
        if (World.GlobalValues.listofList[World.GlobalValues.currentCategory].Count >= JumpFromThumbnails)
            list.JumpToDataIndex(row, JumpTime, Ease.Linear);
    }

    public int GetNumberOfRows(RecyclingList list) => rows.Count;

    public float GetHeightOfRow(RecyclingList list, int dataIndex) => RowHeight;

    public RecyclingRowView GetRowView(RecyclingList list, int dataIndex)
    {
        var view = (GalleryRowView)list.GetRowView(rowTemplate);
        view.columns = columns;
        view.gameObject.name = dataIndex.ToString(CultureInfo.InvariantCulture);
        view.SetData(rows[dataIndex]);
        return view;
    }
}
