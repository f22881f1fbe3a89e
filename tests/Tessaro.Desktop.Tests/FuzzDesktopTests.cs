/*
 * Sends random but repeatable input through the HTTP client, the URL checker and the command line
 * parser. Run gives each case a seed of its own and names it when the case fails. The web test
 * puts the seed into the address: the local server builds its answer from it, and the test calls
 * Answer with the same seed to learn what was sent. The command line test mixes awkward words with
 * random text and checks that each result is either an error or within the limits.
 */
using System.Text;
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Desktop.Tests;

/// <summary>
/// Seeded fuzzing of what reaches the desktop program from outside: the store pages' answers and the command line.
/// TESSARO_FUZZ_CASES sets the count (10,000 by default), TESSARO_FUZZ_SEED the first case's seed.
/// </summary>
public sealed class FuzzDesktopTests
{
    /// <summary>
    /// Text that is not a number, zero and negative values all fall back to the default.
    /// </summary>
    private static int Cases => int.TryParse(Environment.GetEnvironmentVariable("TESSARO_FUZZ_CASES"), out var v) && v > 0 ? v : 10_000;
    private static int BaseSeed => int.TryParse(Environment.GetEnvironmentVariable("TESSARO_FUZZ_SEED"), out var v) && v > 0 ? v : 20261223;

