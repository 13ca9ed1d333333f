using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using KavoHome.Game.ads;
using KavoHome.Game.promo;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using KavoHome.Platform.Tests.Services;

namespace KavoHome.Game.Tests.Promo;

/// <summary>
/// A headless engine whose scenes hold promotion controllers, with the real HTTP client talking to a scripted
/// server on 127.0.0.1 and the real files in a temporary data folder (which a "next run" can share).
/// </summary>
public sealed class PromoWorld : IDisposable
{
    public const string OwnId = "com.kavohome.game";
    private readonly DesktopHttpClient _http;
    private readonly bool _ownsData;
    private readonly PictureWork _pictures;

    // The request time-out is long by default: on a loaded machine a local answer can take seconds, and a test that
    // wants a time-out to fire asks for a short one itself.
    public PromoWorld(Action<Engine, PromoWorld> build, LocalHttpServer? server = null, string? dataFolder = null,
                      Action<Dictionary<string, object>>? settings = null, double httpTimeoutSeconds = 60, int seed = 1,
                      Action<PromoWorld>? before = null)
    {
        Server = server ?? new LocalHttpServer();
        _ownsData = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "kavo-promo-" + Guid.NewGuid().ToString("N"));
        var values = new Dictionary<string, object>
        {
            ["packageId"] = OwnId,
            ["storeHost"] = "https://play.google.com",
            [PromoSettings.MoreAppsDescriptorUrl.Key] = Server.Url("/more.json"),
            [PromoSettings.NativeAdsDescriptorUrl.Key] = Server.Url("/native.json"),
            [PromoSettings.SelfCrossPromoDescriptorUrl.Key] = Server.Url("/self.json"),
            [PromoSettings.GifAdsDescriptorUrl.Key] = Server.Url("/gif.json"),
        };
        settings?.Invoke(values);
        Host = new HeadlessHost(new[]
        {
            new SceneDefinition("first", e => build(e, this)),
            new SceneDefinition("second", e => SecondScene?.Invoke(e, this)),
        }, seed, start: false);
        var log = Host.Engine.Log;
        var codec = new SkiaImageCodec();
        _http = new DesktopHttpClient(new HttpClientOptions { Timeout = TimeSpan.FromSeconds(httpTimeoutSeconds), IsOffline = () => !Network.IsReachable }, codec);
        Http = new TrackingHttp(_http);
        var services = new PlatformServices(log, JsonSettings.FromJson(JsonSerializer.Serialize(values), log), new MemoryPreferenceStore(),
            new DesktopFileSystem(DataFolder, Path.Combine(DataFolder, "cache"), log), Http, codec, Network, Device,
            new LogToastSink(log), Launcher);
        services.RemoteConfig = Remote;
        Engine.Services = services;
        GameAssets.RegisterDefaults(Engine, GameAssets.FindAssetsFolder());
        before?.Invoke(this);
        _pictures = new PictureWork(Engine.Services.Images);
        Engine.Services.Images = _pictures;
        Engine.Start();
        Step();
    }

    public LocalHttpServer Server { get; }
    /// <summary>Every request the game made, so a test can wait until none is in flight.</summary>
    public TrackingHttp Http { get; }
    public string DataFolder { get; }
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public MemoryLogSink Log => Host.LogSink;
    public StubNetwork Network { get; } = new();
    public StubRemoteConfig Remote { get; } = new();
    public RecordingLauncher Launcher { get; } = new();
    public FixedDeviceInfo Device { get; } = new();
    public Action<Engine, PromoWorld>? SecondScene { get; set; }

    public string File(string name) => Path.Combine(DataFolder, name);
    public bool Exists(string name) => System.IO.File.Exists(File(name));
    public void Write(string name, byte[] bytes) { Directory.CreateDirectory(DataFolder); System.IO.File.WriteAllBytes(File(name), bytes); }
    public void Write(string name, string text) => Write(name, Encoding.UTF8.GetBytes(text));

    /// <summary>A new data folder for a test that fills it before the world starts.</summary>
    public static string NewDataFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "kavo-promo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
    public byte[] Bytes(string name) => System.IO.File.ReadAllBytes(File(name));

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Steps frames (with a little real time between them for the server) until the condition holds; the bound only
    /// ends a test that would never get there.
    /// </summary>
    public void RunUntil(Func<bool> done, int timeoutMs = 60_000, string? what = null)
    {
        // Given up only past both bounds: enough game time for the game's own waits (a promo turns every 30 s, 1,800
        // frames) however slowly frames go on a busy machine, and enough wall time for the workers and the server.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int frames = 0; !done(); frames++)
        {
            if (sw.ElapsedMilliseconds > timeoutMs && frames > RunUntilFrames)
                Assert.Fail($"not reached after {frames} frames and {sw.ElapsedMilliseconds} ms: {what ?? "condition"}");
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Ten minutes of game time.</summary>
    private const int RunUntilFrames = 36_000;

    /// <summary>
    /// Steps until no request is in flight, no picture is being decoded or encoded on a worker, and nothing new
    /// happened (no log line, no request) for 20 frames and a moment of wall time (the game's real-time waits); a
    /// busy machine only makes it wait longer. The bound only ends a test that would never settle.
    /// </summary>
    public void Settle(int quietMs = 150, int timeoutMs = 60_000)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        int lines = -1, requests = -1, pictures = -1, quietFrames = 0;
        long quietSince = 0;
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            Step();
            Thread.Sleep(2);
            if (Log.Lines.Count != lines || Http.Requests.Count != requests || Http.InFlight > 0 || _pictures.Started != pictures || _pictures.Busy > 0)
            {
                lines = Log.Lines.Count;
                requests = Http.Requests.Count;
                pictures = _pictures.Started;
                quietSince = sw.ElapsedMilliseconds;
                quietFrames = 0;
            }
            else if (++quietFrames >= 20 && sw.ElapsedMilliseconds - quietSince > quietMs) return;
        }
        Assert.Fail($"still busy after {timeoutMs} ms: {Http.InFlight} request(s) in flight, {_pictures.Busy} picture(s) on workers");
    }

    /// <summary>Clicks a button the way a finger does: down on it, up on it, one frame apart.</summary>
    public void Click(Button button)
    {
        Engine.Ui.Layout();
        var rect = button.Rect.WorldRect;
        var screen = Engine.Input.WorldToScreen(new System.Numerics.Vector2((rect.XMin + rect.XMax) / 2, (rect.YMin + rect.YMax) / 2));
        Engine.Input.Feed(true, screen);
        Step();
        Engine.Input.Feed(false, screen);
        Step();
    }

    public IEnumerable<string> Problems => Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text);

    /// <summary>An ad configuration for the rotating promo: not a low-end device, its descriptor link set.</summary>
    public static AssignAdIds_Kavo AdConfiguration(Engine e, PromoWorld w)
    {
        var ads = e.CreateObject("AdsManager").AddComponent<AssignAdIds_Kavo>();
        ads.gifAdsDropboxLink = e.Services.Settings.Get(PromoSettings.GifAdsDescriptorUrl);
        ads.moreGames = "https://example.com/more-games";
        return ads;
    }

    public void Dispose()
    {
        _http.Dispose();
        Server.Dispose();
        if (_ownsData) try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}

