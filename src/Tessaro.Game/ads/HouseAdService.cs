using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The advert service of a build without an advert network, offline: its only advert is the game's own house advert (one of our pictures, a
/// line of text and a link from the settings), shown as a full-screen overlay above the game. Like a network's
/// service it answers initialisation and loads on a thread of its own, so the game must hand its answers over.
/// </summary>
public sealed class HouseAdService : IAdService
{
    private readonly GameSettings settings;
    private readonly IResources resources;
    private readonly IUrlOpener urls;
    private readonly List<HouseAppOpenAd> adverts = new();
    private GameObject? inspector;

    public HouseAdService(GameSettings settings, IResources resources, IUrlOpener urls)
    {
        this.settings = settings;
        this.resources = resources;
        this.urls = urls;
    }

    /// <summary>Answers run here; the program's own service hands them to the thread pool.</summary>
    public Action<Action> CallbackRunner { get; init; } = callback => ThreadPool.QueueUserWorkItem(_ => callback());

    public string networkName => settings.adNetworkName;
    public World? World { get; private set; }
    public bool Initialized { get; private set; }
    public bool PauseWhileShowing { get; private set; }
    public AdRequestConfiguration? Configuration { get; private set; }
    public AppState State { get; private set; } = AppState.Foreground;

    /// <summary>True while an advert covers the game.</summary>
    public bool Covering => adverts.Exists(a => a.IsShowing);

    public event Action<AppState>? AppStateChanged;

    /// <summary>The world the overlays are drawn in.</summary>
    public void Attach(World world) => World = world;

    public void SetPauseWhileShowing(bool pause) => PauseWhileShowing = pause;
    public void SetRequestConfiguration(AdRequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action onInitialized)
    {
        Initialized = true;
        CallbackRunner(onInitialized);
    }

    /// <summary>The window left the foreground or came back to it; repeated states are not reported twice.</summary>
    public void NotifyAppState(AppState state)
    {
        if (state == State) return;
        State = state;
        AppStateChanged?.Invoke(state);
    }

    public void LoadAppOpenAd(string unitId, Action<IAppOpenAd?, string?> loaded)
    {
        string? error = null;
        if (!Initialized) error = "the advert service is not initialised";
        else if (unitId != settings.appOpenAdUnit) error = "no house advert for this advert unit";
        else if (!IsWebLink(settings.houseAdLink)) error = "the house advert's link is not an http or https address";
        if (error != null)
        {
            CallbackRunner(() => loaded(null, error));
            return;
        }
        // A missing picture still leaves an advert: its line of text and its link.
        var texture = resources.LoadTexture(settings.houseAdPicture);
        var ad = new HouseAppOpenAd(this, texture, settings.houseAdText, settings.houseAdLink);
        adverts.Add(ad);
        CallbackRunner(() => loaded(ad, null));
    }

    public void OpenInspector(Action<string?> opened)
    {
        if (World == null)
        {
            CallbackRunner(() => opened("there is no window to show the inspector in"));
            return;
        }
        if (inspector == null || inspector.IsDestroyed) inspector = BuildInspector(World);
        CallbackRunner(() => opened(null));
    }

    public static bool IsWebLink(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    internal void OpenLink(string link)
    {
        if (IsWebLink(link)) urls.Open(link);
    }

    internal void Forget(HouseAppOpenAd ad) => adverts.Remove(ad);

    /// <summary>What the inspector lists, one line each.</summary>
    public IReadOnlyList<string> Describe()
    {
        var c = Configuration;
        return new[]
        {
            "network: " + networkName,
            "initialised: " + YesNo(Initialized),
            "app state: " + State,
            "pause while showing: " + YesNo(PauseWhileShowing),
            c == null ? "request configuration: none"
                : $"child-directed: {YesNo(c.tagForChildDirectedTreatment)}, under age of consent: {YesNo(c.tagForUnderAgeOfConsent)}, rating: {c.maxAdContentRating}",
            "app-open unit: " + settings.appOpenAdUnit,
            $"app-open adverts: {adverts.Count(a => a.CanShowAd())} ready, {adverts.Count(a => a.WasShown)} shown",
            "showing now: " + YesNo(Covering),
        };
    }

    private static string YesNo(bool b) => b ? "yes" : "no";

    private GameObject BuildInspector(World world)
    {
        var canvas = Ui.Canvas(world, "AdInspector", HouseAppOpenAd.OverlayOrder + 1);
        world.DontDestroyOnLoad(canvas);
        var panel = Ui.Panel(canvas, "inspectorPanel", new Vector2(960, 900), Theme.Card, startHidden: false);
        var content = panel.transform.GetChild(0).gameObject;
        Ui.Label(content, "heading", "Advert inspector", 64, Theme.Ink, new Vector2(880, 100), new Vector2(0, 360)).fontStyle = FontStyle.Bold;
        var lines = Ui.Label(content, "state", string.Join("\n", Describe()), 38, Theme.Ink, new Vector2(880, 560), new Vector2(0, 20));
        lines.alignment = TextAnchor.UpperLeft;
        Ui.Button(content, "closeInspector", new Vector2(360, 120), Theme.Accent, "Close",
            () => world.Destroy(canvas), new Vector2(0, -360), 56);
        return canvas;
    }
}

/// <summary>One house app-open advert: showable once, then gone.</summary>
public sealed class HouseAppOpenAd : IAppOpenAd
{
    public const int OverlayOrder = 10_000;
    public const string SponsoredLabel = "Sponsored";
    private static readonly Color Backdrop = Color.FromHex(0x2A2138);

