using System.Numerics;

namespace Tessaro.Engine;

public enum TweenKind { Move, MoveLocal, Scale, RotateAdd, Value }

/// <summary>
/// Animations of an object's position, scale or rotation, and of plain values. Three rules hold:
/// a tween starts on the frame after it is requested; a request identical to a tween already running on the same
/// object is ignored, while a move or scale tween that differs replaces the running one of its kind on that
/// object; value tweens never cancel one another.
/// </summary>
public sealed class TweenManager
{
    private readonly World world;
    private readonly List<Tween> pending = new();
    private readonly List<Tween> running = new();
    private readonly List<Tween> batch = new();

    internal TweenManager(World world) => this.world = world;

    public int RunningCount => running.Count;

    public Tween Move(GameObject go, Vector3 to, float time) => Request(new Tween(TweenKind.Move, go, to, time));
    public Tween MoveLocal(GameObject go, Vector3 to, float time) => Request(new Tween(TweenKind.MoveLocal, go, to, time));
    public Tween Scale(GameObject go, Vector3 to, float time) => Request(new Tween(TweenKind.Scale, go, to, time));

    /// <summary>Adds <paramref name="degrees"/> to the object's z rotation over the time.</summary>
    public Tween RotateAdd(GameObject go, float degrees, float time) => Request(new Tween(TweenKind.RotateAdd, go, new Vector3(0, 0, degrees), time));

    /// <summary>Runs a number from one value to another, reporting each step; tied to the owner object's life.</summary>
    public Tween Value(GameObject owner, float from, float to, float time)
    {
        var t = new Tween(TweenKind.Value, owner, new Vector3(to, 0, 0), time) { valueFrom = from };
        return Request(t);
    }

    public bool IsTweening(GameObject go) => running.Exists(t => t.target == go) || pending.Exists(t => t.target == go);

    public IEnumerable<Tween> RunningOn(GameObject go) => running.Where(t => t.target == go);

    /// <summary>Stops every tween on the object without completion calls.</summary>
    public void CancelAll(GameObject go)
    {
        foreach (var t in running) if (t.target == go) t.state = TweenState.Cancelled;
        foreach (var t in pending) if (t.target == go) t.state = TweenState.Cancelled;
        running.RemoveAll(t => t.state == TweenState.Cancelled);
        pending.RemoveAll(t => t.state == TweenState.Cancelled);
    }

    private Tween Request(Tween t)
    {
        pending.Add(t);
        return t;
    }

    internal void Update(float dt)
    {
        if (pending.Count > 0) StartPending();
        if (running.Count == 0) return;
        batch.Clear();
        batch.AddRange(running);
        foreach (var t in batch)
        {
            if (t.state != TweenState.Running) continue;
            if (t.target.IsDestroyed) { t.state = TweenState.Cancelled; continue; }
            Advance(t, dt);
        }
        running.RemoveAll(t => t.state != TweenState.Running);
    }

    private void StartPending()
    {
        batch.Clear();
        batch.AddRange(pending);
        pending.Clear();
        foreach (var t in batch)
        {
            if (t.state != TweenState.Pending || t.target.IsDestroyed) continue;
            if (t.kind != TweenKind.Value && running.Exists(r => r.state == TweenState.Running && r.IsIdenticalTo(t)))
            {
                t.state = TweenState.Ignored;
                continue;
            }
            if (t.kind is TweenKind.Move or TweenKind.MoveLocal or TweenKind.Scale)
            {
                foreach (var r in running)
                    if (r.state == TweenState.Running && r.target == t.target && r.SameGroup(t)) r.state = TweenState.Cancelled;
                running.RemoveAll(r => r.state == TweenState.Cancelled);
            }
            t.Begin();
            running.Add(t);
        }
    }

    private static void Advance(Tween t, float dt)
    {
        t.elapsed += dt;
        // A stepped tween moves only at its steps, so the frames between them show nothing new.
        double at = t.stepsPerSecond > 0 ? Math.Floor(t.elapsed * t.stepsPerSecond + 1e-6) / t.stepsPerSecond : t.elapsed;
        double cycles = t.duration <= 0 ? double.PositiveInfinity : at / t.duration;
        bool finished = false;
        float progress;
        if (t.loop == LoopType.PingPong && (t.loopCount < 0 || cycles < t.loopCount))
        {
            double whole = Math.Floor(cycles);
            float frac = (float)(cycles - whole);
            progress = ((long)whole % 2 == 0) ? frac : 1f - frac;
        }
        else if (t.loop == LoopType.PingPong)
        {
            progress = t.loopCount % 2 == 0 ? 0f : 1f;
            finished = true;
        }
        else if (cycles >= 1)
        {
            progress = 1f;
            finished = true;
        }
        else progress = (float)cycles;

        t.Apply(Easing.Evaluate(t.ease, progress), progress >= 1f && finished);
        if (finished)
        {
            t.state = TweenState.Done;
            t.Complete();
        }
    }
}

