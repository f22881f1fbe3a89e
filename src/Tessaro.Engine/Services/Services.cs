namespace Tessaro.Engine;

/// <summary>Opens a web address in the player's browser or app.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>The running program: its names, its data folder, quitting.</summary>
public interface IApplication
{
    string productName { get; }
    string identifier { get; }
    string persistentDataPath { get; }
    /// <summary>The version the game was built as, for the player to quote ("1.0.0").</summary>
    string version { get; }
    void Quit();
}

/// <summary>Hands a file and a text to the system's way of sharing.</summary>
public interface IShareSheet
{
    void Share(string filePath, string subject, string text);

    /// <summary>Puts a text on the clipboard; false when there is none.</summary>
    bool CopyToClipboard(string text);

    /// <summary>Shows a file the game wrote in the system's file manager; false when that cannot be done.</summary>
    bool RevealInFileManager(string filePath);
}

/// <summary>The drawn screen, captured to a file once the frame is drawn.</summary>
public interface IScreenCapture
{
    void CaptureToFile(string path);
}

public enum GalleryPermission { Granted, Denied, ShouldAsk }

/// <summary>Saves an image to the player's picture collection.</summary>
public interface IGallerySaver
{
    GalleryPermission SaveImage(Texture2D image, string album, string fileName);

    /// <summary>Saves an already encoded file (an animated replay) beside the saved images; the name's extension is kept.</summary>
    GalleryPermission SaveFile(byte[] bytes, string album, string fileName) => GalleryPermission.Denied;
}

/// <summary>The desktop's own way of picking a file to open.</summary>
public interface IFileChooser
{
    /// <summary>
    /// Asks the player for an image file. The answer, a full path or null when they cancelled, may come on another
    /// thread, once. False when the desktop has no chooser to offer: the game then shows its own list of
    /// <see cref="PicturesFolder"/>.
    /// </summary>
    bool ChooseImage(string title, Action<string?> chosen);

    /// <summary>Where the player keeps pictures, for the game's own list.</summary>
    string PicturesFolder { get; }
}

/// <summary>No desktop chooser (tests, and desktops without one): the game's own list is used.</summary>
public sealed class NoFileChooser(string? picturesFolder = null) : IFileChooser
{
    public string PicturesFolder { get; set; } = picturesFolder ?? Path.Combine(Path.GetTempPath(), "tessaro-test-pictures");
    public int Asked { get; private set; }
    public bool ChooseImage(string title, Action<string?> chosen) { Asked++; return false; }
}

/// <summary>Questions for the operating system's package manager (which other apps are installed).</summary>
public interface INativeBridge
{
    bool IsPackageInstalled(string packageName);

    /// <summary>The installed packages' names in the package manager's order; a bridge that cannot list them has none.</summary>
    IReadOnlyList<string> GetInstalledPackages() => Array.Empty<string>();
}

public readonly record struct HttpResult(int status, string body);

/// <summary>A blocking web request: status and up to <paramref name="maxChars"/> characters of the body.</summary>
public interface IHttpClient
{
    HttpResult Get(string url, int maxChars, TimeSpan timeout);
}

/// <summary>The app's state as the advert service reports it: the player left the game or came back to it.</summary>
public enum AppState { Foreground, Background }

/// <summary>The most mature advert content a request may be answered with (general audiences first).</summary>
public enum MaxAdContentRating { G, PG, T, MA }

/// <summary>What every advert request tells the advert network about its audience.</summary>
public sealed record AdRequestConfiguration(bool tagForChildDirectedTreatment, bool tagForUnderAgeOfConsent, MaxAdContentRating maxAdContentRating);

/// <summary>
/// An advert service. Its callbacks and notifications may come on a thread of its own; the game hands them to the
/// main thread (<see cref="World.MainThread"/>) before they touch game state.
/// </summary>
public interface IAdService
{
    /// <summary>The advertising network's name, sent with every analytics advert event.</summary>
    string networkName { get; }

    /// <summary>Whether the game's clock stops while a full-screen advert covers it.</summary>
    void SetPauseWhileShowing(bool pause);
    void SetRequestConfiguration(AdRequestConfiguration configuration);
    void Initialize(Action onInitialized);

    /// <summary>The player left the game (background) or came back to it (foreground).</summary>
    event Action<AppState>? AppStateChanged;

    /// <summary>Answers with an advert, or with none and an error message (which may itself be missing).</summary>
    void LoadAppOpenAd(string unitId, Action<IAppOpenAd?, string?> loaded);

    /// <summary>Opens the service's diagnostic overlay; the answer is null when it opened, or the error text.</summary>
    void OpenInspector(Action<string?> opened);
}

public interface IAppOpenAd
{
    bool CanShowAd();
    void Show();
    void Destroy();
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<string>? OnAdFullScreenContentFailed;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    /// <summary>Value (a long integer as the network reports it) and currency code.</summary>
    event Action<long, string>? OnAdPaid;
}

