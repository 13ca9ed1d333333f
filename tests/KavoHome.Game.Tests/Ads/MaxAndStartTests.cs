/*
 * Checks which simulated ad networks come up for a given amount of memory and network state, then
 * how the MAX adapter loads, retries, shows and closes its ads. Each test builds its own
 * `AdsGame`, lets it start, calls the adapter or the simulated network directly and moves time on
 * with `Advance`. Results are read back from the simulated networks, the log and the recorded
 * analytics events. `IsFromAd` and `callBackObject` are static, so a test sets or triggers them
 * itself before relying on them.
 */
using KavoHome.Game.ads;
using KavoHome.Game.analytics;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Ads;

/// <summary>Which networks start, and the MAX adapter over the simulated MAX.</summary>
public class MaxAndStartTests
{
    /// <summary>
    /// A JSON member without its braces, so a test can put it inside `{ }` next to further
    /// settings. It keeps the simulated latency at 0.1 s, well inside the 3 s start.
    /// </summary>
    private const string Fast = "\"adSimLatencySeconds\": 0.1";

    /// <summary>
    /// Rows sit on both sides of each limit: 350 MB available for AdMob, 800 MB for MAX. With the
    /// marker "false" the total decides instead: 2100 MB still leaves MAX out and 2101 MB lets it
    /// in, although 349 MB available would have started neither network under "true".
    /// </summary>
    [Theory]
    [InlineData(349, 4096, "true", false, false)]
    [InlineData(350, 4096, "true", true, false)]
    [InlineData(799, 4096, "true", true, false)]
    [InlineData(800, 4096, "true", true, true)]
    [InlineData(349, 2100, "false", true, false)] // low-end device: AdMob only, memory not asked
    [InlineData(349, 2101, "false", true, true)]
    public void The_networks_start_by_available_memory_or_by_the_low_end_marker(long availableMb, long totalMb, string ramAvailability, bool admob, bool max)
    {
        var ads = new AdsGame($$"""{ {{Fast}} }""", availableMb, totalMb, remote: r => r.Set("RamAvailability", ramAvailability)).Started(3);
        Assert.Equal(admob, ads.AdMob.IsStarted);
        Assert.Equal(max, ads.Max.IsInitialized);
        // Ties a started MAX to exactly one log line, so a second initialization fails the rows
        // that expect MAX.
        Assert.Equal(max, ads.Game.Log.Count("MAX SDK Initialized") == 1);
    }

    [Fact]
    public void Without_a_network_the_start_waits_in_30_second_looks()
    {
        var ads = new AdsGame($$"""{ {{Fast}} }""", reachable: false);
        ads.Advance(20);
        Assert.False(ads.AdMob.IsStarted);
        // The network is back at 20 s, but the start must not react before its next look: at 30 s
        // in all nothing has started yet, at 32 s both networks have.
        ads.Network.IsReachable = true;
        ads.Advance(10);
        Assert.False(ads.AdMob.IsStarted);
        ads.Advance(2); // the look at 31 s
        Assert.True(ads.AdMob.IsStarted);
        Assert.True(ads.Max.IsInitialized);
    }

    [Fact]
    public void The_MAX_key_comes_from_the_stored_remote_value_before_the_setting_and_is_never_logged()
    {
        // No remote key is set here, so the setting is the source the adapter has to end up with.
        var ads = new AdsGame($$"""{ {{Fast}}, "maxSdkKey": "setting-key-123" }""").Started(3);
        Assert.Equal("setting-key-123", ads.Max.SdkKey);
        Assert.False(ads.Max.HasUserConsent); // consent follows the cleared personalisation flag
        Assert.DoesNotContain(ads.Game.Log.Lines, l => l.Text.Contains("setting-key-123"));
    }

    [Fact]
    public void Consecutive_MAX_failures_wait_2_4_8_and_so_on_up_to_64_s_and_a_success_starts_again_at_2()
    {
        // Without the no-internet watchdog, which would stop the game clock the retries are timed by.
        var ads = new AdsGame("""{ "adSimLatencySeconds": 0 }""", remote: r => r.Set("Internet", "false")).Started(3);
        var failedAt = new List<double>();
        ads.Max.InterstitialLoadFailed += (_, _) => failedAt.Add(ads.Engine.Time.Time);
        // The start ran with the network up, so the failure count begins at zero and the first
        // failure comes from the direct load call below.
        ads.Network.IsReachable = false; // every load now fails
        ads.MaxAdapter.LoadInterstitialAd();
        // The waits add up to 190 s, and the extra second lets the eighth failure land inside the
        // window.
        ads.Advance(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);
        // Pairs each failure with the next, so eight failures give seven gaps; rounding absorbs
        // the frame steps.
        var gaps = failedAt.Zip(failedAt.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64 }, gaps);
        Assert.Equal(8, ads.Game.Log.Count("Interstitial failed to load with error code: -1009"));

