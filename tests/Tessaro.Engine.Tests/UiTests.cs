/*
 * Drives the engine's UI with simulated pointer input and checks the resulting events, selection,
 * scaling and scrolling. In the first class each test takes a world and a canvas from Screen and
 * adds controls with Ui; the input tests then act through w.Driver, whose positions are screen
 * pixels. At the default 1080 by 1920 the canvas scale is 1, so layout sizes equal pixels and the
 * centre is (540, 960). The second class registers scenes instead, to change the screen while a
 * drag is held.
 */
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Engine.Tests;

public class UiTests
{
    /// <summary>
    /// The default size is the one at which the canvas scale is 1, so tests that use it can mix
    /// layout units and pixels freely.
    /// </summary>
    private static (TestWorld w, GameObject canvas) Screen(int width = 1080, int height = 1920)
    {
        var w = new TestWorld(1f / 60f);
        w.World.Screen.width = width;
        w.World.Screen.height = height;
        return (w, Ui.Canvas(w.World, "Canvas"));
    }

    [Fact]
    public void A_switch_raises_its_change_event_also_when_code_sets_it()
    {
        var (w, canvas) = Screen();
        var changes = new List<bool>();
        var toggle = Ui.Switch(canvas, "music", changed: changes.Add);
        toggle.isOn = true;
        toggle.isOn = true; // no change, no event
        toggle.isOn = false;
        Assert.Equal(new[] { true, false }, changes);

        // The switch stands at off after the lines above, so the click turns it on and adds a
        // third event.
        w.Driver.Click("music");
        Assert.Equal(new[] { true, false, true }, changes);
        Assert.True(toggle.isOn);
    }

