/*
 * Checks the tweens and easing curves by requesting a tween, stepping a fixed number of frames and
 * reading the transform, the collected values or the completion flags. Requests go through
 * w.World.Tweens and take effect only as frames pass, so the frame counts are chosen against the
 * duration: ten frames of 0.1 s for a tween of 1 s. Extra frames after the end show that nothing
 * further happens.
 */
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Engine.Tests;

public class TweenTests
{
    [Fact]
    public void A_tween_starts_on_the_frame_after_it_is_requested_and_from_the_value_it_finds_then()
    {
        var w = new TestWorld(0.1f);
        var go = w.Object();
        w.World.Tweens.Scale(go, new Vector3(2, 2, 2), 1f);
        go.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f); // changed after the request, before the start
        Assert.Equal(new Vector3(0.5f), go.transform.localScale);
        w.Frames(1);
        // One frame is a tenth of the way from 0.5 to 2, so 0.65: the value set after the request
        // is the one the tween starts from.
        Assert.Equal(0.5f + 1.5f * 0.1f, go.transform.localScale.X, 4);
        w.Frames(9);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
    }

    [Fact]
    public void An_identical_request_while_running_is_ignored()
    {
        var w = new TestWorld(0.1f);
        var go = w.Object();
        int completions = 0;
        w.World.Tweens.Scale(go, Vector3.Zero, 1f).SetOnComplete(() => completions++);
        w.Frames(5);
        // The same object, target and time as the tween already half done. WasIgnored is read
        // after one more frame, since requests are handled as frames pass.
        var again = w.World.Tweens.Scale(go, Vector3.Zero, 1f).SetOnComplete(() => completions++);
        w.Frames(1);
        Assert.True(again.WasIgnored);
        w.Frames(4);
        // Ten frames in all complete the first tween. Had the second restarted it, the scale would
        // not be zero yet; and the ignored request's own completion must not run either.
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(TweenKind.Scale)]
    [InlineData(TweenKind.Move)]
    public void A_different_move_or_scale_replaces_the_running_one_without_its_completion(TweenKind kind)
    {
        var w = new TestWorld(0.1f);
        var go = w.Object();
        bool firstDone = false, secondDone = false;
        // These two local functions hide the kind of tween, so the same steps test both moving and
        // scaling.
        Tween Start(Vector3 to, float time) => kind == TweenKind.Scale ? w.World.Tweens.Scale(go, to, time) : w.World.Tweens.Move(go, to, time);
        Vector3 Value() => kind == TweenKind.Scale ? go.transform.localScale : go.transform.position;
        var from = Value();

        Start(new Vector3(10, 10, 10), 1f).SetOnComplete(() => firstDone = true);
        w.Frames(5);
        var mid = Value();
        Assert.NotEqual(from, mid);
        Start(from, 0.5f).SetOnComplete(() => secondDone = true);
        w.Frames(5);
        Assert.Equal(from, Value());
        // Twenty frames in all are 2 s, well past the first tween's 1 s: had it survived, it would
        // have reported completion by now and pulled the value away.
        w.Frames(10);
        Assert.False(firstDone);
        Assert.True(secondDone);
    }

    [Fact]
    public void Value_tweens_never_cancel_each_other()
    {
        var w = new TestWorld(0.1f);
        var owner = w.Object();
        var a = new List<float>();
        var b = new List<float>();
        w.World.Tweens.Value(owner, 0, 1, 0.5f).SetOnUpdate(a.Add);
        w.World.Tweens.Value(owner, 0, 1, 0.5f).SetOnUpdate(b.Add);
        w.Frames(6);
        // 0.5 s at 0.1 s a frame gives five updates, the last with exactly 1; the sixth frame must
        // add none.
        Assert.Equal(5, a.Count);
        Assert.Equal(a, b);
        Assert.Equal(1f, a[^1]);
    }

    [Fact]
    public void Two_moves_requested_in_one_frame_end_at_the_second()
    {
        var w = new TestWorld(0.1f);
        var go = w.Object();
        // Neither has started when the second is requested, so the later request must win without
        // a running tween to replace.
        w.World.Tweens.Move(go, new Vector3(-5, 0, 0), 1f).SetEase(Ease.Spring);
        w.World.Tweens.Move(go, new Vector3(3, 4, 0), 1f).SetEase(Ease.Spring);
        w.Frames(11);
        Assert.Equal(new Vector3(3, 4, 0), go.transform.position);
    }

    [Fact]
    public void A_stepped_swing_holds_still_between_its_steps_and_still_reaches_both_ends()
    {
        var w = new TestWorld(1f / 60f);
        var go = w.Object();
        w.World.Tweens.RotateAdd(go, 150, 2f).SetLoopPingPong().SetSteps(20);
        var angles = new List<float>();
        // Eight seconds cover two full swings of 4 s, out and back, so both ends come up more than
        // once.
        for (int i = 0; i < 60 * 8; i++)
        {
            w.Frames(1);
            angles.Add(go.transform.localRotationZ);
        }
        // Twenty steps a second at sixty frames a second: a frame that moves is followed by two that do not.
        for (int i = 1; i + 2 < angles.Count; i++)
            if (angles[i] != angles[i - 1])
                Assert.True(angles[i + 1] == angles[i] && angles[i + 2] == angles[i], $"frame {i + 1} moved too soon after frame {i}");
        Assert.InRange(angles.Min(), -0.01f, 0.01f);
        Assert.InRange(angles.Max(), 149.9f, 150.01f);
    }

    [Fact]
    public void A_swing_requested_every_frame_keeps_its_rhythm_and_never_drifts()
    {
        var w = new TestWorld(1f / 60f);
        var go = w.Object();
        var angles = new List<float>();
        var r = go.AddComponent(new Recorder());
        // Repeats the same relative rotation every frame. Were a repeat accepted, it would add 150
        // to the angle reached by then and the swing would wander off.
        r.OnUpdate = () =>
        {
            w.World.Tweens.RotateAdd(go, 150, 2f).SetLoopPingPong();
            angles.Add(go.transform.localRotationZ);
        };
        w.Frames(60 * 60 * 5); // five minutes of frames
        Assert.Equal(1, w.World.Tweens.RunningCount);
        Assert.InRange(angles.Min(), -0.01f, 0.01f);
        Assert.InRange(angles.Max(), 149.9f, 150.01f);
        // The last cycles look exactly like the first ones: one full back-and-forth every 4 s.
        var lastFour = angles.Skip(angles.Count - 240).ToArray();
        // 240 readings at sixty a second are one full swing of 4 s, so the highest and lowest
        // angle of both spans can be compared wherever each begins.
        var firstFour = angles.Skip(2).Take(240).ToArray();
        Assert.Equal(firstFour.Max(), lastFour.Max(), 1);
        Assert.Equal(firstFour.Min(), lastFour.Min(), 1);
    }

    /// <summary>
    /// The elastic curve passes its goal early: the common formula with a period of 0.3 gives 1 +
    /// 0.5 * sin(30 degrees) = 1.25 at t = 0.1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.EaseOutElastic, 0f, 0f)]
    [InlineData(Ease.EaseOutElastic, 1f, 1f)]
    [InlineData(Ease.EaseOutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.Spring, 0f, 0f)]
    [InlineData(Ease.Spring, 1f, 1f)]
    public void Easing_curves_follow_their_formulas(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 2);
    }

    [Fact]
    public void Spring_overshoots_before_settling()
    {
        var values = Enumerable.Range(0, 101).Select(i => Easing.Evaluate(Ease.Spring, i / 100f)).ToArray();
        Assert.True(values.Max() > 1.05f);
        Assert.Equal(1f, values[^1]);
    }

    [Fact]
    public void Tweens_on_a_destroyed_object_stop_without_completion()
    {
        var w = new TestWorld(0.1f);
        var go = w.Object();
        bool done = false;
        w.World.Tweens.Scale(go, Vector3.Zero, 0.5f).SetOnComplete(() => done = true);
        // Destroyed after 0.2 s of 0.5 s; the ten frames that follow would have been enough to
        // finish it.
        w.Frames(2);
        w.World.Destroy(go);
        w.Frames(10);
        Assert.False(done);
        Assert.Equal(0, w.World.Tweens.RunningCount);
    }

    [Fact]
    public void A_completion_call_reaches_its_owner_with_its_argument_unless_the_owner_is_gone()
    {
        var w = new TestWorld(0.1f);
        var receiver = w.Object("controller").AddComponent(new Recorder());
        var panel = w.Object("panel");
        // The owner is passed beside the call so that the tween can tell whether it still exists;
        // a bare delegate would be run regardless.
        w.World.Tweens.Scale(panel, Vector3.Zero, 0.2f).SetOnComplete(receiver, () => receiver.Take(panel));
        w.Frames(3);
        Assert.Equal(1, receiver.Calls);
        Assert.Same(panel, receiver.LastArgument);

        var gone = w.Object("gone").AddComponent(new Recorder());
        w.World.Tweens.Scale(panel, Vector3.One, 0.2f).SetOnComplete(gone, gone.Ping);
        // Only the receiver is destroyed, not the panel being scaled: it is the owner's absence
        // that must drop the call.
        w.World.Destroy(gone.gameObject);
        w.Frames(4);
        Assert.Equal(0, gone.Calls);
    }
}
