using System.Numerics;

namespace Tessaro.Engine;

/// <summary>
/// The rectangle of a UI object in its parent's rectangle: anchors (0..1 in the parent), a pivot (0..1 in itself)
/// and a size added to the anchored span. The object's local position is its pivot's offset from the anchor point.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    public Vector2 anchoredPosition
    {
        get => new(transform.localPosition.X, transform.localPosition.Y);
        set => transform.localPosition = new Vector3(value, transform.localPosition.Z);
    }

    /// <summary>The rectangle's size in its own (unscaled) units.</summary>
    public Vector2 rectSize
    {
        get
        {
            var parent = transform.Parent?.gameObject.rectTransform;
            if (parent == null) return sizeDelta;
            return parent.rectSize * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The rectangle in its own frame, origin at the pivot.</summary>
    public Rect rect
    {
        get
        {
            var s = rectSize;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The axis-aligned rectangle covered in canvas pixels (or world units on a world canvas).</summary>
    public Rect WorldRect()
    {
        var r = rect;
        var a = transform.TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        var b = transform.TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        var c = transform.TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        var d = transform.TransformPoint(new Vector3(r.xMax, r.yMin, 0));
        float x0 = Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)), x1 = Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X));
        float y0 = Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)), y1 = Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Fills the parent: anchors at its corners, no extra size.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
        anchoredPosition = Vector2.Zero;
        return this;
    }
}

/// <summary>
/// The root of a UI tree. A screen canvas lays its children out on a portrait reference resolution and scales the
/// whole to fit the window; a world canvas lives in world units and is drawn through the camera.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution { get; set; } = new(1080, 1920);
    public bool worldSpace { get; set; }
    public int sortingOrder { get; set; }

    /// <summary>Canvas units to screen pixels.</summary>
    public float scaleFactor { get; private set; } = 1;

    protected internal override void Awake() => UpdateLayout();

    /// <summary>Fits the canvas to the window: the reference resolution fills the smaller window dimension.</summary>
    public void UpdateLayout()
    {
        if (worldSpace) return;
        var rt = gameObject.rectTransform ?? gameObject.AddComponent<RectTransform>();
        float w = World.Screen.width, h = World.Screen.height;
        scaleFactor = Math.Min(w / referenceResolution.X, h / referenceResolution.Y);
        if (scaleFactor <= 0) scaleFactor = 1;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w / scaleFactor, h / scaleFactor);
        transform.localScale = new Vector3(scaleFactor, scaleFactor, 1);
        transform.localPosition = new Vector3(w / 2, h / 2, 0);
    }
}

/// <summary>Transparency for a whole UI subtree, and whether it takes presses.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
}

/// <summary>Clips the drawing and the presses of its children to its own rectangle.</summary>
public sealed class RectMask : Component
{
}
