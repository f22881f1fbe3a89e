/*
 * Builds the headless game that the screen tests run in and gives them the world, its frame driver
 * and the outside services to inspect.
 */
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Game.Tests;

/// <summary>A headless game: fakes for every outside service, a manual clock, a portrait 1080 x 1920 screen.</summary>
public sealed class GameFixture
{
    public World World { get; }
    public FrameDriver Driver { get; }
    public WorldServices Services { get; }

    public GameFixture(WorldServices? services = null, float frameTime = 1f / 60f)
    {
        Services = services ?? new WorldServices();
        World = TessaroGame.CreateHeadless(services: Services);
        World.CatchErrors = false;
        World.Screen.width = 1080;
        World.Screen.height = 1920;
        Driver = new FrameDriver(World, frameTime);
    }

    /// <summary>
    /// Loads the scene at once and runs one frame, so timing tests must count that frame. Returns
    /// the fixture for chaining.
    /// </summary>
    public GameFixture Open(string scene)
    {
        World.Scenes.LoadNow(scene);
        Driver.Frame();
        return this;
    }

    /// <summary>
    /// Throwing here makes a missing object fail with its name instead of as a null reference
    /// later.
    /// </summary>
    public T Controller<T>() where T : class => World.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");
    public GameObject Object(string name) => World.Find(name) ?? throw new InvalidOperationException($"no active object '{name}'");
}
