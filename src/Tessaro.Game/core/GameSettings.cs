using System.Text.Json;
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
    public string moreAppsUrl { get; init; } = "https://tessaro.game/more";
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

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>
    /// Reads the file value by value: a value of the wrong type keeps its default and logs one line, and the rest of
    /// the file still applies. A file that is not a JSON object, too large, or not a regular file means defaults.
    /// </summary>
    public static GameSettings Load(string path, ILog log)
    {
        if (!SafeFile.AnythingAt(path)) return Defaults;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(SafeFile.ReadAllBytes(path, SafeFile.SettingsLimit, followLink: true),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Line($"settings: {path} could not be read ({e.Message}); using defaults");
            return Defaults;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Line($"settings: {path} is not a set of named values; using defaults");
                return Defaults;
            }
            var s = Defaults with { };
            foreach (var value in doc.RootElement.EnumerateObject())
            {
                string name;
                try { name = value.Name; }
                catch (InvalidOperationException)
                {
                    log.Line($"settings: a name in {path} is not readable text; that value is skipped");
                    continue;
                }
                var property = typeof(GameSettings).GetProperty(name);
                if (property == null || !property.CanWrite) continue; // a value of a later or earlier version
                try { property.SetValue(s, value.Value.Deserialize(property.PropertyType, Options)); }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
                {
                    log.Line($"settings: {name} in {path} is not a {Describe(property.PropertyType)}; using its default");
                }
            }
            return Checked(s, log);
        }
    }

    private static string Describe(Type t) =>
        t == typeof(string) ? "text" : t == typeof(int) ? "whole number" : t == typeof(double) ? "number" :
        t == typeof(bool) ? "true or false" : t == typeof(string[]) ? "list of texts" : t.Name;

    private static GameSettings Checked(GameSettings s, ILog log)
    {
        if (s.pixelPerInch is < 1 or > MaxPixelPerInch)
        {
            log.Line($"settings: pixelPerInch {s.pixelPerInch} is out of range 1..{MaxPixelPerInch}; using {Defaults.pixelPerInch}");
            s = s with { pixelPerInch = Defaults.pixelPerInch };
        }
        if (!(s.pageProbeTimeoutSeconds is > 0 and <= 300))
        {
            log.Line($"settings: pageProbeTimeoutSeconds {s.pageProbeTimeoutSeconds} is out of range (0, 300]; using {Defaults.pageProbeTimeoutSeconds}");
            s = s with { pageProbeTimeoutSeconds = Defaults.pageProbeTimeoutSeconds };
        }
        if (s.storeCheckApps == null) s = s with { storeCheckApps = Defaults.storeCheckApps };
        return WithoutNulls(s, log);
    }

    /// <summary>The largest cell tile the settings accept, in texels a side.</summary>
    public const int MaxPixelPerInch = 32;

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
            log.Line($"settings: productName is not usable as a folder name; using {d.productName}");
            s = s with { productName = d.productName };
        }
        return s;
    }

    private static bool IsFolderName(string name) =>
        name.Trim().Length > 0 && name.Length <= 100 && name != "." && name != ".." &&
        name.IndexOfAny(new[] { '/', '\\', '\0' }) < 0 && !name.Any(char.IsControl);

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, Options);
}
