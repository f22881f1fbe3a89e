/*
 * Holds an object's components and its own active flag, and answers type lookups up and down the
 * hierarchy. Parent and child links live in the Transform created with the object, so activity
 * checks and searches walk through it. Changes that can affect components are reported to the
 * World: an added component, a change of effective activity, a new parent.
 */
namespace Tessaro.Engine;

/// <summary>An object in a scene: a name, an active flag, a transform with ordered children, and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool selfActive = true;
    internal bool destroyed;
    internal bool dontDestroyOnLoad;
    internal int sceneId;

    internal GameObject(World world, string name)
    {
        World = world;
        this.name = name;
        transform = new Transform(this);
    }

    public World World { get; }
    public string name { get; set; }
    public Transform transform { get; }
    public RectTransform? rectTransform { get; internal set; }
    public IReadOnlyList<Component> Components => components;
    public bool IsDestroyed => destroyed;

    public bool activeSelf => selfActive;

    /// <summary>
    /// Computed on each read by walking to the root: one inactive ancestor makes the whole subtree
    /// inactive.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (var t = transform; t != null; t = t.Parent)
                if (!t.gameObject.selfActive) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (selfActive == value || destroyed) return;
        bool before = activeInHierarchy;
        selfActive = value;
        // Under an inactive parent only the flag changes: effective activity stays false, so the
        // World isn't told.
        if (before != activeInHierarchy) World.ActivationChanged(this);
    }

    internal void HierarchyChanged() => World.ActivationChanged(this);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        // The owner is set before ComponentAdded because a component reaches its World and
        // transform through gameObject.
        component.gameObject = this;
        components.Add(component);
        if (component is RectTransform rt) rectTransform = rt;
        World.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    /// <summary>
    /// Searches depth first, this object before its children; without includeInactive an inactive
    /// child's whole branch is skipped.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Appends matches without clearing the list, which lets the recursion gather a whole subtree
    /// into it.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in transform.Children)
            child.gameObject.GetComponentsInChildren(into, includeInactive);
    }

    public override string ToString() => $"GameObject({name})";
}
