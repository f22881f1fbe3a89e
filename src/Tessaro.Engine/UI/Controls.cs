using System.Numerics;

namespace Tessaro.Engine;

/// <summary>An event with a list of listeners, called in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;
    public void Invoke()
    {
        foreach (var l in listeners.ToArray()) l();
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveAllListeners() => listeners.Clear();
    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray()) l(value);
    }
}

/// <summary>A control that can be pressed and becomes the UI's selected control when it is.</summary>
public abstract class Selectable : Component
{
    public bool interactable { get; set; } = true;

    /// <summary>The graphic darkened while the control is held down.</summary>
    public Graphic? targetGraphic { get; set; }

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    internal abstract void Press();

    public bool IsPressed => World.Events.pressed == this;
}

public sealed class Button : Selectable
{
    public UiEvent onClick { get; } = new();
    internal override void Press() => onClick.Invoke();
}

/// <summary>An on/off switch. Its change event fires whenever the state changes, also when code sets it.</summary>
public sealed class Toggle : Selectable
{
    private bool on;

    public UiEvent<bool> onValueChanged { get; } = new();

    /// <summary>The knob, moved to the right when on and to the left when off.</summary>
    public RectTransform? knob { get; set; }
    public float knobTravel { get; set; } = 40;
    public Image? track { get; set; }
    public Color onColor { get; set; } = Color.FromHex(0x4CAF50);
    public Color offColor { get; set; } = Color.FromHex(0xBDBDBD);

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            Refresh();
            onValueChanged.Invoke(on);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        on = value;
        Refresh();
    }

    protected internal override void Awake()
    {
        base.Awake();
        Refresh();
    }

    internal override void Press() => isOn = !isOn;

    private void Refresh()
    {
        if (knob != null) knob.anchoredPosition = new Vector2(on ? knobTravel : -knobTravel, knob.anchoredPosition.Y);
        if (track != null) track.color = on ? onColor : offColor;
    }
}

/// <summary>
/// A scrolling area: its content moves inside the viewport when dragged or wheeled. The normalised vertical
/// position is 1 at the top and 0 at the bottom.
/// </summary>
public sealed class ScrollRect : Component
{
    private Vector2 velocity;
    private bool dragging;

    public RectTransform? content { get; set; }
    public RectTransform? viewport { get; set; }
    public bool vertical { get; set; } = true;
    public bool horizontal { get; set; }
    public bool inertia { get; set; } = true;
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units scrolled per unit of wheel.</summary>
    public float scrollSensitivity { get; set; } = 120f;

    public UiEvent<Vector2> onValueChanged { get; } = new();

    private RectTransform View => viewport ?? gameObject.rectTransform!;

    public Vector2 ScrollRange
    {
        get
        {
            if (content == null) return Vector2.Zero;
            var c = content.rectSize;
            var v = View.rectSize;
            return new Vector2(Math.Max(0, c.X - v.X), Math.Max(0, c.Y - v.Y));
        }
    }

    public float verticalNormalizedPosition
    {
        get
        {
            var range = ScrollRange.Y;
            if (content == null || range <= 0) return 1f;
            return Mathf.Clamp01(1f - content.anchoredPosition.Y / range);
        }
        set
        {
            if (content == null) return;
            var range = ScrollRange.Y;
            var p = content.anchoredPosition;
            content.anchoredPosition = new Vector2(p.X, (1f - Mathf.Clamp01(value)) * range);
            onValueChanged.Invoke(new Vector2(horizontalNormalizedPosition, verticalNormalizedPosition));
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            var range = ScrollRange.X;
            if (content == null || range <= 0) return 0f;
            return Mathf.Clamp01(-content.anchoredPosition.X / range);
        }
        set
        {
            if (content == null) return;
            var range = ScrollRange.X;
            var p = content.anchoredPosition;
            content.anchoredPosition = new Vector2(-Mathf.Clamp01(value) * range, p.Y);
            onValueChanged.Invoke(new Vector2(horizontalNormalizedPosition, verticalNormalizedPosition));
        }
    }

    public bool IsDragging => dragging;

    /// <summary>Moves the content by a delta in canvas units (positive y shows what lies further down).</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (content == null) return;
        var range = ScrollRange;
        var p = content.anchoredPosition;
        float x = horizontal ? Mathf.Clamp(p.X + delta.X, -range.X, 0) : p.X;
        float y = vertical ? Mathf.Clamp(p.Y + delta.Y, 0, range.Y) : p.Y;
        if (x == p.X && y == p.Y) return;
        content.anchoredPosition = new Vector2(x, y);
        onValueChanged.Invoke(new Vector2(horizontalNormalizedPosition, verticalNormalizedPosition));
    }

    internal void BeginDrag() { dragging = true; velocity = Vector2.Zero; }

    internal void Drag(Vector2 canvasDelta, float dt)
    {
        ScrollBy(canvasDelta);
        if (dt > 0) velocity = Vector2.Lerp(velocity, canvasDelta / dt, 0.5f);
    }

    internal void EndDrag() => dragging = false;

    public void StopMovement() => velocity = Vector2.Zero;

    protected internal override void LateUpdate()
    {
        if (dragging || !inertia || velocity == Vector2.Zero) return;
        float dt = World.Time.unscaledDeltaTime;
        velocity *= MathF.Pow(decelerationRate, dt);
        if (velocity.Length() < 1f) { velocity = Vector2.Zero; return; }
        ScrollBy(velocity * dt);
    }
}
