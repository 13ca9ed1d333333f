/*
 * Drives the simulated AdMob and MAX networks on a clock the tests move by hand, and checks which
 * events they raise, when, and with which codes. The AdMob and Max helpers build a network from
 * JSON settings, start it and hand it over initialized; a test then makes its calls, moves time
 * with Pass and reads the events it collected. Clock, reachability and screen are fields shared by
 * the networks of one test, read through lambdas whenever a network asks. Events are expected from
 * a pump and not from the call that causes them, so an assertion placed before a Pass checks that
 * nothing has fired yet.
 */
using KavoHome.Platform.Services;

namespace KavoHome.Platform.Tests.Services;

/// <summary>The simulated AdMob and MAX: timing, fill and failures from the settings, events only at a pump.</summary>
public sealed class AdSimulationTests
{
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();
    private readonly TestAdScreen _screen = new();
    /// <summary>
    /// Seconds since the test began. It moves in Pass alone, so latencies and countdowns cost no
    /// real time and are hit exactly.
    /// </summary>
    private double _now;
    /// <summary>
    /// Networks read this through a lambda, so a test can start one while it is true and cut the
    /// connection afterwards.
    /// </summary>
    private bool _reachable = true;

    public AdSimulationTests() => _log.AddSink(_lines);

    /// <summary>
    /// Complaints about the JSON go to _log and so into _lines, where the bad-setting test counts
    /// them. The default "{}" leaves every setting at its default.
    /// </summary>
    private AdSimulationSettings Settings(string json = "{}") => AdSimulationSettings.Read(JsonSettings.FromJson(json, _log), _log);

    /// <summary>
    /// The one-second pass has to cover the start under the given settings: the latency is 0.5 s in
    /// the default JSON and 0.4 s where the JSON names none. The clock therefore stands at 1 or
    /// later when a test gets its network.
    /// </summary>
    private SimulatedAdMob AdMob(string json = """{ "adSimLatencySeconds": 0.5 }""")
    {
        var sdk = new SimulatedAdMob(Settings(json), _screen, () => _reachable, _log, () => _now);
        bool started = false;
        sdk.Initialize(() => started = true);
        Pass(sdk, 1);
        Assert.True(started);
        return sdk;
    }

    /// <summary>
    /// The key goes in before InitializeSdk. An empty or failing key must still pass the
    /// IsInitialized assertion, because the 401 test expects such a key to show only when an ad is
    /// loaded.
    /// </summary>
    private SimulatedMax Max(string json = """{ "adSimLatencySeconds": 0.5 }""", string key = "key")
    {
        var sdk = new SimulatedMax(Settings(json), _screen, () => _reachable, _log, () => _now);
        sdk.SetSdkKey(key);
        sdk.InitializeSdk();
        Pass(sdk, 1);
        Assert.True(sdk.IsInitialized);
        return sdk;
    }

    /// <summary>
    /// The clock moves before the pump, so an event due exactly at the new time comes out in this
    /// very call. Passing 0 seconds delivers what is already due without moving time.
    /// </summary>
    private void Pass(SimulatedAdNetwork sdk, double seconds)
    {
        _now += seconds;
        sdk.Pump();
    }

    [Fact]
    public void A_load_answers_only_at_a_pump_after_its_latency_never_inside_the_call()
    {
        var sdk = AdMob();
        var ad = sdk.CreateInterstitial("unit");
        var events = new List<string>();
        ad.Loaded += () => events.Add("loaded");
        ad.Load(new AdRequest().AddExtra("npa", "1"));
        Assert.Empty(events);
        // The load was made at 1 s on the clock and is due at 1.5: silent at 1.4, answered at 1.5,
        // so reaching the due time is enough.
        Pass(sdk, 0.4);
        Assert.Empty(events);
        Pass(sdk, 0.1);
        Assert.Equal(new[] { "loaded" }, events);
        Assert.True(ad.IsLoaded());
        Assert.Equal("1", ad.LastRequest!.Extras["npa"]);

        // An event a handler causes waits for the next pump even with no latency.
        var quick = new SimulatedAdMob(Settings("""{ "adSimLatencySeconds": 0 }"""), _screen, () => true, _log, () => _now);
        int starts = 0;
        // The inner start is queued while the first pump runs and, with zero latency, is due at
        // once. A pump that went on until its queue was empty would make starts 2 at the first
        // assertion.
        quick.Initialize(() => { starts++; quick.Initialize(() => starts++); });
        quick.Pump();
        Assert.Equal(1, starts);
        quick.Pump();
        Assert.Equal(2, starts);
    }