    private readonly HouseAdService service;
    private readonly Texture2D? picture;
    private readonly string text;
    private readonly string link;
    private GameObject? overlay;
    private bool destroyed, pausedBefore;

    internal HouseAppOpenAd(HouseAdService service, Texture2D? picture, string text, string link)
    {
        this.service = service;
        this.picture = picture;
        this.text = text;
        this.link = link;
    }

    public bool WasShown { get; private set; }
    public bool IsShowing => overlay != null;

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<string>? OnAdFullScreenContentFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<long, string>? OnAdPaid;

    public bool CanShowAd() => !WasShown && !destroyed;

    /// <summary>Shows the overlay; called on the main thread.</summary>
    public void Show()
    {
        var world = service.World;
        string? problem = world == null ? "there is no window to show the advert in"
            : !CanShowAd() ? "the advert cannot be shown again"
            : service.Covering ? "another advert is showing" : null;
        if (problem != null || world == null)
        {
            OnAdFullScreenContentFailed?.Invoke(problem ?? "there is no window to show the advert in");
            return;
        }
        WasShown = true;
        overlay = BuildOverlay(world);
        if (service.PauseWhileShowing)
        {
            pausedBefore = world.Time.paused;
            world.Time.paused = true;
        }
        world.FrameStarting += Shield;
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
        // A house advert earns nothing; the event still reports it as a network's would.
        OnAdPaid?.Invoke(0, "USD");
    }

    /// <summary>Releases the advert. One on the screen stays there until the player closes it.</summary>
    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        if (overlay == null) service.Forget(this);
    }

    /// <summary>Keys and the wheel stay with the advert while it covers the game; the back key closes it.</summary>
    private void Shield()
    {
        var world = service.World!;
        bool back = world.Input.backKeyDown;
        world.Input.DropKeysAndWheel();
        if (back) Close();
    }

    private void Click()
    {
        OnAdClicked?.Invoke();
        service.OpenLink(link);
    }

    private void Close()
    {
        var world = service.World!;
        if (overlay == null) return;
        world.Destroy(overlay);
        overlay = null;
        world.FrameStarting -= Shield;
        if (service.PauseWhileShowing) world.Time.paused = pausedBefore;
        if (destroyed) service.Forget(this);
        OnAdFullScreenContentClosed?.Invoke();
    }

    private const int LineLength = 30;

    /// <summary>Breaks the advert's text into lines of about <paramref name="length"/> characters at spaces.</summary>
    public static string Wrap(string text, int length)
    {
        var lines = new List<string>();
        var current = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (current.Length > 0 && current.Length + 1 + word.Length > length)
            {
                lines.Add(current);
                current = word;
            }
            else current = current.Length == 0 ? word : current + " " + word;
        }
        if (current.Length > 0) lines.Add(current);
        return string.Join("\n", lines.Take(3));
    }

    /// <summary>A small mosaic in the game's colours, for an advert whose picture is missing.</summary>
    private static Texture2D Placeholder()
    {
        Color[] colours = { Theme.Accent, Theme.Secondary, Color.FromHex(0xF5C542), Color.FromHex(0x6CC47A) };
        var t = new Texture2D(6, 6) { name = "house advert mosaic" };
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 6; x++)
                t.SetPixel(x, y, colours[(x * 3 + y * 5 + x * y) % colours.Length]);
        t.Apply();
        return t;
    }

    private GameObject BuildOverlay(World world)
    {
        var canvas = Ui.Canvas(world, "AppOpenAd", OverlayOrder);
        world.DontDestroyOnLoad(canvas);
        // The backdrop catches every press, so nothing beneath sees one; only the advert's picture and its button
        // count as a click on the advert, a press on the dark backdrop around them does nothing.
        var backdrop = Ui.Image(canvas, "advert", Vector2.Zero, Backdrop);
        backdrop.rectTransform.Stretch();
        backdrop.gameObject.AddComponent(new Button { targetGraphic = backdrop });

        var shown = picture ?? Placeholder();
        {
            shown.filterMode = FilterMode.Point;
            var frame = Ui.Image(backdrop.gameObject, "pictureFrame", new Vector2(820, 820), Color.white, new Vector2(0, 200), 36);
            frame.gameObject.AddComponent(new Button { targetGraphic = frame }).onClick.AddListener(Click);
            Ui.Picture(frame.gameObject, "picture", new Vector2(760, 760), Sprite.Whole(shown)).raycastTarget = false;
        }
        var line = Ui.Label(backdrop.gameObject, "line", Wrap(text, LineLength), 56, Color.white, new Vector2(940, 200), new Vector2(0, -370));
        line.fontStyle = FontStyle.Bold;
        Ui.Button(backdrop.gameObject, "openAdvert", new Vector2(520, 150), Theme.Accent, "Take a look", Click, new Vector2(0, -600), 60);

        var sponsored = Ui.Image(backdrop.gameObject, "sponsored", new Vector2(280, 80), Color.FromHex(0xF5C542), default, 20);
        sponsored.raycastTarget = false;
        sponsored.gameObject.AnchorAt(0, 1, new Vector2(190, -90));
        Ui.Label(sponsored.gameObject, "label", SponsoredLabel, 44, Theme.Ink).rectTransform.Stretch();

        Ui.Button(backdrop.gameObject, "closeAd", new Vector2(130, 130), Color.FromHex(0xFFFFFF), Theme.Close, Close,
            fontSize: 64, captionColor: Theme.Ink, corner: 65).AnchorAt(1, 1, new Vector2(-110, -110));
        return canvas;
    }
}
