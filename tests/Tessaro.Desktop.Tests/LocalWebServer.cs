/*
 * Accepts connections on the loopback address and answers each with one HTTP response chosen by
 * the caller's function. The constructor binds a port and starts AcceptLoop, which hands every
 * connection to its own Serve task, so a request left unanswered does not hold up the next. The
 * stop token ends the loop and the pending reads, writes and waits, whether Dispose cancels it or
 * its 60 seconds run out.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessaro.Desktop.Tests;

/// <summary>
/// A small web server of the test's own on 127.0.0.1. Each request's path and query pick an answer; an answer of
/// null means "never answer", for time-out tests. It stops by itself after a minute at the latest.
/// </summary>
public sealed class LocalWebServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new(TimeSpan.FromSeconds(60));
    private readonly Func<string, (int status, string body)?> answer;
    private readonly List<string> requests = new();
    private readonly Task loop;

    public LocalWebServer(Func<string, (int status, string body)?> answer)
    {
        this.answer = answer;
        listener.Start();
        // Readable only after Start: until then the endpoint still holds port 0.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    public IReadOnlyList<string> Requests
    {
        // A copy taken under the lock, because Serve tasks may add to the list while a test reads
        // it.
        get { lock (requests) return requests.ToArray(); }
    }

    /// <summary>A port on which nothing listens: connecting to it is refused.</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                _ = Task.Run(() => Serve(client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
                var requestLine = await reader.ReadLineAsync(stop.Token) ?? "";
                // Skips the headers up to the blank line that ends them; a request body would stay
                // unread.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync(stop.Token))) { }
                // "GET /short HTTP/1.1" gives "/short"; an empty request line gives "".
                var target = requestLine.Split(' ').ElementAtOrDefault(1) ?? "";
                // Recorded before answering, so a client that has its response, or gave up waiting
                // for one, finds its request listed.
                lock (requests) requests.Add(target);
                var reply = answer(target);
                if (reply == null)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }
                var body = Encoding.UTF8.GetBytes(reply.Value.body);
                var head = $"HTTP/1.1 {reply.Value.status} Answer\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                await stream.WriteAsync(body, stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
