/*
 * Exercises typed settings, remote configuration and desktop device facts against in-memory files
 * and a stubbed HTTP client. Settings are parsed from JSON text and read through typed keys, while
 * a memory sink captures what gets logged. Remote configuration works by pumping: a fetch is
 * started, the HTTP client is pumped, then the configuration, and only then do the values change.
 * xUnit builds a new instance of the class for each test case, so lines counted in one case never
 * include those of another.
 */
using KavoHome.Platform.Services;

namespace KavoHome.Platform.Tests.Services;

public sealed class ConfigAndSettingsTests
{
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();
    public ConfigAndSettingsTests() => _log.AddSink(_lines);

    [Fact]
    public void Settings_read_typed_values_and_fall_back_to_defaults_with_one_log_line()
    {
        // Two values have the wrong type on purpose: shareText is a number where text is expected,
        // and httpMaxBytes is text where a whole number is expected. The store host is left out
        // altogether.
        var s = JsonSettings.FromJson("""
            { "pingTarget": "127.0.0.1", "pingTimeoutMs": 300, "offline": true, "httpTimeoutSeconds": 2.5,
              "shareText": 5, "httpMaxBytes": "big" }
            """, _log);
        Assert.Equal("127.0.0.1", s.Get(KnownSettings.PingTarget));
        Assert.Equal(300, s.Get(KnownSettings.PingTimeoutMs));
        Assert.True(s.Get(KnownSettings.Offline));
        Assert.Equal(2.5, s.Get(KnownSettings.HttpTimeoutSeconds));
        Assert.Equal(KnownSettings.ShareText.Default, s.Get(KnownSettings.ShareText));
        // The repeated read matters: the count of 1 below holds only if a bad value is logged once
        // per key and not once per read.
        Assert.Equal(KnownSettings.ShareText.Default, s.Get(KnownSettings.ShareText));
        // The text "big" cannot be read as a number, so the default of 8 * 1024 * 1024 = 8388608
        // comes back.
        Assert.Equal(8L * 1024 * 1024, s.Get(KnownSettings.HttpMaxBytes));
        Assert.Equal("https://play.google.com", s.Get(KnownSettings.StoreHost));
        Assert.Equal(1, _lines.Count("\"shareText\" should be a text"));
        Assert.Equal(1, _lines.Count("\"httpMaxBytes\" should be a whole number"));
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ not json")]
    [InlineData("")]
    public void Unreadable_settings_give_the_defaults(string text)
    {
        // The inputs include valid JSON whose root is an array and text that breaks off. Neither
        // may throw; both must end in defaults and a logged line.
        var s = JsonSettings.FromJson(text, _log);
        Assert.Equal("8.8.8.8", s.Get(KnownSettings.PingTarget));
        Assert.True(_lines.Contains("using the defaults"));
    }

    /// <summary>
    /// Hands back the stubs with the configuration because a test must register answers on, and
    /// pump, the same client the configuration holds. The log made here is separate, so its
    /// messages do not reach the sink of this class.
    /// </summary>
    private static (RemoteConfig Config, MemoryFileSystem Files, StubHttpClient Http) Remote(string source)
    {
        var files = new MemoryFileSystem();
        var http = new StubHttpClient();
        return (new RemoteConfig(source, http, files, new Log()), files, http);
    }

    /// <summary>
    /// Drives one fetch to its end. The client is pumped before the configuration so that a single
    /// round can carry an answer through both, and the limit of three rounds turns a fetch that
    /// never finishes into a failed assertion instead of a hang.
    /// </summary>
    private static RemoteConfigFetch Run(RemoteConfig config, StubHttpClient http)
    {
        var fetch = config.Fetch();
        for (int i = 0; i < 3 && !fetch.IsDone; i++) { http.Pump(); config.Pump(); }
        Assert.True(fetch.IsDone);
        return fetch;
    }

    [Fact]
    public void Remote_configuration_answers_defaults_until_a_fetch_succeeded_then_the_fetched_values()
    {
        var (config, _, http) = Remote("https://config.test/ads.json");
        http.Respond("https://config.test/ads.json", """
            { "updateCounter": 3, "show_banner": "1", "Show_Kavo": true, "LovinID": "key-123", "ratio": 0.5 }
            """);
        Assert.Equal(7, config.GetInt("updateCounter", 7));
        Assert.Equal("dflt", config.GetString("LovinID", "dflt"));
        var fetch = config.Fetch();
        Assert.False(fetch.IsDone);
        Assert.Equal(7, config.GetInt("updateCounter", 7)); // nothing changes before the pump
        http.Pump(); config.Pump();
        Assert.True(fetch.Succeeded);
        Assert.True(config.HasFetched);
        Assert.Equal(3, config.GetInt("updateCounter", 7));
        // Values convert on reading: the JSON text "1" reads as the integer 1 here and as true
        // further down, and the number 3 reads as the text "3".
        Assert.Equal(1, config.GetInt("show_banner"));
        Assert.True(config.GetBool("Show_Kavo"));
        Assert.True(config.GetBool("show_banner"));
        Assert.Equal("key-123", config.GetString("LovinID", "dflt"));
        Assert.Equal("3", config.GetString("updateCounter"));
        Assert.Equal(9, config.GetInt("ratio", 9));          // not a whole number
        Assert.Equal(9, config.GetInt("LovinID", 9));        // not a number
        Assert.True(config.GetBool("missing", true));
    }

    [Theory]
    [InlineData("{ \"updateCounter\": ")]
    [InlineData("[1,2,3]")]
    [InlineData("<html>502</html>")]
    public void A_bad_document_keeps_the_last_good_values(string bad)
    {
        // Built by hand instead of through Remote, because this test has to read the log and write
        // the source file.
        var files = new MemoryFileSystem();
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var config = new RemoteConfig("remote.json", new StubHttpClient(), files, log);
        files.WriteAllText(Path.Combine(files.PersistentDataPath, "remote.json"), """{ "updateCounter": 4 }""");
        // The client pumped here is not the one given to the configuration. That works because
        // this source is a file in the persistent data folder, so no HTTP answer is awaited.
        Assert.True(Run(config, new StubHttpClient()).Succeeded);
        files.WriteAllText(Path.Combine(files.PersistentDataPath, "remote.json"), bad);
        var second = Run(config, new StubHttpClient());
        Assert.False(second.Succeeded);
        // The value 4 from the first fetch survives, so a document has to be accepted as a whole
        // before it replaces the values in use.
        Assert.Equal(4, config.GetInt("updateCounter"));
        Assert.True(lines.Contains("keeping the last good values"));
    }

    [Fact]
    public void A_failed_download_or_missing_file_leaves_the_defaults()
    {
        var (config, _, http) = Remote("https://config.test/missing.json");
        // The answer has a body as well as status 404; the status alone must make the fetch fail.
        http.Respond("https://config.test/missing.json", "gone", 404);
        Assert.False(Run(config, http).Succeeded);
        Assert.False(config.HasFetched);
        Assert.Equal(5, config.GetInt("updateCounter", 5));

        var (fromFile, _, http2) = Remote("no-such-file.json");
        Assert.Contains("does not exist", Run(fromFile, http2).Error);
        var (none, _, http3) = Remote("");
        Assert.False(Run(none, http3).Succeeded);
    }

    [Fact]
    public void A_missing_file_on_a_clean_start_is_a_note_and_a_broken_one_a_warning()
    {
        var files = new MemoryFileSystem();
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var config = new RemoteConfig("remote-config.json", new StubHttpClient(), files, log);
        Assert.False(Run(config, new StubHttpClient()).Succeeded);
        Assert.Contains(lines.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("does not exist"));
        // Checked before the broken file is written, since the sink keeps collecting and the
        // warning expected later would spoil this assertion.
        Assert.DoesNotContain(lines.Lines, l => l.Level >= LogLevel.Warning);

        files.WriteAllText(Path.Combine(files.PersistentDataPath, "remote-config.json"), "{ broken");
        Assert.False(Run(config, new StubHttpClient()).Succeeded);
        Assert.Contains(lines.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("not valid JSON"));
    }

    [Fact]
    public void Device_facts_come_from_meminfo_and_settings_override_them()
    {
        // With both figures present, MemAvailable is taken over MemFree: 9876543, not 1000000.
        var (total, available) = DesktopDeviceInfo.ParseMeminfo("MemTotal:       16318164 kB\nMemFree:         1000000 kB\nMemAvailable:   9876543 kB\n");
        Assert.Equal((16318164L, 9876543L), (total, available));
        // Without a MemAvailable line, MemFree stands in, giving 1000. When nothing can be parsed,
        // both figures are -1.
        Assert.Equal((2048L, 1000L), DesktopDeviceInfo.ParseMeminfo("MemTotal: 2048 kB\nMemFree: 1000 kB\n"));
        Assert.Equal((-1L, -1L), DesktopDeviceInfo.ParseMeminfo("garbage"));

        // No override and no path are given, so this part needs a machine that really reports its
        // memory.
        var real = new DesktopDeviceInfo(JsonSettings.Empty());
        Assert.True(real.HasMemoryInfo);
        Assert.InRange(real.AvailableMemoryKb, 1, real.TotalMemoryKb);
        Assert.False(string.IsNullOrWhiteSpace(real.ModelName));
        Assert.False(string.IsNullOrWhiteSpace(real.OperatingSystem));

        // The meminfo path does not exist, so the four expected values can only come from the
        // settings.
        var faked = new DesktopDeviceInfo(JsonSettings.FromJson("""
            { "deviceModel": "SM-A105F", "deviceOs": "Android OS 9 / API-28", "deviceTotalMemoryKb": 1000000, "deviceAvailableMemoryKb": 300000 }
            """), meminfoPath: "/nonexistent");
        Assert.Equal(("SM-A105F", "Android OS 9 / API-28", 1000000L, 300000L),
                     (faked.ModelName, faked.OperatingSystem, faked.TotalMemoryKb, faked.AvailableMemoryKb));
        Assert.False(new DesktopDeviceInfo(JsonSettings.Empty(), meminfoPath: "/nonexistent").HasMemoryInfo);
    }
}
