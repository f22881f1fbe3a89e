/*
 * Checks how the wheel and drags zoom and move the picture on the colouring screen, and how the
 * pattern fades with zoom. Tests open a pattern in a ColouringFixture, send input through
 * f.Driver, and read the zoom from the camera and the movement from the position of
 * f.Game.spriteController. orthographicSize is half the view's height in world units, so a smaller
 * value is closer and ScreenHeight / (2 * size) gives the pixels in one unit. CameraHandler's minX
 * to maxY bound the picture's edges and widen as the view zooms in.
 */
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

public class CameraTests
{
    /// <summary>
    /// An n by n pattern of a single colour, so a tap on a cell can paint without choosing a colour
    /// first. The caller owns the fixture and disposes it.
    /// </summary>
    private static ColouringFixture Square(int n = 20)
    {
        var t = new Texture2D(n, n);
        t.Clear(ColouringFixture.Palette['G']);
        return new ColouringFixture().Open(t);
    }

    /// <summary>
    /// The step count matters as well as the distance: the first steps only start the gesture, and
    /// a step too big for the room left is dropped.
    /// </summary>
    private static void Drag(ColouringFixture f, Vector2 from, Vector2 by, int steps = 10)
    {
        f.Driver.Press(from);
        for (int i = 1; i <= steps; i++) f.Driver.MoveTo(from + by * i / steps);
        f.Driver.Release();
    }

    /// <summary>
    /// The alpha runs in a straight line from 0 at size 21 to 1 at size 38 and is clamped outside:
    /// 29.5 gives 8.5 / 17 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(21f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(29.5f, 0.5f)]
    [InlineData(38f, 1f)]
    [InlineData(60f, 1f)]
    public void The_pattern_fades_in_as_the_camera_zooms_out(float size, float alpha)
    {
        using var f = Square();
        f.CameraHandler.smoothTransition(size);
        Assert.Equal(alpha, f.CameraHandler.ReferenceImage.color.a, 4);
    }

