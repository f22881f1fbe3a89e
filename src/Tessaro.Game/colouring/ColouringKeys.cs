using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The colouring scene's keys, so that a picture can be played with the keyboard alone: digits (two typed quickly
/// for colours from 10) and [ ] choose colours, Tab and Shift+Tab the next and previous unfinished one; a cell cursor
/// moves a cell at a time with the arrows, the view following it near the edges, and Space paints under it (H puts it
/// on the cell the hint finds); Shift+arrows and WASD pan, + and - zoom, F or Home fits the picture again; Enter or
/// Space answers the resume question with Continue. H, B and Escape are the scene controller's own.
/// </summary>
public sealed class ColouringKeys : Component
{
    /// <summary>A second digit typed within this time makes a two-digit colour number.</summary>
    public const float SecondDigitSeconds = 0.8f;

    /// <summary>One pan key press moves the view by this share of its height.</summary>
    public const float PanStep = 0.15f;

    /// <summary>How close to each edge (a share of the screen) the cursor may come before the view follows it.</summary>
    private const float SideMargin = 0.12f, TopMargin = 0.16f, BottomMargin = 0.26f;

    private GameManager gm = null!;
    private CameraHandler camera = null!;
    private GameObject cursorObject = null!;
    private int? pendingDigit;
    private double pendingSince;

    /// <summary>The keyboard's cell, or null while the keyboard has not moved it yet.</summary>
    public (int x, int y)? cursor { get; private set; }

    protected override void Start()
    {
        gm = GetComponent<GameManager>()!;
        camera = GetComponent<CameraHandler>()!;
        cursorObject = World.CreateObject("cellCursor", gm.spriteController);
        cursorObject.AddComponent(new SpriteRenderer { sprite = Sprite.Whole(CursorTexture(), CursorTexels), sortingOrder = MainScene.ColourLayerOrder + 1 });
        cursorObject.SetActive(false);
    }

    protected override void Update()
    {
        var presses = World.Input.keyPressesThisFrame;
        if (World.Input.pointerDown) cursor = null; // the mouse took over
        foreach (var k in presses) Handle(k);
        ShowCursor();
    }

    private void Handle(KeyPress k)
    {
        if (k.ctrl || k.alt) return;
        if (gm.resumePanel.activeSelf)
        {
            if (k.key is Key.Enter or Key.Space) gm.yes();
            return;
        }
        if (gm.Model == null || gm.isDone) return;
        switch (k.key)
        {
            case >= Key.D0 and <= Key.D9: Digit(k.key - Key.D0); break;
            case Key.LeftBracket: Step(-1); break;
            case Key.RightBracket: Step(+1); break;
            case Key.Tab: Unfinished(k.shift ? -1 : +1); break;
            case Key.Left or Key.Right or Key.Up or Key.Down when k.shift: Pan(Direction(k.key)); break;
            case Key.Left or Key.Right or Key.Up or Key.Down: Move(Direction(k.key)); break;
            case Key.W: Pan(new Vector2(0, 1)); break;
            case Key.A: Pan(new Vector2(-1, 0)); break;
            case Key.S: Pan(new Vector2(0, -1)); break;
            case Key.D: Pan(new Vector2(1, 0)); break;
            case Key.Plus: camera.ZoomAt(1, ZoomPoint()); break;
            case Key.Minus: camera.ZoomAt(-1, ZoomPoint()); break;
            case Key.F or Key.Home: gm.resetButtonClick(0.5f); break;
            case Key.Space: if (cursor is { } c) gm.PaintCell(c.x, c.y); break;
            case Key.H: if (gm.currentList is { Count: > 0 } left) PlaceCursor(left[0] % gm.Model.Width, left[0] / gm.Model.Width, follow: false); break;
        }
    }

    private static Vector2 Direction(Key k) => k switch
    {
        Key.Left => new Vector2(-1, 0),
        Key.Right => new Vector2(1, 0),
        Key.Up => new Vector2(0, 1),
        _ => new Vector2(0, -1),
    };

