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
    void Quit();
}

/// <summary>Hands a file and a text to the system's way of sharing.</summary>
public interface IShareSheet
{
    void Share(string filePath, string subject, string text);
}

public enum GalleryPermission { Granted, Denied, ShouldAsk }

/// <summary>Saves an image to the player's picture collection.</summary>
public interface IGallerySaver
{
    GalleryPermission SaveImage(Texture2D image, string album, string fileName);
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

/// <summary>Advert events are raised on a service thread; the game hands them to the main thread.</summary>
public interface IAdService
{
    void Initialize(Action onInitialized);
    void LoadAppOpenAd(string unitId, Action<IAppOpenAd?, string?> loaded);
    void OpenInspector();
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
    public IGallerySaver Gallery { get; set; } = new RecordingGallerySaver();
    public INativeBridge Native { get; set; } = new NoPackagesBridge();
    public IHttpClient Http { get; set; } = new OfflineHttpClient();
    public IAdService Ads { get; set; } = new NoAdService();
    public IAnalytics Analytics { get; set; } = new RecordingAnalytics();
    public IRandom Random { get; set; } = new SeededRandom(1);
    public ILocalClock Clock { get; set; } = new SystemClock();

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
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}

public sealed class RecordingShareSheet : IShareSheet
{
    public List<(string file, string subject, string text)> Shared { get; } = new();
    public void Share(string filePath, string subject, string text) => Shared.Add((filePath, subject, text));
}

public sealed class RecordingGallerySaver : IGallerySaver
{
    public GalleryPermission Answer { get; set; } = GalleryPermission.Granted;
    public List<(int width, int height, string album, string file)> Saved { get; } = new();
    public GalleryPermission SaveImage(Texture2D image, string album, string fileName)
    {
        if (Answer == GalleryPermission.Granted) Saved.Add((image.Width, image.Height, album, fileName));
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
    public void Initialize(Action onInitialized) => onInitialized();
    public void LoadAppOpenAd(string unitId, Action<IAppOpenAd?, string?> loaded) => loaded(null, "no advert service");
    public void OpenInspector() { }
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
