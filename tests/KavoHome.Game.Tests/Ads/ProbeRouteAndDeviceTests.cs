/*
 * Checks the decisions made before an ad appears: whether the network answers fast enough, which
 * network is asked, when the game is paused for want of a connection, and what memory, model and
 * API level allow. The tests set up a fake network, remote settings or device, trigger one request
 * or check, and read the outcome after advancing simulated time. The probe's verdict feeds the
 * interstitial route, so the 120 ms limit tested first returns in the table of routes. Probe,
 * memory and device results are reached through static members, so a new AdsGame or Engine is
 * built before they are used.
 */
using KavoHome.Game.ads;
using KavoHome.Game.analytics;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Ads;

/// <summary>The connectivity probe, the route it picks, the no-internet watchdog and the device checks.</summary>
public class ProbeRouteAndDeviceTests
{
    private const string Fast = "\"adSimLatencySeconds\": 0.1";

    /// <summary>
    /// Gives null if the callback has not run within the 4 s advanced here, so a caller can tell a
    /// probe that never answered from one that answered false.
    /// </summary>
    private static (bool Verdict, int Time)? Probe(AdsGame ads)
    {
        (bool, int)? answer = null;
        CheckInternetConnectivity_Kavo.instance!.CheckInternetConnection((v, p) => answer = (v, p.Time));
        ads.Advance(4);
        return answer;
    }

    /// <summary>
    /// The limit is exclusive: 119 ms passes and 120 ms does not. The last two rows have a fast
    /// time of 20 ms and still fail, since a ping without success or a reply that comes too late
    /// does not count.
    /// </summary>
    [Theory]
    [InlineData(119, true, 0, true)]
    [InlineData(120, true, 0, false)]
    [InlineData(20, false, 0, false)]   // no reply: the platform reports its full time-out
    [InlineData(20, true, 400, false)]  // the budget runs out before the reply
    public void The_probe_is_true_only_for_a_reply_under_120_ms_within_its_budget(int replyMs, bool succeeds, int delayPumps, bool verdict)
    {
        var ads = new AdsGame();
        ads.Network.PingTime = replyMs;
        ads.Network.PingSucceeds = succeeds;
        ads.Network.PingDelayPumps = delayPumps;
        var answer = Probe(ads);
        // A late or lost reply must still lead to an answer, because the caller waits for the
        // callback to choose its route.
        Assert.NotNull(answer);
        Assert.Equal(verdict, answer!.Value.Verdict);
        Assert.Equal("8.8.8.8", ads.Network.Pings[^1]);
        Assert.False(CheckInternetConnectivity_Kavo.instance!.busy);
    }

    [Fact]
    public void One_probe_at_a_time_and_a_callback_may_start_the_next()
    {
        var ads = new AdsGame("""{ "pingTarget": "192.0.2.7" }""");
        var probe = CheckInternetConnectivity_Kavo.instance!;
        int first = 0, second = 0, chained = 0;
        probe.CheckInternetConnection((_, _) =>
        {
            first++;
            // This request is made from inside the first one's callback and is accepted, so the
            // probe must clear its busy flag before it calls back.
            probe.CheckInternetConnection((_, _) => chained++);
        });
        // Made while the first probe is still running, this request is dropped and not queued: its
        // callback never runs, and second stays 0.
        probe.CheckInternetConnection((_, _) => second++);
        ads.Advance(2);
        Assert.Equal((1, 0, 1), (first, second, chained));
        // Two pings for three requests, the first and the chained one. The dropped request did not
        // reach the network.
        Assert.Equal(new[] { "192.0.2.7", "192.0.2.7" }, ads.Network.Pings);
    }

    [Fact]
    public void A_probe_cut_short_does_not_refuse_every_later_one()
    {
        var ads = new AdsGame();
        ads.Network.PingDelayPumps = 1000;
        var probe = CheckInternetConnectivity_Kavo.instance!;
        probe.CheckInternetConnection((_, _) => { });
        // Switching the component off in mid-probe cuts the probe short before it can finish. If
        // busy stayed set after that, the next request would be dropped like the second one in the
        // test above.
        probe.Enabled = false;
        probe.Enabled = true;
        // The new ping answers without delay, so one second is ample and a missing answer can only
        // mean that the request was refused.
        ads.Network.PingDelayPumps = 0;
        bool answered = false;
        probe.CheckInternetConnection((_, _) => answered = true);
        ads.Advance(1);
        Assert.True(answered);
    }

