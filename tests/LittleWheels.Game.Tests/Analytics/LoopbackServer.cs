/*
 * Serves requests one after another on a background task that the constructor starts. ServeAsync
 * accepts a client and awaits HandleAsync, which reads the request head, records the target and
 * asks the callback for a body. One token, cancelled after 30 s or by Dispose, ends pending
 * accepts and reads. The recorded targets and the held clients are shared with the test's thread,
 * hence the concurrent queue and the lock.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace LittleWheels.Game.Tests.Analytics;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for the event server tests: it answers at most a given number of requests,
/// records their targets, and stops by itself after that, after a safety time, or when disposed.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(30));
    private readonly Func<string, string?> _answer;
    private readonly ConcurrentQueue<string> _targets = new();
    private readonly List<TcpClient> _held = new();

    /// <param name="answer">The body for a request target; none keeps the connection open without answering.</param>
    public LoopbackServer(Func<string, string?> answer, int maxRequests = 16)
    {
        _answer = answer;
        _listener.Start();
        // Port 0 lets the system pick a free port, which is known only once the listener has
        // started.
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _ = Task.Run(() => ServeAsync(maxRequests));
    }

    public string BaseUrl { get; }

    public IReadOnlyList<string> Targets => _targets.ToArray();

    private async Task ServeAsync(int maxRequests)
    {
        try
        {
            for (int served = 0; served < maxRequests; served++)
            {
                TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
                await HandleAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException or IOException)
        {
            // Stopped.
        }
        finally
        {
            _listener.Stop();
        }
    }

    private async Task HandleAsync(TcpClient client)
    {
        NetworkStream s = client.GetStream();
        var head = new StringBuilder();
        var buf = new byte[1024];
        // The blank line that ends the head can be split across two reads, so the whole text is
        // searched again after each one. A read of 0 bytes means the client closed its side.
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int n = await s.ReadAsync(buf, _stop.Token);
            if (n == 0) break;
            head.Append(Encoding.ASCII.GetString(buf, 0, n));
        }
        // "GET /a HTTP/1.1" splits into three parts and gives "/a"; a line without a space gives
        // an empty target.
        string[] requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        string target = requestLine.Length > 1 ? requestLine[1] : "";
        _targets.Enqueue(target);
        string? body = _answer(target);
        if (body is null)
        {
            // The client stays open so that the caller meets silence, not a closed connection;
            // Dispose closes it later.
            lock (_held) _held.Add(client);
            return;
        }
        // Content-Length counts bytes, not characters, so the body is encoded before the header is
        // written.
        byte[] content = Encoding.UTF8.GetBytes(body);
        byte[] header = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {content.Length}\r\nConnection: close\r\n\r\n");
        await s.WriteAsync(header, _stop.Token);
        await s.WriteAsync(content, _stop.Token);
        client.Dispose();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            foreach (TcpClient c in _held) c.Dispose();
        }
        _stop.Dispose();
    }
}
