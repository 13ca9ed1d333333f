using System.Collections.Concurrent;
using System.Net;

namespace KavoHome.Platform.Services;

public enum HttpResponseKind { Text, Bytes, Image }

/// <summary>
/// One GET. It is done (and its results readable) only after the frame pump applied it, so a component never sees
/// it change in the middle of a frame. Exactly one of the error flags is set on failure, and <see cref="Error"/>
/// then says what went wrong; on success <see cref="Error"/> is null.
/// </summary>
public sealed class HttpRequest : IPendingOperation
{
    private Outcome? _worker;   // written by the worker thread, published by Apply on the main thread
    private Outcome _published;
    private string? _text;

    internal HttpRequest(string url, HttpResponseKind kind)
    {
        Url = url;
        Kind = kind;
        _published = new Outcome();
    }

    public string Url { get; }
    public HttpResponseKind Kind { get; }
    public bool IsDone { get; private set; }
    /// <summary>No answer: bad URL, offline, refused, time-out, or a body over the size cap.</summary>
    public bool IsNetworkError => _published.NetworkError;
    /// <summary>The server answered with a status outside 200-299 (<see cref="StatusCode"/>).</summary>
    public bool IsHttpError => _published.HttpError;
    /// <summary>The body arrived but could not be decoded (an image request whose bytes are not a picture).</summary>
    public bool IsDataError => _published.DataError;
    public bool Succeeded => IsDone && _published.Error == null;
    public string? Error => _published.Error;
    /// <summary>The HTTP status, or 0 when no response arrived.</summary>
    public long StatusCode => _published.Status;
    public byte[]? Bytes => _published.Body;
    /// <summary>The body as UTF-8 text (also for byte and image requests, and for error pages).</summary>
    public string? Text => _text ??= _published.Body is { } b ? DecodeText(b) : null;
    public DecodedImage? Image => _published.Image;

    /// <summary>Raised on the main thread when the request becomes done.</summary>
    public event Action<HttpRequest>? Completed;

    internal sealed class Outcome
    {
        public bool NetworkError, HttpError, DataError;
        public string? Error;
        public long Status;
        public byte[]? Body;
        public DecodedImage? Image;
    }

    /// <summary>
    /// A request that fails before it is sent (a bad URL, offline). It still completes at the next pump, like any
    /// other: done at once, it would raise <see cref="Completed"/> before the caller could subscribe.
    /// </summary>
    internal static HttpRequest FailedBeforeSending(string url, HttpResponseKind kind, string error)
    {
        var r = new HttpRequest(url, kind);
        r.SetResult(new Outcome { NetworkError = true, Error = error });
        return r;
    }

    /// <summary>Checks a URL: null when it is an absolute http or https URL, else why not.</summary>
    public static string? CheckUrl(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return "URL is empty";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return $"Malformed URL: {url}";
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return $"Unsupported URL scheme \"{u.Scheme}\" (only http and https)";
        if (string.IsNullOrEmpty(u.Host)) return $"URL has no host: {url}";
        uri = u;
        return null;
    }

    internal void SetResult(Outcome outcome) => Volatile.Write(ref _worker, outcome);

    /// <summary>Main thread only.</summary>
    internal void Apply()
    {
        if (IsDone) return;
        _published = Volatile.Read(ref _worker) ?? new Outcome { NetworkError = true, Error = "Request was abandoned" };
        IsDone = true;
        Completed?.Invoke(this);
    }

    private static string DecodeText(byte[] body)
    {
        var span = body.AsSpan();
        if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }
}

/// <summary>GET requests as text, bytes or a decoded image, completing between frames.</summary>
public interface IHttpClient
{
    HttpRequest GetText(string url);
    HttpRequest GetBytes(string url);
    HttpRequest GetImage(string url);
}

public sealed class HttpClientOptions
{
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);
    public long MaxBytes { get; init; } = 8L * 1024 * 1024;
    /// <summary>Asked for each request; true fails it as a network error without sending anything.</summary>
    public Func<bool> IsOffline { get; init; } = static () => false;
    public string UserAgent { get; init; } = "KavoHome/1.0";
}

