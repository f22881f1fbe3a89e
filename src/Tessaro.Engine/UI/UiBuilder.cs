using System.Numerics;

namespace Tessaro.Engine;

/// <summary>Small builders for scenes made in code: each makes one named UI object with its parts.</summary>
public static class Ui
{
    /// <summary>A screen canvas laid out on the portrait reference resolution.</summary>
    public static GameObject Canvas(World world, string name, int sortingOrder = 0)
    {
        var go = world.CreateObject(name);
        go.AddComponent(new RectTransform());
        go.AddComponent(new Canvas { sortingOrder = sortingOrder }).UpdateLayout();
        return go;
    }

    /// <summary>An empty UI object of a size, centred on its parent unless placed otherwise.</summary>
    public static GameObject Node(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var go = parent.gameObject.World.CreateObject(name, parent);
        go.AddComponent(new RectTransform { sizeDelta = size });
        go.transform.localPosition = new Vector3(position, 0);
        return go;
    }

    public static GameObject Node(GameObject parent, string name, Vector2 size, Vector2 position = default) =>
        Node(parent.transform, name, size, position);

    public static Image Image(GameObject parent, string name, Vector2 size, Color color, Vector2 position = default, float corner = 0)
    {
        var go = Node(parent, name, size, position);
        return go.AddComponent(new Image { color = color, cornerRadius = corner });
    }

    public static Image Picture(GameObject parent, string name, Vector2 size, Sprite? sprite, Vector2 position = default)
    {
        var go = Node(parent, name, size, position);
        return go.AddComponent(new Image { sprite = sprite, preserveAspect = true });
    }

    public static Text Label(GameObject parent, string name, string text, float fontSize, Color color, Vector2 size = default, Vector2 position = default)
    {
        var go = Node(parent, name, size == default ? new Vector2(900, fontSize * 1.5f) : size, position);
        return go.AddComponent(new Text { text = text, fontSize = fontSize, color = color });
    }

    /// <summary>A rounded button with an optional caption or icon; clicking calls the action.</summary>
    public static Button Button(GameObject parent, string name, Vector2 size, Color color, string caption, Action? onClick,
        Vector2 position = default, float fontSize = 0, Color? captionColor = null, float corner = -1)
    {
        var image = Image(parent, name, size, color, position, corner < 0 ? Math.Min(size.X, size.Y) * 0.25f : corner);
        image.shadow = 6;
        var button = image.gameObject.AddComponent(new Button { targetGraphic = image });
        if (onClick != null) button.onClick.AddListener(onClick);
        if (caption.Length > 0)
        {
            var label = Label(image.gameObject, "Text", caption, fontSize > 0 ? fontSize : size.Y * 0.42f, captionColor ?? Engine.Color.white);
            label.rectTransform.Stretch();
        }
        return button;
    }

    /// <summary>An on/off switch: a rounded track with a knob that slides to the right when on.</summary>
    public static Toggle Switch(GameObject parent, string name, Vector2 position = default, Action<bool>? changed = null)
    {
        var track = Image(parent, name, new Vector2(150, 76), Engine.Color.FromHex(0xBDBDBD), position, 38);
        var knob = Image(track.gameObject, "knob", new Vector2(64, 64), Engine.Color.white, Vector2.Zero, 32);
        knob.shadow = 3;
        knob.raycastTarget = false;
        var toggle = track.gameObject.AddComponent(new Toggle { knob = knob.rectTransform, knobTravel = 37, track = track, targetGraphic = track });
        if (changed != null) toggle.onValueChanged.AddListener(changed);
        return toggle;
    }

    /// <summary>A slider of whole numbers: a rounded track, the part up to the knob filled in, and a round knob.</summary>
    public static Slider Slider(GameObject parent, string name, float width, int min, int max, int value, Color fillColor,
        Vector2 position = default, Action<int>? changed = null)
    {
        var track = Image(parent, name, new Vector2(width, 36), Engine.Color.FromHex(0xE0E0E0), position, 18);
        var fill = Image(track.gameObject, "fill", Vector2.Zero, fillColor, Vector2.Zero, 18);
        fill.rectTransform.Stretch();
        fill.type = ImageType.Filled;
        fill.raycastTarget = false;
        var knob = Image(track.gameObject, "knob", new Vector2(84, 84), Engine.Color.white, Vector2.Zero, 42);
        knob.shadow = 5;
        knob.raycastTarget = false;
        var slider = track.gameObject.AddComponent(new Slider { minValue = min, maxValue = max, fill = fill, knob = knob.rectTransform, targetGraphic = track });
        slider.SetValueWithoutNotify(value);
        if (changed != null) slider.onValueChanged.AddListener(changed);
        return slider;
    }

    /// <summary>A panel: a full-screen dimmer holding, as its first child, the content that pops in and out.</summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 contentSize, Color contentColor, bool startHidden = true)
    {
        var panel = Node(parent, name, Vector2.Zero);
        panel.rectTransform!.Stretch();
        panel.AddComponent(new Image { color = new Color(0, 0, 0, 0.45f) });
        var content = Image(panel, "content", contentSize, contentColor, Vector2.Zero, 48);
        content.shadow = 14;
        content.transform.localScale = startHidden ? Vector3.Zero : Vector3.One;
        if (startHidden) panel.SetActive(false);
        return panel;
    }

    /// <summary>A vertically scrolling view whose content grows from the top.</summary>
    public static ScrollRect ScrollView(GameObject parent, string name, Vector2 size, float contentHeight, Vector2 position = default)
    {
        var view = Node(parent, name, size, position);
        view.AddComponent(new Image { color = new Color(1, 1, 1, 0) });
        view.AddComponent(new RectMask());
        var content = Node(view, "Content", new Vector2(0, contentHeight));
        var crt = content.rectTransform!;
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = new Vector2(1, 1);
        crt.pivot = new Vector2(0.5f, 1);
        crt.anchoredPosition = Vector2.Zero;
        return view.AddComponent(new ScrollRect { content = crt, viewport = view.rectTransform });
    }

    /// <summary>Gives a control a tooltip (for buttons that show only an icon).</summary>
    public static T Tip<T>(this T c, string text) where T : Component
    {
        (c.gameObject.GetComponent<Tooltip>() ?? c.gameObject.AddComponent(new Tooltip())).text = text;
        return c;
    }

    // ---- placing -----------------------------------------------------------------------------------------------

    /// <summary>Pins the object to a point of its parent (0..1 each way), keeping its size.</summary>
    public static T AnchorAt<T>(this T c, float ax, float ay, Vector2 offset = default) where T : Component
    {
        var rt = c.gameObject.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(ax, ay);
        rt.anchoredPosition = offset;
        return c;
    }

    public static GameObject AnchorAt(this GameObject go, float ax, float ay, Vector2 offset = default)
    {
        var rt = go.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(ax, ay);
        rt.anchoredPosition = offset;
        return go;
    }

    /// <summary>Stretches across the parent's width at a height pinned to a point of it.</summary>
    public static GameObject StretchWidth(this GameObject go, float ay, float height, Vector2 offset = default)
    {
        var rt = go.rectTransform!;
        rt.anchorMin = new Vector2(0, ay);
        rt.anchorMax = new Vector2(1, ay);
        rt.sizeDelta = new Vector2(0, height);
        rt.anchoredPosition = offset;
        return go;
    }
}
