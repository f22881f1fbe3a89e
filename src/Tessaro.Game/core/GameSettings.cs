using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The values the game leaves to its publisher: names, links, advert units, the cell tile size. Read once at start
/// from settings.json in the config folder; anything missing or unreadable keeps its default.
/// </summary>
public sealed record GameSettings
{
    public string productName { get; init; } = "Tessaro";
    public string identifier { get; init; } = "com.tessaro.game";
    public int pixelPerInch { get; init; } = 8;
    public string appOpenAdUnit { get; init; } = "tessaro-house-app-open";
    public bool amazonStore { get; init; }
    public string storePageUrl { get; init; } = "https://tessaro.game/";
    public string socialPageUrl { get; init; } = "https://tessaro.game/community";
    public string privacyPolicyUrl { get; init; } = "https://tessaro.game/privacy";
    public string termsUrl { get; init; } = "https://tessaro.game/terms";
    public double pageProbeTimeoutSeconds { get; init; } = 10;

    // Adverts: the house advert that the desktop serves in place of an advertising network.
    public string adNetworkName { get; init; } = "Tessaro house adverts";
    public string houseAdPicture { get; init; } = "List/0/0";
    public string houseAdText { get; init; } = "New pictures to paint in Animals: tap to take a look";
    public string houseAdLink { get; init; } = "https://tessaro.game/category/animals";

    // The store-page check: the store's public page prefix and the apps whose pages it probes, in order.
    public string storePagePrefix { get; init; } = "https://tessaro.game/store/apps/details?id=";
    public string[] storeCheckApps { get; init; } = DefaultStoreCheckApps;

    private static readonly string[] DefaultStoreCheckApps =
    {
        "com.tessaro.mosaic", "com.tessaro.stitch", "com.tessaro.quilt", "com.tessaro.tiles", "com.tessaro.beads",
        "com.tessaro.glass", "com.tessaro.weave", "com.tessaro.dots", "com.tessaro.hexes", "com.tessaro.petals",
        "com.tessaro.garden", "com.tessaro.ocean", "com.tessaro.forest", "com.tessaro.desert", "com.tessaro.winter",
        "com.tessaro.autumn", "com.tessaro.spring", "com.tessaro.summer", "com.tessaro.night", "com.tessaro.city",
        "com.tessaro.space", "com.tessaro.birds", "com.tessaro.cats", "com.tessaro.dogs", "com.tessaro.fish",
        "com.tessaro.horses", "com.tessaro.fruit", "com.tessaro.sweets", "com.tessaro.toys", "com.tessaro.castles",
        "com.tessaro.boats", "com.tessaro.trains", "com.tessaro.robots", "com.tessaro.monsters", "com.tessaro.faces",
        "com.tessaro.letters", "com.tessaro.numbers", "com.tessaro.shapes", "com.tessaro.kids",
    };

    // Store and social links: an app link opens the installed store or social app, the web address is the fallback.
    public string playStoreDeveloperName { get; init; } = "Tessaro+Studio";
    public string iosMoreAppLink { get; init; } = "https://tessaro.game/ios/more";
    public string iosRateUsLink { get; init; } = "https://tessaro.game/ios/rate";
    public string amazonRateUsLink { get; init; } = "amzn://apps/android?p=";
    public string amazonRateUsLinkHttp { get; init; } = "https://tessaro.game/appstore/details?p=";
    public string playRateUsLink { get; init; } = "market://details?id=";
    public string playRateUsLinkHttp { get; init; } = "https://tessaro.game/store/details?id=";
    public string playMoreAppLink { get; init; } = "market://search?q=pub:";
    public string playMoreAppLinkHttp { get; init; } = "https://tessaro.game/store/search?q=pub:";
    public string amazonMoreAppLink { get; init; } = "amzn://apps/android?p=x&showAll=1";
    public string amazonMoreAppLinkHttp { get; init; } = "https://tessaro.game/appstore/more?p=x&showAll=1";
    public string socialAppLink { get; init; } = "fb://page/tessaro.game";
    public string iosBannerUnit { get; init; } = "tessaro-house-ios-banner";
    public string iosInterstitialUnit { get; init; } = "tessaro-house-ios-interstitial";
    public string iosVideoUnit { get; init; } = "tessaro-house-ios-video";
    public string bannerUnit { get; init; } = "tessaro-house-banner";
    public string interstitialUnit { get; init; } = "tessaro-house-interstitial";
    public string videoUnit { get; init; } = "tessaro-house-video";

    public static GameSettings Defaults { get; } = new();

