using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>The analytics calls the screens make.</summary>
public static class AdsAnalytics
{
    /// <summary>The gallery screen calls this each time it starts.</summary>
    public static void InitializeForGallery(World world) => world.Services.Analytics.Initialize();
}
