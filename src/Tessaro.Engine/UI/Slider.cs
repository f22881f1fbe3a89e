using System.Numerics;

namespace Tessaro.Engine;

/// <summary>
/// A horizontal slider of whole numbers: pressing the track or dragging along it moves the knob, and the change event
/// fires once for each new value (also when code sets one). It takes its press from the UI like any control, so a
/// drag that starts on it never reaches what lies beneath.
/// </summary>
public sealed class Slider : Selectable
{
    private int value;

    public int minValue { get; set; }
    public int maxValue { get; set; } = 10;
    public UiEvent<int> onValueChanged { get; } = new();

    /// <summary>The bar that fills up to the knob, and the knob itself (moved along the track).</summary>
    public Image? fill { get; set; }
    public RectTransform? knob { get; set; }

    public int Value
    {
        get => value;
        set
        {
            int v = Math.Clamp(value, minValue, maxValue);
            if (v == this.value) return;
            this.value = v;
            Refresh();
            onValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(int v)
    {
        value = Math.Clamp(v, minValue, maxValue);
        Refresh();
    }

    protected internal override void Awake()
    {
        base.Awake();
        Refresh();
    }

    protected internal override void Update()
    {
        if (IsPressed && World.Input.pointerHeld) Follow(World.Input.pointerPosition);
    }

    internal override void Press() => Follow(World.Input.pointerPosition);

    /// <summary>The value under a screen point: the track's left end is the least, its right end the most.</summary>
    public int ValueAt(Vector2 screen)
    {
        var r = gameObject.rectTransform!.WorldRect();
        float t = r.width <= 0 ? 0 : Math.Clamp((screen.X - r.x) / r.width, 0, 1);
        return minValue + (int)MathF.Round(t * (maxValue - minValue));
    }

    private void Follow(Vector2 screen) => Value = ValueAt(screen);

    private float Fraction => maxValue == minValue ? 0 : (float)(value - minValue) / (maxValue - minValue);

    private void Refresh()
    {
        if (fill != null) fill.fillAmount = Fraction;
        if (knob != null && gameObject.rectTransform is { } rt)
            knob.anchoredPosition = new Vector2((Fraction - 0.5f) * rt.sizeDelta.X, knob.anchoredPosition.Y);
    }
}
