/*
 * Runs the UrlChecker of the store-check scene against scripted web answers. Checker opens the
 * scene with the scripted client and a memory log; a test then either advances the clock, to let
 * the timed pass probe the pages, or calls GetHtmlFromUri directly. Asked holds the addresses
 * requested and the log holds the positions of the failures.
 */
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

/// <summary>The store-page checker with a scripted web client (the real client is tested in the desktop tests).</summary>
public sealed class StorePageCheckTests
{
    private sealed class ScriptedHttp(Func<string, HttpResult> answer) : IHttpClient
    {
        public List<string> Asked { get; } = new();
        public HttpResult Get(string url, int maxChars, TimeSpan timeout)
        {
            // Recorded before the answer is made, so a request whose answer throws is still
            // listed.
            Asked.Add(url);
            return answer(url);
        }
    }

    private static (GameFixture game, MemoryLog log) Checker(ScriptedHttp http)
    {
        var log = new MemoryLog();
        var game = new GameFixture(new WorldServices { Http = http, Log = log });
        game.Open(StoreCheckScene.Name);
        return (game, log);
    }

    [Fact]
    public void Two_seconds_after_start_every_app_page_is_probed_in_order_and_only_failures_are_logged_by_position()
    {
        var apps = GameSettings.Defaults.storeCheckApps;
        // The first, one inner and the last of the 39 entries, so a position counted from one or a
        // skipped end would show in the log.
        var failing = new[] { apps[0], apps[17], apps[38] };
        // The equals sign ties the match to the whole identifier; without it, an identifier that
        // merely ends with a failing one would fail too.
        var http = new ScriptedHttp(url => failing.Any(id => url.EndsWith("=" + id)) ? new HttpResult(404, "") : new HttpResult(200, "<html>"));
        var (game, log) = Checker(http);

        // 1.9 and then 2.1 seconds in total enclose the two-second delay, and all 39 probes have
        // to fall within the second step.
        game.Driver.Advance(1.9f);
        Assert.Empty(http.Asked);
        game.Driver.Advance(0.2f);

        Assert.Equal(39, apps.Length);
        Assert.Equal(apps.Select(id => GameSettings.Defaults.storePagePrefix + id), http.Asked);
        Assert.Equal(new[] { "0", "17", "38" }, log.Lines);
        Assert.True(game.Controller<UrlChecker>().isChecked);
    }

    [Fact]
    public void With_every_page_reachable_nothing_is_logged_and_the_check_runs_once()
    {
        var http = new ScriptedHttp(_ => new HttpResult(200, "ok"));
        var (game, log) = Checker(http);
        // Leaves about three seconds after the pass, time in which a check repeated at the same
        // delay would push the count beyond 39.
        game.Driver.Advance(5f);

        Assert.Equal(39, http.Asked.Count);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The upper bound excludes 299 although it is a 2xx status. A kept body is filled up with NUL
    /// characters: "short" has 5, so 75 follow. A rejected one gives empty text without padding.
    /// </summary>
    [Theory]
    [InlineData(200, "short", true)]
    [InlineData(298, "short", true)]
    [InlineData(199, "short", false)]
    [InlineData(299, "short", false)]
    [InlineData(404, "not here", false)]
    [InlineData(0, "", false)]
    public void The_probe_keeps_statuses_200_to_298_and_pads_the_page_to_80_characters(int status, string body, bool kept)
    {
        var (game, _) = Checker(new ScriptedHttp(_ => new HttpResult(status, body)));
        var html = game.Controller<UrlChecker>().GetHtmlFromUri("https://tessaro.game/page");
        Assert.Equal(kept ? body + new string('\0', 80 - body.Length) : "", html);
    }

    [Theory]
    [InlineData("ftp://tessaro.game/page")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("tessaro.game/page")]
    [InlineData("")]
    public void Addresses_other_than_http_and_https_never_reach_the_web_client(string address)
    {
        // No time is advanced in this test, so the scene's own timed pass has not begun and any
        // entry in Asked would come from the call below.
        var http = new ScriptedHttp(_ => new HttpResult(200, "x"));
        var (game, _) = Checker(http);
        Assert.Equal("", game.Controller<UrlChecker>().GetHtmlFromUri(address));
        Assert.Empty(http.Asked);
    }

    [Fact]
    public void A_web_client_that_throws_gives_empty_text()
    {
        var (game, _) = Checker(new ScriptedHttp(_ => throw new IOException("reset")));
        Assert.Equal("", game.Controller<UrlChecker>().GetHtmlFromUri("http://127.0.0.1/"));
    }
}
