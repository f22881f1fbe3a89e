using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

public class CameraTests
{
    private static ColouringFixture Square(int n = 20)
    {
        var t = new Texture2D(n, n);
        t.Clear(ColouringFixture.Palette['G']);
        return new ColouringFixture().Open(t);
    }

    private static void Drag(ColouringFixture f, Vector2 from, Vector2 by, int steps = 10)
    {
        f.Driver.Press(from);
        for (int i = 1; i <= steps; i++) f.Driver.MoveTo(from + by * i / steps);
        f.Driver.Release();
    }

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

    [Fact]
    public void The_wheel_zooms_between_five_and_the_opening_size_and_counts_as_a_gesture()
    {
        using var f = Square();
        f.Driver.Wheel(15f / 8f);
        Assert.Equal(39f, f.Camera.orthographicSize, 3); // 15 pixels of offset make the view one unit smaller
        Assert.Equal(MouseGesture.gesture, f.CameraHandler.mouseGesture);
        for (int i = 0; i < 30; i++) f.Driver.Wheel(10);
        Assert.Equal(CameraHandler.MinOrthographicSize, f.Camera.orthographicSize);
        for (int i = 0; i < 30; i++) f.Driver.Wheel(-10);
        Assert.Equal(f.CameraHandler.default_OrthSize, f.Camera.orthographicSize);

        // The next press after a wheel turn pans: its release paints nothing.
        f.Driver.Tap(f.Cell(3, 3));
        Assert.False(f.Game.IsUserColorTheTexture);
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
        for (int i = 0; i < 4; i++) f.Driver.Wheel(15f / 8f); // four units in
        var ch = f.CameraHandler;
        float delta = ch.default_OrthSize - f.Camera.orthographicSize;
        Assert.Equal(ch.default_minX - delta * ch.screenRatio * ch.xRatio, ch.minX, 3);
        Assert.Equal(ch.default_maxY + delta * ch.yRatio, ch.maxY, 3);

        float unitPixels = f.ScreenHeight / (2 * f.Camera.orthographicSize);
        Drag(f, f.Cell(10, 10), new Vector2(unitPixels * 0.5f, 0), steps: 5);
        Assert.InRange(f.Game.spriteController.position.X, 0.3f, 0.55f); // the first frame only records

        // A step bigger than the room left is dropped whole; the picture never leaves its limits.
        Drag(f, f.Cell(10, 10), new Vector2(unitPixels * 40, 0), steps: 2);
        var b = ch.ReferenceImage.bounds;
        Assert.True(b.max.X <= ch.maxX + 1e-3f && b.min.X >= ch.minX - 1e-3f);
    }

    [Fact]
    public void Zooming_back_out_pulls_the_picture_inside_the_narrower_limits()
    {
        using var f = Square();
        for (int i = 0; i < 10; i++) f.Driver.Wheel(15f / 8f);
        float unitPixels = f.ScreenHeight / (2 * f.Camera.orthographicSize);
        Drag(f, f.Cell(10, 10), new Vector2(unitPixels * 4, unitPixels * 3), steps: 8);
        Assert.NotEqual(Vector3.Zero, f.Game.spriteController.position);
        for (int i = 0; i < 10; i++) f.Driver.Wheel(-15f / 8f);
        Assert.True(f.Game.spriteController.position.Length() < 1e-4f, $"{f.Game.spriteController.position}");
    }

    [Fact]
    public void While_a_control_holds_the_selection_the_wheel_does_nothing()
    {
        using var f = Square();
        f.SelectColour(0);
        f.Driver.Wheel(5);
        Assert.Equal(f.CameraHandler.default_OrthSize, f.Camera.orthographicSize);
    }
}
