using System.Numerics;

namespace Tessaro.Engine;

/// <summary>A short text that says what a control does, shown by the mouse pointer after it rests on the control.</summary>
public sealed class Tooltip : Component
{
    public string text { get; set; } = "";
}

/// <summary>
/// Shows the tooltip of the control under the mouse once the pointer has rested on it for <see cref="Delay"/>
/// seconds, beside the pointer and inside the window; a press or a move to another control hides it. It lives for the
/// whole run on a canvas above every screen.
/// </summary>
public sealed class TooltipView : Component
{
    public const float Delay = 0.6f;
    public const float FontSize = 38;
    private const float Padding = 22;

    private Image box = null!;
    private Text label = null!;
    private Canvas canvas = null!;

    /// <summary>Adds the tooltip layer to a world, once.</summary>
    public static TooltipView Install(World world)
    {
        var root = Ui.Canvas(world, "Tooltips", 1000);
        world.DontDestroyOnLoad(root);
        var view = root.AddComponent(new TooltipView { canvas = root.GetComponent<Canvas>()! });
        view.box = Ui.Image(root, "tooltip", new Vector2(200, 70), new Color(0.16f, 0.13f, 0.2f, 0.94f), corner: 16);
        view.box.raycastTarget = false;
        view.label = Ui.Label(view.box.gameObject, "text", "", FontSize, Color.white);
        view.label.rectTransform.Stretch();
        view.box.gameObject.SetActive(false);
        FocusRing.AddTo(root);
        return view;
    }

    /// <summary>The text showing now, or null.</summary>
    public string? Showing => box.gameObject.activeSelf ? label.text : null;

    protected internal override void LateUpdate()
    {
        var events = World.Events;
        var tip = events.hovered?.gameObject.GetComponent<Tooltip>();
        bool show = tip != null && tip.text.Length > 0 && events.hoverSeconds >= Delay && !World.Input.pointerHeld;
        if (box.gameObject.activeSelf != show) box.gameObject.SetActive(show);
        if (!show) return;
        label.text = tip!.text;
        canvas.UpdateLayout();
        float scale = canvas.scaleFactor;
        var size = new Vector2(tip.text.Length * FontSize * 0.52f + 2 * Padding, FontSize * 1.7f);
        var screen = World.Screen.size / scale;
        // Below and to the right of the pointer, kept inside the window.
        var pointer = World.Input.mousePointer / scale;
        var centre = new Vector2(pointer.X + 24 + size.X / 2, pointer.Y - 48 - size.Y / 2);
        centre.X = Math.Clamp(centre.X, size.X / 2 + 4, Math.Max(size.X / 2 + 4, screen.X - size.X / 2 - 4));
        if (centre.Y - size.Y / 2 < 4) centre.Y = pointer.Y + 40 + size.Y / 2;
        var rt = box.rectTransform;
        rt.sizeDelta = size;
        box.transform.localPosition = new Vector3(centre - screen / 2, 0);
    }
}