/// <summary>Records analytics events.</summary>
public interface IAnalytics
{
    void Initialize();
    void AdEvent(string action, string type, string network, string placement);
}

/// <summary>A clip player on a UI surface.</summary>
public interface IVideoPlayer
{
    void Play();
    void Stop();
    bool isPlaying { get; }
}

/// <summary>Random numbers; seeded in tests.</summary>
public interface IRandom
{
    int Range(int minInclusive, int maxExclusive);
    float Value();
}

/// <summary>The local clock, for time stamps in file names.</summary>
public interface ILocalClock
{
    DateTime Now { get; }
    DateTime UtcNow => Now.ToUniversalTime();
}

public sealed class SeededRandom(int seed) : IRandom
{
    private readonly Random random = new(seed);
    public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
    public float Value() => (float)random.NextDouble();
}

public sealed class SystemClock : ILocalClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>Everything a world reaches outside itself. Tests keep the fakes; the desktop program fills in real ones.</summary>
public sealed class WorldServices
{
    public ILog Log { get; set; } = new MemoryLog();
    public IFileStore Files { get; set; } = new DiskFileStore();
    public PreferenceStore Preferences { get; set; } = new();
    public IResources Resources { get; set; } = new MemoryResources();
    public IAudioDevice Audio { get; set; } = new SilentAudio();
    public IUrlOpener Urls { get; set; } = new RecordingUrlOpener();
    public IApplication Application { get; set; } = new FakeApplication();
    public IShareSheet Share { get; set; } = new RecordingShareSheet();
    public IScreenCapture Capture { get; set; } = new BlankScreenCapture();
    public IGallerySaver Gallery { get; set; } = new RecordingGallerySaver();
    public IFileChooser FileChooser { get; set; } = new NoFileChooser();

    public INativeBridge Native { get; set; } = new NoPackagesBridge();
    public IHttpClient Http { get; set; } = new OfflineHttpClient();
    public IAdService Ads { get; set; } = new NoAdService();
    public IAnalytics Analytics { get; set; } = new RecordingAnalytics();
    public IRandom Random { get; set; } = new SeededRandom(1);
    public ILocalClock Clock { get; set; } = new SystemClock();

    /// <summary>
    /// Runs long work that must not hold up a frame (decoding, converting, encoding and writing a picture) away from
    /// the main thread: the desktop hands it to a worker thread; without one it runs at once, so a headless run stays
    /// the same every time.
    /// </summary>
    public Func<Action, Task> Background { get; set; } = RunAtOnce;

    private static Task RunAtOnce(Action work)
    {
        try
        {
            work();
            return Task.CompletedTask;
        }
        catch (Exception e) { return Task.FromException(e); }
    }

    /// <summary>Creates a video player for a surface; the fake one only remembers whether it plays.</summary>
    public Func<RawImage, IVideoPlayer> VideoPlayers { get; set; } = _ => new FakeVideoPlayer();
}

// ---- fakes for tests and for a desktop that lacks the service ----------------------------------------------------

public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

public sealed class FakeApplication : IApplication
{
    public string productName { get; set; } = "Tessaro";
    public string identifier { get; set; } = "com.tessaro.game";
    public string persistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "tessaro-test-data");
    public string version { get; set; } = "1.0.0";
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}

public sealed class RecordingShareSheet : IShareSheet
{
    public List<(string file, string subject, string text)> Shared { get; } = new();
    public List<string> Copied { get; } = new();
    public List<string> Revealed { get; } = new();
    public void Share(string filePath, string subject, string text) => Shared.Add((filePath, subject, text));
    public bool CopyToClipboard(string text) { Copied.Add(text); return true; }
    public bool RevealInFileManager(string filePath) { Revealed.Add(filePath); return true; }
}

/// <summary>A screen of one colour; captures are written through the file store at once.</summary>
public sealed class BlankScreenCapture(IFileStore? files = null) : IScreenCapture
{
    public int Width { get; set; } = 64;
    public int Height { get; set; } = 64;
    public List<string> Captured { get; } = new();
    private Texture2D Screen() { var t = new Texture2D(Width, Height); t.Clear(Color.white); return t; }
    public void CaptureToFile(string path)
    {
        Captured.Add(path);
        (files ?? new DiskFileStore()).WriteAllBytes(path, Screen().EncodeToPNG());
    }
}

public sealed class RecordingGallerySaver : IGallerySaver
{
    public GalleryPermission Answer { get; set; } = GalleryPermission.Granted;
    public List<(int width, int height, string album, string file)> Saved { get; } = new();
    public List<(byte[] bytes, string album, string file)> SavedFiles { get; } = new();
    public GalleryPermission SaveImage(Texture2D image, string album, string fileName)
    {
        if (Answer == GalleryPermission.Granted) Saved.Add((image.Width, image.Height, album, fileName));
        return Answer;
    }
    public GalleryPermission SaveFile(byte[] bytes, string album, string fileName)
    {
        if (Answer == GalleryPermission.Granted) SavedFiles.Add((bytes, album, fileName));
        return Answer;
    }
}