    /// <summary>A digit picks the colour of that number; a second digit soon after makes a two-digit number.</summary>
    private void Digit(int d)
    {
        int count = gm.mapping.Count;
        double now = World.Time.unscaledTime;
        if (pendingDigit is { } p && now - pendingSince <= SecondDigitSeconds && p * 10 + d < count)
        {
            pendingDigit = null;
            gm.SelectColour(p * 10 + d);
            return;
        }
        if (d < count) gm.SelectColour(d);
        pendingDigit = d > 0 && d * 10 < count ? d : null;
        pendingSince = now;
    }

    private void Step(int by)
    {
        int count = gm.mapping.Count;
        if (count == 0) return;
        gm.SelectColour(((gm.currentIndex + by) % count + count) % count);
    }

    private void Unfinished(int by)
    {
        int count = gm.mapping.Count;
        for (int i = 1; i <= count; i++)
        {
            int k = ((gm.currentIndex + by * i) % count + count) % count;
            if (gm.mapping[k].Count == 0) continue;
            gm.SelectColour(k);
            return;
        }
    }

    private void Move(Vector2 d)
    {
        var m = gm.Model!;
        if (cursor is not { } c)
        {
            // The first arrow puts the cursor on the cell in the middle of the view.
            var centre = gm.cam.ScreenToWorldPoint(World.Screen.size / 2);
            var root = gm.spriteController.position;
            c = ((int)MathF.Floor(centre.X + gm.offset.X - root.X), (int)MathF.Floor(centre.Y + gm.offset.Y - root.Y));
            PlaceCursor(Math.Clamp(c.x, 0, m.Width - 1), Math.Clamp(c.y, 0, m.Height - 1), follow: true);
            return;
        }
        PlaceCursor(Math.Clamp(c.x + (int)d.X, 0, m.Width - 1), Math.Clamp(c.y + (int)d.Y, 0, m.Height - 1), follow: true);
    }

    private void PlaceCursor(int x, int y, bool follow)
    {
        cursor = (x, y);
        if (follow) FollowCursor();
    }

    /// <summary>Pans the view, as far as the pan limits allow, so the cursor's cell stays clear of the edges and the bars.</summary>
    private void FollowCursor()
    {
        if (cursor is not { } c) return;
        var p = gm.CellScreenPoint(c.x, c.y);
        float w = World.Screen.width, h = World.Screen.height;
        float unit = h / (2 * gm.cam.orthographicSize);
        float dx = 0, dy = 0;
        if (p.X < w * SideMargin) dx = w * SideMargin - p.X;
        else if (p.X > w * (1 - SideMargin)) dx = w * (1 - SideMargin) - p.X;
        if (p.Y < h * BottomMargin) dy = h * BottomMargin - p.Y;
        else if (p.Y > h * (1 - TopMargin)) dy = h * (1 - TopMargin) - p.Y;
        if (dx != 0 || dy != 0) camera.PanWithin(new Vector2(dx, dy) / unit);
    }

    private void Pan(Vector2 towards)
    {
        // The view moves towards the key's side, so the picture moves the other way.
        camera.PanWithin(-towards * PanStep * 2 * gm.cam.orthographicSize);
    }

    private Vector2 ZoomPoint() => cursor is { } c ? gm.CellScreenPoint(c.x, c.y) : World.Screen.size / 2;

    private void ShowCursor()
    {
        bool show = cursor != null && gm.Model != null && !gm.isDone && !gm.isTextureComplete;
        if (cursorObject.activeSelf != show) cursorObject.SetActive(show);
        if (!show) return;
        var (x, y) = cursor!.Value;
        cursorObject.transform.localPosition = new Vector3(x + 0.5f - gm.offset.X, y + 0.5f - gm.offset.Y, 0);
    }

    private const int CursorTexels = 32;

    /// <summary>A square frame a cell wide: a dark edge with a light line inside it, seen on any colour.</summary>
    private static Texture2D CursorTexture()
    {
        var t = new Texture2D(CursorTexels, CursorTexels) { filterMode = FilterMode.Bilinear, name = "cell cursor" };
        for (int y = 0; y < CursorTexels; y++)
            for (int x = 0; x < CursorTexels; x++)
            {
                int edge = Math.Min(Math.Min(x, y), Math.Min(CursorTexels - 1 - x, CursorTexels - 1 - y));
                t.SetPixel(x, y, edge < 3 ? Theme.Ink : edge < 5 ? Color.white : Color.clear);
            }
        t.Apply();
        return t;
    }
}
