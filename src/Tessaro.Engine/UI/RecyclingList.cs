using System.Numerics;

namespace Tessaro.Engine;

/// <summary>What a recycling list asks of whoever feeds it: how many rows, how tall each is, and a filled row view.</summary>
public interface IRecyclingListDelegate
{
    int GetNumberOfRows(RecyclingList list);
    float GetHeightOfRow(RecyclingList list, int dataIndex);

    /// <summary>A row view for the data index, obtained from <see cref="RecyclingList.GetRowView"/> and filled.</summary>
    RecyclingRowView GetRowView(RecyclingList list, int dataIndex);
}

/// <summary>A row of a recycling list. The list moves it into place and hands it out again once it scrolls away.</summary>
public abstract class RecyclingRowView : Component
{
    /// <summary>The data index the row shows now, or -1 while it waits to be reused.</summary>
    public int dataIndex { get; internal set; } = -1;
    internal RowTemplate? template;
}

/// <summary>How to make a new row view when no recycled one of this kind is waiting.</summary>
public sealed class RowTemplate(string name, Func<Transform, RecyclingRowView> build)
{
    public string name { get; } = name;
    internal RecyclingRowView Build(Transform parent) => build(parent);
}

/// <summary>
/// A vertical list that keeps row views only for the rows in view. It sits on a scroll view (<see cref="ScrollRect"/>)
/// whose content it sizes to all rows; rows that scroll out are deactivated and reused for rows that scroll in.
/// Row 0 is at the top.
/// </summary>
public sealed class RecyclingList : Component
{
    private readonly Dictionary<int, RecyclingRowView> shown = new();
    private readonly Dictionary<RowTemplate, Stack<RecyclingRowView>> pool = new();
    private readonly List<int> leaving = new();
    private float[] tops = Array.Empty<float>();
    private float[] heights = Array.Empty<float>();
    private Tween? jump;
    private float jumpWrote;
    private bool subscribed;

    public IRecyclingListDelegate? Delegate { get; set; }
    public ScrollRect scroll { get; set; } = null!;

    /// <summary>Space between rows, in canvas units.</summary>
    public float spacing { get; set; }

    public int RowCount => tops.Length;
    public IReadOnlyDictionary<int, RecyclingRowView> VisibleRows => shown;

    /// <summary>How many row views exist, shown or waiting: stays near the number in view, whatever the row count.</summary>
    public int CreatedViews { get; private set; }

    protected internal override void Awake()
    {
        scroll ??= GetComponent<ScrollRect>()!;
        Subscribe();
    }

    private void Subscribe()
    {
        if (subscribed || scroll == null) return;
        subscribed = true;
        scroll.onValueChanged.AddListener(_ => Refresh());
    }

    /// <summary>A recycled row view made from this template, or a new one. The list places and activates it.</summary>
    public RecyclingRowView GetRowView(RowTemplate template)
    {
        if (pool.TryGetValue(template, out var stack) && stack.Count > 0) return stack.Pop();
        var view = template.Build(scroll.content!.transform);
        view.template = template;
        CreatedViews++;
        return view;
    }

    /// <summary>Asks the delegate again for every row and shows the list from its top.</summary>
    public void ReloadData()
    {
        Subscribe();
        StopJump();
        foreach (var d in shown.Keys.ToArray()) Recycle(d);
        int n = Delegate?.GetNumberOfRows(this) ?? 0;
        tops = new float[n];
        heights = new float[n];
        float y = 0;
        for (int i = 0; i < n; i++)
        {
            heights[i] = Delegate!.GetHeightOfRow(this, i);
            tops[i] = y;
            y += heights[i] + (i < n - 1 ? spacing : 0);
        }
        var content = scroll.content!;
        content.sizeDelta = new Vector2(content.sizeDelta.X, y);
        scroll.StopMovement();
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, 0);
        Refresh();
    }

    /// <summary>The scroll offset (0 at the top) that puts the row's top edge at the top of the view.</summary>
    public float OffsetOf(int dataIndex)
    {
        if (tops.Length == 0) return 0;
        return Math.Clamp(tops[Math.Clamp(dataIndex, 0, tops.Length - 1)], 0, scroll.ScrollRange.Y);
    }

    /// <summary>Moves the list so that the row is at the top edge, over the duration with the easing.</summary>
    public Tween? JumpToDataIndex(int dataIndex, float duration, Ease ease = Ease.Linear, Action? completed = null)
    {
        StopJump();
        scroll.StopMovement();
        float from = scroll.content!.anchoredPosition.Y, to = OffsetOf(dataIndex);
        if (duration <= 0)
        {
            SetOffset(to);
            completed?.Invoke();
            return null;
        }
        jumpWrote = from;
        jump = World.Tweens.Value(gameObject, from, to, duration).SetEase(ease).SetOnUpdate(JumpStep);
        if (completed != null) jump.SetOnComplete(completed);
        return jump;
    }

    private void StopJump()
    {
        if (jump is { IsDone: false, WasCancelled: false }) jump.SetOnUpdate(_ => { });
        jump = null;
    }

    /// <summary>A drag or a wheel turn during the move takes over from it: the player's hand wins.</summary>
    private void JumpStep(float y)
    {
        var content = scroll.content!;
        if (scroll.IsDragging || Math.Abs(content.anchoredPosition.Y - jumpWrote) > 0.01f)
        {
            StopJump();
            return;
        }
        SetOffset(y);
        jumpWrote = content.anchoredPosition.Y;
    }

    private void SetOffset(float y)
    {
        var content = scroll.content!;
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, Math.Clamp(y, 0, scroll.ScrollRange.Y));
        Refresh();
    }

    protected internal override void LateUpdate() => Refresh();

    /// <summary>Recycles the rows that left the view and asks the delegate for those that came into it.</summary>
    public void Refresh()
    {
        if (Delegate == null || scroll?.content == null || tops.Length == 0) return;
        float top = scroll.content.anchoredPosition.Y;
        float bottom = top + (scroll.viewport ?? scroll.gameObject.rectTransform!).rectSize.Y;
        int first = FirstAtOrBelow(top), last = first;
        while (last + 1 < tops.Length && tops[last + 1] < bottom) last++;

        leaving.Clear();
        foreach (var d in shown.Keys) if (d < first || d > last) leaving.Add(d);
        foreach (var d in leaving) Recycle(d);
        for (int d = first; d <= last; d++)
        {
            if (shown.ContainsKey(d)) continue;
            var view = Delegate.GetRowView(this, d);
            Place(view, d);
        }
    }

    private int FirstAtOrBelow(float top)
    {
        int lo = 0, hi = tops.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (tops[mid] + heights[mid] <= top) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private void Place(RecyclingRowView view, int d)
    {
        view.dataIndex = d;
        shown[d] = view;
        var rt = view.gameObject.rectTransform!;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, heights[d]);
        rt.anchoredPosition = new Vector2(0, -tops[d]);
        view.gameObject.SetActive(true);
    }

    private void Recycle(int d)
    {
        var view = shown[d];
        shown.Remove(d);
        view.dataIndex = -1;
        view.gameObject.SetActive(false);
        if (view.template == null) return;
        if (!pool.TryGetValue(view.template, out var stack)) pool[view.template] = stack = new Stack<RecyclingRowView>();
        stack.Push(view);
    }
}
