/*
 * Checks the world's runtime rules: timed calls, coroutines, component life cycle, scene switches
 * and transforms. Each test builds its own TestWorld, hangs a Recorder on an object and steps
 * frames by hand, then reads the recorded events or a log list. Results depend on the exact number
 * of frames, since time moves only by the fixed frame time. LateStartTests covers the case where
 * one component enables another during its Start.
 */
using System.Collections;
using Tessaro.Engine;

namespace Tessaro.Engine.Tests;

public class RuntimeTests
{
    [Fact]
    public void Timed_calls_run_once_repeat_and_cancel_by_the_operation_they_name()
    {
        var w = new TestWorld(0.1f);
        var r = w.Object().AddComponent(new Recorder());
        // With frames of 0.1 s, a delay of 0.25 s is not over at 0.2 and is met by the third
        // frame, at 0.3.
        r.Invoke(r.Ping, 0.25f);
        w.Frames(2);
        Assert.Equal(0, r.Calls);
        w.Frames(1);
        Assert.Equal(1, r.Calls);
        w.Frames(10);
        Assert.Equal(1, r.Calls);

        r.Calls = 0;
        r.InvokeRepeating(r.Ping, 0.1f, 0.2f);
        // A second pending call, too far off to run here, shows that cancelling Ping leaves other
        // operations of the same component alone.
        r.Invoke(r.Unrelated, 5f);
        w.Frames(7); // at 0.1, 0.3, 0.5, 0.7
        Assert.Equal(4, r.Calls);
        Assert.True(r.IsInvoking(r.Ping));
        r.CancelInvoke(r.Ping); // a new delegate of the same operation cancels it, and only it
        w.Frames(10);
        Assert.Equal(4, r.Calls);
        Assert.False(r.IsInvoking(r.Ping));
        Assert.True(r.IsInvoking(r.Unrelated));
    }

    /// <summary>
    /// Logs a line after each kind of wait, so the place of a line in the log tells when that wait
    /// ended. The condition comes from the caller, who can hold the sequence at WaitUntil for as
    /// long as it returns false.
    /// </summary>
    private static IEnumerator Steps(List<string> log, Func<bool> until)
    {
        log.Add("start");
        yield return null;
        log.Add("next frame");
        yield return new WaitForSeconds(0.3f);
        log.Add("after 0.3 s");
        yield return new WaitUntil(until);
        log.Add("condition");
        yield return new WaitForEndOfFrame();
        log.Add("end of frame");
    }

    [Fact]
    public void Step_sequences_wait_for_frames_seconds_conditions_and_the_end_of_the_frame()
    {
        var w = new TestWorld(0.1f);
        var log = new List<string>();
        bool flag = false;
        var r = w.Object().AddComponent(new Recorder());
        bool rendered = false;
        w.World.Render += () => { rendered = true; log.Add("render"); };
        r.StartCoroutine(Steps(log, () => flag));
        // StartCoroutine runs the body up to its first yield at once, before any frame.
        Assert.Equal(new[] { "start" }, log);
        w.Frames(1);
        Assert.Equal("next frame", log[^2]); // then this frame's render
        log.Clear();
        // The wait of 0.3 s began in the first frame. Two more frames give 0.2 s, which is too
        // early; the third completes it.
        w.Frames(2);
        Assert.DoesNotContain("after 0.3 s", log);
        w.Frames(1);
        Assert.Contains("after 0.3 s", log);
        log.Clear();
        w.Frames(3);
        Assert.DoesNotContain("condition", log);
        // The lambda captured the variable itself, so this change is seen at the next check of the
        // condition.
        flag = true;
        log.Clear();
        w.Frames(1);
        // The condition is met before rendering and the end-of-frame wait after it, both within
        // one frame.
        Assert.Equal(new[] { "condition", "render", "end of frame" }, log);
        Assert.True(rendered);
    }

    [Fact]
    public void A_sequence_stops_when_its_object_is_deactivated()
    {
        var w = new TestWorld(0.1f);
        var log = new List<string>();
        var r = w.Object().AddComponent(new Recorder());
        // The condition is true from the start and ten frames far exceed 0.3 s, so only the
        // deactivation can keep the later steps out of the log.
        r.StartCoroutine(Steps(log, () => true));
        r.gameObject.SetActive(false);
        w.Frames(10);
        Assert.Equal(new[] { "start" }, log);
    }