    /// <summary>
    /// The last column is the expected code: 3 for no fill, 1 for a failing or empty unit id, 2 for
    /// no network, and -1 as the marker of a load that succeeds. The "other, unit" row also needs
    /// the list split at its commas and the blank trimmed, or "unit" would not match.
    /// </summary>
    [Theory]
    [InlineData("""{ "adSimFillInterstitial": 0 }""", "unit", true, 3)]
    [InlineData("""{ "adSimFailingUnits": "other, unit" }""", "unit", true, 1)]
    [InlineData("""{ "adSimFailingUnits": "other" }""", "unit", true, -1)]
    [InlineData("{}", "", true, 1)]
    [InlineData("{}", "unit", false, 2)]
    public void AdMob_loads_fail_with_its_codes_for_no_fill_named_ids_empty_ids_and_no_network(string json, string unit, bool reachable, int code)
    {
        var sdk = AdMob(json);
        // Set after the network has started, so the row tests the load and not the initialization.
        _reachable = reachable;
        var ad = sdk.CreateInterstitial(unit);
        AdError? error = null;
        bool loaded = false;
        ad.FailedToLoad += e => error = e;
        ad.Loaded += () => loaded = true;
        ad.Load(new AdRequest());
        Pass(sdk, 1);
        if (code < 0) { Assert.True(loaded); Assert.Null(error); }
        else { Assert.False(loaded); Assert.Equal(code, error!.Value.Code); }
    }

    [Fact]
    public void Fill_draws_follow_the_seed_and_the_rate()
    {
        // Each call builds a new network, so the draws start again from the seed while the shared
        // clock runs on; equal counts show that time plays no part. At a rate of 0.5, 400 loads
        // should fill about 200 times with a standard deviation of 10, which puts the limits 150
        // and 250 five deviations away.
        int Filled(int seed)
        {
            var sdk = AdMob($$"""{ "adSimLatencySeconds": 0, "adSimFillBanner": 0.5, "adSimSeed": {{seed}} }""");
            int filled = 0;
            for (int i = 0; i < 400; i++)
            {
                var b = sdk.CreateBanner("b", BannerSizeKind.Standard, AdAnchor.Top);
                b.Loaded += () => filled++;
                b.Load(new AdRequest());
                Pass(sdk, 0);
                b.Destroy();
            }
            return filled;
        }
        Assert.Equal(Filled(7), Filled(7));
        Assert.InRange(Filled(7), 150, 250);
    }

