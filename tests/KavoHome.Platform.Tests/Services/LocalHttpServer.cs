/*
 * Gives the service tests a loopback HTTP server that answers by path, a pump loop, a clock moved
 * by hand and a temporary folder. The server listens from its constructor on: the accept loop
 * hands each connection to Serve, which reads the request, keeps its body, counts it, and runs the
 * handler mapped to the path or answers 404. Routes are looked up when a request arrives, so they
 * must be mapped before it is made. Disposing the server cancels the token that the accept loop
 * and the handlers share.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace KavoHome.Platform.Tests.Services;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 with scripted answers by path; one request per connection.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keyed by the target just as it stands on the request line, so a query string is part of the
    /// key. Mapping a path again replaces its handler.
    /// </summary>
    private readonly Dictionary<string, Func<NetworkStream, CancellationToken, Task>> _routes = new();

    /// <param name="port">0 for any free port; a port of an earlier server to bring it back where it was.</param>
    public LocalHttpServer(int port = 0)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        // Must be set before Start binds the socket. It lets a new server take the port of an
        // earlier one whose closed connections the system still remembers.
        _listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>
    /// Read back from the socket, because with port 0 the system picks the number when the listener
    /// starts.
    /// </summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";
    /// <summary>
    /// Goes up once the request is read and before its handler runs, also for paths that end in a
    /// 404. It is a field because Interlocked.Increment needs a reference to it.
    /// </summary>
    public int RequestCount;

    /// <summary>The body of each request that had one (by Content-Length), in arrival order.</summary>
    public readonly System.Collections.Concurrent.ConcurrentQueue<byte[]> Bodies = new();

    public void Map(string path, Func<NetworkStream, CancellationToken, Task> handler) => _routes[path] = handler;

    public void Reply(string path, int status, byte[] body, string contentType = "application/octet-stream") =>
        Map(path, (s, t) => Write(s, status, body, contentType, t));

    public void Reply(string path, int status, string body) => Reply(path, status, Encoding.UTF8.GetBytes(body), "text/plain; charset=utf-8");

    public static async Task Write(NetworkStream s, int status, byte[] body, string contentType, CancellationToken t)
    {
        var head = $"HTTP/1.1 {status} {Reason(status)}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head), t);
        await s.WriteAsync(body, t);
    }

    private static string Reason(int status) => status switch { 200 => "OK", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status" };

    /// <summary>
    /// Ends quietly when Dispose cancels the token or stops the listener, as both surface as an
    /// exception from the pending accept.
    /// </summary>
    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a handler that holds its connection open does not keep the next
            // client waiting.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Closing the client after the handler also marks the end of a body sent without a length.
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream);
                Interlocked.Increment(ref RequestCount);
                // The path is null when the peer closed early or the head did not fit the buffer;
                // that is answered like an unknown path.
                if (path != null && _routes.TryGetValue(path, out var handler)) await handler(stream, _stop.Token);
                else await Write(stream, 404, Encoding.UTF8.GetBytes("no such page"), "text/plain", _stop.Token);
            }
            catch (Exception) { /* the client went away (time-out, cap): nothing to do */ }
        }
    }

    /// <summary>
    /// Takes the body bytes that came in with the head, then reads the rest. With a length of 10
    /// and 4 bytes already here, it copies 4 and loops for the other 6; bytes beyond the length are
    /// ignored.
    /// </summary>
    private async Task ReadBody(NetworkStream s, string head, ReadOnlyMemory<byte> already)
    {
        var declared = head.Split("\r\n").FirstOrDefault(h => h.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        if (declared == null || !int.TryParse(declared["Content-Length:".Length..].Trim(), out int size) || size <= 0) return;
        var body = new byte[size];
        already.Span[..Math.Min(size, already.Length)].CopyTo(body);
        int have = Math.Min(size, already.Length);
        while (have < size)
        {
            int n = await s.ReadAsync(body.AsMemory(have));
            // The peer closed before the declared length, so the partial body is not recorded.
            if (n == 0) return;
            have += n;
        }
        // Queued before the handler answers, so a test that has its reply can already find the
        // body here.
        Bodies.Enqueue(body);
    }

    private async Task<string?> ReadRequestPath(NetworkStream s)
    {
        var buffer = new byte[8192];
        int length = 0;
        while (length < buffer.Length)
        {
            int n = await s.ReadAsync(buffer.AsMemory(length));
            if (n == 0) return null;
            length += n;
            // The whole buffer is decoded again after each read, since the blank line may be split
            // between two reads. ASCII gives one character per byte, so the index found in the
            // text is also valid in the buffer.
            var text = Encoding.ASCII.GetString(buffer, 0, length);
            int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0) continue;
            await ReadBody(s, text[..end], buffer.AsMemory(end + 4, length - end - 4));
            // "GET /hello HTTP/1.1" split at its spaces gives "/hello".
            return text.Split(' ')[1];
        }
        return null;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

internal static class Pumping
{
    /// <summary>Pumps until the condition holds (or fails the test after a bound no loaded machine comes near).</summary>
    public static void Until(Action pump, Func<bool> done, int timeoutMs = 60_000)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            // Pumps before it checks, so the pump runs at least once even if the condition already
            // holds.
            pump();
            if (done()) return;
            if (sw.ElapsedMilliseconds > timeoutMs) Assert.Fail($"Not done after {timeoutMs} ms");
            Thread.Sleep(2);
        }
    }
}

/// <summary>A clock the test moves by hand.</summary>
internal sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2025, 3, 1, 9, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Only the date and time follow Now; timers and timestamps taken from this provider still run
    /// on the system clock.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>A fresh temporary folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Path is set by its initializer, which runs before the constructor body, so it is ready here.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kavo-test-" + Guid.NewGuid().ToString("N"));
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        // Removal is best effort: a file still in use or a missing permission leaves the folder
        // behind instead of failing the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