/// <summary>The real network through <see cref="System.Net.Http.HttpClient"/>; work runs on the thread pool.</summary>
public sealed class DesktopHttpClient : IHttpClient, IFrameService, IDisposable
{
    private readonly HttpClientOptions _options;
    private readonly IImageCodec _codec;
    private readonly HttpClient _client;
    private readonly ConcurrentQueue<HttpRequest> _finished = new();
    private readonly CancellationTokenSource _shutdown = new();

    public DesktopHttpClient(HttpClientOptions options, IImageCodec codec)
    {
        _options = options;
        _codec = codec;
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            // Redirects are followed by hand, so each hop can be checked (see RedirectProblem).
            AllowAutoRedirect = false,
            ConnectTimeout = options.Timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd(options.UserAgent);
    }

    public HttpRequest GetText(string url) => Start(url, HttpResponseKind.Text);
    public HttpRequest GetBytes(string url) => Start(url, HttpResponseKind.Bytes);
    public HttpRequest GetImage(string url) => Start(url, HttpResponseKind.Image);

    public void Pump()
    {
        while (_finished.TryDequeue(out var r)) r.Apply();
    }

    /// <summary>Requests finished in the background and waiting for the next pump.</summary>
    internal int FinishedCount => _finished.Count;

    private HttpRequest Start(string url, HttpResponseKind kind)
    {
        var bad = HttpRequest.CheckUrl(url, out var uri);
        if (bad == null && _options.IsOffline()) bad = "No network connection (offline)";
        if (bad != null)
        {
            var failed = HttpRequest.FailedBeforeSending(url ?? "", kind, bad);
            _finished.Enqueue(failed);
            return failed;
        }
        var request = new HttpRequest(url!, kind);
        _ = Task.Run(() => RunAsync(request, uri!));
        return request;
    }

    private async Task RunAsync(HttpRequest request, Uri uri)
    {
        var outcome = new HttpRequest.Outcome();
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
        timeout.CancelAfter(_options.Timeout);
        HttpResponseMessage? response = null;
        try
        {
            var at = uri;
            for (int hop = 0; ; hop++)
            {
                using (var message = new HttpRequestMessage(HttpMethod.Get, at))
                    response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                if (!IsRedirect(response.StatusCode)) break;
                var next = response.Headers.Location is { } l ? (l.IsAbsoluteUri ? l : new Uri(at, l)) : null;
                string? refused = hop >= MaxRedirects ? $"more than {MaxRedirects} redirects" : RedirectProblem(uri, next);
                if (refused != null)
                {
                    outcome.Status = (long)response.StatusCode;
                    outcome.HttpError = true;
                    outcome.Error = $"Redirect to {next?.ToString() ?? "nowhere"} refused: {refused}";
                    return;
                }
                response.Dispose();
                response = null;
                at = next!;
            }
            outcome.Status = (long)response.StatusCode;
            if (response.Content.Headers.ContentLength is long declared && declared > _options.MaxBytes)
            {
                SetTooLarge(outcome);
                return;
            }
            var body = await ReadCappedAsync(response.Content, timeout.Token).ConfigureAwait(false);
            if (body == null) { SetTooLarge(outcome); return; }
            outcome.Body = body;
            if (!response.IsSuccessStatusCode)
            {
                outcome.HttpError = true;
                outcome.Error = $"HTTP/{response.Version.ToString(2)} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
            }
            else if (request.Kind == HttpResponseKind.Image)
            {
                outcome.Image = _codec.Decode(body, out var error);
                if (outcome.Image == null) { outcome.DataError = true; outcome.Error = error; }
            }
        }
        catch (OperationCanceledException) when (!_shutdown.IsCancellationRequested)
        {
            outcome = new HttpRequest.Outcome { NetworkError = true, Error = $"Request timeout after {_options.Timeout.TotalSeconds:0.###} s", Status = outcome.Status };
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
        {
            outcome = new HttpRequest.Outcome { NetworkError = true, Error = e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message, Status = outcome.Status };
        }
        finally
        {
            response?.Dispose();
            request.SetResult(outcome);
            _finished.Enqueue(request);
        }
    }

    public const int MaxRedirects = 5;

    private static bool IsRedirect(HttpStatusCode code) => (int)code is 301 or 302 or 303 or 307 or 308;

    /// <summary>
    /// Why a redirect from <paramref name="first"/> to <paramref name="next"/> is not followed, or null: only to http(s)
    /// on the same host, so a server cannot send the game to another machine, another scheme or a local file.
    /// </summary>
    public static string? RedirectProblem(Uri first, Uri? next)
    {
        if (next == null) return "the answer names no address";
        if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps) return $"\"{next.Scheme}\" is not http or https";
        if (!string.Equals(next.IdnHost, first.IdnHost, StringComparison.OrdinalIgnoreCase)) return $"{next.Host} is another host than {first.Host}";
        if (first.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp) return "it leaves https for http";
        return null;
    }

