using System.Numerics;

namespace Tessaro.Engine;

/// <summary>
/// Routes the primary pointer to the UI at the start of each frame, before any step runs. A press on a control
/// selects it; a press anywhere else clears the selection, so the picture beneath sees that press in the same
/// frame. A click fires on release over the control that was pressed, unless the press became a scroll drag.
/// With a mouse the selection lasts only while the button is held: from the frame after the release the wheel, the
/// keys and the next press on the picture act at once. Keyboard focus (for moving between menu controls with the
/// arrows) is kept apart from the selection.
/// </summary>
public sealed class EventSystem
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private ScrollRect? dragTarget;
    private bool dragging;
    private Vector2 pressPosition, lastPosition;

    internal EventSystem(World world) => this.world = world;

    public GameObject? currentSelectedGameObject { get; private set; }
    internal Selectable? pressed;
    private bool releaseSelection;

    /// <summary>The control the keyboard acts on (Enter presses it); shown with a focus ring. Null when none.</summary>
    public Selectable? focused { get; private set; }

    /// <summary>The enabled, pressable control under the mouse (for the hand pointer and tooltips); null on touch screens.</summary>
    public Selectable? hovered { get; private set; }

    /// <summary>How long the mouse has rested on <see cref="hovered"/>, in seconds.</summary>
    public float hoverSeconds { get; private set; }

    public void SetFocus(Selectable? s) => focused = s;

    /// <summary>How far a press must travel, as a share of the screen's height, before it scrolls a list.</summary>
    public float dragThreshold { get; set; } = 0.012f;

    public void SetSelectedGameObject(GameObject? go) => currentSelectedGameObject = go;

    internal void Process()
    {
        UpdateCanvasLayouts();
        // A press that began on a screen that has since gone (a new scene, a closed panel) ends with it.
        if (dragTarget != null && !dragTarget.isActiveAndEnabled) { dragTarget = null; dragging = false; }
        if (pressed != null && !pressed.isActiveAndEnabled) pressed = null;
        if (currentSelectedGameObject is { IsDestroyed: true }) currentSelectedGameObject = null;
        if (focused != null && !focused.isActiveAndEnabled) focused = null;
        var input = world.Input;
        if (releaseSelection)
        {
            releaseSelection = false;
            if (!input.pointerHeld) currentSelectedGameObject = null;
        }
        var pos = input.pointerPosition;
        TrackHover(input);

        if (input.pointerDown)
        {
            var hit = Raycast(pos);
            var selectable = hit == null ? null : FindSelectable(hit);
            currentSelectedGameObject = selectable?.gameObject;
            pressed = selectable;
            dragTarget = hit?.GetComponentInParent<ScrollRect>();
            dragTarget?.StopMovement();
            dragging = false;
            pressPosition = lastPosition = pos;
        }
        else if (input.pointerHeld && dragTarget != null)
        {
            if (!dragging && Vector2.Distance(pos, pressPosition) > dragThreshold * world.Screen.height)
            {
                dragging = true;
                pressed = null;
                dragTarget.BeginDrag();
                lastPosition = pressPosition;
            }
            if (dragging)
            {
                float scale = dragTarget.transform.lossyScale.Y;
                var delta = (pos - lastPosition) / (scale == 0 ? 1 : scale);
                dragTarget.Drag(delta, world.Time.unscaledDeltaTime);
            }
            lastPosition = pos;
        }

        if (input.pointerUp)
        {
            if (pressed != null && !dragging && pressed.isActiveAndEnabled && pressed.interactable)
            {
                var hit = Raycast(pos);
                if (hit != null && FindSelectable(hit) == pressed) pressed.Press();
            }
            if (dragging) dragTarget?.EndDrag();
            // The release frame still belongs to the control, so the picture beneath does not take it as a tap.
            if (!input.touchSupported) releaseSelection = true;
            pressed = null;
            dragTarget = null;
            dragging = false;
        }

        if (input.wheel != 0)
        {
            var hit = Raycast(pos);
            var scroll = hit?.GetComponentInParent<ScrollRect>();
            // A strip that scrolls only sideways (the palette) takes the wheel sideways: down shows what lies right.
            if (scroll != null)
                scroll.ScrollBy(scroll.horizontal && !scroll.vertical
                    ? new Vector2(input.wheel * scroll.scrollSensitivity, 0)
                    : new Vector2(0, -input.wheel * scroll.scrollSensitivity));
        }
    }

    private void TrackHover(InputState input)
    {
        if (input.touchSupported) { hovered = null; hoverSeconds = 0; return; }
        var hit = Raycast(input.mousePointer);
        var over = hit == null ? null : FindSelectable(hit);
        if (over != hovered) { hovered = over; hoverSeconds = 0; }
        else if (over != null) hoverSeconds += world.Time.unscaledDeltaTime;
        if (input.pointerDown) hoverSeconds = 0;
    }

    /// <summary>Presses the control at once, as a tap on it would (for scripts that name a control).</summary>
    public void Click(Selectable s)
    {
        currentSelectedGameObject = s.gameObject;
        s.Press();
    }

    /// <summary>Presses the control from the keyboard: it acts, and holds no selection afterwards.</summary>
    public void Activate(Selectable s)
    {
        if (s.isActiveAndEnabled && s.interactable) s.Press();
    }

    private readonly List<Canvas> all = new();

    public void UpdateCanvasLayouts()
    {
        world.CollectComponents(all);
        foreach (var c in all)
            if (c.isActiveAndEnabled) c.UpdateLayout();
    }

    /// <summary>The topmost press-catching object at a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        world.CollectComponents(all);
        canvases.Clear();
        foreach (var c in all)
            if (c.isActiveAndEnabled && !c.worldSpace) canvases.Add(c);
        canvases.Sort((a, b) => b.sortingOrder.CompareTo(a.sortingOrder));
        foreach (var c in canvases)
        {
            var hit = RaycastIn(c.transform, screen);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? RaycastIn(Transform t, Vector2 p)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return null;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && !group.blocksRaycasts) return null;
        var rt = go.rectTransform;
        if (go.GetComponent<RectMask>() != null && rt != null && !rt.WorldRect().Contains(p)) return null;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var hit = RaycastIn(t.GetChild(i), p);
            if (hit != null) return hit;
        }
        var g = go.GetComponent<Graphic>();
        if (g != null && g.enabled && g.raycastTarget && rt != null && rt.WorldRect().Contains(p)) return go;
        return null;
    }

    internal static Selectable? FindSelectable(GameObject hit)
    {
        for (var t = hit.transform; t != null; t = t.Parent)
        {
            var s = t.gameObject.GetComponent<Selectable>();
            if (s != null && s.enabled) return s.interactable && GroupsAllow(t) ? s : null;
        }
        return null;
    }

    private static bool GroupsAllow(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
        {
            var g = x.gameObject.GetComponent<CanvasGroup>();
            if (g != null && !g.interactable) return false;
        }
        return true;
    }
}
