/*
 * Gives the other tests a World they can step by hand and a component that reports back. TestWorld
 * loads an empty scene, then ties a FrameDriver with a fixed frame time to the world, so Frames(n)
 * advances time by exactly n such steps. Recorder lists its life cycle calls in order and counts
 * calls to Ping and Take.
 */
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Engine.Tests;

/// <summary>A world with one empty scene, a fixed frame time and errors that fail the test.</summary>
public sealed class TestWorld
{
    public World World { get; } = new() { CatchErrors = false };
    public FrameDriver Driver { get; }

    public TestWorld(float frameTime = 0.1f)
    {
        World.Scenes.Register("Empty", _ => { });
        World.Scenes.LoadNow("Empty");
        Driver = new FrameDriver(World, frameTime);
    }

    public GameObject Object(string name = "obj", GameObject? parent = null) => World.CreateObject(name, parent);
    public void Frames(int n) => Driver.Frames(n);
}

/// <summary>A component that records what happens to it.</summary>
public sealed class Recorder : Component
{
    public List<string> Events { get; } = new();
    public Action? OnUpdate;
    protected internal override void Awake() => Events.Add("Awake");
    protected internal override void OnEnable() => Events.Add("OnEnable");
    protected internal override void Start() => Events.Add("Start");
    /// <summary>
    /// The event is recorded before the test's own action runs, so it is in the list even if that
    /// action throws.
    /// </summary>
    protected internal override void Update() { Events.Add("Update"); OnUpdate?.Invoke(); }
    protected internal override void OnDisable() => Events.Add("OnDisable");
    protected internal override void OnDestroy() => Events.Add("OnDestroy");
    public int Calls;
    public object? LastArgument;
    public void Ping() => Calls++;
    public void Unrelated() { }
    public void Take(object arg) { Calls++; LastArgument = arg; }
}
