using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>Puts the game into a world: its settings, its scenes and the first screen.</summary>
public static class TessaroGame
{
    public static void Install(World world, GameSettings settings)
    {
        GlobalValues.Reset(settings);
        MusicManager.musicController = null;
        MostUsedMethod.Configure(world, settings);
        world.Scenes.Register(HomeScene.Name, HomeScene.Build);
        world.Scenes.Register(CategoryScene.Name, CategoryScene.Build);
        world.Scenes.Register(GalleryScene.Name, w => GalleryScene.Build(w, settings));
    }

    /// <summary>A world for tests and tools: fakes for every outside service, the given preferences and resources.</summary>
    public static World CreateHeadless(GameSettings? settings = null, WorldServices? services = null)
    {
        var world = new World(services ?? new WorldServices());
        Install(world, settings ?? GameSettings.Defaults);
        return world;
    }
}