/// <summary>A desktop has no phone package manager: no package is ever installed.</summary>
public sealed class NoPackagesBridge : INativeBridge
{
    public bool IsPackageInstalled(string packageName) => false;
}

public sealed class OfflineHttpClient : IHttpClient
{
    public HttpResult Get(string url, int maxChars, TimeSpan timeout) => new(0, "");
}

public sealed class NoAdService : IAdService
{
    public string networkName => "none";
    public void SetPauseWhileShowing(bool pause) { }
    public void SetRequestConfiguration(AdRequestConfiguration configuration) { }
    public void Initialize(Action onInitialized) => onInitialized();
    public event Action<AppState>? AppStateChanged { add { } remove { } }
    public void LoadAppOpenAd(string unitId, Action<IAppOpenAd?, string?> loaded) => loaded(null, "no advert service");
    public void OpenInspector(Action<string?> opened) => opened("no advert service");
}

/// <summary>
/// An advert service a test steers: it records what it is asked, answers loads with what the test queued, and
/// raises app-state changes and callbacks on a thread of its own, as a real service may.
/// </summary>
public sealed class FakeAdService : IAdService
{
    private readonly Queue<(FakeAppOpenAd? ad, string? error)> answers = new();

    public string networkName { get; set; } = "fake network";
    public bool? PauseWhileShowing { get; private set; }
    public AdRequestConfiguration? Configuration { get; private set; }
    public int Initializations { get; private set; }
    public List<string> LoadRequests { get; } = new();
    public List<FakeAppOpenAd> Loaded { get; } = new();
    public int InspectorOpenings { get; private set; }
    public string? InspectorError { get; set; }

    public event Action<AppState>? AppStateChanged;

    public void SetPauseWhileShowing(bool pause) => PauseWhileShowing = pause;
    public void SetRequestConfiguration(AdRequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action onInitialized)
    {
        Initializations++;
        OnServiceThread(onInitialized);
    }

    /// <summary>The next load answers with this advert (a fresh one when none is given) or with this error.</summary>
    public void AnswerNextLoad(FakeAppOpenAd? ad, string? error) => answers.Enqueue((ad, error));

    public void LoadAppOpenAd(string unitId, Action<IAppOpenAd?, string?> loaded)
    {
        LoadRequests.Add(unitId);
        var (ad, error) = answers.Count > 0 ? answers.Dequeue() : (new FakeAppOpenAd(), null);
        if (ad != null) Loaded.Add(ad);
        OnServiceThread(() => loaded(ad, error));
    }

    public void OpenInspector(Action<string?> opened)
    {
        InspectorOpenings++;
        OnServiceThread(() => opened(InspectorError));
    }

    public void RaiseAppState(AppState state) => OnServiceThread(() => AppStateChanged?.Invoke(state));

    /// <summary>Runs the callback on another thread and waits for it, so a test stays in step.</summary>
    private static void OnServiceThread(Action callback)
    {
        Exception? error = null;
        var thread = new Thread(() => { try { callback(); } catch (Exception e) { error = e; } }) { IsBackground = true };
        thread.Start();
        thread.Join();
        if (error != null) throw new InvalidOperationException("advert callback failed", error);
    }
}

public sealed class FakeAppOpenAd : IAppOpenAd
{
    public int Shows { get; private set; }
    public bool Destroyed { get; private set; }
    public bool CanShowAd() => Shows == 0 && !Destroyed;
    public void Show() => Shows++;
    public void Destroy() => Destroyed = true;

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<string>? OnAdFullScreenContentFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<long, string>? OnAdPaid;

    public void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    public void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    public void RaiseFailed(string error) => OnAdFullScreenContentFailed?.Invoke(error);
    public void RaiseImpression() => OnAdImpressionRecorded?.Invoke();
    public void RaiseClicked() => OnAdClicked?.Invoke();
    public void RaisePaid(long value, string currency) => OnAdPaid?.Invoke(value, currency);
}

/// <summary>A clock that moves only when told.</summary>
public sealed class ManualClock(DateTime startUtc) : ILocalClock
{
    public DateTime UtcNow { get; private set; } = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
    public DateTime Now => UtcNow;
    public void Advance(TimeSpan span) => UtcNow += span;
}

public sealed class RecordingAnalytics : IAnalytics
{
    public int Initialized { get; private set; }
    public List<(string action, string type, string network, string placement)> Events { get; } = new();
    public void Initialize() => Initialized++;
    public void AdEvent(string action, string type, string network, string placement) => Events.Add((action, type, network, placement));
}

public sealed class FakeVideoPlayer : IVideoPlayer
{
    public bool isPlaying { get; private set; }
    public int Plays { get; private set; }
    public void Play() { isPlaying = true; Plays++; }
    public void Stop() => isPlaying = false;
}