    /// <summary>
    /// MAX needs a true verdict and either a game not set for families or showAds switched on
    /// remotely. Rows two and three differ only in showAds, and that alone moves the card from MAX
    /// to AdMob.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, string> Routes => new()
    {
        // reply ms, ping ok, family, showAds → network that shows the interstitial
        { 20, true, false, false, SimulatedMax.NetworkLabel },
        { 119, true, true, true, SimulatedMax.NetworkLabel },
        { 119, true, true, false, SimulatedAdMob.NetworkLabel },
        { 120, true, false, false, SimulatedAdMob.NetworkLabel },
        { 20, false, false, false, SimulatedAdMob.NetworkLabel },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_room_move_interstitial_goes_to_MAX_first_or_to_AdMob_only_after_a_failed_or_slow_probe_or_in_family_mode(
        int replyMs, bool pingOk, bool family, bool showAds, string network)
    {
        // In this raw string only double braces are filled in, so the single ones stay as JSON.
        // The remote value is passed to the constructor, so it is there before the game starts.
        var ads = new AdsGame($$"""{ {{Fast}}, "adsForFamily": {{(family ? "true" : "false")}} }""", remote: r => r.Set("showAds", showAds)).Started(5);
        ads.Network.PingTime = replyMs;
        ads.Network.PingSucceeds = pingOk;
        ads.Ids.adCaller!.CallingAdsThroughAssignIds(Adspref.JustStatic, false);
        ads.Advance(1);
        Assert.Equal(network, ads.Card.Network);
        bool reported = AnalyticsLog.For(ads.Engine).AdEvents.Contains(new AdEvent(GAAdAction.Request, GAAdType.Interstitial, "null", "null"));
        // The event follows the verdict, not the network: in the third row the card is AdMob's,
        // yet the request is reported because 119 ms is a good probe.
        Assert.Equal(pingOk && replyMs < 120, reported); // a failed or slow probe is a false verdict, which reports nothing
    }

    [Fact]
    public void With_MAX_empty_the_interstitial_falls_back_to_AdMob()
    {
        // Only the MAX interstitial unit is made to fail. AdMob can still fill, so its card shows
        // that the request was passed on and not lost.
        var ads = new AdsGame($$"""{ {{Fast}}, "adsForFamily": false, "adSimFailingUnits": "test-max-interstitial" }""", remote: r => r.Set("Internet", "false")).Started(5);
        ads.Ids.adCaller!.CallingAdsThroughAssignIds(Adspref.JustStatic, false);
        ads.Advance(1);
        Assert.Equal(SimulatedAdMob.NetworkLabel, ads.Card.Network);
    }

    [Fact]
    public void A_rewarded_request_with_nothing_to_show_tells_the_waiting_object_and_the_child()
    {
        var ads = new AdsGame($$"""{ {{Fast}}, "adSimFillRewarded": 0 }""").Started(5);
        var waiter = ads.Waiter();
        // The waiting object is held in a static field and has to be set before the call, since
        // the answer is sent to it.
        WatchRewardedVideoAd_Kavo.callBackObject = waiter.GameObject;
        // The object may have received messages already, so the count has to grow as well;
        // otherwise an old last entry could pass for the new answer.
        int before = waiter.Received.Count;
        WatchRewardedVideoAd_Kavo.instance!.CallRewardedAd();
        ads.Advance(1);
        Assert.Equal("RewardedVideoFailed", waiter.Received[^1]);
        Assert.True(waiter.Received.Count > before);
        Assert.Contains("Sorry,No Video Available", ads.Toasts.Shown);
        Assert.Null(ads.Services.AdScreen.FullScreen);
    }

    [Fact]
    public void The_watchdog_pauses_and_mutes_while_the_network_is_gone_and_lets_go_when_it_returns()
    {
        var ads = new AdsGame();
        var popup = ads.Engine.Find("NoInternetCanvas")!.Transform.GetChild(0).GameObject;
        // This carries the clock past the first 10 s while the network is there, and the popup
        // stays hidden. Each later advance of 10 s is then enough for the watchdog to notice a
        // change.
        ads.Advance(10.1f);
        Assert.False(popup.ActiveSelf);
        ads.Network.IsReachable = false;
        ads.Advance(10);
        Assert.True(popup.ActiveSelf);
        Assert.Equal(0, ads.Engine.Time.TimeScale);
        Assert.Equal(0, ads.Engine.Audio.ListenerVolume);

        // A tap on Retry looks at the network again. While it is gone the popup stays, and the
        // game stays paused and muted.
        ads.Game.Click("Retry"); // still gone: nothing
        Assert.True(popup.ActiveSelf);
        ads.Network.IsReachable = true;
        ads.Game.Click("Retry");
        Assert.False(popup.ActiveSelf);
        Assert.Equal(1, ads.Engine.Time.TimeScale);
        Assert.Equal(1, ads.Engine.Audio.ListenerVolume);

        ads.Network.IsReachable = false;
        ads.Advance(10);
        ads.Network.IsReachable = true;
        // No button is pressed this time. The loss has set the time scale to 0, so the watchdog
        // must keep checking without relying on scaled time, or it would never see the network
        // return.
        ads.Advance(10);
        Assert.False(popup.ActiveSelf);
        Assert.Equal(1, ads.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // fetched a second after the watchdog started
    public void With_remote_Internet_false_the_popup_never_shows(bool fetchedLate)
    {
        // The device is offline from the start. In one row the setting is there before the start;
        // in the other it arrives only with the Publish after 1 s, when the watchdog is already
        // running.
        var ads = new AdsGame(reachable: false, remote: r => { if (!fetchedLate) r.Set("Internet", "false"); });
        ads.Advance(1);
        ads.Remote.Set("Internet", "false");
        ads.Remote.Publish();
        // Long enough for more than one 10 s check, so a popup that is merely delayed would be
        // seen too.
        ads.Advance(25);
        Assert.False(ads.Engine.Find("NoInternetCanvas")!.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(1, ads.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Kilobytes are divided by 1024 and cut, not rounded: 1,048,575 kB is one short of 1024 MB and
    /// gives "1023". At 799 MB ads start but only AdMob is allowed, at 800 MB that limit is lifted,
    /// and at 349 MB ads do not start.
    /// </summary>
    [Theory]
    [InlineData(1_048_575L, "1023", true, false)]
    [InlineData(799L * 1024, "799", true, true)]
    [InlineData(800L * 1024, "800", true, false)]
    [InlineData(349L * 1024, "349", false, false)]
    public void The_memory_probe_turns_available_kB_into_whole_MB_and_the_two_flags(long kb, string text, bool adsInit, bool onlyAdmob)
    {
        var e = new Engine();
        e.Services.Device = new FixedDeviceInfo { AvailableMemoryKb = kb };
        raminfo.MyStart(e);
        Assert.Equal(text, raminfo.InfoRam);
        Assert.Equal(adsInit, raminfo.ADs_Init);
        Assert.Equal(onlyAdmob, raminfo.onlyAdmob); // below 350 MB it is left as it was
    }

    [Fact]
    public void Unreadable_memory_leaves_the_flags_and_says_so()
    {
        var e = new Engine();
        var lines = new MemoryLogSink();
        e.Log.AddSink(lines);
        e.Services.Device = new FixedDeviceInfo { HasMemoryInfo = false };
        raminfo.MyStart(e);
        Assert.True(lines.Contains("Could not get Memory Info"));
        // With no reading, ads stay allowed and are not held to AdMob, the same pair of flags as
        // on a device with plenty of memory.
        Assert.True(raminfo.ADs_Init);
        Assert.False(raminfo.onlyAdmob);
    }

    /// <summary>
    /// The first two rows differ only in the model, so in scenario 4 the list of names decides; the
    /// sixth row is true for a model not on the list. The system text supplies the level, 27 from
    /// "API-27".
    /// </summary>
    [Theory]
    [InlineData("Android OS 8.1.0 / API-27 (OPM1)", "SM-J730F", 4, true)]
    [InlineData("Android OS 8.1.0 / API-27 (OPM1)", "Redmi 5", 4, false)]
    [InlineData("Android OS 9 / API-28 (PPR1)", "SM-J730F", 2, false)]
    [InlineData("Android OS 8.1.0 / API-27 (OPM1)", "sm-j730f", 1, true)]
    [InlineData("Android OS 8.0.0 / API-26 (OPR6)", "SM-J730F", 10, true)]
    [InlineData("Android OS 8.0.0 / API-26 (OPR6)", "Other", 11, true)]
    [InlineData("Android OS 8.0.0 / API-26 (OPR6)", "SM-J730F", 9, false)]
    [InlineData("Linux 6.8", "SM-J730F", 2, false)] // no "-": level 29
    public void The_device_check_answers_by_scenario_model_and_API_level(string os, string model, int scenario, bool answer)
    {
        var e = new Engine();
        e.Services.Device = new FixedDeviceInfo { OperatingSystem = os, ModelName = model };
        var check = e.CreateObject("api").AddComponent<APICheck>();
        // The entry "sm-J730" matches the model "SM-J730F", so an entry may be just a part of the
        // model name and case does not matter.
        check.DeviceNames = new List<string> { "Nokia", "sm-J730" };
        Assert.Equal(answer, check.CheckChinaMobile(scenario));
        // The answer is also kept in a static member, where other code can read it without asking
        // again.
        Assert.Equal(answer, APICheck.IsChinaMobile);
    }

    /// <summary>
    /// Each row breaks the reading at a different step: no dash to start from, too few characters
    /// after it, and characters that are no number. All three end in the same level 29, and the log
    /// gives the reason.
    /// </summary>
    [Theory]
    [InlineData("Linux 6.8", "no \"-\"")]
    [InlineData("API-2", "too short")]
    [InlineData("API-abc", "is not a number")]
    public void An_unreadable_system_description_is_level_29_with_a_line(string os, string why)
    {
        var e = new Engine();
        var lines = new MemoryLogSink();
        e.Log.AddSink(lines);
        e.Services.Device = new FixedDeviceInfo { OperatingSystem = os };
        var check = e.CreateObject("api").AddComponent<APICheck>();
        Assert.Equal(29, check.GetSDKLevel());
        Assert.True(lines.Contains("Could not find SDK Level with error : "));
        Assert.True(lines.Contains(why));
    }

    /// <summary>
    /// A bad value is reported and replaced by itself, so one mistake does not throw away the rest
    /// of the settings. An unknown name is reported too, though there is no default to use for it.
    /// </summary>
    [Theory]
    [InlineData("""{ "adMobBannerIds": " , " }""", "\"adMobBannerIds\" names no id; the single id is used")]
    [InlineData("""{ "bannerPosition": 9 }""", "\"bannerPosition\" must be 0 to 6 but is 9; using 0")]
    [InlineData("""{ "bannerType": -1 }""", "\"bannerType\" must be 1 to 3 but is -1; using 1")]
    [InlineData("""{ "adSimLatencySeconds": -1 }""", "\"adSimLatencySeconds\" must be 0 or more")]
    [InlineData("""{ "adSimFillBanner": 1.2 }""", "\"adSimFillBanner\" must be between 0 and 1")]
    [InlineData("""{ "adSimColour": "red" }""", "unknown setting \"adSimColour\"")]
    public void Bad_ad_settings_get_one_line_the_default_and_the_ads_still_run(string json, string line)
    {
        var ads = new AdsGame(json).Started(5);
        // One line for each mistake: a setting that is read several times must not be reported
        // several times.
        Assert.Equal(1, ads.Game.Log.Count(line));
        Assert.True(ads.AdMobAdapter.IsShowing);
        // Top and Simple_Banner are what the fallback values 0 and 1 stand for. Rows about other
        // settings check the same, since those never touched the banner.
        Assert.Equal(AdAnchor.Top, ads.Ids.adsPosition);
        Assert.Equal(BannerType.Simple_Banner, ads.Ids.bannerType);
        Assert.True(ads.AdMobAdapter.HasAdmobInterstialAvaible());
    }
}
