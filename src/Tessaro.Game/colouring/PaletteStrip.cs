using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The palette's buttons for the colours in view. The strip's content is as long as all the colours' buttons in a
/// row (or a column) would be, so that it scrolls as a full row would; but buttons exist only for the colours in the
/// viewport and one more at each end. A button that scrolls away is handed to a colour that scrolls in, and whoever
/// fills the strip gives it that colour's look. The buttons in view are the content's first children, in colour
/// order; buttons waiting to be reused follow them, inactive.
/// </summary>
public sealed class PaletteStrip : Component
{
    /// <summary>Colours beyond each end of the viewport that keep their buttons.</summary>
    public const int Margin = 1;

    /// <summary>How near a chosen colour's button may come to an end of the viewport before the strip scrolls.</summary>
    public const float KeepClear = 100;

    public ScrollRect scroll = null!;
    public float buttonSize = 150, spacing = 26, padding = 40;

    /// <summary>A column from the top down instead of a row from the left.</summary>
    public bool vertical { get; set; }

    /// <summary>Makes a new button under the content.</summary>
    public Func<Transform, Transform> make = null!;

    /// <summary>Gives a button the look of a colour.</summary>
    public Action<Transform, int> bind = null!;

    private readonly Dictionary<int, Transform> shown = new();
    private readonly Dictionary<Transform, int> colourOf = new();
    private readonly Stack<Transform> spare = new();
    private readonly List<int> leaving = new();
    private int count, first, last = -1;
    private bool listening;

    /// <summary>How many colours the strip holds.</summary>
    public int Count => count;

    /// <summary>How many buttons exist, in view or waiting: stays near the number in view, whatever the colour count.</summary>
    public int CreatedButtons { get; private set; }

    private RectTransform Content => scroll.content!;

    protected override void Awake() => Listen();

    private void Listen()
    {
        if (listening || scroll == null) return;
        listening = true;
        scroll.onValueChanged.AddListener(_ => Fill());
    }

    /// <summary>The strip now holds this many colours: every button is given back and the ones in view bound again.</summary>
    public void SetCount(int colours)
    {
        Listen();
        foreach (var (_, button) in shown) GiveBack(button);
        shown.Clear();
        count = colours;
        first = 0;
        last = -1;
        Arrange();
    }

    /// <summary>The button showing a colour, or null while that colour is out of view.</summary>
    public Transform? ButtonOf(int colour) => shown.TryGetValue(colour, out var b) ? b : null;

    /// <summary>The colour a button shows, or -1 for a button waiting to be reused (or not the strip's).</summary>
    public int ColourOf(Transform button) => colourOf.TryGetValue(button, out var n) ? n : -1;

    /// <summary>Gives a colour's button its look again, when that colour is in view.</summary>
    public void Refresh(int colour)
    {
        if (shown.TryGetValue(colour, out var b)) bind(b, colour);
    }

    /// <summary>Every button in view takes its colour's look again.</summary>
    public void RefreshAll()
    {
        foreach (var (n, b) in shown) bind(b, n);
    }

    /// <summary>The centre of a colour's button along the strip, from the content's start.</summary>
    public float CentreOf(int colour) => padding + colour * (buttonSize + spacing) + buttonSize / 2;

    /// <summary>Sizes the content to every colour and binds the buttons in view.</summary>
    public void Arrange()
    {
        float length = count == 0 ? 2 * padding : 2 * padding + count * buttonSize + (count - 1) * spacing;
        var size = Content.sizeDelta;
        Content.sizeDelta = vertical ? new Vector2(size.X, length) : new Vector2(length, size.Y);
        Fill(force: true);
    }

    protected override void LateUpdate() => Fill();

    /// <summary>Binds the colours the viewport shows now; a frame with the same colours in view binds nothing.</summary>
    private void Fill(bool force = false)
    {
        var (from, to) = InView();
        if (!force && from == first && to == last) return;
        leaving.Clear();
        foreach (var (n, _) in shown)
            if (n < from || n > to) leaving.Add(n);
        foreach (var n in leaving)
        {
            GiveBack(shown[n]);
            shown.Remove(n);
        }
        first = from;
        last = to;
        for (int n = from; n <= to; n++)
        {
            if (shown.TryGetValue(n, out var button)) continue;
            button = Take();
            shown[n] = button;
            colourOf[button] = n;
            Place(button, n);
            bind(button, n);
        }
        // Colour order among siblings: the first active colorButton is the first colour in view.
        for (int n = from; n <= to; n++)
        {
            var b = shown[n];
            if (force) Place(b, n);
            if (b.GetSiblingIndex() != n - from) b.SetSiblingIndex(n - from);
        }
    }

    /// <summary>The colours whose buttons lie in the viewport, with <see cref="Margin"/> more at each end.</summary>
    private (int from, int to) InView()
    {
        if (count == 0) return (0, -1);
        var view = scroll.viewport!.rectSize;
        var at = Content.anchoredPosition;
        float start = vertical ? at.Y : -at.X, length = vertical ? view.Y : view.X;
        float step = buttonSize + spacing;
        int from = (int)MathF.Floor((start - padding - buttonSize) / step) + 1 - Margin;
        int to = (int)MathF.Floor((start + length - padding) / step) + Margin;
        return (Math.Clamp(from, 0, count - 1), Math.Clamp(to, 0, count - 1));
    }

    private void Place(Transform button, int colour)
    {
        var rt = button.gameObject.rectTransform!;
        rt.pivot = new Vector2(0.5f, 0.5f);
        if (vertical)
        {
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
            rt.anchoredPosition = new Vector2(0, -CentreOf(colour));
        }
        else
        {
            rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
            rt.anchoredPosition = new Vector2(CentreOf(colour), 0);
        }
    }

    private Transform Take()
    {
        if (spare.Count > 0)
        {
            var b = spare.Pop();
            b.gameObject.SetActive(true);
            return b;
        }
        CreatedButtons++;
        return make(Content.transform);
    }

    private void GiveBack(Transform button)
    {
        colourOf.Remove(button);
        button.gameObject.SetActive(false);
        button.SetAsLastSibling();
        spare.Push(button);
    }

    /// <summary>Scrolls the least distance that brings a colour's button clear of the viewport's ends.</summary>
    public void ShowColour(int colour)
    {
        if (colour < 0 || colour >= count) return;
        Arrange();
        float centre = CentreOf(colour);
        if (vertical)
        {
            var down = scroll.ScrollRange.Y;
            if (down <= 0) return;
            float height = scroll.viewport!.rectSize.Y, top = Content.anchoredPosition.Y;
            if (centre - KeepClear < top) scroll.verticalNormalizedPosition = 1 - Mathf.Clamp01((centre - KeepClear) / down);
            else if (centre + KeepClear > top + height) scroll.verticalNormalizedPosition = 1 - Mathf.Clamp01((centre + KeepClear - height) / down);
            return;
        }
        var range = scroll.ScrollRange.X;
        if (range <= 0) return;
        float width = scroll.viewport!.rectSize.X, left = -Content.anchoredPosition.X;
        if (centre - KeepClear < left) scroll.horizontalNormalizedPosition = Mathf.Clamp01((centre - KeepClear) / range);
        else if (centre + KeepClear > left + width) scroll.horizontalNormalizedPosition = Mathf.Clamp01((centre + KeepClear - width) / range);
    }
}
