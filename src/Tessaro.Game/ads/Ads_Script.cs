using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>The advert facade: what the rest of the game may ask of adverts.</summary>
public sealed class Ads_Script : Component
{
    /// <summary>The ad controller on the same advert object.</summary>
    public AdController? ads;

    protected override void Awake()
    {
        World.GlobalValues.adsScript = this;
        ads = GetComponent<AdController>();
    }

    protected override void OnDestroy()
    {
        if (World.GlobalValues.adsScript == this) World.GlobalValues.adsScript = null;
    }

    public void AdInspector()
    {
        World.Log.Line("Opening Ad inspector.");
        World.Services.Ads.OpenInspector(error =>
        {
            if (error == null) World.Log.Line("Ad inspector opened successfully.");
            else World.Log.Line("Ad inspector failed to open with error: " + error);
        });
    }
}
