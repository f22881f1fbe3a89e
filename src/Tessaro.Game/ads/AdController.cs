using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The ad controller: sets up the advert service once, keeps one app-open advert loaded and shows it when the player
/// comes back to the game. The service answers on its own threads; everything that touches the game is handed to
/// the main thread first.
/// </summary>
public sealed class AdController : Component
{
    /// <summary>A loaded app-open advert may be shown this long after it was loaded.</summary>
    public static readonly TimeSpan AppOpenLifetime = TimeSpan.FromHours(4);

    public const string Placement = "Tessaro";

    private bool initializeOnce = true;
    private IAppOpenAd? appOpenAd;
    private DateTime appOpenExpireTime;
    private IAdService? service;
    private bool gone;

    public bool HoldsAppOpenAd => appOpenAd != null;

    private IAdService Service => service ??= World.Services.Ads;
    private ILog Log => World.Log;

    protected override void Start()
    {
        Service.SetPauseWhileShowing(true);
        Service.SetRequestConfiguration(new AdRequestConfiguration(
            tagForChildDirectedTreatment: true, tagForUnderAgeOfConsent: true, maxAdContentRating: MaxAdContentRating.G));
        if (initializeOnce)
        {
            initializeOnce = false;
            Service.Initialize(OnInitialized);
        }
        Service.AppStateChanged += OnAppStateChanged;
    }

    protected override void OnDestroy()
    {
        gone = true;
        if (service != null) service.AppStateChanged -= OnAppStateChanged;
        appOpenAd?.Destroy();
        appOpenAd = null;
    }

    private void OnInitialized()
    {
        Log.Line("Initialization complete.");
        OnMainThread(LoadAppOpenAd);
    }

    /// <summary>Drops any advert held and asks for a new one.</summary>
    public void LoadAppOpenAd()
    {
        Log.Line("Requesting App Open ad.");
        if (appOpenAd != null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        Service.LoadAppOpenAd(World.GlobalValues.appOpenAd, (ad, error) => OnMainThread(() => OnAppOpenAdLoaded(ad, error)));
    }

    private void OnAppOpenAdLoaded(IAppOpenAd? ad, string? error)
    {
        if (error != null)
        {
            Log.Line("App open ad failed to load with error: " + error);
            return;
        }
        if (ad == null)
        {
            Log.Line("App open ad failed to load.");
            return;
        }
        Log.Line("App Open ad loaded. Please background the app and return.");
        appOpenAd = ad;
        appOpenExpireTime = Now + AppOpenLifetime;
        AttachLogHandlers(ad);
    }

    private void AttachLogHandlers(IAppOpenAd ad)
    {
        var log = Log;
        ad.OnAdFullScreenContentOpened += () => log.Line("App open ad opened.");
        ad.OnAdFullScreenContentClosed += () => log.Line("App open ad closed.");
        ad.OnAdImpressionRecorded += () => log.Line("App open ad recorded an impression.");
        ad.OnAdClicked += () => log.Line("App open ad recorded a click.");
        ad.OnAdFullScreenContentFailed += error => log.Line("App open ad failed to show with error: " + error);
        ad.OnAdPaid += (value, currency) =>
            log.Line(string.Format("{0} (currency: {1}, value: {2}", "App open ad received a paid event.", currency, value));
    }

    private void OnAppStateChanged(AppState state)
    {
        // Written on the notifying thread, before the hand-over.
        Log.Line("App State is " + state);
        OnMainThread(() =>
        {
            Log.Line("App Open Ads is Execute");
            if (state == AppState.Foreground) ShowAppOpenAdOrLoad();
        });
    }

    private void ShowAppOpenAdOrLoad()
    {
        if (appOpenAd != null && appOpenAd.CanShowAd() && Now < appOpenExpireTime)
        {
            appOpenAd.Show();
            World.Services.Analytics.AdEvent("show", "app-open", Service.networkName, Placement);
        }
        else
        {
            // Closing an advert loads nothing; this return does, for a later one.
            LoadAppOpenAd();
        }
    }

    private DateTime Now => World.Services.Clock.UtcNow;

    private void OnMainThread(Action action)
    {
        var world = World;
        world.MainThread.Post(() =>
        {
            if (!gone) action();
        });
    }
}
