using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>The input mode shared by painting and the camera.</summary>
public enum MouseGesture { nothing = 0, gesture = 1, consectiveColoring = 2 }

/// <summary>
/// Zooms the colouring scene with two fingers or the wheel and drags the picture with one finger or the mouse. The
/// camera never moves: zooming changes its size and panning moves the picture root, within limits that start at
/// the picture's own bounds and widen as the player zooms in. Zoomed out, the pattern picture fades in.
/// With a mouse, a wheel notch scales the view by a fixed ratio around the point under the pointer and leaves the
/// input mode alone (the next click still paints), and the right or middle button drags the picture at any zoom.
/// </summary>
public sealed class CameraHandler : Component
{
    public const float MinOrthographicSize = 5f;
    public const float WheelStep = 8f;
    public const float PixelsPerSizeUnit = 15f;
    public const float FadeStart = 21f;
    public const float FadeRange = 17f;

    /// <summary>One wheel notch makes the view this much smaller: the closest zoom is about 15 notches away.</summary>
    public const float WheelNotchRatio = 0.88f;

    public SpriteRenderer ReferenceImage = null!;
    public float screenRatio;
    public float xRatio;
    public float yRatio;
    public float minX, minY, maxX, maxY;
    public float default_minX, default_minY, default_maxX, default_maxY;
    public float default_OrthSize;
    public Vector2 lastMouseWorldPos;
    public Vector3 LastFinger1Pos, LastFinger2Pos;
    public bool isPanning;
    public MouseGesture mouseGesture = MouseGesture.nothing;

    /// <summary>Hidden when a gesture takes over from drag painting.</summary>
    public GameObject? brush;

    private Camera cam = null!;
    private Vector2 lastPanButtonWorldPos;

    // The scene enables the handler once the picture is in place, perhaps halfway through a frame whose tweens
    // (the completion view's glide) already move the view: it takes the view's measure there and then.
    protected override void OnEnable() => Begin();

    protected override void Start() => Begin();

    private void Begin()
    {
        if (cam != null) return;
        cam = World.MainCamera!;
        screenRatio = (float)World.Screen.width / World.Screen.height;
        CameraInitialization();
    }

    protected override void Update()
    {
        if (World.Events.currentSelectedGameObject != null) return;
        if (World.Input.touchSupported) handleTouch();
        else handleMouse();
    }

    private void CameraInitialization()
    {
        default_OrthSize = cam.orthographicSize;
        var b = ReferenceImage.bounds;
        default_minX = minX = b.min.X;
        default_minY = minY = b.min.Y;
        default_maxX = maxX = b.max.X;
        default_maxY = maxY = b.max.Y;
        xRatio = cam.WorldToViewportPoint(new Vector3(maxX, minY, 0)).X - cam.WorldToViewportPoint(new Vector3(minX, minY, 0)).X;
        yRatio = cam.WorldToViewportPoint(new Vector3(maxX, maxY, 0)).Y - cam.WorldToViewportPoint(new Vector3(maxX, minY, 0)).Y;
    }

    private void handleTouch()
    {
        var input = World.Input;
        if (input.touchCount == 2)
        {
            if (mouseGesture == MouseGesture.consectiveColoring) brush?.SetActive(false);
            mouseGesture = MouseGesture.gesture;
            touching();
            isPanning = false;
        }
        else if (mouseGesture == MouseGesture.gesture)
        {
            pannning();
            isPanning = true;
        }
        else isPanning = false;
    }

    private void handleMouse()
    {
        if (mouseGesture == MouseGesture.gesture)
        {
            pannning();
            isPanning = true;
        }
        else isPanning = false;
        panWithSecondButton();

        var input = World.Input;
        float wheel = input.wheel;
        if (wheel == 0) return;
        // Over a control the wheel is the control's (the palette scrolls); over the picture it zooms.
        if (World.Events.Raycast(input.mousePointer) != null) return;
        ZoomAt(wheel, input.mousePointer);
    }

    /// <summary>The right or middle button drags the picture one to one, within the pan limits.</summary>
    private void panWithSecondButton()
    {
        var input = World.Input;
        if (!input.panButtonHeld) return;
        var p = cam.ScreenToWorldPoint(input.mousePointer);
        if (!input.panButtonDown) PanBy(p - lastPanButtonWorldPos);
        lastPanButtonWorldPos = p;
    }

    /// <summary>
    /// Zooms by wheel notches (positive zooms in) keeping the picture point under <paramref name="screenPoint"/>
    /// where it is; then the size clamps, the limits follow and the picture is pulled back inside them.
    /// </summary>
    public void ZoomAt(float notches, Vector2 screenPoint)
    {
        var before = cam.ScreenToWorldPoint(screenPoint);
        float size = cam.orthographicSize * MathF.Pow(WheelNotchRatio, notches);
        if (size < MinOrthographicSize) size = MinOrthographicSize;
        else if (size > default_OrthSize) size = default_OrthSize;
        cam.orthographicSize = size;
        var after = cam.ScreenToWorldPoint(screenPoint);
        var root = ReferenceImage.transform;
        root.position += new Vector3(after - before, 0);
        smoothTransition(size);
        UpdateTheLimit();
        ZommingOutResettingImage();
    }

