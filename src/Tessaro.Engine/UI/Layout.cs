/*
 * Row or column layout that recomputes every child's place and its own length from the children's
 * sizeDelta on each LateUpdate, keeping no state between passes, so resized, added or hidden
 * children are picked up by the next one.
 */
using System.Numerics;

namespace Tessaro.Engine;

/// <summary>Places its active children left to right, centred vertically (or top to bottom, centred across), and grows to hold them.</summary>
public sealed class HorizontalLayout : Component
{
    public float spacing { get; set; } = 20;
    public float padding { get; set; } = 20;

    /// <summary>Lays the children out from the top down instead (a column), centred across.</summary>
    public bool vertical { get; set; }

    protected internal override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var rt = gameObject.rectTransform;
        if (rt == null) return;
        if (vertical)
        {
            ArrangeDown(rt);
            return;
        }
        float x = padding;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var crt = child.gameObject.rectTransform;
            // Inactive children are skipped before x advances, so they leave no gap.
            if (crt == null || !child.gameObject.activeSelf) continue;
            // With both anchors on one point the parent adds nothing to the child's size, so
            // sizeDelta is its full width.
            crt.anchorMin = crt.anchorMax = new Vector2(0, 0.5f);
            crt.pivot = new Vector2(0.5f, 0.5f);
            crt.anchoredPosition = new Vector2(x + crt.sizeDelta.X / 2, 0);
            x += crt.sizeDelta.X + spacing;
        }
        // Takes back the spacing after the last child: widths 100 and 60 at the defaults end at x
        // = 220, giving 220.
        rt.sizeDelta = new Vector2(x - spacing + padding, rt.sizeDelta.Y);
    }

    private void ArrangeDown(RectTransform rt)
    {
        float y = padding;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var crt = child.gameObject.rectTransform;
            if (crt == null || !child.gameObject.activeSelf) continue;
            crt.anchorMin = crt.anchorMax = new Vector2(0.5f, 1);
            crt.pivot = new Vector2(0.5f, 0.5f);
            // Y grows upward from the top anchor, hence the minus: heights 50 and 80 at the
            // defaults centre at -45 and -130.
            crt.anchoredPosition = new Vector2(0, -(y + crt.sizeDelta.Y / 2));
            y += crt.sizeDelta.Y + spacing;
        }
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, y - spacing + padding);
    }
}
