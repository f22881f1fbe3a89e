using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>
/// A blocking web request for the store-page probe: http and https only, the whole request (connecting, the
/// answer and the one read of the body) bounded by the time-out. Any failure answers status 0 and no text.
/// </summary>
public sealed class DesktopHttpClient : IHttpClient, IDisposable
{
    private const int MaxRedirects = 5;

    private readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = MaxRedirects,
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public HttpResult Get(string url, int maxChars, TimeSpan timeout)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new HttpResult(0, "");
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = client.Send(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            int status = (int)response.StatusCode;
            using var body = response.Content.ReadAsStream(cancel.Token);
            using var reader = new StreamReader(body);
            var buffer = new char[Math.Max(0, maxChars)];
            // One read: it may deliver fewer characters than asked for, and that is all the caller gets.
            int read = reader.ReadAsync(buffer.AsMemory(), cancel.Token).AsTask().GetAwaiter().GetResult();
            return new HttpResult(status, new string(buffer, 0, read));
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException
                                      or NotSupportedException or System.Net.Sockets.SocketException)
        {
            return new HttpResult(0, "");
        }
    }

    public void Dispose() => client.Dispose();
}
