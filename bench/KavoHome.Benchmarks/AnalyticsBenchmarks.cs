using BenchmarkDotNet.Attributes;
using KavoHome.Game.analytics;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Benchmarks;

/// <summary>
/// Budget: reporting 10,000 events costs at most 20 ms of main-thread time in total, and about ten times what 1,000
/// cost. The events go to real files in a temporary data folder; their writing is the sinks' workers', waited for
/// outside the measured part.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    [Params(1_000, 10_000)]
    public int Events;

    private string _dir = "";
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "kavo-bench-analytics-" + Guid.NewGuid().ToString("N"));
        _engine = new Engine();
        _engine.Services.Files = new DesktopFileSystem(_dir, Path.Combine(_dir, "cache"), _engine.Log);
        EventReporting.Bind(_engine);
        GameAnalytics.Initialize();
        _engine.Log.Enabled = false;   // the log's own cost is not the reporting's
    }

    [IterationCleanup]
    public void Written() => AnalyticsLog.For(_engine).Flush(TimeSpan.FromSeconds(30));

    [GlobalCleanup]
    public void Cleanup()
    {
        AnalyticsLog.For(_engine).Close();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A mix of the three services: ad events, paid impressions and custom events.</summary>
    [Benchmark]
    public void Report_events()
    {
        var log = AnalyticsLog.For(_engine);
        for (int i = 0; i < Events; i++)
        {
            switch (i % 3)
            {
                case 0: EventReporting.ReportAdEvent(GAAdAction.Show, GAAdType.Interstitial, "admob", "GA"); break;
                case 1:
                    EventReporting.LogFirebaseEvent("ad_impression", EventParameter.Text("ad_platform", "admob"), EventParameter.Text("ad_source", "admob"),
                        EventParameter.Text("ad_unit_name", "unit"), EventParameter.Text("ad_format", "banner"),
                        EventParameter.Number("value", 0.0125), EventParameter.Text("currency", "USD"));
                    break;
                default: log.Custom("RewardedAd", "MainMenu", "Get Coins"); break;
            }
        }
    }
}
