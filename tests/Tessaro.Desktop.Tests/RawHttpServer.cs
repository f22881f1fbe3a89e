using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessaro.Desktop.Tests;

/// <summary>
/// A loopback server that answers each request with raw bytes the test makes from the request's path, then closes
/// the connection. It listens on 127.0.0.1 only and stops when disposed.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, byte[]?> answer;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    /// <param name="answer">The raw response for a request path; null keeps the connection open without a word until the server stops.</param>
    public RawHttpServer(Func<string, byte[]?> answer)
    {
        this.answer = answer;
        listener.Start();
        loop = Task.Run(Accept);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = new StringBuilder();
                var buffer = new byte[4096];
                while (!request.ToString().Contains("\r\n\r\n") && request.Length < 65536)
                {
                    int n = await stream.ReadAsync(buffer, stop.Token);
                    if (n == 0) return;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                var line = request.ToString().Split("\r\n")[0].Split(' ');
                var bytes = answer(line.Length > 1 ? line[1] : "/");
                if (bytes == null)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }
                await stream.WriteAsync(bytes, stop.Token);
                await stream.FlushAsync(stop.Token);
                client.Client.Shutdown(SocketShutdown.Both);
            }
            catch (Exception) { /* the client went away or the server stops */ }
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
