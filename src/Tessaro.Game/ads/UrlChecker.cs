using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// Probes the public store page of each of the maker's other apps and logs the list position of every page that
/// cannot be fetched. It runs once, two seconds after its scene starts, and blocks while it probes.
/// </summary>
public sealed class UrlChecker : Component
{
    public const float CheckDelay = 2f;
    public const int ProbeLength = 80;
    public const int FirstGoodStatus = 200;
    public const int LastGoodStatus = 298;

    public List<string> appUrls = new();

    /// <summary>The store's public page address, up to where an app's identifier follows.</summary>
    public string storePagePrefix = GameSettings.Defaults.storePagePrefix;
    public IReadOnlyList<string> storeApps = GameSettings.Defaults.storeCheckApps;
    public TimeSpan timeout = TimeSpan.FromSeconds(GameSettings.Defaults.pageProbeTimeoutSeconds);

    /// <summary>True once the probes have run.</summary>
    public bool isChecked { get; private set; }

    protected override void Start()
    {
        AdsInitlization();
        Invoke(NowCheck, CheckDelay);
    }

    public void AdsInitlization() => appUrls.AddRange(storeApps);

    public void NowCheck()
    {
        for (int i = 0; i < appUrls.Count; i++)
        {
            // The identifier is data: escaping it keeps it inside the query value whatever it holds.
            var page = storePagePrefix + Uri.EscapeDataString(appUrls[i]);
            if (GetHtmlFromUri(page).Length == 0) World.Log.Line(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        isChecked = true;
    }

    /// <summary>
    /// The first 80 characters of the page at <paramref name="resource"/>, padded with NUL when the one read
    /// delivers fewer; empty text when anything fails or the status is outside 200 to 298.
    /// </summary>
    public string GetHtmlFromUri(string resource)
    {
        string html = "";
        try
        {
            if (!Uri.TryCreate(resource, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                return html;
            var response = World.Services.Http.Get(uri.AbsoluteUri, ProbeLength, timeout);
            if (response.status is >= FirstGoodStatus and <= LastGoodStatus)
            {
                var body = response.body ?? "";
                if (body.Length > ProbeLength) body = body[..ProbeLength];
                html = body.PadRight(ProbeLength, '\0');
            }
        }
        catch (Exception)
        {
            // The probe never raises: any failure is simply an empty page.
            html = "";
        }
        return html;
    }
}
