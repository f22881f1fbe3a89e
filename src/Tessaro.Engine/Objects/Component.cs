using System.Collections;

namespace Tessaro.Engine;

/// <summary>
/// A piece of behaviour or data on an object. Lifecycle: Awake once when its object is first active, OnEnable
/// each time it becomes enabled and active, Start once before its first Update, Update and LateUpdate every frame
/// while enabled and active, OnDisable, and OnDestroy when its object is destroyed.
/// </summary>
public abstract class Component
{
    private bool enabledSelf = true;
    internal bool awoken, started, enabledCalled, destroyed;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public World World => gameObject.World;
    public string name => gameObject.name;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            gameObject.World.RefreshEnabled(this);
        }
    }

    public bool isActiveAndEnabled => enabledSelf && gameObject.activeInHierarchy && !destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    // Timed calls: the operation itself names the call, so cancelling names the same operation. Name a method
    // (Invoke(hideAlertMessage, 1.5f)), not a new lambda, for a call that may be cancelled or asked about.
    public void Invoke(Action operation, float delay) => World.Timers.Schedule(this, operation, delay, -1f);
    public void InvokeRepeating(Action operation, float delay, float rate) => World.Timers.Schedule(this, operation, delay, rate);
    public void CancelInvoke(Action operation) => World.Timers.Cancel(this, operation);
    public void CancelInvoke() => World.Timers.Cancel(this, null);
    public bool IsInvoking(Action operation) => World.Timers.IsScheduled(this, operation);

    // Timed step sequences.
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine routine) => World.Coroutines.Stop(routine);
    public void StopAllCoroutines() => World.Coroutines.StopAll(this);
}