    private static void Run(string suite, int cases, Action<Random, int> body)
    {
        for (int i = 0; i < cases; i++)
        {
            // Seeds run on from the base, so case 7 of base 100 uses 107. Setting the base to 107
            // with one case repeats it with the same random numbers, though as case 0.
            int seed = BaseSeed + i;
            try { body(new Random(seed), i); }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"{suite}: case {i} failed (TESSARO_FUZZ_SEED={seed} TESSARO_FUZZ_CASES=1): {e}");
            }
        }
    }

    /// <summary>A raw answer made from a case's seed; <paramref name="good"/> tells whether it is a well-formed answer.</summary>
    private static byte[] Answer(int seed, int port, out bool good, out int status, out string body)
    {
        // Everything is drawn from this one generator in a fixed order, so the same seed and port
        // give the same bytes. Adding or moving a draw changes the answers of existing seeds, and
        // a seed noted from an earlier failure no longer repeats it.
        var r = new Random(seed);
        status = r.Next(8) switch { 0 => 200, 1 => 298, 2 => 299, 3 => 404, 4 => 500, 5 => 301, 6 => r.Next(100, 1000), _ => r.Next(200, 299) };
        // The é takes two bytes in UTF-8, so 50 of them are a body of 100 bytes, and lengths in
        // bytes and in characters differ.
        body = r.Next(4) switch
        {
            0 => "",
            1 => "<html>" + new string('x', r.Next(0, 200)),
            2 => new string('é', r.Next(1, 100)),
            _ => string.Concat(Enumerable.Range(0, r.Next(1, 50)).Select(_ => (char)r.Next(32, 127))),
        };
        var bodyBytes = Encoding.UTF8.GetBytes(body);
        // This starts true and is only ever cleared: one oddity is enough to drop the exact
        // comparison, and the answer then only has to be survived.
        good = true;
        var sb = new StringBuilder();
        string statusLine = r.Next(10) switch
        {
            0 => "HTTP/1.1 " + r.Next(-5, 2000) + " Odd",
            1 => "HTTP/1.0 " + status,
            2 => "garbage",
            3 => "",
            4 => "HTTP/9.9 200 OK",
            _ => $"HTTP/1.1 {status} Reason",
        };
        if (r.Next(10) < 5 && statusLine != $"HTTP/1.1 {status} Reason" && !statusLine.StartsWith("HTTP/1.0 " + status, StringComparison.Ordinal)) good = false;
        sb.Append(statusLine).Append("\r\n");
        if (statusLine != $"HTTP/1.1 {status} Reason") good = false;
        // An empty body is never chunked, since its size line would be 0, which already marks the
        // last chunk.
        bool chunked = r.Next(5) == 0 && bodyBytes.Length > 0 && statusLine.StartsWith("HTTP/1.1", StringComparison.Ordinal);
        // The first three cases give a length that is too large, negative or not a number. Four of
        // the eight describe the body correctly, by its length or as chunked.
        switch (r.Next(8))
        {
            case 0: sb.Append("Content-Length: ").Append(bodyBytes.Length + r.Next(1, 100)).Append("\r\n"); good = false; chunked = false; break;
            case 1: sb.Append("Content-Length: -").Append(r.Next(1, 10)).Append("\r\n"); good = false; chunked = false; break;
            case 2: sb.Append("Content-Length: abc\r\n"); good = false; chunked = false; break;
            case 3: chunked = false; break; // no length: the body runs to the close
            default:
                if (chunked) sb.Append("Transfer-Encoding: chunked\r\n");
                else sb.Append("Content-Length: ").Append(bodyBytes.Length).Append("\r\n");
                break;
        }
        switch (r.Next(8))
        {
            case 0: sb.Append("X-Long: ").Append(new string('h', r.Next(1000, 100_000))).Append("\r\n"); good = false; break;
            case 1: sb.Append("no colon here\r\n"); good = false; break;
            case 2:
                // The first two targets lead back to this server under a following seed, so a
                // client that follows them gets another generated answer, which may redirect
                // again. The last one names a scheme that is not HTTP.
                sb.Append("Location: ").Append(r.Next(3) switch
                {
                    0 => $"http://127.0.0.1:{port}/case/{seed + 1}",
                    1 => "/case/" + (seed + 2),
                    _ => "ftp://127.0.0.1/x",
                }).Append("\r\n"); good = false; break;
            case 3: sb.Append("Content-Type: text/html; charset=bogus-\u00ff\r\n"); good = false; break;
        }
        // HTTP gives these statuses no body, so the generated one can't be expected back.
        if (status is >= 100 and < 200 or 204 or 304) good = false;
        sb.Append("\r\n");
        var head = Encoding.Latin1.GetBytes(sb.ToString());
        byte[] payload = bodyBytes;
        if (chunked && r.Next(3) == 0) { payload = Encoding.ASCII.GetBytes("zz\r\n" + body); good = false; }
        else if (chunked) payload = [.. Encoding.ASCII.GetBytes(bodyBytes.Length.ToString("x") + "\r\n"), .. bodyBytes, .. "\r\n0\r\n\r\n"u8.ToArray()];
        var all = new byte[head.Length + payload.Length];
        head.CopyTo(all, 0);
        payload.CopyTo(all, head.Length);
        // The cut may fall anywhere from nothing to the full length. An answer that happens to
        // stay whole still counts as not good, which only loosens the check.
        if (r.Next(6) == 0) { good = false; return all[..r.Next(all.Length + 1)]; } // cut short
        if (r.Next(20) == 0) { good = false; var noise = new byte[r.Next(0, 300)]; r.NextBytes(noise); return noise; }
        return all;
    }

    [Fact]
    public void Any_answer_from_a_store_page_is_a_status_and_at_most_80_characters_and_never_an_exception()
    {
        // The server's callback needs the port, which is known only once the server exists. It
        // reads the variable at each request, and the first request comes after the assignment.
        int port = 0;
        using var server = new RawHttpServer(path =>
        {
            // A null answer keeps the request waiting, which the silent pages at the end of the
            // test rely on.
            if (path.StartsWith("/hold/", StringComparison.Ordinal)) return null;
            var seed = int.TryParse(path.Split('/').Last(), out var s) ? s : 0;
            return Answer(seed, port, out _, out _, out _);
        });
        port = server.Port;
        using var http = new DesktopHttpClient();
        var world = new World(new WorldServices { Http = http });
        var checker = world.CreateObject("UrlChecker").AddComponent(new UrlChecker { timeout = TimeSpan.FromSeconds(30) });
        Run("store page answers", Cases, (_, i) =>
        {
            int seed = BaseSeed + i;
            // The port has to be the server's own here too, or a redirect would be built with
            // other bytes than those sent.
            Answer(seed, port, out var good, out var status, out var body);
            // The server always answers at once and closes, so the long time-out only guards against a busy machine.
            var result = http.Get(server.Url("/case/" + seed), UrlChecker.ProbeLength, TimeSpan.FromSeconds(30));
            // Status 0 stands for no usable answer, so broken input has to end there or in a
            // three-digit status, not in an exception.
            Assert.True(result.status == 0 || result.status is >= 100 and <= 999, $"status {result.status}");
            Assert.InRange(result.body?.Length ?? 0, 0, UrlChecker.ProbeLength);
            if (good)
            {
                Assert.Equal(status, result.status);
                // The received text is the expected start and the sent body the whole, so a body
                // cut at the probe length passes, and so does an empty one.
                Assert.StartsWith(result.body ?? "", body, StringComparison.Ordinal);
            }
            if (i % 10 == 0)
            {
                var html = checker.GetHtmlFromUri(server.Url("/case/" + seed));
                // The checker gives a full probe or nothing: a page shorter than that comes back
                // empty and not in part.
                Assert.True(html.Length is 0 or UrlChecker.ProbeLength);
            }
        });
        // An answer that never comes ends at the time-out.
        Run("silent store pages", 5, (_, i) =>
        {
            var result = http.Get(server.Url("/hold/" + i), UrlChecker.ProbeLength, TimeSpan.FromMilliseconds(100));
            Assert.Equal(0, result.status);
        });
    }

    /// <summary>
    /// Many words sit right at a limit, on either side of it: 120x120 and 119x120, 8192x8192 and
    /// 8193x10, 10000000 and 10000001, 999/99999 and 1000/0. Others are digits outside ASCII,
    /// control characters or paths that can't be resolved.
    /// </summary>
    private static readonly string[] Words =
    {
        "--data-dir", "--config-dir", "--size", "--frames", "--screenshot", "--script", "--open", "--frame-report",
        "--check-store-pages", "--help", "-h", "--", "-", "", " ", "\0", "a\0b", "..", "../..", "/", "/tmp", "~", "0/0",
        "3/4", "-1/0", "0/-1", "999/99999", "1000/0", "0/100000", "1/2/3", "a/b", "720x1280", "120x120", "119x120", "8192x8192",
        "8193x10", "0x0", "x", "1e3", "10000000", "10000001", "0", "-5", "2147483648", "+7", " 7", "٣", "ⅷ", "\u202e", "%s",
        "C:\\x", "\\\\server\\share", new string('a', 5000), "--DATA-DIR", "--data-dir=x", "\n", "\t",
    };

    [Fact]
    public void Any_command_line_is_refused_with_a_message_or_gives_folders_the_game_can_resolve()
    {
        Run("command line", Cases, (r, i) =>
        {
            // Up to seven words in random order also give options without a value, repeated
            // options and options taken as another's value.
            var args = new string[r.Next(0, 8)];
            for (int k = 0; k < args.Length; k++)
                args[k] = r.Next(10) == 0 ? RandomText(r) : Words[r.Next(Words.Length)];
            var o = Options.Parse(args, out var error);
            if (error != null)
            {
                // A refusal has to say something, and a \0 from the arguments must not find its
                // way into the message.
                Assert.False(string.IsNullOrWhiteSpace(error));
                Assert.DoesNotContain('\0', error);
                return;
            }
            // GetFullPath throws on an empty path or one with a \0, which is the failure looked
            // for. Options that were not given are null and skipped.
            foreach (var path in new[] { o.DataDir, o.ConfigDir, o.Screenshot, o.Script })
                if (path != null) Assert.Equal(Path.GetFullPath(path), Path.GetFullPath(path)); // resolvable: no throw
            // These limits have to match the parser's own: a value outside them should have come
            // back as an error above.
            if (o.Width != null) Assert.InRange(o.Width.Value, 120, 8192);
            if (o.Height != null) Assert.InRange(o.Height.Value, 120, 8192);
            if (o.Frames != null) Assert.InRange(o.Frames.Value, 1, 10_000_000);
            if (o.Open is { } key) { Assert.InRange(key.category, 0, 999); Assert.InRange(key.picture, 0, 99_999); }
        });
    }

    private static string RandomText(Random r)
    {
        var c = new char[r.Next(0, 20)];
        // The range ends below the surrogates, so the text holds control characters and many
        // scripts but no broken character pairs.
        for (int k = 0; k < c.Length; k++) c[k] = (char)r.Next(0, 0x3000);
        return new string(c);
    }
}
