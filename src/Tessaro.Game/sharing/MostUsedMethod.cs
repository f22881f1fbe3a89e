using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// Chooses the links the game opens or shares: this game's store page, the publisher's other games and the game's
/// social page. Each prefers the installed store or social app and falls back to the web address. Also keeps the two
/// rating counters and the advert unit identifiers. Created on first use; lives until the program ends.
/// </summary>
public sealed class MostUsedMethod : Component
{
    public const string ObjectName = "MostUsedMethod";
    public const string AmazonStorePackage = "com.amazon.venezia";
    public const string PlayStorePackage = "com.android.vending";
    public const string OldPlayStorePackage = "com.google.market";
    public const string SocialAppPackage = "com.facebook.katana";

    public bool isAmazon;
    public string playStoreDeveloperName = "";
    public string iosMoreAppLink = "", iosRateUsLink = "";
    public string amazonRateUsLink = "", amazonRateUsLinkHttp = "";
    public string playRateUsLink = "", playRateUsLinkHttp = "";
    public string playMoreAppLink = "", playMoreAppLinkHttp = "";
    public string amazonMoreAppLink = "", amazonMoreAppLinkHttp = "";
    public string fb = "", facebook = "";
    public string screenShotName = "screentoshare.png";
    public string IosBannerId = "", IosInterId = "", IosVideoId = "";
    public string androidBannerId = "", androidInterId = "", androidVideoId = "";

    /// <summary>The world's store-link utility, made from the game's settings on first use.</summary>
    public static MostUsedMethod Instance(World world)
    {
        var run = world.GlobalValues;
        if (run.mostUsedMethod == null)
        {
            var go = world.CreateObject(ObjectName);
            world.DontDestroyOnLoad(go);
            run.mostUsedMethod = go.AddComponent(FromSettings(run.settings));
        }
        return run.mostUsedMethod;
    }

    public static MostUsedMethod FromSettings(GameSettings s) => new()
    {
        playStoreDeveloperName = s.playStoreDeveloperName,
        iosMoreAppLink = s.iosMoreAppLink,
        iosRateUsLink = s.iosRateUsLink,
        amazonRateUsLink = s.amazonRateUsLink,
        amazonRateUsLinkHttp = s.amazonRateUsLinkHttp,
        playRateUsLink = s.playRateUsLink,
        playRateUsLinkHttp = s.playRateUsLinkHttp,
        playMoreAppLink = s.playMoreAppLink,
        playMoreAppLinkHttp = s.playMoreAppLinkHttp,
        amazonMoreAppLink = s.amazonMoreAppLink,
        amazonMoreAppLinkHttp = s.amazonMoreAppLinkHttp,
        fb = s.socialAppLink,
        facebook = s.socialPageUrl,
        IosBannerId = s.iosBannerUnit,
        IosInterId = s.iosInterstitialUnit,
        IosVideoId = s.iosVideoUnit,
        androidBannerId = s.bannerUnit,
        androidInterId = s.interstitialUnit,
        androidVideoId = s.videoUnit,
    };

    protected override void Start() => isAmazon = World.GlobalValues.isAmazon;

    private string AppId => World.Services.Application.identifier;

    public string getRateUsLink()
    {
        if (isAmazon) return (checkPackageAppIsPresent(AmazonStorePackage) ? amazonRateUsLink : amazonRateUsLinkHttp) + AppId;
        return playRateUsLinkHttp + AppId;
    }

    public string getMoreAppLink()
    {
        if (isAmazon)
            return (checkPackageAppIsPresent(AmazonStorePackage) ? amazonMoreAppLink : amazonMoreAppLinkHttp).Replace("x", AppId);
        bool store = checkPackageAppIsPresent(PlayStorePackage) || checkPackageAppIsPresent(OldPlayStorePackage);
        return (store ? playMoreAppLink : playMoreAppLinkHttp) + playStoreDeveloperName;
    }

    public string getlikeUsLink() => checkPackageAppIsPresent(SocialAppPackage) ? fb : facebook;

    public string getshareUsLink() => (isAmazon ? amazonRateUsLinkHttp : playRateUsLinkHttp) + AppId;

    /// <summary>
    /// True when an installed app has exactly this package name, letter case included. Walks the package manager's
    /// whole list on every call; a desktop's bridge lists none, so the web links are used there.
    /// </summary>
    public bool checkPackageAppIsPresent(string package)
    {
        var bridge = World.Services.Native;
        var installed = bridge.GetInstalledPackages();
        for (int i = 0; i < installed.Count; i++)
            if (string.Equals(installed[i], package, StringComparison.Ordinal)) return true;
        return false;
    }


    public int gamePlayedCount
    {
        get => World.Services.Preferences.GetInt(PrefKeys.gpcount, PrefKeys.gpcountDefault);
        set => World.Services.Preferences.SetInt(PrefKeys.gpcount, value);
    }

    public bool isRated
    {
        get => World.Services.Preferences.GetInt(PrefKeys.israted1, PrefKeys.israted1Default) != 0;
        set => World.Services.Preferences.SetInt(PrefKeys.israted1, value ? 1 : 0);
    }

    public const int GamesBeforeRatePrompt = 6;

    public bool ShouldShowRate() => gamePlayedCount >= GamesBeforeRatePrompt && !isRated;


    public void YesRateUs()
    {
        isRated = true;
        World.Services.Urls.Open(getRateUsLink());
    }
}