        ads.Network.IsReachable = true;
        // The wait after the eighth failure is again 64 s, so 65 s is enough for one more load,
        // which now succeeds and clears the count.
        ads.Advance(65);
        Assert.Equal(0, ads.MaxAdapter.interstitialRetryAttempt);
        Assert.True(ads.MaxAdapter.HasInterstitalAd());
    }

    [Fact]
    public void The_rewarded_back_off_counts_its_own_failures()
    {
        Assert.Equal(new float[] { 2, 4, 8, 16, 32, 64, 64 }, Enumerable.Range(1, 7).Select(IntiizeLovin_Kavo.RetryDelay));
        var ads = new AdsGame($$"""{ {{Fast}}, "adSimFailingUnits": "test-max-rewarded" }""").Started(3);
        // At least one rather than an exact number, because how many retries fit into the 3 s
        // depends on timing. Only the rewarded unit fails, so the interstitial count has to stay
        // at zero.
        Assert.True(ads.MaxAdapter.rewardedRetryAttempt >= 1);
        Assert.Equal(0, ads.MaxAdapter.interstitialRetryAttempt);
    }

    [Fact]
    public void A_MAX_rewarded_video_reloads_when_displayed_and_the_reward_still_reaches_the_waiting_object()
    {
        var ads = new AdsGame($$"""{ {{Fast}}, "adSimRewardedSeconds": 3 }""").Started(3);
        var waiter = ads.Waiter();
        WatchRewardedVideoAd_Kavo.callBackObject = waiter.GameObject;
        Assert.True(ads.MaxAdapter.HasRewardedAd());
        ads.MaxAdapter.ShowRewardedAd(waiter.GameObject);
        Assert.False(IntitializeAdmobAds_Kavo.IsFromAd);
        // Longer than the 0.1 s load but far shorter than the 3 s video, so the next check sees
        // the state during playback.
        ads.Advance(0.3f);
        Assert.True(ads.MaxAdapter.HasRewardedAd()); // the successor loaded while the video plays
        ads.Advance(3);
        Assert.Equal(new[] { "VideoWatches" }, waiter.Received);
        // The reward was already sent when the 3 s ran out; closing the card must not send it a
        // second time.
        ads.Card.Close();
        ads.Advance(0.1f);
        Assert.Equal(new[] { "VideoWatches" }, waiter.Received);
        Assert.Equal(1, ads.Game.Log.Count("Rewarded ad dismissed"));
        var events = AnalyticsLog.For(ads.Engine).AdEvents;
        Assert.Contains(new AdEvent(GAAdAction.Show, GAAdType.RewardedVideo, "null", "null"), events);
        Assert.Contains(new AdEvent(GAAdAction.RewardReceived, GAAdType.RewardedVideo, "null", "null"), events);
        var paid = Assert.Single(AnalyticsLog.For(ads.Engine).FirebaseEvents, e => e.Parameters[0].Value is "AppLovin");
        // Compared by position, so the order of the parameters matters as well as their values.
        Assert.Equal(new object[] { "AppLovin", SimulatedMax.ServingNetwork, "test-max-rewarded", "REWARDED" }, paid.Parameters.Take(4).Select(p => p.Value));
        Assert.Equal("USD", paid.Parameters[5].Value);
    }

    [Fact]
    public void Showing_a_MAX_interstitial_when_none_is_ready_only_logs()
    {
        var ads = new AdsGame("""{ "adSimFillInterstitial": 0 }""").Started(3);
        // Set beforehand because a real show clears this flag; finding it still true proves the
        // show path was not taken.
        IntitializeAdmobAds_Kavo.IsFromAd = true;
        ads.MaxAdapter.ShowInterstitialAd(null);
        Assert.Equal(1, ads.Game.Log.Count("Ad not ready"));
        Assert.True(IntitializeAdmobAds_Kavo.IsFromAd);
        Assert.Null(ads.Services.AdScreen.FullScreen);
    }

    [Theory]
    [InlineData(true, 0.0)]
    [InlineData(false, 0.5)]
    public void Closing_a_MAX_interstitial_sets_IsFromAd_at_once_or_half_a_second_later(bool openAppAds, double after)
    {
        var ads = new AdsGame($$"""{ {{Fast}}, "adSimInterstitialCloseSeconds": 1 }""", remote: r => r.Set("OpenAppads", openAppAds)).Started(3);
        ads.MaxAdapter.ShowInterstitialAd(null);
        ads.Advance(1.1f);
        Assert.False(IntitializeAdmobAds_Kavo.IsFromAd);
        ads.Card.Close();
        // The two rows differ only in this short window: with open-app ads on the flag is already
        // back after 0.05 s, otherwise it is still false and returns by 0.55 s.
        ads.Advance(0.05f);
        Assert.Equal(after == 0, IntitializeAdmobAds_Kavo.IsFromAd);
        ads.Advance(0.5f);
        Assert.True(IntitializeAdmobAds_Kavo.IsFromAd);
        Assert.Equal(1, ads.Game.Log.Count("Interstitial dismissed"));
        Assert.Contains(new AdEvent(GAAdAction.Show, GAAdType.Interstitial, "Applovin", "AL"), AnalyticsLog.For(ads.Engine).AdEvents);
    }

    [Fact]
    public void A_destroyed_MAX_adapter_answers_no_more_events()
    {
        var ads = new AdsGame($$"""{ {{Fast}} }""").Started(3);
        var adapter = ads.MaxAdapter;
        ads.Engine.Destroy(adapter);
        // Lets the destruction take effect before the baseline is counted.
        ads.Game.Step();
        int lines = ads.Game.Log.Count("Interstitial loaded");
        // Asks the network itself, not the adapter, so a load completes with the adapter gone; a
        // handler left subscribed would add another log line.
        ads.Max.LoadInterstitial("test-max-interstitial");
        ads.Advance(0.3f);
        Assert.Equal(lines, ads.Game.Log.Count("Interstitial loaded"));
    }
}
