/*
 * Plays back one scripted HTTP answer over a real loopback socket, so fetch code can be tested
 * without a network. The constructor starts listening and launches Serve, which hands each
 * accepted connection to its own Answer task. Answer reads the request head, records it, waits out
 * the delay and then writes status, headers and body. The scripted properties are read while an
 * answer is being built, so set them before the client connects.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestrix.Game.Tests.AdsAnalytics;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 and a free port for fetch tests: every request gets the scripted answer
/// (after an optional delay). Requests are recorded. It answers at most a few dozen connections and stops on
/// dispose or after a minute, whichever comes first.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromMinutes(1));
    private readonly List<string> _requests = new();

    public int Status { get; set; } = 200;
    public string Body { get; set; } = "{}";
    public TimeSpan Delay { get; set; }
    public Dictionary<string, string> Headers { get; } = new();

    public LoopbackServer()
    {
        // Port 0 asks the system for a free port, and the number is known only after Start, so Url
        // must be built after this line.
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config.json";
        _ = Task.Run(Serve);
    }

    public string Url { get; }

    public IReadOnlyList<string> Requests
    {
        // Answer tasks add from pool threads, so callers get a snapshot copied under the same
        // lock.
        get { lock (_requests) return _requests.ToArray(); }
    }

    private async Task Serve()
    {
        try
        {
            for (int served = 0; served < 50 && !_stop.IsCancellationRequested; served++)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = Task.Run(() => Answer(client));
            }
        }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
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
                // A head may arrive in several reads, so collect until the blank line that ends
                // it, or until 65536 characters.
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal) && head.Length < 65536)
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    // The client closed before finishing its head: the request is neither recorded
                    // nor answered.
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                // Recording comes before the delay, so a request whose client gives up waiting
                // still counts.
                lock (_requests) _requests.Add(head.ToString());
                if (Delay > TimeSpan.Zero) await Task.Delay(Delay, _stop.Token);
                var body = Encoding.UTF8.GetBytes(Body);
                var response = new StringBuilder();
                response.Append($"HTTP/1.1 {Status} Scripted\r\n");
                response.Append("Content-Type: application/json\r\n");
                // The length is counted in UTF-8 bytes, which can exceed the number of characters
                // in Body.
                response.Append($"Content-Length: {body.Length}\r\n");
                foreach (var (k, v) in Headers) response.Append($"{k}: {v}\r\n");
                response.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(response.ToString()), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (OperationCanceledException) { }
            catch (IOException) { }
            catch (SocketException) { }
            catch (ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
