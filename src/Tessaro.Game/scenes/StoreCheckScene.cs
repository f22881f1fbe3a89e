using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>Builds the "StoreCheck" scene: a diagnostic scene that holds only the store-page checker.</summary>
public static class StoreCheckScene
{
    public const string Name = "StoreCheck";

    public static void Build(World world, GameSettings settings)
    {
        world.CreateObject("UrlChecker").AddComponent(new UrlChecker
        {
            storePagePrefix = settings.storePagePrefix,
            storeApps = settings.storeCheckApps,
            timeout = TimeSpan.FromSeconds(settings.pageProbeTimeoutSeconds),
        });
    }
}