    /// <summary>
    /// Moves the picture by a world offset, each axis only if it keeps the picture inside the pan limits (a step that
    /// would carry an edge past its limit is dropped whole, as a drag step is).
    /// </summary>
    public void PanBy(Vector2 d)
    {
        var root = ReferenceImage.transform;
        var b = ReferenceImage.bounds;
        if ((d.X < 0 && minX <= b.min.X + d.X) || (d.X > 0 && maxX >= b.max.X + d.X))
        {
            var p = root.position;
            root.position = new Vector3(p.X + d.X, p.Y, 0);
        }
        b = ReferenceImage.bounds;
        if ((d.Y < 0 && minY <= b.min.Y + d.Y) || (d.Y > 0 && maxY >= b.max.Y + d.Y))
        {
            var p = root.position;
            root.position = new Vector3(p.X, p.Y + d.Y, 0);
        }
    }

    /// <summary>Moves the picture as far as the pan limits allow towards an offset (for keys that pan in steps).</summary>
    public void PanWithin(Vector2 d)
    {
        var b = ReferenceImage.bounds;
        float x = d.X < 0 ? Math.Max(d.X, Math.Min(0, minX - b.min.X)) : Math.Min(d.X, Math.Max(0, maxX - b.max.X));
        float y = d.Y < 0 ? Math.Max(d.Y, Math.Min(0, minY - b.min.Y)) : Math.Min(d.Y, Math.Max(0, maxY - b.max.Y));
        PanBy(new Vector2(x, y));
    }

    private void touching()
    {
        var input = World.Input;
        var t0 = input.GetTouch(0);
        var t1 = input.GetTouch(1);
        var p0 = new Vector3(t0.position, 0);
        var p1 = new Vector3(t1.position, 0);
        if (t0.phase == TouchPhase.Began || t1.phase == TouchPhase.Began)
        {
            LastFinger1Pos = p0;
            LastFinger2Pos = p1;
        }
        float offset = Vector3.Distance(p0, p1) - Vector3.Distance(LastFinger1Pos, LastFinger2Pos);
        zoomingCamera(offset);
        LastFinger1Pos = p0;
        LastFinger2Pos = p1;
    }

    private void zoomingCamera(float offset)
    {
        float size = cam.orthographicSize - offset / PixelsPerSizeUnit;
        if (size < MinOrthographicSize) size = MinOrthographicSize;
        else if (size > default_OrthSize) size = default_OrthSize;
        cam.orthographicSize = size;
        smoothTransition(size);
        UpdateTheLimit();
        ZommingOutResettingImage();
    }

    /// <summary>The pattern picture is invisible up to size 21, fades in linearly and is opaque from 38 up.</summary>
    public void smoothTransition(float size)
    {
        float alpha = Mathf.Clamp01((size - FadeStart) / FadeRange);
        ReferenceImage.color = new Color(1, 1, 1, alpha);
    }

    /// <summary>Widens the pan limits beyond the picture's bounds as far as the zoom allows.</summary>
    public void UpdateTheLimit()
    {
        float delta = default_OrthSize - cam.orthographicSize;
        float dx = delta * screenRatio * xRatio;
        float dy = delta * yRatio;
        minX = default_minX - dx;
        maxX = default_maxX + dx;
        minY = default_minY - dy;
        maxY = default_maxY + dy;
    }

    private void pannning()
    {
        var input = World.Input;
        var pointer = cam.ScreenToWorldPoint(input.pointerPosition);
        if (input.pointerDown) lastMouseWorldPos = pointer;
        if (!input.pointerHeld) return;
        if (!isPanning)
        {
            lastMouseWorldPos = pointer;
            return;
        }
        var root = ReferenceImage.transform;
        float dx = pointer.X - lastMouseWorldPos.X;
        var b = ReferenceImage.bounds;
        if ((dx < 0 && minX <= b.min.X + dx) || (dx > 0 && maxX >= b.max.X + dx))
        {
            var p = root.position;
            root.position = new Vector3(p.X + dx, p.Y, 0);
        }
        float dy = pointer.Y - lastMouseWorldPos.Y;
        b = ReferenceImage.bounds;
        if ((dy < 0 && minY <= b.min.Y + dy) || (dy > 0 && maxY >= b.max.Y + dy))
        {
            var p = root.position;
            root.position = new Vector3(p.X, p.Y + dy, 0);
        }
        lastMouseWorldPos = pointer;
    }

    private void ZommingOutResettingImage()
    {
        var root = ReferenceImage.transform;
        var b = ReferenceImage.bounds;
        if (b.min.X < minX) root.position += new Vector3(MathF.Abs(b.min.X - minX), 0, 0);
        b = ReferenceImage.bounds;
        if (b.max.X > maxX) root.position -= new Vector3(MathF.Abs(b.max.X - maxX), 0, 0);
        b = ReferenceImage.bounds;
        if (b.min.Y < minY) root.position += new Vector3(0, MathF.Abs(b.min.Y - minY), 0);
        b = ReferenceImage.bounds;
        if (b.max.Y > maxY) root.position -= new Vector3(0, MathF.Abs(b.max.Y - maxY), 0);
    }
}