    private static Vector2 Centre(ColouringFixture f) => new(f.ScreenWidth / 2f, f.ScreenHeight / 2f);

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(-1f)]
    [InlineData(0.5f)] // a touchpad sends parts of a notch
    public void A_wheel_notch_scales_the_view_by_a_fixed_ratio_within_the_clamps(float notches)
    {
        using var f = Square();
        // Zooms in first, so that the row that zooms out has room to move instead of stopping at
        // the outer clamp.
        f.Driver.Wheel(4, Centre(f));
        float before = f.Camera.orthographicSize;
        f.Driver.Wheel(notches, Centre(f));
        // Notches are an exponent: -1 divides by the ratio, and half a notch multiplies by its
        // square root.
        float expected = Math.Clamp(before * MathF.Pow(CameraHandler.WheelNotchRatio, notches), CameraHandler.MinOrthographicSize, f.CameraHandler.default_OrthSize);
        Assert.Equal(expected, f.Camera.orthographicSize, 3);
    }

    [Fact]
    public void From_the_opening_framing_to_the_closest_zoom_takes_about_fifteen_notches()
    {
        using var f = Square();
        int notches = 0;
        // The clamp puts the size exactly on the minimum, which ends the loop; the limit of 100
        // stops it if the minimum is never reached.
        while (f.Camera.orthographicSize > CameraHandler.MinOrthographicSize && notches < 100)
        {
            f.Driver.Wheel(1, Centre(f));
            notches++;
        }
        Assert.InRange(notches, 13, 18);
        // Thirty notches are more than the way in took, so the size ends on the outer clamp and
        // can be compared exactly.
        for (int i = 0; i < 30; i++) f.Driver.Wheel(-1, Centre(f));
        Assert.Equal(f.CameraHandler.default_OrthSize, f.Camera.orthographicSize);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(15, 12)]
    [InlineData(2, 17)]
    [InlineData(10, 10)]
    public void The_picture_point_under_the_pointer_stays_under_it_while_zooming(int cellX, int cellY)
    {
        using var f = Square();
        var at = f.Cell(cellX, cellY) + new Vector2(3, -2);
        var ch = f.CameraHandler;
        // The world point under the pointer, measured from the picture's own position. It stays
        // the same only if each zoom also shifts the picture to match.
        Vector2 PicturePoint() => new Vector2(f.Camera.ScreenToWorldPoint(at).X, f.Camera.ScreenToWorldPoint(at).Y) - new Vector2(f.Game.spriteController.position.X, f.Game.spriteController.position.Y);
        var under = PicturePoint();
        foreach (var n in new[] { 1f, 2f, 1f, -1f, 3f, -2f })
        {
            f.Driver.Wheel(n, at);
            // Worked out again after each turn because the size has changed; it turns the drift in
            // world units into pixels.
            float unitPixels = f.ScreenHeight / (2 * f.Camera.orthographicSize);
            Assert.True(Vector2.Distance(under, PicturePoint()) * unitPixels < 1f, $"moved {Vector2.Distance(under, PicturePoint()) * unitPixels} px after {n}");
            var b = ch.ReferenceImage.bounds;
            Assert.True(b.min.X >= ch.minX - 1e-3f && b.max.X <= ch.maxX + 1e-3f && b.min.Y >= ch.minY - 1e-3f && b.max.Y <= ch.maxY + 1e-3f);
        }
    }

    [Fact]
    public void Zooming_with_the_pointer_beside_the_picture_keeps_it_within_its_limits()
    {
        using var f = Square();
        var beside = new Vector2(f.ScreenWidth - 5, f.ScreenHeight / 2f + 300);
        var ch = f.CameraHandler;
        // The notches add up to 0 and never pass 11 on the way, short of the closest zoom, so the
        // last turn ends at the opening framing.
        foreach (var n in new[] { 2f, 3f, 4f, -1f, -3f, 6f, -11f })
        {
            f.Driver.Wheel(n, beside);
            var b = ch.ReferenceImage.bounds;
            Assert.True(b.min.X >= ch.minX - 1e-3f && b.max.X <= ch.maxX + 1e-3f && b.min.Y >= ch.minY - 1e-3f && b.max.Y <= ch.maxY + 1e-3f);
        }
        Assert.True(f.Game.spriteController.position.Length() < 1e-3f); // all the way out the picture is back in its place
    }

    [Fact]
    public void After_a_wheel_turn_the_next_click_paints()
    {
        using var f = Square();
        f.Driver.Wheel(2, f.Cell(3, 3));
        // A gesture still open after the wheel could swallow the tap that follows.
        Assert.Equal(MouseGesture.nothing, f.CameraHandler.mouseGesture);
        f.TapCell(3, 3);
        Assert.True(f.IsPainted(3, 3));
    }

    [Fact]
    public void Right_or_middle_drag_pans_within_the_limits()
    {
        using var f = Square();
        f.Driver.PanDrag(f.Cell(10, 10), new Vector2(200, 150));
        Assert.Equal(Vector3.Zero, f.Game.spriteController.position); // at the opening zoom there is no room

        for (int i = 0; i < 6; i++) f.Driver.Wheel(1, Centre(f));
        float unitPixels = f.ScreenHeight / (2 * f.Camera.orthographicSize);
        var from = f.Game.spriteController.position;
        // Two units right and one down in four steps, so each step is half a unit across and fits
        // the room that six notches have made.
        f.Driver.PanDrag(f.Cell(10, 10), new Vector2(unitPixels * 2, -unitPixels), steps: 4);
        var moved = f.Game.spriteController.position - from;
        Assert.Equal(2f, moved.X, 2); // right-drag needs no still-then-move start: every step moves
        Assert.Equal(-1f, moved.Y, 2);
        // A pan must not count as painting.
        Assert.False(f.Game.IsUserColorTheTexture);

        f.Driver.PanDrag(f.Cell(10, 10), new Vector2(unitPixels * 400, 0), steps: 1);
        var ch = f.CameraHandler;
        var b = ch.ReferenceImage.bounds;
        Assert.True(b.max.X <= ch.maxX + 1e-3f && b.min.X >= ch.minX - 1e-3f);
    }

    [Fact]
    public void A_click_on_a_palette_colour_leaves_the_wheel_to_the_picture_at_once()
    {
        using var f = Square();
        // This clicks a palette control. A control that kept the selection would block the wheel,
        // as the last test of this class shows, so the click has to let go of it.
        f.SelectColour(0);
        f.Driver.Wheel(2, Centre(f));
        Assert.True(f.Camera.orthographicSize < f.CameraHandler.default_OrthSize);
    }

    [Fact]
    public void The_wheel_over_the_palette_scrolls_the_palette_and_leaves_the_zoom()
    {
        var t = new Texture2D(12, 1);
        // Four reds times three greens make the colours distinct; x = 7 gives red 0.9 and green
        // 0.4.
        for (int x = 0; x < 12; x++) t.SetPixel(x, 0, new Color(x % 4 * 0.3f, x / 4 * 0.4f, 0.5f, 1)); // twelve colours: more than fit
        using var f = new ColouringFixture().Open(t);
        var list = f.Game.colorButtonList.gameObject.rectTransform!;
        // The list's parent is the strip it slides in, and its centre is a point surely over the
        // palette.
        var strip = f.Game.colorButtonList.Parent!.gameObject.rectTransform!.WorldRect().center;
        float before = list.anchoredPosition.X;
        f.Driver.Wheel(-2, strip);
        Assert.True(list.anchoredPosition.X < before, "turning the wheel down shows colours further right");
        Assert.Equal(f.CameraHandler.default_OrthSize, f.Camera.orthographicSize);
    }

    [Fact]
    public void At_the_opening_zoom_no_drag_moves_the_picture()
    {
        using var f = Square();
        Drag(f, f.Cell(10, 10), new Vector2(200, 150));
        Assert.Equal(Vector3.Zero, f.Game.spriteController.position);
    }

    [Fact]
    public void Zoomed_in_the_picture_follows_the_pointer_until_its_edge_reaches_the_widened_limit()
    {
        using var f = Square();
        f.Driver.Wheel(1, Centre(f));
        var ch = f.CameraHandler;
        // How far the view has zoomed in. At the opening framing it is 0 and the limits equal
        // their defaults; screenRatio enters for X only.
        float delta = ch.default_OrthSize - f.Camera.orthographicSize;
        Assert.Equal(ch.default_minX - delta * ch.screenRatio * ch.xRatio, ch.minX, 3);
        Assert.Equal(ch.default_maxY + delta * ch.yRatio, ch.maxY, 3);

        float unitPixels = f.ScreenHeight / (2 * f.Camera.orthographicSize);
        // One unit in five steps is 0.2 a step, so the two steps that count move the picture about
        // 0.4.
        Drag(f, f.Cell(10, 10), new Vector2(unitPixels, 0), steps: 5);
        // Two steps move it: the first becomes a gesture by moving far enough, the next only records.
        Assert.InRange(f.Game.spriteController.position.X, 0.3f, 0.55f);

        // A step bigger than the room left is dropped whole; the picture never leaves its limits.
        Drag(f, f.Cell(10, 10), new Vector2(unitPixels * 40, 0), steps: 2);
        var b = ch.ReferenceImage.bounds;
        Assert.True(b.max.X <= ch.maxX + 1e-3f && b.min.X >= ch.minX - 1e-3f);
    }

    [Fact]
    public void Zooming_back_out_pulls_the_picture_inside_the_narrower_limits()
    {
        using var f = Square();
        for (int i = 0; i < 3; i++) f.Driver.Wheel(1, Centre(f));
        float unitPixels = f.ScreenHeight / (2 * f.Camera.orthographicSize);
        Drag(f, f.Cell(10, 10), new Vector2(unitPixels * 4, unitPixels * 3), steps: 8);
        // Makes sure there is an offset to pull back; otherwise the last check would pass without
        // testing anything.
        Assert.NotEqual(Vector3.Zero, f.Game.spriteController.position);
        for (int i = 0; i < 3; i++) f.Driver.Wheel(-1, Centre(f));
        Assert.True(f.Game.spriteController.position.Length() < 1e-4f, $"{f.Game.spriteController.position}");
    }

    [Fact]
    public void While_a_control_holds_the_selection_the_wheel_does_nothing()
    {
        using var f = Square();
        // A press without a release keeps the palette control selected, so the wheel is ignored
        // even over the picture.
        f.Driver.Press(f.Game.colorButtonList.GetChild(0).gameObject.rectTransform!.WorldRect().center);
        f.Driver.Wheel(5, Centre(f));
        Assert.Equal(f.CameraHandler.default_OrthSize, f.Camera.orthographicSize);
    }
}