public enum LoopType { None, PingPong }

internal enum TweenState { Pending, Running, Done, Cancelled, Ignored }

/// <summary>One requested animation; its settings may be chained until the frame it starts.</summary>
public sealed class Tween
{
    internal Tween(TweenKind kind, GameObject target, Vector3 to, float duration)
    {
        this.kind = kind;
        this.target = target;
        this.to = to;
        this.duration = duration;
    }

    public TweenKind kind { get; }
    public GameObject target { get; }
    public Vector3 to { get; }
    public float duration { get; }
    public Ease ease { get; private set; } = Ease.Linear;
    public LoopType loop { get; private set; }
    public int loopCount { get; private set; } = -1;
    /// <summary>How many times a second the tween moves (0: every frame).</summary>
    public float stepsPerSecond { get; private set; }
    internal float valueFrom;
    internal double elapsed;
    internal TweenState state = TweenState.Pending;
    private Vector3 from;
    private float fromRotation;
    private Action<float>? onUpdate;
    private Action? onComplete;
    private Component? completeOwner;

    public bool IsRunning => state == TweenState.Running;
    public bool IsDone => state == TweenState.Done;
    public bool WasIgnored => state == TweenState.Ignored;
    public bool WasCancelled => state == TweenState.Cancelled;

    public Tween SetEase(Ease e) { ease = e; return this; }

    /// <summary>Back and forth; a negative count loops without end.</summary>
    public Tween SetLoopPingPong(int count = -1) { loop = LoopType.PingPong; loopCount = count; return this; }

    /// <summary>
    /// Moves only <paramref name="perSecond"/> times a second, holding still in between: for a motion that goes on
    /// for as long as a screen shows, so that the frames between its steps need not be drawn.
    /// </summary>
    public Tween SetSteps(float perSecond) { stepsPerSecond = Math.Max(0, perSecond); return this; }

    public Tween SetOnUpdate(Action<float> update) { onUpdate = update; return this; }
    public Tween SetOnComplete(Action complete) { onComplete = complete; completeOwner = null; return this; }

    /// <summary>On completion, calls an operation of another component, unless that component's object is gone by then.</summary>
    public Tween SetOnComplete(Component owner, Action complete)
    {
        onComplete = complete;
        completeOwner = owner;
        return this;
    }

    internal bool SameGroup(Tween other) =>
        (kind is TweenKind.Move or TweenKind.MoveLocal) ? other.kind is TweenKind.Move or TweenKind.MoveLocal : kind == other.kind;

    internal bool IsIdenticalTo(Tween o) =>
        kind == o.kind && target == o.target && to == o.to && duration == o.duration && ease == o.ease &&
        loop == o.loop && loopCount == o.loopCount;

    internal void Begin()
    {
        state = TweenState.Running;
        var tr = target.transform;
        from = kind switch
        {
            TweenKind.Move => tr.position,
            TweenKind.MoveLocal => tr.localPosition,
            TweenKind.Scale => tr.localScale,
            _ => Vector3.Zero,
        };
        fromRotation = tr.localRotationZ;
    }

    internal void Apply(float eased, bool atEnd)
    {
        var tr = target.transform;
        switch (kind)
        {
            case TweenKind.Move:
                tr.position = atEnd ? to : Vector3.Lerp(from, to, eased);
                break;
            case TweenKind.MoveLocal:
                tr.localPosition = atEnd ? to : Vector3.Lerp(from, to, eased);
                break;
            case TweenKind.Scale:
                tr.localScale = atEnd ? to : from + (to - from) * eased;
                break;
            case TweenKind.RotateAdd:
                tr.localRotationZ = fromRotation + to.Z * eased;
                break;
            case TweenKind.Value:
                onUpdate?.Invoke(atEnd ? to.X : valueFrom + (to.X - valueFrom) * eased);
                return;
        }
        onUpdate?.Invoke(eased);
    }

    internal void Complete()
    {
        if (completeOwner is { } owner && owner.gameObject.IsDestroyed) return;
        onComplete?.Invoke();
    }
}
