/*
 * Checks that MainThread.Post only stores work, and that the world's next step runs it on the
 * stepping thread, in posting order and ahead of component updates. Work posted during that run is
 * left for the step after, and an exception in one piece does not stop the others.
 */
using Tessaro.Engine;

namespace Tessaro.Engine.Tests;

/// <summary>Work handed to the main thread from other threads.</summary>
public sealed class MainThreadQueueTests
{
    [Fact]
    public void Work_posted_from_other_threads_runs_at_the_next_frame_in_order_before_any_update()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var t = new TestWorld();
        var recorder = t.Object().AddComponent(new Recorder());
        var done = new List<string>();
        t.Frames(1);
        // Drops what the first frame recorded, so the list below holds the second frame alone.
        recorder.Events.Clear();

        var threads = Enumerable.Range(0, 3).Select(i => new Thread(() => t.World.MainThread.Post(() =>
        {
            done.Add($"work {i} on {(Environment.CurrentManagedThreadId == mainThread ? "main" : "other")}");
            recorder.Events.Add("work");
        }))).ToList();
        // Joining each thread before starting the next fixes the posting order at 0, 1, 2.
        foreach (var th in threads) { th.Start(); th.Join(); }

        Assert.Empty(done);
        t.Frames(1);
        Assert.Equal(new[] { "work 0 on main", "work 1 on main", "work 2 on main" }, done);
        Assert.Equal(new[] { "work", "work", "work", "Update" }, recorder.Events);
    }

    [Fact]
    public void Work_posted_while_the_queue_runs_waits_for_the_following_frame()
    {
        var t = new TestWorld();
        int second = 0;
        // The inner Post is called while the first frame is working through the queue.
        t.World.MainThread.Post(() => t.World.MainThread.Post(() => second++));
        t.Frames(1);
        Assert.Equal(0, second);
        t.Frames(1);
        Assert.Equal(1, second);
    }

    [Fact]
    public void A_failing_piece_of_work_is_logged_and_the_rest_still_runs()
    {
        var log = new MemoryLog();
        // The world is built by hand here so that its log is a MemoryLog the test can read.
        var world = new World(new WorldServices { Log = log });
        world.Scenes.Register("Empty", _ => { });
        world.Scenes.LoadNow("Empty");
        int ran = 0;
        world.MainThread.Post(() => throw new InvalidOperationException("broken"));
        world.MainThread.Post(() => ran++);
        world.Step(0.1f);

        Assert.Equal(1, ran);
        Assert.Equal(new[] { "error in main-thread work: InvalidOperationException: broken" }, log.Lines);
    }
}