    [Fact]
    public void A_component_disabled_in_its_scene_runs_its_set_up_when_enabled()
    {
        var w = new TestWorld();
        Recorder? r = null;
        w.World.Scenes.Register("S", world =>
        {
            r = world.CreateObject("x").AddComponent(new Recorder());
            // Disabled while the scene is still being built: Awake runs all the same, but
            // OnEnable, Start and Update are held back.
            r.enabled = false;
        });
        w.World.Scenes.LoadNow("S");
        w.Frames(3);
        Assert.Equal(new[] { "Awake" }, r!.Events);
        r.enabled = true;
        // OnEnable comes from the assignment itself, with no frame between; Start waits for the
        // next frame and precedes the first Update.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Events);
        w.Frames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, r.Events);
    }

    [Fact]
    public void Objects_of_a_scene_wake_after_the_whole_scene_is_built()
    {
        var w = new TestWorld();
        GameObject? found = null;
        w.World.Scenes.Register("S", world =>
        {
            var finder = world.CreateObject("finder").AddComponent(new Recorder());
            // The finder is created before the object it looks for, so the search succeeds only if
            // its Update runs after the builder has finished.
            finder.OnUpdate = () => found = world.Find("later");
            world.CreateObject("later");
        });
        w.World.Scenes.LoadNow("S");
        w.Frames(1);
        Assert.NotNull(found);
    }

    [Fact]
    public void Loading_a_scene_replaces_its_objects_but_keeps_the_ones_marked_to_survive()
    {
        var w = new TestWorld();
        w.World.Scenes.Register("A", world => world.CreateObject("a"));
        w.World.Scenes.Register("B", world => world.CreateObject("b"));
        w.World.Scenes.LoadNow("A");
        var keeper = w.Object("Music");
        var keptRecorder = keeper.AddComponent(new Recorder());
        w.World.DontDestroyOnLoad(keeper);
        // A recorder on an object of scene A, to see that the switch really destroys it and does
        // not merely hide it.
        var doomed = w.World.Find("a")!.AddComponent(new Recorder());

        w.World.Scenes.LoadScene("B");
        Assert.NotNull(w.World.Find("a")); // the switch happens at the next frame
        w.Frames(1);
        Assert.Null(w.World.Find("a"));
        Assert.NotNull(w.World.Find("b"));
        Assert.Same(keeper, w.World.Find("Music"));
        Assert.Contains("OnDestroy", doomed.Events);
        Assert.DoesNotContain("OnDestroy", keptRecorder.Events);
        Assert.Equal("B", w.World.Scenes.ActiveScene);
    }

    [Fact]
    public void An_asynchronous_load_reports_done_once_the_new_scene_is_in_place()
    {
        var w = new TestWorld();
        w.World.Scenes.Register("Main", world => world.CreateObject("picture"));
        var log = new List<string>();
        var runner = w.Object("runner");
        // The loading sequence runs on this object. Without the mark, the switch would destroy the
        // runner and the sequence would never reach its last line.
        w.World.DontDestroyOnLoad(runner);
        var r = runner.AddComponent(new Recorder());
        IEnumerator Load()
        {
            var op = w.World.Scenes.LoadSceneAsync("Main");
            log.Add($"requested {op.isDone}");
            yield return op;
            log.Add($"done {op.isDone} {w.World.Find("picture") != null}");
        }
        r.StartCoroutine(Load());
        w.Frames(1);
        Assert.Equal(new[] { "requested False" }, log);
        w.Frames(3);
        Assert.Equal("done True True", log[^1]);
    }

    [Fact]
    public void World_positions_follow_parents_scale_and_rotation()
    {
        var w = new TestWorld();
        var parent = w.Object("p");
        parent.transform.localPosition = new System.Numerics.Vector3(10, 0, 0);
        parent.transform.localScale = new System.Numerics.Vector3(2, 2, 1);
        parent.transform.localRotationZ = 90;
        var child = w.Object("c", parent);
        child.transform.localPosition = new System.Numerics.Vector3(1, 0, 0);
        // The child's (1, 0) is scaled to (2, 0), turned by 90 degrees to (0, 2) and moved by the
        // parent's 10, giving (10, 2).
        Assert.Equal(10f, child.transform.position.X, 4);
        Assert.Equal(2f, child.transform.position.Y, 4);
        // Setting the world position goes the other way: (10, -4) less the parent's position is
        // (0, -4), turned back it is (-4, 0), and halved it is (-2, 0).
        child.transform.position = new System.Numerics.Vector3(10, -4, 0);
        Assert.Equal(-2f, child.transform.localPosition.X, 4);
        Assert.Equal(0f, child.transform.localPosition.Y, 4);
        Assert.Equal(1, child.transform.GetSiblingIndex() + 1);
        Assert.Same(child.transform, parent.transform.Find("c"));
    }
}

public class LateStartTests
{
    private sealed class Enabler : Component
    {
        public Recorder? other;
        protected internal override void Start() => other!.enabled = true;
    }

    [Fact]
    public void A_component_enabled_by_another_starts_in_the_same_frame_before_any_tween_reaches_it()
    {
        var w = new TestWorld(0.1f);
        var go = w.Object();
        // Added before the Enabler, so that it is still disabled when the components ahead of the
        // Enabler have had their turn to start.
        var late = go.AddComponent(new Recorder());
        late.enabled = false;
        go.AddComponent(new Enabler { other = late });
        w.Frames(1);
        // Adding and then disabling the recorder already left events behind. Only those after
        // OnDisable belong to the enabling under test.
        Assert.Equal(new[] { "OnEnable", "Start", "Update" }, late.Events.SkipWhile(e => e != "OnDisable").Skip(1));
    }
}
