namespace Tessaro.Engine;

/// <summary>Scenes are built in code: each name maps to a builder that creates the scene's objects.</summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<string, Action<World>> builders = new();
    private string? pending;
    private SceneLoad? pendingAsync;
    private SceneLoad? asyncInFlight;

    internal SceneManager(World world) => this.world = world;

    public string? ActiveScene { get; private set; }
    public int LoadCount { get; private set; }

    public void Register(string name, Action<World> builder) => builders[name] = builder;
    public bool Has(string name) => builders.ContainsKey(name);
    public void Unregister(string name) => builders.Remove(name);

    /// <summary>Switches to the scene at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        Require(name);
        pending = name;
    }

    /// <summary>Loads the scene in the background; the returned operation is done once the new scene is in place.</summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        Require(name);
        var op = new SceneLoad(name);
        pendingAsync = op;
        return op;
    }

    /// <summary>Loads a scene at once (program start, tests).</summary>
    public void LoadNow(string name)
    {
        Require(name);
        pending = null;
        Load(name);
    }

    private void Require(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'");
    }

    internal void PerformPendingLoad()
    {
        if (pending != null)
        {
            var name = pending;
            pending = null;
            Load(name);
        }
    }

    // An asynchronous load takes a frame to "prepare" before the switch, so a loading panel is seen.
    internal void AdvanceAsync()
    {
        if (asyncInFlight != null)
        {
            var op = asyncInFlight;
            asyncInFlight = null;
            Load(op.sceneName);
            op.Complete();
        }
        if (pendingAsync != null)
        {
            asyncInFlight = pendingAsync;
            pendingAsync.progress = 0.5f;
            pendingAsync = null;
        }
    }

    private void Load(string name)
    {
        world.UnloadSceneObjects();
        ActiveScene = name;
        LoadCount++;
        using (world.BeginBuild())
            builders[name](world);
        SceneLoaded?.Invoke(name);
    }

    public event Action<string>? SceneLoaded;
}

public sealed class SceneLoad : IAsyncOperation
{
    internal SceneLoad(string name) => sceneName = name;
    public string sceneName { get; }
    public bool isDone { get; private set; }
    public float progress { get; internal set; }
    internal void Complete() { isDone = true; progress = 1; }
    public bool KeepWaiting(World world) => !isDone;
}