    [Fact]
    public void A_press_on_a_control_selects_it_and_a_press_elsewhere_clears_it_before_the_frame_steps()
    {
        var (w, canvas) = Screen();
        int clicks = 0;
        var button = Ui.Button(canvas, "palette", new Vector2(200, 200), Color.white, "1", () => clicks++, new Vector2(0, -700));
        // Starts as the button, not null, so the null check below passes only if an update ran
        // after the press and saw the selection cleared.
        GameObject? seenByStep = button.gameObject;
        w.Object("picture").AddComponent(new Recorder()).OnUpdate = () => seenByStep = w.World.Events.currentSelectedGameObject;

        w.Driver.Click("palette");
        Assert.Equal(1, clicks);
        Assert.Same(button.gameObject, w.World.Events.currentSelectedGameObject);

        w.Driver.Press(new Vector2(540, 1400)); // over the picture, no control there
        Assert.Null(seenByStep);
        w.Driver.Release();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_control()
    {
        var (w, canvas) = Screen();
        int clicks = 0;
        Ui.Button(canvas, "ok", new Vector2(200, 100), Color.white, "ok", () => clicks++);
        var centre = new Vector2(540, 960);
        w.Driver.Press(centre);
        // The button reaches 100 pixels to each side of its centre, so 400 to the right is well
        // outside it when the release comes.
        w.Driver.MoveTo(centre + new Vector2(400, 0));
        w.Driver.Release();
        Assert.Equal(0, clicks);
        w.Driver.Tap(centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Inactive_panels_and_transparent_groups_do_not_catch_presses()
    {
        var (w, canvas) = Screen();
        int under = 0, over = 0;
        Ui.Button(canvas, "under", new Vector2(400, 400), Color.white, "", () => under++);
        var panel = Ui.Panel(canvas, "panel", new Vector2(600, 600), Color.white);
        Ui.Button(panel.transform.GetChild(0).gameObject, "over", new Vector2(400, 400), Color.white, "", () => over++);
        var centre = new Vector2(540, 960);

        w.Driver.Tap(centre);
        Assert.Equal((1, 0), (under, over));
        panel.SetActive(true);
        // The "over" button hangs under this child, so its size on screen follows the child's
        // scale; at one it covers the centre with its full 400 by 400.
        panel.transform.GetChild(0).localScale = Vector3.One;
        w.Driver.Tap(centre);
        Assert.Equal((1, 1), (under, over));
        // The panel stays active and on top, yet the group lets the tap through to "under", giving
        // (2, 1).
        panel.AddComponent(new CanvasGroup { blocksRaycasts = false });
        w.Driver.Tap(centre);
        Assert.Equal((2, 1), (under, over));
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. For 1920 by 1080 these are 1.78
    /// and 0.5625, so the height decides.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(720, 1280, 2f / 3f)]
    [InlineData(1920, 1080, 0.5625f)]
    public void The_canvas_scales_the_portrait_layout_to_fit_the_window(int width, int height, float scale)
    {
        var (_, canvas) = Screen(width, height);
        var c = canvas.GetComponent<Canvas>()!;
        Assert.Equal(scale, c.scaleFactor, 4);
        // A bar pinned to the bottom edge stays on the bottom edge at any size.
        var bar = Ui.Node(canvas, "bar", new Vector2(1080, 200)).AnchorAt(0.5f, 0f, new Vector2(0, 100));
        // The bar's centre is 100 units above the bottom and the bar is 200 high, so its lower
        // edge is at 0 whatever the scale.
        var r = bar.rectTransform!.WorldRect();
        Assert.Equal(0f, r.yMin, 2);
        Assert.Equal(200 * scale, r.height, 2);
        Assert.Equal(width / 2f, r.center.X, 2);
    }

    [Fact]
    public void A_scroll_view_moves_by_drag_and_wheel_and_a_drag_is_not_a_click()
    {
        var (w, canvas) = Screen();
        // Content of 3000 in a view of 1000 leaves 2000 to travel; position 1 is the top and 0 the
        // bottom.
        var scroll = Ui.ScrollView(canvas, "list", new Vector2(1080, 1000), 3000);
        int clicks = 0;
        Ui.Button(scroll.content!.gameObject, "row", new Vector2(800, 190), Color.white, "", () => clicks++).AnchorAt(0.5f, 1f, new Vector2(0, -200));
        Assert.Equal(1f, scroll.verticalNormalizedPosition);

        var start = new Vector2(540, 960);
        w.Driver.Press(start);
        for (int i = 1; i <= 10; i++) w.Driver.MoveTo(start + new Vector2(0, 40 * i));
        w.Driver.Release();
        Assert.Equal(0, clicks);
        // 400 pixels of 2000 take the position from 1 to about 0.8; one decimal leaves room for
        // small differences.
        Assert.Equal(1f - 400f / 2000f, scroll.verticalNormalizedPosition, 1);

        scroll.verticalNormalizedPosition = 1f;
        // Ends any motion left over from the drag, so that the wheel's distance is measured alone.
        scroll.StopMovement();
        w.Driver.Wheel(-2);
        // Two notches move the content 240 units, 120 each, which gives 0.88.
        Assert.Equal(1f - 240f / 2000f, scroll.verticalNormalizedPosition, 3);
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(2000f, scroll.content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void A_filled_image_clamps_its_fill_amount()
    {
        var (_, canvas) = Screen();
        var img = Ui.Image(canvas, "fill", new Vector2(10, 10), Color.white);
        img.fillAmount = 1.4f;
        Assert.Equal(1f, img.fillAmount);
        img.fillAmount = -3f;
        Assert.Equal(0f, img.fillAmount);
    }
}

public class UiSceneChangeTests
{
    [Fact]
    public void A_drag_that_began_on_a_screen_that_is_gone_moves_nothing()
    {
        var w = new TestWorld(1f / 60f);
        w.World.Screen.width = 1080;
        w.World.Screen.height = 1920;
        ScrollRect? list = null;
        int moves = 0;
        w.World.Scenes.Register("List", world =>
        {
            var canvas = Ui.Canvas(world, "Canvas");
            list = Ui.ScrollView(canvas, "list", new Vector2(1080, 1000), 3000);
            list.onValueChanged.AddListener(_ => moves++);
        });
        w.World.Scenes.Register("Other", world => world.CreateObject("other"));
        w.World.Scenes.LoadNow("List");
        var start = new Vector2(540, 960);
        w.Driver.Press(start);
        w.Driver.MoveTo(start + new Vector2(0, 100));
        // Proves the drag really was scrolling the list; without this the zero at the end would
        // mean nothing.
        Assert.True(moves > 0);
        w.World.Scenes.LoadScene("Other");
        // Counting restarts while the pointer is still held. The old list's listener still points
        // at this counter, so a late scroll of that list would show up here.
        moves = 0;
        w.Driver.MoveTo(start + new Vector2(0, 300));
        w.Driver.MoveTo(start + new Vector2(0, 500));
        w.Driver.Release();
        Assert.Equal(0, moves);
        Assert.Null(w.World.Events.currentSelectedGameObject);
    }
}