    /// <summary>The largest cell tile the settings accept, in texels a side.</summary>
    public const int MaxPixelPerInch = 32;

    /// <summary>
    /// Reads the file value by value: a value of the wrong type keeps its default and logs one line, and the rest of
    /// the file still applies. A file that is not a JSON object, too large, or not a regular file means defaults.
    /// </summary>
    public static GameSettings Load(string path, ILog log)
    {
        if (!SafeFile.AnythingAt(path)) return Defaults;
        try
        {
            var s = ReadOverDefaults(SafeFile.ReadAllBytes(path, SafeFile.SettingsLimit, followLink: true), path, log);
            if (s.pixelPerInch is < 1 or > MaxPixelPerInch)
            {
                log.Warning($"settings: pixelPerInch {s.pixelPerInch} is out of range 1..{MaxPixelPerInch}; using {Defaults.pixelPerInch}");
                s = s with { pixelPerInch = Defaults.pixelPerInch };
            }
            if (!(s.pageProbeTimeoutSeconds is > 0 and <= 300))
            {
                log.Warning($"settings: pageProbeTimeoutSeconds {s.pageProbeTimeoutSeconds} is out of range (0, 300]; using {Defaults.pageProbeTimeoutSeconds}");
                s = s with { pageProbeTimeoutSeconds = Defaults.pageProbeTimeoutSeconds };
            }
            if (s.storeCheckApps == null) s = s with { storeCheckApps = Defaults.storeCheckApps };
            return WithoutNulls(s, log);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or
                                       ArgumentException or InvalidOperationException)
        {
            log.Warning($"settings: {path} could not be read ({e.Message}); using defaults");
            return Defaults;
        }
    }

    /// <summary>
    /// The file's values laid over the defaults one at a time, so that whatever it leaves out keeps its default and
    /// a value of the wrong type keeps its default alone (logged), while the others still apply. (Read directly, a
    /// value the file leaves out would come back empty: the settings are set once, as the object is made.)
    /// </summary>
    private static GameSettings ReadOverDefaults(byte[] json, string path, ILog log)
    {
        var file = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (file == null) return Defaults;
        if (file is not JsonObject values) throw new JsonException("the settings are not an object of named values");
        var merged = JsonSerializer.SerializeToNode(Defaults, GameSettingsJson.Default.GameSettings)!.AsObject();
        foreach (var (name, value) in values)
        {
            if (!merged.TryGetPropertyValue(name, out var before)) continue; // a value of a later or earlier version
            merged[name] = value?.DeepClone();
            try { merged.Deserialize(GameSettingsJson.Default.GameSettings); }
            catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException)
            {
                log.Warning($"settings: {name} in {path} is not {Kind(before)}; using its default");
                merged[name] = before?.DeepClone();
            }
        }
        return merged.Deserialize(GameSettingsJson.Default.GameSettings) ?? Defaults;
    }

    private static string Kind(JsonNode? node) => node?.GetValueKind() switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Array => "a list",
        _ => "of the right kind",
    };

    /// <summary>
    /// A null text takes its default, null app identifiers are dropped, and a product name that could not be a
    /// single folder's name (it names the data folder) is replaced by the default.
    /// </summary>
    private static GameSettings WithoutNulls(GameSettings s, ILog log)
    {
        var d = Defaults;
        s = s with { };
        // Every text the settings hold, present and future: a null one takes its default.
        foreach (var p in typeof(GameSettings).GetProperties())
            if (p.PropertyType == typeof(string) && p.CanWrite && p.GetValue(s) == null) p.SetValue(s, p.GetValue(d));
        if (s.storeCheckApps.Contains(null)) s = s with { storeCheckApps = s.storeCheckApps.Where(a => a != null).ToArray() };
        if (!IsFolderName(s.productName))
        {
            log.Warning($"settings: productName is not usable as a folder name; using {d.productName}");
            s = s with { productName = d.productName };
        }
        return s;
    }

    private static readonly System.Buffers.SearchValues<char> FolderSeparators = System.Buffers.SearchValues.Create("/\\\0");

    private static bool IsFolderName(string name) =>
        name.Trim().Length > 0 && name.Length <= 100 && name != "." && name != ".." &&
        name.AsSpan().IndexOfAny(FolderSeparators) < 0 && !name.Any(char.IsControl);

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, GameSettingsJson.Default.GameSettings);
}

/// <summary>The settings file's shape, known when the game is built, so that a trimmed program can read it.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsJson : JsonSerializerContext;
