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

    public static GameSettings Load(string path, ILog log)
    {
        if (!File.Exists(path)) return Defaults;
        try
        {
            var s = JsonSerializer.Deserialize<GameSettings>(File.ReadAllBytes(path), Options) ?? Defaults;
            if (s.pixelPerInch is < 1 or > 32)
            {
                log.Line($"settings: pixelPerInch {s.pixelPerInch} is out of range 1..32; using {Defaults.pixelPerInch}");
                s = s with { pixelPerInch = Defaults.pixelPerInch };
            }
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Line($"settings: {path} could not be read ({e.Message}); using defaults");
            return Defaults;
        }
    }

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, Options);
}
