using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

/// <summary>A scene the soak visits: its name and how the game reaches it from elsewhere (as its screen's button would).</summary>
public sealed record SoakScene(string Name, Action<World> Enter);

/// <summary>
/// Random pointer, wheel, key and button input over the game's scenes, frame after frame, with the colouring
/// scene's invariants checked after every frame. TESSARO_SOAK_FRAMES sets the length (100,000 frames by default),
/// TESSARO_SOAK_SEED the seed.
/// </summary>
public class SoakTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static int Frames => Fuzz.EnvInt("TESSARO_SOAK_FRAMES", 100_000);
    private static int Seed => Fuzz.EnvInt("TESSARO_SOAK_SEED", 20261223);

    /// <summary>Every scene of the game; random presses also travel between them through their own buttons.</summary>
    public static readonly SoakScene[] Scenes =
    {
        new(HomeScene.Name, w => w.Scenes.LoadNow(HomeScene.Name)),
        new(CategoryScene.Name, w => w.Scenes.LoadNow(CategoryScene.Name)),
        new(GalleryScene.Name, w =>
        {
            // As the category screen leaves it: the picture's category chosen and its thumbnails in the cache.
            if (w.GlobalValues.listofList.Count == 0) w.GlobalValues.initializeListOfList();
            w.GlobalValues.currentCategory = 0;
            Thumbnails.FillCategory(w, 0);
            w.Scenes.LoadNow(GalleryScene.Name);
        }),
        new(MainScene.Name, w => TessaroGame.OpenPicture(w, 0, 0)),
    };

    /// <summary>A seeded picture of 14 x 12 cells in five colours with a few background cells.</summary>
    public static Texture2D RandomPattern(int seed)
    {
        var r = new Random(seed);
        var colours = "RGBYK";
        var rows = Enumerable.Range(0, 12).Select(_ => new string(Enumerable.Range(0, 14)
            .Select(_ => r.Next(10) == 0 ? '.' : colours[r.Next(colours.Length)]).ToArray())).ToArray();
        return ColouringFixture.Pattern(rows);
    }

    [Fact]
    public void Random_input_over_every_scene_keeps_the_picture_consistent_and_never_throws()
    {
        using var f = new ColouringFixture();
        f.Services.Clock = new ManualClock(new DateTime(2026, 1, 1));
        f.Open(RandomPattern(Seed));
        var run = new Soak(f.World, f.Driver, Scenes, Seed);
        run.Run(Frames);
        output.WriteLine($"seed {Seed}: {Frames} frames, {run.MainFrames} in the picture, {run.Painted} cells painted, {run.WheelChecks} zoom steps checked against the pan limits");
        Assert.True(run.MainFrames > Frames / 10, $"only {run.MainFrames} of {Frames} frames were in the picture (seed {Seed})");
        Assert.True(run.WheelChecks > 0 && run.Painted > 0, $"seed {Seed}: {run.WheelChecks} zoom checks, {run.Painted} cells painted");
    }

    [Fact]
    public void Opening_and_leaving_a_picture_200_times_does_not_grow_the_managed_heap()
    {
        using var f = new ColouringFixture();
        f.Open(RandomPattern(Seed));
        f.Services.Log = new DiscardLog(); // the test's own recorders would grow with every visit
        void Visit(int i)
        {
            f.Audio.Clear();
            f.Reopen();
            f.Driver.Advance(0.4f);
            if (f.Game.resumePanel.activeSelf) { f.Driver.Click(i % 40 == 39 ? "no" : "yes"); f.Driver.Advance(0.5f); }
            if (f.Game.currentList is { Count: > 0 } list) f.TapCell(list[0] % 14, list[0] / 14);
            f.Game.home();
            f.Driver.Frames(2);
            Assert.Equal(HomeScene.Name, f.World.Scenes.ActiveScene);
        }
        for (int i = 0; i < 30; i++) Visit(i);
        // The live objects after a full collection, sampled every 20 visits. Once, at no fixed visit, the live set rises
        // by about 0.3 MB over a few visits and then stays flat, while the game's objects and components stay as many;
        // a leak instead grows in every stretch of visits, so the typical (median) stretch, times ten, is judged.
        var live = new List<long> { Live() };
        for (int block = 0; block < 10; block++)
        {
            for (int i = 0; i < 20; i++) Visit(30 + block * 20 + i);
            live.Add(Live());
        }
        var steps = live.Zip(live.Skip(1), (a, b) => b - a).OrderBy(d => d).ToArray();
        long typical = (steps[4] + steps[5]) / 2;
        Assert.True(typical * 10 < live[0] / 10,
            $"the managed heap grows by about {typical} bytes every 20 visits from {live[0]} (samples: {string.Join(", ", live)})");
    }

    private static long Live()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetGCMemoryInfo(GCKind.FullBlocking).PromotedBytes;
    }
}

public sealed class DiscardLog : ILog
{
    public void Line(string message) { }
}

/// <summary>The soak itself: one seeded random step a frame, and the checks after it.</summary>
public sealed class Soak(World world, FrameDriver driver, IReadOnlyList<SoakScene> scenes, int seed)
{
    private readonly Random r = new(seed);
    private Vector2 pointer = new(500, 900);
    private bool held;
    public int MainFrames { get; private set; }
    public int WheelChecks { get; private set; }
    public int Painted { get; private set; }
    private long frame;

    private readonly Queue<string> recent = new();

