using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// Fits the colouring scene's controls to the window's shape, at start and whenever it changes: in a portrait window
/// the palette is a strip along the bottom with the hint and bucket above its right end; in a landscape window the
/// palette is a column down the right side, the hint and bucket sit beside its foot, and the picture has the rest.
/// </summary>
public sealed class ColouringLayout : Component
{
    public const float StripHeight = 250, StripLift = 135;
    public const float ColumnWidth = 250, SideGap = 24, TopBarRoom = 210, BottomGap = 40;

    /// <summary>How far the top bar's middle sits below the window's top: lower in a landscape window, whose UI is drawn
    /// smaller, so the buttons keep clear of the edge.</summary>
    public const float TopBarDrop = 95, LandscapeTopBarDrop = 120;

    /// <summary>The camera's base size for a landscape window: pictures fill more of the lower window.</summary>
    public const float LandscapeOrthographicSize = 32f;

    public RectTransform palette = null!;
    public RectTransform buttons = null!;
    public PaletteStrip strip = null!;
    public ScrollRect scroll = null!;
    public RectTransform middleBar = null!;
    public RectTransform? topBar;

    private bool? landscape;

    /// <summary>True for a window wider than it is tall.</summary>
    public static bool IsLandscape(Engine.Screen s) => s.width > s.height;

    public bool Landscape => landscape == true;

    protected override void Awake() => Fit();
    protected override void Update() => Fit();

    private void Fit()
    {
        bool wide = IsLandscape(World.Screen);
        if (landscape == wide) return;
        landscape = wide;
        buttons.anchoredPosition = Vector2.Zero;
        scroll.StopMovement();
        if (topBar != null) topBar.anchoredPosition = new Vector2(0, -(wide ? LandscapeTopBarDrop : TopBarDrop));
        if (wide) Column();
        else Strip();
        strip.Arrange();
    }

    private void Strip()
    {
        palette.anchorMin = new Vector2(0, 0);
        palette.anchorMax = new Vector2(1, 0);
        palette.sizeDelta = new Vector2(0, StripHeight);
        palette.anchoredPosition = new Vector2(0, StripLift);
        buttons.anchorMin = buttons.anchorMax = buttons.pivot = new Vector2(0, 0.5f);
        buttons.sizeDelta = new Vector2(buttons.sizeDelta.X, 200);
        strip.vertical = false;
        scroll.horizontal = true;
        scroll.vertical = false;
        middleBar.anchorMin = middleBar.anchorMax = new Vector2(1, 0);
        middleBar.anchoredPosition = new Vector2(-185, 335);
    }

    private void Column()
    {
        palette.anchorMin = new Vector2(1, 0);
        palette.anchorMax = new Vector2(1, 1);
        palette.sizeDelta = new Vector2(ColumnWidth, -(TopBarRoom + BottomGap));
        palette.anchoredPosition = new Vector2(-(ColumnWidth / 2 + SideGap), (BottomGap - TopBarRoom) / 2);
        buttons.anchorMin = buttons.anchorMax = buttons.pivot = new Vector2(0.5f, 1);
        buttons.sizeDelta = new Vector2(200, buttons.sizeDelta.Y);
        strip.vertical = true;
        scroll.horizontal = false;
        scroll.vertical = true;
        middleBar.anchorMin = middleBar.anchorMax = new Vector2(1, 0);
        middleBar.anchoredPosition = new Vector2(-(ColumnWidth + 2 * SideGap + 150), BottomGap + 65);
    }
}

/// <summary>
/// The palette's ends when it holds more colours than it shows: at each end where more colours lie, a soft cover with
/// an arrow that scrolls a page that way.
/// </summary>
public sealed class PaletteOverflow : Component
{
    public ScrollRect scroll = null!;
    public Button before = null!, after = null!;

    protected override void LateUpdate()
    {
        var range = scroll.ScrollRange;
        bool down = scroll.vertical;
        float extent = down ? range.Y : range.X;
        float at = down ? 1 - scroll.verticalNormalizedPosition : scroll.horizontalNormalizedPosition;
        Show(before, extent > 1 && at > 0.01f, down, first: true);
        Show(after, extent > 1 && at < 0.99f, down, first: false);
    }

    private static void Show(Button b, bool on, bool down, bool first)
    {
        if (b.gameObject.activeSelf != on) b.gameObject.SetActive(on);
        if (!on) return;
        var rt = b.gameObject.rectTransform!;
        var text = b.gameObject.GetComponentInChildren<Text>();
        if (down)
        {
            rt.anchorMin = new Vector2(0, first ? 1 : 0);
            rt.anchorMax = new Vector2(1, first ? 1 : 0);
            rt.sizeDelta = new Vector2(0, 90);
            rt.anchoredPosition = new Vector2(0, first ? -45 : 45);
            if (text != null) text.text = first ? Theme.ArrowUp : Theme.ArrowDown;
        }
        else
        {
            rt.anchorMin = new Vector2(first ? 0 : 1, 0);
            rt.anchorMax = new Vector2(first ? 0 : 1, 1);
            rt.sizeDelta = new Vector2(90, 0);
            rt.anchoredPosition = new Vector2(first ? 45 : -45, 0);
            if (text != null) text.text = first ? Theme.ArrowLeft : Theme.ArrowRight;
        }
    }

    /// <summary>Scrolls most of a view's length towards one end.</summary>
    public void Page(int direction)
    {
        var view = scroll.viewport!.rectSize;
        if (scroll.vertical) scroll.ScrollBy(new Vector2(0, direction * view.Y * 0.8f));
        else scroll.ScrollBy(new Vector2(-direction * view.X * 0.8f, 0));
    }
}