/// <summary>The real HTTP client, keeping every request it started.</summary>
public sealed class TrackingHttp : IHttpClient, IFrameService
{
    private readonly DesktopHttpClient _inner;
    public TrackingHttp(DesktopHttpClient inner) => _inner = inner;
    public List<HttpRequest> Requests { get; } = new();
    public int InFlight => Requests.Count(r => !r.IsDone);
    public HttpRequest GetText(string url) => Keep(_inner.GetText(url));
    public HttpRequest GetBytes(string url) => Keep(_inner.GetBytes(url));
    public HttpRequest GetImage(string url) => Keep(_inner.GetImage(url));
    public void Pump() => _inner.Pump();
    private HttpRequest Keep(HttpRequest r) { Requests.Add(r); return r; }
}

/// <summary>Descriptors, icons and a GIF, small enough to show a fault.</summary>
public static class PromoFixtures
{
    public sealed record App(string Id, string Title, string? Icon);

    public static string Descriptor(int version, params App[] apps) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["Version"] = version,
        ["AppsList-Android"] = apps.Select(a => a.Icon == null
            ? new Dictionary<string, string> { ["AppTitle"] = a.Title, ["Id"] = a.Id }
            : new Dictionary<string, string> { ["AppTitle"] = a.Title, ["IconUrl"] = a.Icon, ["Id"] = a.Id }).ToList(),
        ["AppsList-iOS"] = new[] { new Dictionary<string, string> { ["AppTitle"] = "iOS only", ["Id"] = "ios.only" } },
    });

    /// <summary>Apps "a0".."aN" whose icons are served at /icon/N.png.</summary>
    public static App[] Apps(LocalHttpServer server, int count, int from = 0) =>
        Enumerable.Range(from, count).Select(i => new App($"com.maker.a{i}", $"App {i}", server.Url($"/icon/{i}.png"))).ToArray();

    public static byte[] Png(byte r, byte g, byte b, int size = 8)
    {
        var rgba = new byte[size * size * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = 255; }
        return new SkiaImageCodec().EncodePng(new DecodedImage(size, size, rgba));
    }

    public static void ServeIcons(LocalHttpServer server, int count, int from = 0)
    {
        for (int i = from; i < from + count; i++) server.Reply($"/icon/{i}.png", 200, Png((byte)(20 * i), 100, 200), "image/png");
    }

    /// <summary>Answers <paramref name="path"/> and counts how often it was asked for.</summary>
    public static Func<int> Counted(LocalHttpServer server, string path, byte[] body, string type = "application/octet-stream", int status = 200)
    {
        int count = 0;
        server.Map(path, (s, t) => { Interlocked.Increment(ref count); return LocalHttpServer.Write(s, status, body, type, t); });
        return () => Volatile.Read(ref count);
    }

    public static void Serve(LocalHttpServer server, string path, string json) =>
        server.Reply(path, 200, Encoding.UTF8.GetBytes(json), "application/json");

    /// <summary>A 1x1 GIF of two frames: palette entry 0 (red) for 200 ms, then entry 1 (blue) for 300 ms.</summary>
    public static byte[] TwoFrameGif()
    {
        var b = new List<byte>();
        b.AddRange(Encoding.ASCII.GetBytes("GIF89a"));
        b.AddRange(new byte[] { 1, 0, 1, 0, 0x80, 0, 0 });             // 1x1, global table of 2 colours
        b.AddRange(new byte[] { 255, 0, 0, 0, 0, 255 });                 // red, blue
        b.AddRange(new byte[] { 0x21, 0xFF, 11 });
        b.AddRange(Encoding.ASCII.GetBytes("NETSCAPE2.0"));
        b.AddRange(new byte[] { 3, 1, 0, 0, 0 });                        // loop for ever
        void Frame(byte delayCs, byte lzw)
        {
            b.AddRange(new byte[] { 0x21, 0xF9, 4, 0x04, delayCs, 0, 0, 0 }); // keep the frame, delay in 1/100 s
            b.AddRange(new byte[] { 0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0 });
            b.AddRange(new byte[] { 2, 2, lzw, 0x01, 0 });                 // clear, the pixel's index, end
        }
        Frame(20, 0x44);
        Frame(30, 0x4C);
        b.Add(0x3B);
        return b.ToArray();
    }

    /// <summary>A port nobody listens on: a connection there is refused.</summary>
    public static string DeadUrl()
    {
        var l = new TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/more.json";
    }
}