    public void Run(int frames)
    {
        for (frame = 0; frame < frames; frame++)
        {
            string step = "";
            try
            {
                step = Step();
                Check(step);
                recent.Enqueue($"{frame}:{world.Scenes.ActiveScene}:{step}");
                if (recent.Count > 12) recent.Dequeue();
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"soak seed {seed}, frame {frame}, scene {world.Scenes.ActiveScene}, step '{step}' after [{string.Join(", ", recent)}]: {e}");
            }
        }
    }

    private bool wheelOverControl;

    private string Step()
    {
        var input = world.Input;
        int roll = r.Next(1000);
        string step;
        if (world.Scenes.ActiveScene != MainScene.Name && roll < 20)
        {
            var s = scenes[r.Next(scenes.Count)];
            s.Enter(world);
            Frame();
            return "enter " + s.Name;
        }
        if (roll < 300) { pointer = RandomPoint(); step = "move"; }
        else if (roll < 420) { held = true; pointer = RandomPoint(); step = "press"; }
        else if (roll < 560) { held = false; step = "release"; }
        else if (roll < 640)
        {
            input.AddWheel(r.Next(2) == 0 ? -r.Next(1, 4) : r.Next(1, 4) * 0.5f);
            wheelOverControl = world.Events.Raycast(pointer) != null; // over a control the wheel scrolls it and leaves the zoom
            step = "wheel";
        }
        else if (roll < 644) { input.PressKey(Key.Escape); step = "escape"; }
        else if (roll < 660) { input.PressKey(Key.H); step = "h"; }
        else if (roll < 662) { input.PressKey(Key.B); step = "b"; }
        else if (roll < 668) { input.PressKey(r.Next(3) == 0 ? Key.Redo : Key.Undo); step = "undo or redo"; }
        else if (roll < 760 && PaintableTarget() is { } cell) { held = !held; pointer = cell; step = held ? "press cell" : "release cell"; }
        else if (roll < 800)
        {
            var buttons = world.AllComponents<Button>().Where(b => b.gameObject.activeInHierarchy && b.interactable && b.gameObject.rectTransform != null).ToArray();
            if (buttons.Length == 0) { step = "no button"; }
            else
            {
                var b = buttons[r.Next(buttons.Length)];
                world.Events.UpdateCanvasLayouts();
                pointer = b.gameObject.rectTransform!.WorldRect().center;
                held = true;
                Frame();
                held = false;
                return "click " + b.gameObject.name;
            }
        }
        else step = "still";
        Frame();
        return step;
    }

    private bool movingBefore;

    private void Frame()
    {
        var g = world.FindObjectOfType<GameManager>();
        movingBefore = g?.spriteController != null && (world.Tweens.IsTweening(g.spriteController.gameObject) || world.Tweens.IsTweening(g.gameObject));
        int before = world.Scenes.ActiveScene == MainScene.Name ? Remaining() : -1;
        world.Input.SetMouse(held, pointer);
        world.Step(driver.FrameTime);
        if (before >= 0 && world.Scenes.ActiveScene == MainScene.Name && world.FindObjectOfType<GameManager>() is { } gm && gm.mapping.Count > 0)
            Painted += Math.Max(0, before - Remaining());
    }

    private int Remaining() => world.FindObjectOfType<GameManager>()?.mapping.Sum(l => l.Count) ?? 0;

    private Vector2 RandomPoint() => new(r.Next(-50, world.Screen.width + 50), r.Next(-50, world.Screen.height + 50));

    /// <summary>The screen point of a random cell still to paint in the current colour, if the picture is open.</summary>
    private Vector2? PaintableTarget()
    {
        var gm = world.FindObjectOfType<GameManager>();
        if (gm?.currentList is not { Count: > 0 } list) return null;
        int w = (int)gm.textureSize.X, i = list[r.Next(list.Count)];
        return gm.CellScreenPoint(i % w, i / w);
    }

    private void Check(string step)
    {
        if (world.Scenes.ActiveScene != MainScene.Name) return;
        var gm = world.FindObjectOfType<GameManager>();
        if (gm?.cameraHandler == null) return; // a scene loaded in the background starts on the next frame
        MainFrames++;
        SoakInvariants.MappingMatchesColourLayer(gm);
        int selected = gm.colorButtonList.Children.Count(b => MathF.Abs(b.localScale.X - GameManager.SelectedButtonScale) < 1e-4f);
        Assert.True(selected <= 1, $"{selected} palette buttons are shown as selected");
        var ch = gm.cameraHandler;
        if (ch.default_OrthSize <= 0) return; // its first frame is still to come
        var size = gm.cam.orthographicSize;
        Assert.InRange(size, CameraHandler.MinOrthographicSize - 1e-3f, ch.default_OrthSize + 1e-3f);
        // After a zoom step the picture lies within the pan limits, unless a hint or the view reset is still moving it
        // (a hint ending in that very frame may leave it outside them until the next zoom). A selected button keeps the wheel from the camera.
        if (step == "wheel" && !wheelOverControl && world.Events.currentSelectedGameObject == null && !movingBefore && !world.Tweens.IsTweening(gm.spriteController.gameObject) && !world.Tweens.IsTweening(gm.gameObject))
        {
            WheelChecks++;
            var b = ch.ReferenceImage.bounds;
            const float e = 1e-3f;
            Assert.True(b.min.X >= ch.minX - e && b.max.X <= ch.maxX + e && b.min.Y >= ch.minY - e && b.max.Y <= ch.maxY + e,
                $"picture {b.min}..{b.max} outside limits ({ch.minX},{ch.minY})..({ch.maxX},{ch.maxY}) at size {size}");
        }
    }
}
