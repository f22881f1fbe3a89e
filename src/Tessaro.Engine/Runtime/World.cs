using System.Numerics;

namespace Tessaro.Engine;

/// <summary>
/// Everything one running game has: its objects and scenes, clock, input, timers, step sequences, tweens, UI
/// events, audio, storage and OS services. <see cref="Step"/> runs one frame; the desktop program calls it from its
/// window loop and tests call it with a manual clock.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> roots = new();
    private readonly List<Component> components = new();
    private readonly List<Component> frameComponents = new();
    private readonly List<Component> deferredAwake = new();
    private readonly List<GameObject> toDestroy = new();
    private int buildDepth;
    private int nextSceneId = 1;

    public World(WorldServices? services = null)
    {
        Services = services ?? new WorldServices();
        Timers = new Timers(this);
        Coroutines = new Coroutines(this);
        Tweens = new TweenManager(this);
        Scenes = new SceneManager(this);
        Events = new EventSystem(this);
        MainThread = new MainThreadQueue(Services.Log);
    }

    public WorldServices Services { get; }
    public Clock Time { get; } = new();
    public InputState Input { get; } = new();
    public Screen Screen { get; } = new();
    public Timers Timers { get; }
    public Coroutines Coroutines { get; }
    public TweenManager Tweens { get; }
    public SceneManager Scenes { get; }

    private readonly Dictionary<Type, object> runState = new();

    /// <summary>
    /// The one object of this type that lives as long as this world: what a game keeps for a whole run. Each world
    /// has its own, so two worlds in one process never share it.
    /// </summary>
    public T RunState<T>() where T : class, new()
    {
        if (runState.TryGetValue(typeof(T), out var o)) return (T)o;
        var made = new T();
        runState[typeof(T)] = made;
        return made;
    }
    public EventSystem Events { get; }

    /// <summary>Work handed over from other threads; it runs at the start of the next frame.</summary>
    public MainThreadQueue MainThread { get; }
    public ILog Log => Services.Log;

    /// <summary>The main camera: the first active camera marked main.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in components)
                if (c is Camera cam && cam.isMain && cam.isActiveAndEnabled) return cam;
            return null;
        }
    }

    public IReadOnlyList<GameObject> Roots => roots;
    internal int CurrentSceneId { get; set; }

    // ---- objects -------------------------------------------------------------------------------------------

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name) { sceneId = CurrentSceneId };
        if (parent == null) roots.Add(go);
        else go.transform.SetParent(parent);
        return go;
    }

    public GameObject CreateObject(string name, GameObject? parent) => CreateObject(name, parent?.transform);

    /// <summary>Finds an active object by name anywhere in the scene.</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (!r.activeInHierarchy) continue;
            if (r.name == name) return r;
            var t = FindActive(r.transform, name);
            if (t != null) return t;
        }
        return null;
    }

    private static GameObject? FindActive(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (!c.gameObject.activeSelf) continue;
            if (c.gameObject.name == name) return c.gameObject;
            var d = FindActive(c, name);
            if (d != null) return d;
        }
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && c.isActiveAndEnabled) return t;
        return null;
    }

    /// <summary>Keeps an object (a root) alive when another scene is loaded.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.transform.Parent != null) root = root.transform.Parent.gameObject;
        root.dontDestroyOnLoad = true;
    }

    /// <summary>Destroys an object and its children at the end of this frame.</summary>
    public void Destroy(GameObject go)
    {
        if (!go.destroyed && !toDestroy.Contains(go)) toDestroy.Add(go);
    }

    public void DestroyImmediate(GameObject go)
    {
        if (go.destroyed) return;
        bool wasActive = go.activeInHierarchy;
        foreach (var child in go.transform.Children.ToArray()) DestroyImmediate(child.gameObject);
        foreach (var c in go.Components)
        {
            if (wasActive && c.enabled && c.enabledCalled) { c.enabledCalled = false; Safe(c, Phase.OnDisable); }
            if (c.awoken) Safe(c, Phase.OnDestroy);
            c.destroyed = true;
            components.Remove(c);
            Timers.Cancel(c, null);
            Coroutines.StopAll(c);
        }
        go.destroyed = true;
        Tweens.CancelAll(go);
        if (go.transform.Parent == null) roots.Remove(go);
        go.transform.DetachForDestroy();
    }

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    /// <summary>While a scene is built, Awake and OnEnable wait until the whole scene exists.</summary>
    public IDisposable BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    private sealed class BuildScope(World world) : IDisposable
    {
        private bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--world.buildDepth == 0) world.FlushDeferred();
        }
    }

    private void FlushDeferred()
    {
        var pending = deferredAwake.ToArray();
        deferredAwake.Clear();
        foreach (var c in pending) Wake(c);
    }

    internal void ComponentAdded(Component c)
    {
        components.Add(c);
        if (buildDepth > 0) deferredAwake.Add(c);
        else Wake(c);
    }

    private void Wake(Component c)
    {
        if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        if (!c.awoken) { c.awoken = true; Safe(c, Phase.Awake); }
        if (c.enabled && !c.enabledCalled && c.gameObject.activeInHierarchy && !c.destroyed)
        {
            c.enabledCalled = true;
            Safe(c, Phase.OnEnable);
        }
    }

    internal void RefreshEnabled(Component c)
    {
        if (buildDepth > 0 && deferredAwake.Contains(c)) return;
        bool shouldRun = c.enabled && c.gameObject.activeInHierarchy && !c.destroyed;
        if (shouldRun) Wake(c);
        else if (c.enabledCalled) { c.enabledCalled = false; Safe(c, Phase.OnDisable); }
    }

    internal void ActivationChanged(GameObject go)
    {
        bool active = go.activeInHierarchy;
        var list = new List<Component>();
        go.GetComponentsInChildren(list, includeInactive: true);
        foreach (var c in list)
        {
            if (buildDepth > 0 && deferredAwake.Contains(c)) continue;
            if (active) Wake(c);
            else if (c.enabledCalled) { c.enabledCalled = false; Safe(c, Phase.OnDisable); }
        }
        if (!active) Coroutines.StopAllUnder(go);
    }

    // ---- the frame --------------------------------------------------------------------------------------------

    /// <summary>Raised after the frame's steps and before end-of-frame sequences: the backend draws here.</summary>
    public event Action? Render;

    /// <summary>Raised each frame after handed-over work has run and before the UI sees the input.</summary>
    public event Action? FrameStarting;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds with the input already set for it.</summary>
    public void Step(float deltaTime)
    {
        Time.BeginFrame(deltaTime);
        Input.BeginFrame();
        Scenes.PerformPendingLoad();
        MainThread.Drain(CatchErrors);
        FrameStarting?.Invoke();
        Events.Process();

        frameComponents.Clear();
        frameComponents.AddRange(components);
        // A component enabled by another's Start (the colouring scene enables its camera controller there) starts
        // in the same frame, before any update or tween of that frame can reach it.
        for (int pass = 0, startedNow = 1; startedNow > 0 && pass < 8; pass++)
        {
            startedNow = 0;
            foreach (var c in frameComponents)
            {
                if (!c.isActiveAndEnabled || !c.awoken || c.started) continue;
                c.started = true;
                startedNow++;
                Safe(c, Phase.Start);
            }
        }
        foreach (var c in frameComponents)
            if (c.isActiveAndEnabled && c.started) Safe(c, Phase.Update);

        Timers.Run();
        Coroutines.Run(CoroutinePhase.Update);
        Tweens.Update(Time.deltaTime);

        foreach (var c in frameComponents)
            if (c.isActiveAndEnabled && c.started) Safe(c, Phase.LateUpdate);

        Render?.Invoke();
        Coroutines.Run(CoroutinePhase.EndOfFrame);
        FlushDestroyed();
        Scenes.AdvanceAsync();
        Input.EndFrame();
    }

    private void FlushDestroyed()
    {
        if (toDestroy.Count == 0) return;
        var list = toDestroy.ToArray();
        toDestroy.Clear();
        foreach (var go in list) DestroyImmediate(go);
    }

    internal void UnloadSceneObjects()
    {
        foreach (var root in roots.ToArray())
            if (!root.dontDestroyOnLoad) DestroyImmediate(root);
        toDestroy.Clear();
        CurrentSceneId = nextSceneId++;
    }

    internal enum Phase { Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy }

    /// <summary>Runs one lifecycle step; like <see cref="Safe(Component, Action)"/> but without making a delegate each frame.</summary>
    internal void Safe(Component c, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Awake: c.Awake(); break;
                case Phase.OnEnable: c.OnEnable(); break;
                case Phase.Start: c.Start(); break;
                case Phase.Update: c.Update(); break;
                case Phase.LateUpdate: c.LateUpdate(); break;
                case Phase.OnDisable: c.OnDisable(); break;
                case Phase.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) when (CatchErrors)
        {
            Log.Error($"error in {c.GetType().Name} on '{c.gameObject.name}': {e.GetType().Name}: {e.Message}");
            LastError = e;
        }
    }

    /// <summary>An exception in one component's step is logged and must not stop the frame or the game.</summary>
    internal void Safe(Component c, Action step)
    {
        try { step(); }
        catch (Exception e) when (CatchErrors)
        {
            Log.Error($"error in {c.GetType().Name} on '{c.gameObject.name}': {e.GetType().Name}: {e.Message}");
            LastError = e;
        }
    }

    /// <summary>Tests turn this off so that a fault in a step fails the test instead of being logged.</summary>
    public bool CatchErrors { get; set; } = true;
    public Exception? LastError { get; private set; }

    /// <summary>Fills the list with every live component of a type, without allocating once the list has grown.</summary>
    public void CollectComponents<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
    }

    public IEnumerable<T> AllComponents<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) yield return t;
    }
}

/// <summary>The frame clock. Game time stops while <see cref="paused"/> is set; unscaled time always runs.</summary>
public sealed class Clock
{
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public long frameCount { get; private set; }
    public bool paused { get; set; }

    internal void BeginFrame(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        unscaledDeltaTime = dt;
        deltaTime = paused ? 0 : dt;
        time += deltaTime;
        unscaledTime += dt;
        frameCount++;
    }
}

/// <summary>The window's size in pixels.</summary>
public sealed class Screen
{
    public int width { get; set; } = 1080;
    public int height { get; set; } = 1920;
    public Vector2 size => new(width, height);
}
