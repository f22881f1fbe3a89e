using System.Globalization;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// Feeds the gallery list: one row item per two pictures, rows of 190 units, and at start a short move to the row of
/// the picture last opened in this category.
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

    protected override void Start()
    {
        totalCells = World.GlobalValues.requiredDataBlocks();
        list.Delegate = this;
        loadRows();
        jumpToRequiredIndex();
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
        int row = World.GlobalValues.selectedModelsIndex[World.GlobalValues.currentCategory] / GalleryRowView.CellsPerRow;
        if (World.GlobalValues.listofList[World.GlobalValues.currentCategory].Count >= JumpFromThumbnails)
            list.JumpToDataIndex(row, JumpTime, Ease.Linear);
    }

    public int GetNumberOfRows(RecyclingList list) => rows.Count;

    public float GetHeightOfRow(RecyclingList list, int dataIndex) => RowHeight;

    public RecyclingRowView GetRowView(RecyclingList list, int dataIndex)
    {
        var view = (GalleryRowView)list.GetRowView(rowTemplate);
        view.gameObject.name = dataIndex.ToString(CultureInfo.InvariantCulture);
        view.SetData(rows[dataIndex]);
        return view;
    }
}
