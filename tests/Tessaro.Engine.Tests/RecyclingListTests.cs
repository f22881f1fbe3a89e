/*
 * Drives a RecyclingList of rows 100 high in a view 350 high and checks which rows have views, how
 * views are reused and how jumps move the content. Make builds the world, canvas, scroll view and
 * list, with Feed as the delegate that gives the count, the height and the filled rows. The tests
 * then scroll through list.scroll and step the world in frames of 0.05 s.
 */
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Engine.Tests;

public class RecyclingListTests
{
    private sealed class Row : RecyclingRowView { public int filledWith = -1; }

    private sealed class Feed(int rows) : IRecyclingListDelegate
    {
        public RowTemplate Template { get; } = new("row", parent => Ui.Node(parent, "row", Vector2.Zero).AddComponent(new Row()));
        public int GetNumberOfRows(RecyclingList list) => rows;
        public float GetHeightOfRow(RecyclingList list, int dataIndex) => 100;
        public RecyclingRowView GetRowView(RecyclingList list, int dataIndex)
        {
            // The list may hand back a view that served another row, so filledWith must be set on
            // every call; the reuse test compares it with the row's key.
            var row = (Row)list.GetRowView(Template);
            row.filledWith = dataIndex;
            return row;
        }
    }

    private static (TestWorld w, RecyclingList list) Make(int rows)
    {
        var w = new TestWorld(0.05f);
        var canvas = Ui.Canvas(w.World, "Canvas");
        var view = Ui.ScrollView(canvas, "list", new Vector2(400, 350), 0);
        var list = view.gameObject.AddComponent(new RecyclingList { scroll = view, Delegate = new Feed(rows) });
        list.ReloadData();
        return (w, list);
    }

    [Fact]
    public void Only_the_rows_in_view_have_views_and_views_leaving_are_reused_for_rows_arriving()
    {
        var (w, list) = Make(1000);
        Assert.Equal(new[] { 0, 1, 2, 3 }, list.VisibleRows.Keys.OrderBy(k => k));
        list.scroll.ScrollBy(new Vector2(0, 250)); // rows 2..5 now in view
        // The view now covers 250 to 600. Row 2 ends at 300 and still shows; row 6 begins exactly
        // at 600 and gets no view.
        Assert.Equal(new[] { 2, 3, 4, 5 }, list.VisibleRows.Keys.OrderBy(k => k));
        list.scroll.ScrollBy(new Vector2(0, 60_000));
        Assert.InRange(list.CreatedViews, 4, 5); // as many as fit in view, and one more at most
        Assert.All(list.VisibleRows, kv => Assert.Equal(kv.Key, ((Row)kv.Value).filledWith));
        var top = list.VisibleRows.Keys.Min();
        // Rows lie downward from the content's top, so their Y is negative: row 602 sits at
        // -60200.
        Assert.Equal(new Vector2(0, -100 * top), list.VisibleRows[top].gameObject.rectTransform!.anchoredPosition);
    }

    [Fact]
    public void Reload_shows_the_top_and_a_jump_brings_a_row_to_the_top_edge_linearly_within_its_time()
    {
        var (w, list) = Make(40);
        list.scroll.ScrollBy(new Vector2(0, 900));
        list.ReloadData();
        Assert.Equal(0f, list.scroll.content!.anchoredPosition.Y);

        list.JumpToDataIndex(12, 0.3f);
        w.Frames(3);
        Assert.Equal(600f, list.scroll.content.anchoredPosition.Y, 0); // half way after 0.15 s
        // Seven frames make 0.35 s, past the jump's 0.3 s, so the content must rest exactly on 12
        // * 100 and not run beyond it.
        w.Frames(4);
        Assert.Equal(1200f, list.scroll.content.anchoredPosition.Y);
        Assert.Contains(12, list.VisibleRows.Keys);

        list.JumpToDataIndex(39, 0); // the last rows cannot reach the top: the list stops at its end
        Assert.Equal(list.scroll.ScrollRange.Y, list.scroll.content.anchoredPosition.Y);
    }

    [Fact]
    public void Scrolling_by_hand_during_a_jump_takes_over_from_it()
    {
        var (w, list) = Make(40);
        list.JumpToDataIndex(20, 0.3f);
        w.Frames(2);
        float moved = list.scroll.content!.anchoredPosition.Y;
        list.scroll.ScrollBy(new Vector2(0, -150)); // a wheel turn back up
        // Eight frames in all are 0.4 s: a jump still alive would by now have carried the content
        // to row 20, at 2000.
        w.Frames(6);
        Assert.Equal(moved - 150, list.scroll.content.anchoredPosition.Y);
    }
}
