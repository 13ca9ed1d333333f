/*
 * Checks the desktop network probe and the links handed to the browser. Ping only starts a probe
 * and Pump completes it, so those tests pump until the ping is done. The link tests give UrlOpener
 * a recording launcher and read back exactly what it was asked to open. Store links are built by
 * StoreLink and then sent through the same opener, to show that a package id survives both steps.
 */
using KavoHome.Platform.Services;

namespace KavoHome.Platform.Tests.Services;

public sealed class NetworkAndLinksTests
{
    [Fact]
    public void Ping_to_loopback_replies_fast()
    {
        var net = new DesktopNetwork(forcedOffline: false, pingTimeoutMs: 2000);
        var ping = net.Ping("127.0.0.1");
        // Not done even if the reply is already in, because results are applied only by Pump.
        Assert.False(ping.IsDone);
        Pumping.Until(net.Pump, () => ping.IsDone);
        Assert.True(ping.Succeeded);
        // The upper bound is far below the 2000 ms limit, so Time must be the measured round trip
        // and not the time-out.
        Assert.InRange(ping.Time, 0, 100);
    }

    [Fact]
    public void Reachability_asks_the_machine_at_the_first_read()
    {
        // Before any recheck time has passed: the answer is the machine's, not a stale "unreachable".
        Assert.Equal(System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(), new DesktopNetwork(false, 700).IsReachable);
    }

    [Theory]
    [InlineData(false, "not-an-address")]
    [InlineData(false, "")]
    [InlineData(true, "127.0.0.1")]
    public void A_failed_ping_is_done_with_the_full_time_out_as_its_time(bool offline, string address)
    {
        var net = new DesktopNetwork(offline, pingTimeoutMs: 700);
        var ping = net.Ping(address);
        Pumping.Until(net.Pump, () => ping.IsDone);
        Assert.False(ping.Succeeded);
        // Time is the configured 700 ms however quickly the ping failed, so code that compares
        // times sees a failed ping as slow.
        Assert.Equal(700, ping.Time);
        if (offline) Assert.False(net.IsReachable);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(document.cookie)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("market://details?id=x")]
    [InlineData("")]
    [InlineData("//no-scheme.example")]
    public void Only_http_and_https_links_are_opened(string url)
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var launcher = new RecordingLauncher();
        var opener = new UrlOpener(launcher, log);
        Assert.False(opener.Open(url));
        Assert.Empty(launcher.Opened);
        Assert.True(lines.Contains("refused to open"));

        // The same opener still works after a refusal. The launcher receives the normalised
        // address and not the raw text: the space becomes %20 and the scheme is lower-cased.
        Assert.True(opener.Open("https://example.com/a b"));
        Assert.True(opener.Open("HTTP://example.com/"));
        Assert.Equal(new[] { "https://example.com/a%20b", "http://example.com/" }, launcher.Opened);
    }

    [Theory]
    [InlineData("com.kavo.home")]
    [InlineData("a&b=c#frag")]
    [InlineData("id with spaces+plus/ä?")]
    public void A_store_link_keeps_the_package_id_as_one_query_value(string id)
    {
        var link = StoreLink.Build("https://play.google.com/", id);
        var uri = new Uri(link);
        Assert.Equal("https", uri.Scheme);
        Assert.Equal("play.google.com", uri.Host);
        Assert.Equal("/store/apps/details", uri.AbsolutePath);
        Assert.Equal("", uri.Fragment);
        // Unescaped, the id "a&b=c#frag" would split into two pairs and leave a fragment. Escaped,
        // it is the single pair id=a%26b%3Dc%23frag.
        var pairs = uri.Query.TrimStart('?').Split('&');
        Assert.Single(pairs);
        Assert.StartsWith("id=", pairs[0]);
        Assert.Equal(id, Uri.UnescapeDataString(pairs[0]["id=".Length..]));

        // and it stays one value on its way to the browser
        var launcher = new RecordingLauncher();
        Assert.True(new UrlOpener(launcher, new Log()).Open(link));
        // Query starts with the question mark, so "?id=" is cut off. Unescaping once must give the
        // id back; if the opener had escaped the link again, %26 would be %2526 and the comparison
        // would fail.
        Assert.Equal(id, Uri.UnescapeDataString(new Uri(launcher.Opened[0]).Query["?id=".Length..]));
    }

    [Fact]
    public void The_store_host_comes_from_the_settings()
    {
        var settings = JsonSettings.FromJson("""{ "storeHost": "http://127.0.0.1:8080", "packageId": "com.test.app" }""");
        // The link under test depends only on the settings; the other services are in-memory,
        // fixed or recording ones.
        var services = new PlatformServices(new Log(), settings, new MemoryPreferenceStore(), new MemoryFileSystem(), new StubHttpClient(),
            new SkiaImageCodec(), new StubNetwork(), new FixedDeviceInfo(), new RecordingToastSink(), new RecordingLauncher());
        // The scheme and port of the configured host are kept, so http stays http here.
        Assert.Equal("http://127.0.0.1:8080/store/apps/details?id=com.test.app", services.StorePageLink());
        // With empty settings the link falls back to the public store host.
        Assert.Equal("https://play.google.com/store/apps/details?id=x", StoreLink.Build(JsonSettings.Empty(), "x"));
    }
}
