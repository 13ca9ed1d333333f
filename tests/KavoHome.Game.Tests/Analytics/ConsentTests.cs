/*
 * Runs the whole game against a local HTTP collector and a temporary data folder to check when
 * queued analytics may be sent. `Launch` points a game at both, so events pass from the analytics
 * log to batch files in the outbox and, once allowed, to the collector's `/collect` handler. That
 * handler fills `_received` outside the test's own flow, so the list is only touched under its
 * lock. Launches that share one preference store and the same folder act as restarts of one
 * installation.
 */
using System.Text;
using System.Text.Json;
using KavoHome.Game.analytics;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using KavoHome.Platform.Tests.Services;

namespace KavoHome.Game.Tests.Analytics;

/// <summary>Nothing about the child leaves the computer before a grown-up accepted the privacy policy.</summary>
public sealed class ConsentTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kavo-consent-" + Guid.NewGuid().ToString("N"));
    private readonly LocalHttpServer _collector = new();
    private readonly List<string> _received = new();

    public ConsentTests()
    {
        // The body is kept before the 200 goes back, so `Received()` can rise while the game still
        // holds the batch file. A request without a stored body counts as an empty string.
        _collector.Map("/collect", async (s, t) =>
        {
            _collector.Bodies.TryDequeue(out var body);
            lock (_received) _received.Add(Encoding.UTF8.GetString(body ?? Array.Empty<byte>()));
            await LocalHttpServer.Write(s, 200, Array.Empty<byte>(), "text/plain", t);
        });
    }

    public void Dispose()
    {
        _collector.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private GameHost Launch(MemoryPreferenceStore prefs) => new(prefs, configure: s =>
    {
        s.Files = new DesktopFileSystem(_data, Path.Combine(_data, "cache"), s.Log);
        // With a batch size of 1 a single event is enough for a batch, so no test has to report
        // filler events.
        s.Settings = JsonSettings.FromJson($"{{ \"engineAnalyticsCollector\": \"{_collector.Url("/collect")}\", \"collectorBatchSize\": 1 }}", s.Log);
    });

    private int Received() { lock (_received) return _received.Count; }

    /// <summary>
    /// The folder may not exist before something is queued, and `Directory.GetFiles` would throw
    /// then.
    /// </summary>
    private string[] Outbox() => Directory.Exists(Path.Combine(_data, "outbox", "engine")) ? Directory.GetFiles(Path.Combine(_data, "outbox", "engine")) : Array.Empty<string>();

    [Fact]
    public void Events_wait_in_the_outbox_until_the_policy_is_accepted_then_go_out()
    {
        var game = Launch(new MemoryPreferenceStore());
        game.Step(5);
        Assert.True(game.Find("PPPanel").ActiveInHierarchy);
        AnalyticsLog.For(game.Engine).Custom("RewardedAd", "MainMenu", "Get Coins");
        Assert.True(AnalyticsLog.For(game.Engine).Flush());
        game.Advance(3);                                     // time enough for a batch to go out, were it allowed
        Assert.True(AnalyticsLog.For(game.Engine).Flush());
        Assert.NotEmpty(Outbox());                           // recorded and queued on this computer...
        Assert.Equal(0, _collector.RequestCount);            // ...but nothing sent

        game.Click("Accept");
        Assert.Equal(1, game.Prefs.GetInt(GameKeys.PrivacyPolicy, 0));
        // Both conditions are needed: a body can arrive before its batch file has gone from the
        // outbox.
        Pumping.Until(() => game.Step(), () => Received() > 0 && Outbox().Length == 0);
        lock (_received)
            Assert.Contains(_received.SelectMany(b => JsonDocument.Parse(b).RootElement.GetProperty("events").EnumerateArray()),
                e => e.GetProperty("event").GetString() == "RewardedAd");
        KavoGame.EndLaunch(game.Engine);
    }

    [Fact]
    public void Without_consent_a_later_launch_sends_nothing_either()
    {
        var prefs = new MemoryPreferenceStore();
        var first = Launch(prefs);
        first.Step(5);
        AnalyticsLog.For(first.Engine).Custom("RewardedAd", "MainMenu", "Get Coins");
        KavoGame.EndLaunch(first.Engine);
        Assert.NotEmpty(Outbox());

        var second = Launch(prefs);                           // the batch left behind is found again
        second.Step(5);
        AnalyticsLog.For(second.Engine).Custom("RewardedAd", "MainMenu", "Get Coins");
        second.Advance(3);
        Assert.True(AnalyticsLog.For(second.Engine).Flush());
        KavoGame.EndLaunch(second.Engine);
        Assert.Equal(0, _collector.RequestCount);
        // Both launches use `_data`, so the first one's batch must still lie beside the second
        // one's.
        Assert.True(Outbox().Length >= 2);
    }
}
