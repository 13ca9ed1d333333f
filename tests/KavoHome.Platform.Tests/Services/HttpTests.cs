/*
 * Runs the desktop HTTP client against a scripted loopback server and checks how each request
 * ends: success, network error, HTTP error or data error. A request finishes in the background but
 * turns done when its client is pumped, so the tests pump through Wait, Pumping.Until or an engine
 * frame before they assert. xUnit builds a new instance of the class for each case, so server,
 * codec and shared client start fresh and no route or request count carries over. Tests that need
 * another time-out, cap or the offline switch build a client of their own beside the shared one.
 */
using System.Text;
using KavoHome.Platform.Services;

namespace KavoHome.Platform.Tests.Services;

public sealed class HttpTests : IDisposable
{
    private readonly LocalHttpServer _server = new();
    private readonly SkiaImageCodec _codec = new();
    /// <summary>
    /// Replies served to this client must stay within its 1000 bytes, or the request ends as a
    /// network error instead of the outcome under test.
    /// </summary>
    private readonly DesktopHttpClient _http;

    public HttpTests()
    {
        // A loaded machine answers late: only the time-out test waits a short time, for a server that never answers.
        _http = new DesktopHttpClient(new HttpClientOptions { Timeout = TimeSpan.FromSeconds(60), MaxBytes = 1000 }, _codec);
    }

    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Pumps the shared client on the test's thread and hands the same request back, so a call can
    /// be wrapped in one line. Pass requests of _http here: one made by another client is not
    /// applied by this pump and would run into the bound of Pumping.Until.
    /// </summary>
    private HttpRequest Wait(HttpRequest r)
    {
        Pumping.Until(_http.Pump, () => r.IsDone);
        return r;
    }

    [Fact]
    public void Text_arrives_with_status_200()
    {
        _server.Reply("/hello", 200, "Hallo, Kavo ☺");
        var r = Wait(_http.GetText(_server.Url("/hello")));
        Assert.True(r.Succeeded);
        Assert.False(r.IsNetworkError || r.IsHttpError || r.IsDataError);
        Assert.Null(r.Error);
        Assert.Equal(200, r.StatusCode);
        // The smiley takes three bytes in UTF-8, so equality also shows that the body was decoded
        // as UTF-8 and not byte by byte.
        Assert.Equal("Hallo, Kavo ☺", r.Text);
    }

    [Fact]
    public void Not_found_is_an_http_error_with_the_status_and_body()
    {
        _server.Reply("/gone", 404, "not here");
        var r = Wait(_http.GetBytes(_server.Url("/gone")));
        Assert.True(r.IsHttpError);
        Assert.False(r.IsNetworkError);
        Assert.Equal(404, r.StatusCode);
        Assert.Contains("404", r.Error);
        // The body of a failed reply stays readable, and as text even though the request asked for
        // bytes.
        Assert.Equal("not here", r.Text);
    }