    private void SetTooLarge(HttpRequest.Outcome outcome)
    {
        outcome.Body = null;
        outcome.NetworkError = true;
        outcome.HttpError = false;
        outcome.Error = $"Response body is larger than the {_options.MaxBytes} byte limit";
    }

    /// <summary>The whole body, or null as soon as it passes the cap.</summary>
    private async Task<byte[]?> ReadCappedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > _options.MaxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    public void Dispose()
    {
        _shutdown.Cancel();
        _client.Dispose();
    }
}

/// <summary>
/// A test double: canned answers by URL, completing at the next pump. A URL with no answer fails as a network
/// error, as a host that cannot be reached would.
/// </summary>
public sealed class StubHttpClient : IHttpClient, IFrameService
{
    private readonly Dictionary<string, HttpRequest.Outcome> _answers = new(StringComparer.Ordinal);
    private readonly Queue<HttpRequest> _pending = new();
    private readonly IImageCodec _codec;

    public StubHttpClient(IImageCodec? codec = null) => _codec = codec ?? new SkiaImageCodec();

    /// <summary>Every URL asked for, in order.</summary>
    public List<string> Requests { get; } = new();
    public bool Offline { get; set; }

    public void Respond(string url, byte[] body, int status = 200) =>
        _answers[url] = new HttpRequest.Outcome
        {
            Status = status, Body = body, HttpError = status is < 200 or > 299,
            Error = status is < 200 or > 299 ? $"HTTP/1.1 {status}" : null,
        };

    public void Respond(string url, string text, int status = 200) => Respond(url, System.Text.Encoding.UTF8.GetBytes(text), status);

    public void Fail(string url, string error) => _answers[url] = new HttpRequest.Outcome { NetworkError = true, Error = error };

    public HttpRequest GetText(string url) => Start(url, HttpResponseKind.Text);
    public HttpRequest GetBytes(string url) => Start(url, HttpResponseKind.Bytes);
    public HttpRequest GetImage(string url) => Start(url, HttpResponseKind.Image);

    public void Pump()
    {
        while (_pending.TryDequeue(out var r)) r.Apply();
    }

    private HttpRequest Start(string url, HttpResponseKind kind)
    {
        Requests.Add(url ?? "");
        var bad = HttpRequest.CheckUrl(url, out _);
        if (bad != null)
        {
            var failed = HttpRequest.FailedBeforeSending(url ?? "", kind, bad);
            _pending.Enqueue(failed);
            return failed;
        }
        var request = new HttpRequest(url!, kind);
        HttpRequest.Outcome outcome;
        if (Offline) outcome = new HttpRequest.Outcome { NetworkError = true, Error = "No network connection (offline)" };
        else if (!_answers.TryGetValue(url!, out var canned)) outcome = new HttpRequest.Outcome { NetworkError = true, Error = $"Cannot connect to {url}" };
        else
        {
            outcome = new HttpRequest.Outcome
            {
                Status = canned.Status, Body = canned.Body, NetworkError = canned.NetworkError, HttpError = canned.HttpError, Error = canned.Error,
            };
            if (kind == HttpResponseKind.Image && outcome.Error == null && outcome.Body != null)
            {
                outcome.Image = _codec.Decode(outcome.Body, out var error);
                if (outcome.Image == null) { outcome.DataError = true; outcome.Error = error; }
            }
        }
        request.SetResult(outcome);
        _pending.Enqueue(request);
        return request;
    }
}
