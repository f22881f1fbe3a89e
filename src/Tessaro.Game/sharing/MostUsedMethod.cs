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

    public static MostUsedMethod? current;

    // The world and settings the singleton is made with; set when the game is installed in a world.
    private static World? home;
    private static GameSettings homeSettings = GameSettings.Defaults;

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
    public static bool isTakenAlread;

    /// <summary>Where the singleton will be made: the game calls this when it is installed in a world.</summary>
    public static void Configure(World world, GameSettings settings)
    {
        home = world;
        homeSettings = settings;
        current = null;
        isTakenAlread = false;
    }

    public static MostUsedMethod Instance
    {
        get
        {
            if (current == null)
            {
                var world = home ?? throw new InvalidOperationException("the game is not installed in a world");
                var go = world.CreateObject(ObjectName);
                world.DontDestroyOnLoad(go);
                current = go.AddComponent(FromSettings(homeSettings));
            }
            return current;
        }
        set { }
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

    protected override void Start() => isAmazon = GlobalValues.isAmazon;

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
    public static bool checkPackageAppIsPresent(string package)
    {
        var bridge = (current?.World ?? home)?.Services.Native;
        if (bridge == null) return false;
        var installed = bridge.GetInstalledPackages();
        for (int i = 0; i < installed.Count; i++)
            if (string.Equals(installed[i], package, StringComparison.Ordinal)) return true;
        return false;
    }

    public string getBannerId() => androidBannerId;
    public string getInterstitialId() => androidInterId;
    public string getVideoId() => androidVideoId;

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

    public bool shouldShowLeaderboard() => false;

    public void YesRateUs()
    {
        isRated = true;
        World.Services.Urls.Open(getRateUsLink());
    }

    /// <summary>Captures the screen into <see cref="screenShotName"/> in the data folder once the frame is drawn.</summary>
    public void TakeScreenShotandSave()
    {
        World.Services.Capture.CaptureToFile(World.Services.Application.persistentDataPath + "/" + screenShotName);
        isTakenAlread = true;
    }
}