/// <summary>Counts the pictures being decoded or encoded (on any thread), so a test can wait for workers to finish.</summary>
internal sealed class PictureWork(IImageCodec inner) : IImageCodec
{
    private int _busy, _started;
    public int Busy => Volatile.Read(ref _busy);
    public int Started => Volatile.Read(ref _started);

    private T Run<T>(Func<T> work)
    {
        Interlocked.Increment(ref _started);
        Interlocked.Increment(ref _busy);
        try { return work(); }
        finally { Interlocked.Decrement(ref _busy); }
    }

    // Counted from the moment the game asks: a task the pool has not started yet is work still to come.
    private Task<T> OnWorker<T>(Func<T> work)
    {
        Interlocked.Increment(ref _started);
        Interlocked.Increment(ref _busy);
        return Task.Run(() =>
        {
            try { return work(); }
            finally { Interlocked.Decrement(ref _busy); }
        });
    }

    public Task<(DecodedImage? Image, string? Error)> DecodeOnWorker(byte[] data) => OnWorker(() => (inner.Decode(data, out var error), error));
    public Task<(GifAnimation? Animation, string? Error)> DecodeGifOnWorker(byte[] data) => OnWorker(() => (inner.DecodeGif(data, out var error), error));
    public Task<byte[]> EncodeJpegOnWorker(DecodedImage image, int quality) => OnWorker(() => inner.EncodeJpeg(image, quality));

    public DecodedImage? Decode(ReadOnlySpan<byte> data, out string? error)
    {
        Interlocked.Increment(ref _started);
        Interlocked.Increment(ref _busy);
        try { return inner.Decode(data, out error); }
        finally { Interlocked.Decrement(ref _busy); }
    }

    public byte[] EncodePng(DecodedImage image) => Run(() => inner.EncodePng(image));
    public byte[] EncodeJpeg(DecodedImage image, int quality) => Run(() => inner.EncodeJpeg(image, quality));

    public GifAnimation? DecodeGif(ReadOnlySpan<byte> data, out string? error)
    {
        Interlocked.Increment(ref _started);
        Interlocked.Increment(ref _busy);
        try { return inner.DecodeGif(data, out error); }
        finally { Interlocked.Decrement(ref _busy); }
    }
}