    [Fact]
    public void A_reply_slower_than_the_time_out_is_a_network_error()
    {
        // The answer comes only once the client has given up, however long the machine takes to get there.
        var gaveUp = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The handler holds its connection open until gaveUp is set; the token t ends that wait if
        // the server is disposed first.
        _server.Map("/slow", async (s, t) =>
        {
            await gaveUp.Task.WaitAsync(t);
            await LocalHttpServer.Write(s, 200, Encoding.UTF8.GetBytes("late"), "text/plain", t);
        });
        using var http = new DesktopHttpClient(new HttpClientOptions { Timeout = TimeSpan.FromMilliseconds(400), MaxBytes = 1000 }, _codec);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var request = http.GetText(_server.Url("/slow"));
        Pumping.Until(http.Pump, () => request.IsDone);
        // Set after the request is done, so the late reply cannot win the race against the
        // time-out on a slow machine.
        gaveUp.SetResult();
        var r = request;
        Assert.True(r.IsNetworkError);
        Assert.Contains("timeout", r.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Null(r.Text);
        // The floor is 350 ms for a time-out of 400 ms, which leaves room for a timer that fires a
        // little early. There is no upper bound, since a loaded machine may take longer.
        Assert.True(sw.ElapsedMilliseconds >= 350, $"gave up after {sw.ElapsedMilliseconds} ms, before its time-out"); // and before the late reply
    }

    [Theory]
    [InlineData(true)]   // the length is declared up front
    [InlineData(false)]  // no length: the body is cut off while it streams in
    public void A_body_over_the_cap_is_a_network_error(bool declared)
    {
        var body = new byte[5000];
        _server.Map("/big", async (s, t) =>
        {
            // The head is written by hand because LocalHttpServer.Write declares a length each
            // time. With "Content-Length: 5000" the client can refuse from the header; without it
            // the body ends when the connection closes, so the excess shows only by counting the
            // bytes that arrive.
            var head = "HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\n" +
                       (declared ? $"Content-Length: {body.Length}\r\n" : "") + "Connection: close\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head), t);
            await s.WriteAsync(body, t);
        });
        // A generous time-out: on a busy machine the short one of the other tests could fire before the cap does.
        using var http = new DesktopHttpClient(new HttpClientOptions { Timeout = TimeSpan.FromSeconds(10), MaxBytes = 1000 }, _codec);
        var r = http.GetBytes(_server.Url("/big"));
        Pumping.Until(http.Pump, () => r.IsDone);
        Assert.True(r.IsNetworkError);
        Assert.Contains("1000 byte limit", r.Error);
        // Nothing of the partly read body may be handed out.
        Assert.Null(r.Bytes);
    }

    [Fact]
    public void An_image_request_decodes_and_undecodable_bytes_are_a_data_error()
    {
        // Two RGBA pixels in one row: opaque red, then blue at alpha 128.
        var png = _codec.EncodePng(new DecodedImage(2, 1, new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }));
        _server.Reply("/ok.png", 200, png, "image/png");
        // Status 200 and an image content type leave the decoding as the one step that can fail.
        _server.Reply("/bad.png", 200, Encoding.UTF8.GetBytes("<html>not a picture</html>"), "image/png");

        var ok = _http.GetImage(_server.Url("/ok.png"));
        var bad = _http.GetImage(_server.Url("/bad.png"));
        // Both requests are already under way, and each pump serves the two of them, so the second
        // Wait may return after a single pump.
        Wait(ok); Wait(bad);

        Assert.True(ok.Succeeded);
        Assert.Equal((2, 1), (ok.Image!.Width, ok.Image.Height));
        // Pixel (1, 0) is the second group of four bytes. Blue must still be 255: a colour
        // multiplied by its alpha would come back as 128.
        Assert.Equal((0, 0, 255, 128), ((int, int, int, int))ok.Image.GetPixel(1, 0));

        Assert.False(bad.Succeeded);
        Assert.True(bad.IsDataError);
        Assert.False(bad.IsNetworkError || bad.IsHttpError);
        Assert.Null(bad.Image);
        Assert.StartsWith("Cannot decode image", bad.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not a url")]
    public void A_bad_url_fails_without_an_exception_and_completes_at_the_next_pump(string url)
    {
        var stub = new StubHttpClient(_codec);
        // The stub must keep the same contract as the real client, so code tested against the one
        // behaves alike with the other.
        foreach (var (client, pump) in new (IHttpClient, Action)[] { (_http, _http.Pump), (stub, stub.Pump) })
        {
            var r = client.GetText(url);
            int completed = 0;
            r.Completed += _ => completed++; // subscribed after the call, as callers do
            // Even a URL that is refused at once must not be done when GetText returns, or a
            // handler attached afterwards would miss its completion.
            Assert.False(r.IsDone);
            // One pump without polling has to be enough: the failure must already be waiting when
            // GetText returns.
            pump();
            Assert.True(r.IsDone);
            Assert.Equal(1, completed);
            Assert.True(r.IsNetworkError);
            Assert.False(string.IsNullOrEmpty(r.Error));
        }
        Assert.Equal(0, _server.RequestCount);
    }

    [Fact]
    public void Offline_fails_every_request_without_sending_it()
    {
        using var offline = new DesktopHttpClient(new HttpClientOptions { IsOffline = () => true }, _codec);
        // The route exists and would answer 200, so a network error here can come only from the
        // offline switch.
        _server.Reply("/hello", 200, "hi");
        var r = offline.GetText(_server.Url("/hello"));
        Assert.False(r.IsDone);
        Pumping.Until(offline.Pump, () => r.IsDone);
        Assert.True(r.IsNetworkError);
        Assert.Equal(0, _server.RequestCount);
    }

    [Fact]
    public void A_finished_request_becomes_done_only_at_the_engine_frame()
    {
        var engine = new Engine();
        using var services = PlatformServices.CreateInMemory(engine.Log);
        // The engine gets the shared client through its services, and the test does not call
        // _http.Pump itself, so RunFrame has to apply the reply.
        services.Http = _http;
        engine.Services = services;
        _server.Reply("/hello", 200, "hi");
        var r = services.Http.GetText(_server.Url("/hello"));
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (_http.FinishedCount == 0 && sw.ElapsedMilliseconds < 60_000) Thread.Sleep(2);
        // The reply has arrived and waits for a pump. The loop above polls this count because
        // IsDone cannot show that state.
        Assert.Equal(1, _http.FinishedCount);
        Assert.False(r.IsDone); // finished in the background, not yet applied
        long completedAtFrame = -1;
        r.Completed += _ => completedAtFrame = engine.Time.FrameCount;
        engine.RunFrame(1f / 60);
        Assert.True(r.IsDone);
        Assert.Equal("hi", r.Text);
        // The frame count seen inside the callback equals the one after RunFrame, so the
        // completion belongs to that frame; -1 would mean that the callback did not run.
        Assert.Equal(engine.Time.FrameCount, completedAtFrame);
    }
}
