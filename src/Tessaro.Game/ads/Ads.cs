using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The advert bootstrap on the home screen: the first home screen of a run creates the advert object, which then
/// stays for the rest of the run; later visits find it there and leave it alone.
/// </summary>
public sealed class Ads : Component
{
    /// <summary>The template of the advert object.</summary>
    public Func<World, GameObject> myAds = CreateAdvertObject;

    protected override void Start() => Bootstrap(World, myAds);

    /// <summary>Creates the advert object once a run, however the run starts (also straight into a picture).</summary>
    public static void Bootstrap(World world, Func<World, GameObject> template)
    {
        if (world.GlobalValues.adsActive) return;
        var ads = template(world);
        ads.name = "Ads";
        world.DontDestroyOnLoad(ads);
        world.GlobalValues.adsActive = true;
    }

    /// <summary>The advert object: the facade and the ad controller side by side.</summary>
    public static GameObject CreateAdvertObject(World world)
    {
        var go = world.CreateObject("Ads");
        go.AddComponent(new AdController());
        go.AddComponent(new Ads_Script());
        return go;
    }

    /// <summary>Puts the bootstrap into a scene being built.</summary>
    public static Ads AddTo(World world) => world.CreateObject("AdsBootstrap").AddComponent(new Ads());
}
