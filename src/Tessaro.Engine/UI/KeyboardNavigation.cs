using System.Numerics;

namespace Tessaro.Engine;

/// <summary>Marks the button that Enter or Space presses in its dialog while no control has the keyboard focus.</summary>
public sealed class DefaultAction : Component
{
}

/// <summary>
/// Moves the keyboard focus between a screen's controls with the arrow keys and presses the focused one with Enter
/// or Space. Only controls that a click could reach count, so an open dialog keeps the focus inside itself; in a
/// scrolling list an arrow with nothing further that way scrolls the list. A mouse press ends keyboard use.
/// </summary>
public sealed class KeyboardNavigation : Component
{
    /// <summary>How far an arrow scrolls a list when no control lies further that way, in canvas units.</summary>
    public float scrollStep { get; set; } = 190;

    private readonly List<Selectable> candidates = new();

    protected internal override void Update()
    {
        var events = World.Events;
        if (World.Input.pointerDown) events.SetFocus(null);
        foreach (var k in World.Input.keyPressesThisFrame)
        {
            if (k.ctrl || k.alt) continue;
            switch (k.key)
            {
                case Key.Left: Move(new Vector2(-1, 0)); break;
                case Key.Right: Move(new Vector2(1, 0)); break;
                case Key.Up: Move(new Vector2(0, 1)); break;
                case Key.Down: Move(new Vector2(0, -1)); break;
                case Key.Tab: Move(k.shift ? new Vector2(-1, 0) : new Vector2(1, 0)); break;
                case Key.Enter or Key.Space: Press(); break;
            }
        }
    }

    private void Press()
    {
        var events = World.Events;
        if (events.focused is { } f && Reachable(f)) { events.Activate(f); return; }
        Collect();
        var fallback = candidates.FirstOrDefault(c => c.gameObject.GetComponent<DefaultAction>() != null);
        if (fallback != null) events.Activate(fallback);
        else if (candidates.Count > 0) events.SetFocus(First());
    }

    private void Move(Vector2 d)
    {
        var events = World.Events;
        Collect();
        if (candidates.Count == 0) return;
        if (events.focused is not { } from || !Reachable(from))
        {
            events.SetFocus(First());
            return;
        }
        var c = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in candidates)
        {
            if (s == from) continue;
            var v = Centre(s) - c;
            float along = Vector2.Dot(v, d);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * d.Y - v.Y * d.X);
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best != null) { events.SetFocus(best); return; }
        // Nothing further that way: a list scrolls to bring more into reach.
        from.gameObject.GetComponentInParent<ScrollRect>()?.ScrollBy(new Vector2(-d.X * scrollStep, -d.Y * scrollStep));
    }

    /// <summary>The control nearest the top-left corner.</summary>
    private Selectable First() => candidates.OrderByDescending(s => MathF.Round(Centre(s).Y / 40f)).ThenBy(s => Centre(s).X).First();

    private void Collect()
    {
        candidates.Clear();
        World.Events.UpdateCanvasLayouts();
        foreach (var s in World.AllComponents<Selectable>())
            if (s.isActiveAndEnabled && s.interactable && Reachable(s)) candidates.Add(s);
    }

    /// <summary>On screen and the control a click at its centre would press.</summary>
    private bool Reachable(Selectable s)
    {
        if (!s.isActiveAndEnabled || s.gameObject.rectTransform == null) return false;
        var c = Centre(s);
        if (c.X < 0 || c.Y < 0 || c.X > World.Screen.width || c.Y > World.Screen.height) return false;
        var hit = World.Events.Raycast(c);
        return hit != null && EventSystem.FindSelectable(hit) == s;
    }

    private static Vector2 Centre(Selectable s) => s.gameObject.rectTransform!.WorldRect().center;
}

/// <summary>Draws a ring round the control that has the keyboard focus, above every screen.</summary>
public sealed class FocusRing : Component
{
    private Image ring = null!;
    private Canvas canvas = null!;

    public static FocusRing AddTo(GameObject overlayCanvas)
    {
        var view = overlayCanvas.AddComponent(new FocusRing { canvas = overlayCanvas.GetComponent<Canvas>()! });
        // An all but clear face: the ring is the outline.
        view.ring = Ui.Image(overlayCanvas, "focusRing", new Vector2(100, 100), new Color(1, 1, 1, 0.01f), corner: 30);
        view.ring.outlineWidth = 8;
        view.ring.outlineColor = new Color(0.2f, 0.45f, 1f, 0.95f);
        view.ring.raycastTarget = false;
        view.ring.gameObject.SetActive(false);
        return view;
    }

    /// <summary>The control the ring is round, or null.</summary>
    public Selectable? Around => ring.gameObject.activeSelf ? World.Events.focused : null;

    protected internal override void LateUpdate()
    {
        var f = World.Events.focused;
        bool show = f != null && f.isActiveAndEnabled && f.gameObject.rectTransform != null;
        if (ring.gameObject.activeSelf != show) ring.gameObject.SetActive(show);
        if (!show) return;
        canvas.UpdateLayout();
        float scale = canvas.scaleFactor;
        var r = f!.gameObject.rectTransform!.WorldRect();
        var size = new Vector2(r.width, r.height) / scale + new Vector2(28, 28);
        ring.rectTransform.sizeDelta = size;
        ring.cornerRadius = Math.Min(size.X, size.Y) / 2 * 0.6f;
        ring.transform.localPosition = new Vector3((r.center - World.Screen.size / 2) / scale, 0);
    }
}
