/*
 * Serves one deliberately good or bad HTTP reply per connection, on a loopback port that the
 * constructor opens before it publishes Url. Serve accepts in the background and hands each client
 * to Answer, which reads the request head, counts it and replies by mode. One cancellation token,
 * set off by Dispose or after two minutes, ends the waiting accepts, reads and writes.
 */
using System.Net;
using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Text;

using ServerMode = Kestrix.Window.Tests.BadInputTests.ServerMode;

namespace Kestrix.Window.Tests;

/// <summary>An HTTP server on 127.0.0.1 that answers every request the way its mode says.</summary>
[SupportedOSPlatform("linux")]
internal sealed class MisbehavingServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromMinutes(2));
    private readonly ServerMode _mode;
    /// <summary>
    /// Connections are answered concurrently while the test reads the total, hence Interlocked here
    /// and Volatile in Requests.
    /// </summary>
    private int _requests;

    public MisbehavingServer(ServerMode mode)
    {
        _mode = mode;
        _listener.Start();
        // The real port is known only after Start; before it the endpoint still says 0.
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config.json";
        _ = Task.Run(Serve);
    }

    public string Url { get; }
    public int Requests => Volatile.Read(ref _requests);

    private async Task Serve()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Not awaited, so a client held by Silent does not keep the next one from being
                // accepted. Answer now owns the client and disposes it.
                _ = Task.Run(() => Answer(client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[4096];
                // The head may arrive in pieces, so the whole text so far is searched: a blank
                // line split over two reads is still found.
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    // The client closed before finishing its head; such a connection is not
                    // counted.
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                Interlocked.Increment(ref _requests);
                // Each header passed in must end with its own CRLF, because the status line and
                // the closing blank line are joined directly to them.
                async Task Send(string status, string headers, byte[] body)
                {
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\n{headers}Connection: close\r\n\r\n"), _stop.Token);
                    await stream.WriteAsync(body, _stop.Token);
                }
                string json = "Content-Type: application/json\r\n";
                switch (_mode)
                {
                    case ServerMode.Good:
                        var good = Encoding.UTF8.GetBytes("{\"interstitialTimer\": 12}");
                        await Send("200 OK", json + $"Content-Length: {good.Length}\r\n", good);
                        break;
                    case ServerMode.Silent:
                        // Holds the connection open without a byte until the token is cancelled;
                        // the catch below ends it quietly.
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                        break;
                    case ServerMode.Huge or ServerMode.HugeDeclared:
                        const long hundredMb = 100L * 1024 * 1024;
                        // Without a Content-Length only the closing of the connection marks the
                        // end, so the client cannot know the size beforehand.
                        await Send("200 OK", json + (_mode == ServerMode.HugeDeclared ? $"Content-Length: {hundredMb}\r\n" : ""), "["u8.ToArray());
                        // 21845 times 3 bytes is 65535 a chunk, so the loop takes 1601 writes to
                        // pass 100 MB unless the client hangs up first.
                        var chunk = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("1, ", 21845)));
                        for (long sent = 0; sent < hundredMb; sent += chunk.Length) await stream.WriteAsync(chunk, _stop.Token);
                        break;
                    case ServerMode.Garbage:
                        var noise = new byte[20000];
                        // The fixed seed gives the same bytes on each run.
                        new Random(5).NextBytes(noise);
                        await Send("200 OK", json + $"Content-Length: {noise.Length}\r\n", noise);
                        break;
                    case ServerMode.Nested:
                        var deep = Encoding.UTF8.GetBytes(BadInputTests.Nest(5000));
                        await Send("200 OK", json + $"Content-Length: {deep.Length}\r\n", deep);
                        break;
                    case ServerMode.RedirectLoop:
                        // Points back at this server, so each redirect followed raises Requests by
                        // one.
                        await Send("302 Found", $"Location: {Url}\r\nContent-Length: 0\r\n", []);
                        break;
                    case ServerMode.RedirectToFile:
                        await Send("302 Found", "Location: file:///etc/passwd\r\nContent-Length: 0\r\n", []);
                        break;
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