    [Fact]
    public void A_banner_shows_once_loaded_hides_and_is_gone_after_destroy()
    {
        var sdk = AdMob();
        var banner = sdk.CreateBanner("b", BannerSizeKind.AnchoredAdaptive, AdAnchor.Bottom);
        var paid = new List<AdValue>();
        banner.Paid += paid.Add;
        banner.Load(new AdRequest());
        Assert.False(banner.IsVisible);
        Pass(sdk, 1);
        Assert.True(banner.IsVisible);
        Pass(sdk, 0);
        var value = Assert.Single(paid);
        Assert.Equal("USD", value.CurrencyCode);
        // Micros are millionths of the currency unit, so the range is 0.0001 to 0.002 dollars for
        // one showing.
        Assert.InRange(value.ValueMicros, 100, 2_000);

        var view = Assert.Single(_screen.Banners);
        var rect = view.Rect(1280, 720);
        Assert.Equal(1280, rect.Width); // adaptive: the full width
        Assert.Equal(720, rect.Y + rect.Height); // at the bottom edge
        banner.Hide();
        Assert.False(view.IsVisible);
        banner.Show();
        Assert.True(view.IsVisible);
        banner.Destroy();
        // A Show after Destroy must do nothing: it may neither throw nor bring the view back.
        banner.Show();
        Assert.Empty(_screen.Banners);
        Assert.False(banner.IsVisible);
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown_and_then_needs_a_new_load()
    {
        var sdk = AdMob("""{ "adSimLatencySeconds": 0.5, "adSimInterstitialCloseSeconds": 3 }""");
        var ad = sdk.CreateInterstitial("i");
        var events = new List<string>();
        ad.Opening += () => events.Add("opening");
        ad.Closed += () => events.Add("closed");
        ad.Paid += _ => events.Add("paid");
        ad.Show(); // not loaded: nothing
        Assert.Null(_screen.FullScreen);
        Assert.True(_lines.Contains("not ready"));
        ad.Load(new AdRequest());
        Pass(sdk, 1);
        ad.Show();
        var card = _screen.FullScreen!;
        Assert.Equal(TestAdKind.Interstitial, card.Kind);
        // Showing spends the loaded ad at once, before any pump, so another show needs another
        // load.
        Assert.False(ad.IsLoaded());
        // The 3 s countdown runs from Show: Close is refused after 1 s and accepted after 1 + 2 =
        // 3 s.
        Pass(sdk, 1);
        Assert.Equal(new[] { "opening", "paid" }, events);
        Assert.False(card.Close());
        Pass(sdk, 2);
        Assert.True(card.Close());
        Assert.Null(_screen.FullScreen);
        Assert.Equal(2, events.Count); // closed comes at the next pump
        Pass(sdk, 0);
        Assert.Equal("closed", events[^1]);
    }

    /// <summary>
    /// The video lasts 5 s. The first row watches exactly that and gets the reward ahead of the
    /// close; the second closes at 2 s, which is allowed but forfeits the reward.
    /// </summary>
    [Theory]
    [InlineData(5.0, true)]
    [InlineData(2.0, false)]
    public void A_rewarded_video_grants_its_reward_only_when_watched_to_the_end(double watched, bool rewarded)
    {
        var sdk = AdMob("""{ "adSimLatencySeconds": 0.5, "adSimRewardedSeconds": 5 }""");
        var ad = sdk.CreateRewarded("r");
        var events = new List<string>();
        ad.UserEarnedReward += _ => events.Add("reward");
        ad.Closed += () => events.Add("closed");
        ad.Load(new AdRequest());
        Pass(sdk, 1);
        ad.Show();
        Pass(sdk, watched);
        Assert.True(_screen.FullScreen!.Close());
        // Ten more seconds outlast the 3 s left in the second row, so a reward that still arrived
        // after an early close would be seen.
        Pass(sdk, 10);
        Assert.Equal(rewarded ? new[] { "reward", "closed" } : new[] { "closed" }, events);
    }

    [Fact]
    public void Max_fails_every_load_with_401_for_an_empty_or_failing_key_and_serves_a_good_one()
    {
        foreach (var (key, expectFailure) in new[] { ("", true), ("bad-key", true), ("good-key", false) })
        {
            // The setting that names failing unit ids for AdMob is matched against the SDK key
            // here.
            var sdk = Max("""{ "adSimLatencySeconds": 0.5, "adSimFailingUnits": "bad-key" }""", key);
            int? code = null;
            string? loaded = null;
            sdk.InterstitialLoadFailed += (_, e) => code = e.Code;
            sdk.InterstitialLoaded += (id, _) => loaded = id;
            sdk.LoadInterstitial("inter");
            Pass(sdk, 1);
            Assert.Equal(expectFailure ? 401 : null, code);
            Assert.Equal(expectFailure ? null : "inter", loaded);
            Assert.Equal(!expectFailure, sdk.IsInterstitialReady("inter"));
        }
    }

    [Fact]
    public void Max_rewarded_reports_display_reward_and_hide_in_order_and_a_show_while_not_ready_fails_to_display()
    {
        var sdk = Max("""{ "adSimLatencySeconds": 0.5, "adSimRewardedSeconds": 4 }""");
        var events = new List<string>();
        sdk.RewardedDisplayFailed += (_, e, _) => events.Add("display failed " + e.Code);
        sdk.RewardedDisplayed += (_, _) => events.Add("displayed");
        sdk.RewardedRevenuePaid += (_, info) => events.Add("paid " + info.AdFormat + " " + info.NetworkName);
        sdk.RewardedReceivedReward += (_, _, _) => events.Add("reward");
        sdk.RewardedHidden += (_, _) => events.Add("hidden");
        // Nothing is loaded yet, so this show yields only the display failure, code -23, at the
        // next pump.
        sdk.ShowRewardedAd("r");
        Pass(sdk, 0);
        sdk.LoadRewardedAd("r");
        Pass(sdk, 1);
        sdk.ShowRewardedAd("r");
        // One pass spans the whole 4 s video, so displayed, paid and reward come out of a single
        // pump and their order is what is tested. Hidden follows at the pump after Close.
        Pass(sdk, 4);
        _screen.FullScreen!.Close();
        Pass(sdk, 0);
        Assert.Equal(new[] { "display failed -23", "displayed", "paid REWARDED AppLovin", "reward", "hidden" }, events);
    }

    [Fact]
    public void A_max_banner_stays_hidden_until_shown()
    {
        var sdk = Max();
        sdk.CreateBanner("mb", AdAnchor.Top);
        sdk.SetBannerBackgroundColor("mb", Color.Black);
        Pass(sdk, 1);
        // The view exists but is hidden, unlike an AdMob banner, which appears by itself once
        // loaded.
        var view = Assert.Single(_screen.Banners);
        Assert.False(view.IsVisible);
        Assert.Equal(Color.Black, view.Background);
        sdk.ShowBanner("mb");
        Assert.True(view.IsVisible);
        sdk.DestroyBanner("mb");
        Assert.Empty(_screen.Banners);
    }

    /// <summary>
    /// Each row spoils one setting and gets one warning, and all four values read must still equal
    /// their defaults. For a fill of 1.5 the upper limit and the default are both 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "adSimFillBanner": 1.5 }""", "\"adSimFillBanner\" must be between 0 and 1 but is 1.5; using 1")]
    [InlineData("""{ "adSimLatencySeconds": -2 }""", "\"adSimLatencySeconds\" must be 0 or more but is -2; using 0.4")]
    [InlineData("""{ "adSimRewardedSeconds": 0 }""", "\"adSimRewardedSeconds\" must be more than 0 but is 0; using 5")]
    [InlineData("""{ "adSimFill": 0.5 }""", "unknown setting \"adSimFill\" ignored")]
    [InlineData("""{ "adSimFillRewarded": "half" }""", "\"adSimFillRewarded\" should be a number")]
    public void A_bad_ad_setting_gets_one_clear_line_and_the_default(string json, string line)
    {
        var s = Settings(json);
        Assert.Equal(1, _lines.Count(line));
        Assert.Single(_lines.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal(1.0, s.BannerFill);
        Assert.Equal(1.0, s.RewardedFill);
        Assert.Equal(0.4, s.Latency);
        Assert.Equal(5, s.RewardedLength);
    }

    [Fact]
    public void An_idle_pump_allocates_nothing()
    {
        var admob = AdMob();
        var max = Max();
        // One pump each before measuring keeps first-use costs out of the count, which must then
        // be 0 bytes over 1000 rounds.
        admob.Pump();
        max.Pump();
        var (bytes, _) = SteadyAllocation.Of(() => { for (int i = 0; i < 1000; i++) { admob.Pump(); max.Pump(); } });
        Assert.Equal(0, bytes);
    }
}
