/*
 * Drives UrlChecker through a World whose Http service is the real DesktopHttpClient, while a
 * LocalWebServer plays the remote site. The server maps each path to a status and body, and its
 * list of requests shows what was really sent. Most tests call GetHtmlFromUri directly and compare
 * the text it returns. The last one starts the whole game with --check-store-pages and reads its
 * output, its log and the order of its requests.
 */
using System.Text.Json;
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Desktop.Tests;

/// <summary>The store-page probe with the desktop's real web client, against a server of the test's own.</summary>
public sealed class PageProbeTests : IDisposable
{
    /// <summary>
    /// Exactly 20 characters, so a result of 80 needs 60 NULs after it.
    /// </summary>
    private const string Short = "<html>twenty bytes!!";
    /// <summary>
    /// 105 characters: the first 80 are all the a's and 30 of the b's, so the end marker must not
    /// appear.
    /// </summary>
    private static readonly string Long = new string('a', 50) + new string('b', 50) + "<end>";

    private readonly LocalWebServer server = new(target => target switch
    {
        "/short" => (200, Short),
        "/long" => (200, Long),
        "/edge" => (298, Short),
        "/odd" => (299, Short),
        "/missing" => (404, "not here"),
        "/broken" => (500, "broken"),
        "/slow" => null,
        _ when target.EndsWith("=b.gone") => (404, "gone"),
        _ => (200, "<html>store page</html>"),
    });
    private readonly DesktopHttpClient http = new();

    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
    }

    private UrlChecker Checker(double timeoutSeconds = 10)
    {
        // The checker is added to an object of this world, which carries the HTTP client under
        // test.
        var world = new World(new WorldServices { Http = http });
        return world.CreateObject("UrlChecker").AddComponent(new UrlChecker { timeout = TimeSpan.FromSeconds(timeoutSeconds) });
    }

    [Theory]
    [InlineData("/short", Short)]
    [InlineData("/edge", Short)]
    public void A_page_shorter_than_80_characters_still_gives_80_ending_in_NUL(string path, string body)
    {
        var html = Checker().GetHtmlFromUri(server.Url(path));
        Assert.Equal(80, html.Length);
        Assert.Equal(body + new string('\0', 80 - body.Length), html);
    }

    [Fact]
    public void A_long_page_gives_its_first_80_characters()
    {
        Assert.Equal(Long[..80], Checker().GetHtmlFromUri(server.Url("/long")));
    }

    [Theory]
    [InlineData("/missing")]
    [InlineData("/broken")]
    [InlineData("/odd")]
    public void Statuses_outside_200_to_298_give_empty_text(string path)
    {
        Assert.Equal("", Checker().GetHtmlFromUri(server.Url(path)));
        // Proves that the request reached the server, so the empty text comes from the status and
        // not from a failed connection.
        Assert.Contains(path, server.Requests);
    }

    [Fact]
    public void A_refused_connection_gives_empty_text()
    {
        Assert.Equal("", Checker().GetHtmlFromUri($"http://127.0.0.1:{LocalWebServer.ClosedPort()}/short"));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1:{0}/short")]
    [InlineData("file:///etc/hostname")]
    [InlineData("127.0.0.1:{0}/short")]
    public void An_address_that_is_not_http_or_https_gives_empty_text_and_sends_nothing(string address)
    {
        // The file address has no placeholder, so Format returns it unchanged.
        Assert.Equal("", Checker().GetHtmlFromUri(string.Format(address, server.Port)));
        // Asks the client directly as well, so the refusal is shown to hold without UrlChecker in
        // front of it.
        Assert.Equal("", http.Get(string.Format(address, server.Port), 80, TimeSpan.FromSeconds(5)).body);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_server_that_never_answers_runs_into_the_time_out()
    {
        Assert.Equal("", Checker(timeoutSeconds: 0.3).GetHtmlFromUri(server.Url("/slow")));
        // One entry only: the request was sent and was not repeated after the time-out.
        Assert.Equal(new[] { "/slow" }, server.Requests);
    }

    [Fact]
    public void The_check_store_pages_option_probes_each_page_without_a_window_and_prints_the_failing_positions()
    {
        var dir = Directory.CreateTempSubdirectory("tessaro-storecheck-").FullName;
        try
        {
            var config = Path.Combine(dir, "config");
            Directory.CreateDirectory(config);
            // The property names are serialized as written, so they must match the setting names
            // the game reads.
            File.WriteAllText(Path.Combine(config, "settings.json"), JsonSerializer.Serialize(new
            {
                storePagePrefix = server.Url("/store/apps/details?id="),
                storeCheckApps = new[] { "a.fine", "b.gone", "c.fine" },
                pageProbeTimeoutSeconds = 5,
            }));
            // Null in place of a display name: the game has to manage without a window.
            var run = GameProcess.Run(null, TimeSpan.FromSeconds(60),
                "--check-store-pages", "--config-dir", config, "--data-dir", Path.Combine(dir, "data"));

            Assert.True(run.exitCode == 0, run.output + run.error);
            // Positions count from zero, so "1" is b.gone, the one page answered with 404. It must
            // be the only line printed.
            Assert.Equal(new[] { "1" }, run.output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            // Equal also compares the order: the pages are asked for as listed, once each, and a
            // failure does not stop the rest.
            Assert.Equal(new[] { "a.fine", "b.gone", "c.fine" }.Select(id => "/store/apps/details?id=" + id), server.Requests);
            Assert.Contains(File.ReadAllLines(Path.Combine(dir, "data", GameLog.FileName)), l => l.EndsWith(" INF game: 1", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
