/*
 * Drives the game's AdMob adapter against a simulated ad SDK and checks what it requests, stores,
 * sends and logs. A test builds an AdsGame from a JSON settings string, moves simulated time with
 * Started or Advance, then reads preferences, analytics events, waiter messages and the ad screen.
 * Tests that count requests go through Recorded, which slips a noting wrapper in front of the
 * simulated SDK before time moves. Banner, interstitial and rewarded objects, the message targets
 * and IsFromAd are static members, so a test must set the ones it relies on before the step that
 * uses them.
 */
using KavoHome.Game.ads;
using KavoHome.Game.analytics;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Ads;

/// <summary>The AdMob adapter over the simulated AdMob: id walking, the MAX banner hand-over, rewards and closes.</summary>
public class AdMobAdapterTests
{
    /// <summary>
    /// A bare JSON member without braces, spliced into the settings as {{Fast}}. Those strings
    /// start with $$ so that single braces stay plain JSON. At 0.1 s latency, an Advance of 0.2 s
    /// outlasts a load.
    /// </summary>
    private const string Fast = "\"adSimLatencySeconds\": 0.1";

    /// <summary>Forwards to the simulated SDK and notes every ad it is asked to create.</summary>
    internal sealed class RecordingAdMob(SimulatedAdMob inner) : IAdMobSdk, IFrameService
    {
        /// <summary>
        /// The wrapper takes the simulated SDK's place in the services, so the frame pump has to be
        /// passed on to it.
        /// </summary>
        public void Pump() => inner.Pump();
        /// <summary>The standard banner's requests; the big banner's medium rectangles are noted apart.</summary>
        public readonly List<string> Banners = new(), BigBanners = new(), Interstitials = new(), Rewarded = new();
        /// <summary>
        /// The values given to SetRequestConfiguration, in call order, so a test can check earlier
        /// ones as well as the last.
        /// </summary>
        public readonly List<bool> Tags = new();
        public bool IsStarted => inner.IsStarted;
        public bool TagForUnderAgeOfConsent => inner.TagForUnderAgeOfConsent;
        public void Initialize(Action onComplete) => inner.Initialize(onComplete);
        public void SetRequestConfiguration(bool tag) { Tags.Add(tag); inner.SetRequestConfiguration(tag); }
        /// <summary>
        /// The id is noted before the ad is made and whatever becomes of its load, so ids that fail
        /// are in the lists too.
        /// </summary>
        public IAdMobBanner CreateBanner(string id, BannerSizeKind size, AdAnchor position)
        {
            (size == BannerSizeKind.MediumRectangle ? BigBanners : Banners).Add(id);
            return inner.CreateBanner(id, size, position);
        }
        public IAdMobInterstitial CreateInterstitial(string id) { Interstitials.Add(id); return inner.CreateInterstitial(id); }
        public IAdMobRewarded CreateRewarded(string id) { Rewarded.Add(id); return inner.CreateRewarded(id); }
    }

    /// <summary>
    /// The swap must come before the caller's first Started or Advance: a request made earlier
    /// would go straight to the simulated SDK and be missing from the lists.
    /// </summary>
    internal static (AdsGame Ads, RecordingAdMob Sdk) Recorded(string settings, Action<StubRemoteConfig>? remote = null)
    {
        var ads = new AdsGame(settings, remote: remote);
        var sdk = new RecordingAdMob(ads.AdMob);
        ads.Services.AdMob = sdk;
        return (ads, sdk);
    }

    private static List<AdEvent> AdEvents(AdsGame ads) => AnalyticsLog.For(ads.Engine).AdEvents;

    [Fact]
    public void Three_failing_banner_ids_are_walked_in_order_then_the_MAX_banner_takes_over_with_BannerID_left_at_2()
    {
        // The three ids all fail, so the stored index goes 0, 1, 2 and then stays on the last one,
        // as there is no b3 to move to.
        var (ads, sdk) = Recorded($$"""{ {{Fast}}, "adMobBannerIds": "b0, b1, b2", "adSimFailingUnits": "b0,b1,b2" }""");
        ads.Started(5);

        Assert.Equal(new[] { "b0", "b1", "b2" }, sdk.Banners);
        // The fallback of -1 tells a key that was never written from a stored 0.
        Assert.Equal(2, ads.Game.Prefs.GetInt("BannerID", -1));
        Assert.Equal(3, AdEvents(ads).Count(e => e is { Action: GAAdAction.FailedShow, Type: GAAdType.Banner, SdkName: "null", Placement: "null" }));
        var max = Assert.Single(ads.Services.AdScreen.Banners, b => b.Network == SimulatedMax.NetworkLabel);
        Assert.True(max.IsVisible);
        Assert.Equal("test-max-banner", max.AdUnitId);
        Assert.Equal(AdAnchor.Top, max.Anchor);
    }

    [Fact]
    public void With_test_ids_every_request_uses_the_test_id_and_a_failure_still_advances_the_index()
    {
        // The test ids themselves must be the failing units: with adMobTestIds on, requests carry
        // them, so making b0 or i0 fail would change nothing.
        string failing = AssignAdIds_Kavo.TestBannerId + ", " + AssignAdIds_Kavo.TestInterstitialId;
        var (ads, sdk) = Recorded($$"""{ {{Fast}}, "adMobTestIds": true, "adMobBannerIds": "b0, b1", "adMobInterstitialIds": "i0, i1", "adSimFailingUnits": "{{failing}}" }""");
        ads.Started(5);

        // Two requests for two listed ids: the list still sets how many tries there are, though
        // both carry the test id. The first failure moves the index from 0 to 1, the second leaves
        // it there.
        Assert.Equal(new[] { AssignAdIds_Kavo.TestBannerId, AssignAdIds_Kavo.TestBannerId }, sdk.Banners);
        Assert.All(sdk.Interstitials, id => Assert.Equal(AssignAdIds_Kavo.TestInterstitialId, id));
        Assert.All(sdk.Rewarded, id => Assert.Equal(AssignAdIds_Kavo.TestRewardedId, id));
        Assert.Equal(1, ads.Game.Prefs.GetInt("BannerID", -1));
        Assert.Equal(1, ads.Game.Prefs.GetInt("InterstitialID", -1));
        // Past the end of the list: no further request until a placement asks.
        Assert.Equal(2, sdk.Interstitials.Count);
    }

    [Fact]
    public void An_interstitial_still_loading_answers_false_and_is_requested_again()
    {
        var (ads, sdk) = Recorded("""{ "adSimLatencySeconds": 2 }""");
        ads.Advance(1.2f + 2.05f); // the SDK has started; its first interstitial is on its way
        Assert.True(ads.AdMobAdapter.IsInitialized);
        Assert.Single(sdk.Interstitials);
        var first = IntitializeAdmobAds_Kavo.interstitial;

        // The query is not a plain read: finding the ad still loading, it destroys it and requests
        // a new one, which takes the count from 1 to 2.
        Assert.False(ads.AdMobAdapter.HasAdmobInterstialAvaible());
        Assert.Equal(2, sdk.Interstitials.Count);
        Assert.NotSame(first, IntitializeAdmobAds_Kavo.interstitial);
        Assert.True(first!.IsDestroyed);
        // The 2 s latency counts anew from the second request, and 2.1 s just passes it.
        ads.Advance(2.1f);
        Assert.True(ads.AdMobAdapter.HasAdmobInterstialAvaible());
        // With an ad ready, the query only answers; a third request here would mean it had thrown
        // away a loaded ad.
        Assert.Equal(2, sdk.Interstitials.Count);
    }

    [Fact]
    public void Before_the_SDK_has_started_requests_do_nothing_and_the_queries_answer_false()
    {
        var (ads, sdk) = Recorded("""{ "adSimLatencySeconds": 0.1 }""");
        ads.Advance(0.5f);
        var admob = ads.AdMobAdapter;
        admob.RequestBanner();
        // After the start this query would make a request of its own, so the empty lists below
        // also show that it holds back before it.
        Assert.False(admob.HasAdmobInterstialAvaible());
        Assert.False(admob.HasRewardedAvaiable());
        Assert.Empty(sdk.Banners);
        Assert.Empty(sdk.Interstitials);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_sends_VideoWatches_then_RewardedVideoFailed_on_close()
    {
        var ads = new AdsGame($$"""{ {{Fast}}, "adSimRewardedSeconds": 5 }""").Started();
        var waiter = ads.Waiter();
        WatchRewardedVideoAd_Kavo.callBackObject = waiter.GameObject;
        // Any value but 0 will do: it makes the reset to 0 after the reward visible.
        ads.Game.Prefs.SetInt("RewardedAdID", 3);

        Assert.True(ads.AdMobAdapter.HasRewardedAvaiable());
        ads.AdMobAdapter.ShowRewardedAd();
        ads.Advance(5.1f);
        // The reward is sent when the 5 s have run, while the ad's card is still open.
        Assert.Equal(new[] { "VideoWatches" }, waiter.Received);
        Assert.Equal(0, ads.Game.Prefs.GetInt("RewardedAdID", -1));
        Assert.False(IntitializeAdmobAds_Kavo.IsFromAd);
        Assert.Contains(AdEvents(ads), e => e == new AdEvent(GAAdAction.RewardReceived, GAAdType.RewardedVideo, "admob", "GA"));

        Assert.True(ads.Card.Close());
        ads.Advance(0.1f);
        // A receiver gets the failure message on close even after a reward, so it must cope with
        // both, in this order.
        Assert.Equal(new[] { "VideoWatches", "RewardedVideoFailed" }, waiter.Received);
        ads.Advance(0.6f);
        Assert.True(IntitializeAdmobAds_Kavo.IsFromAd); // 0.5 s after the close
        // The successor was requested after the reward and is ready for the next placement.
        Assert.True(ads.AdMobAdapter.HasRewardedAvaiable());
    }

    [Fact]
    public void A_waiting_object_destroyed_before_the_message_receives_nothing()
    {
        var ads = new AdsGame($$"""{ {{Fast}}, "adSimRewardedSeconds": 2 }""").Started();
        var waiter = ads.Waiter();
        WatchRewardedVideoAd_Kavo.callBackObject = waiter.GameObject;
        ads.AdMobAdapter.ShowRewardedAd();
        // Destroyed after the ad opens but before its 2 s are up, so the static field still points
        // at a dead object when the reward falls due.
        ads.Engine.Destroy(waiter.GameObject);
        ads.Advance(2.5f);
        ads.Card.Close();
        ads.Advance(0.2f);
        Assert.Empty(waiter.Received);
        Assert.Contains(AdEvents(ads), e => e.Action == GAAdAction.RewardReceived); // the reward itself still counted
    }

    [Fact]
    public void A_failed_rewarded_load_tells_the_waiting_object_and_tries_the_next_id()
    {
        var (ads, sdk) = Recorded($$"""{ {{Fast}}, "adMobRewardedIds": "r0, r1", "adSimFailingUnits": "r0" }""");
        var waiter = ads.Waiter();
        // Set before Started, because the load of r0 fails during it and the message goes to
        // whatever object is set at that moment.
        WatchRewardedVideoAd_Kavo.callBackObject = waiter.GameObject;
        ads.Started();
        Assert.Equal(new[] { "r0", "r1" }, sdk.Rewarded);
        Assert.Equal(new[] { "RewardedVideoFailed" }, waiter.Received);
        Assert.True(ads.AdMobAdapter.HasRewardedAvaiable());
    }

    [Fact]
    public void An_interstitial_closing_sends_AdWatched_resets_its_index_reloads_and_reports()
    {
        var (ads, sdk) = Recorded($$"""{ {{Fast}}, "adSimInterstitialCloseSeconds": 1 }""");
        ads.Started();
        var waiter = ads.Waiter("Lock");
        InterstitialBasedItemsUnlocking_Kavo.callBackObjectForInter = waiter.GameObject;
        ads.Game.Prefs.SetInt("InterstitialID", 1);
        // Counted after start-up, so the later check for one more request measures the reload
        // alone.
        int before = sdk.Interstitials.Count;

        Assert.True(ads.AdMobAdapter.HasAdmobInterstialAvaible());
        ads.AdMobAdapter.ShowAdmobInterstialAd();
        ads.Advance(0.1f);
        Assert.False(IntitializeAdmobAds_Kavo.IsFromAd); // opening
        ads.Advance(1f);
        // By now 1.1 s have run since the ad was shown, past the 1 s set in
        // adSimInterstitialCloseSeconds.
        ads.Card.Close();
        ads.Advance(0.05f);
        Assert.Equal(new[] { "AdWatched" }, waiter.Received);
        Assert.Equal(0, ads.Game.Prefs.GetInt("InterstitialID", -1));
        Assert.Equal(before + 1, sdk.Interstitials.Count);
        Assert.Contains(AdEvents(ads), e => e == new AdEvent(GAAdAction.Show, GAAdType.Interstitial, "admob", "GA"));
        Assert.False(IntitializeAdmobAds_Kavo.IsFromAd);
        // IsFromAd turns true again 0.5 s after the close: at 0.05 s it was still false, at 0.65 s
        // it is true.
        ads.Advance(0.6f);
        Assert.True(IntitializeAdmobAds_Kavo.IsFromAd);

        // Index 3 is ad_format, by the parameter order checked below; it picks this event out from
        // those of other ad formats.
        var paid = Assert.Single(AnalyticsLog.For(ads.Engine).FirebaseEvents, e => e.Parameters[3].Value is "interstitial");
        Assert.Equal("ad_impression", paid.Name);
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" }, paid.Parameters.Select(p => p.Name));
        Assert.Equal("admob", paid.Parameters[0].Value);
        Assert.Equal(AssignAdIds_Kavo.TestInterstitialId, paid.Parameters[2].Value);
        // The range stands for 2,000 to 20,000 micro-units; a value logged without the division
        // would fall far outside it.
        Assert.InRange((double)paid.Parameters[4].Value, 0.002, 0.02); // micro-units / 1,000,000
        Assert.Equal("USD", paid.Parameters[5].Value);
    }

    [Fact]
    public void After_DestoryBanner_no_banner_shows_until_the_next_request()
    {
        var (ads, sdk) = Recorded($$"""{ {{Fast}} }""");
        ads.Started();
        Assert.True(ads.AdMobAdapter.IsShowing);
        ads.Ids.DestoryBanner();
        // Showing does not bring a destroyed banner back: the request count stays at 1 until
        // RequestBanner is called on the adapter.
        ads.Ids.ShowBanner();
        ads.Advance(2);
        Assert.Single(sdk.Banners);
        Assert.DoesNotContain(ads.Services.AdScreen.Banners, b => b.IsVisible);
        ads.AdMobAdapter.RequestBanner();
        ads.Advance(0.2f);
        Assert.Equal(2, sdk.Banners.Count);
        Assert.True(ads.AdMobAdapter.IsShowing);
    }

    [Fact]
    public void ShowBanner_requests_a_banner_even_when_hidden_and_the_second_call_destroys_it()
    {
        var (ads, sdk) = Recorded($$"""{ {{Fast}} }""");
        // Set before Started, so that start-up already finds banners off.
        ads.Ids.showBanner = ShowBannerEnum.hideBanner;
        ads.Started(3); // still in the splash: the menu would ask for a banner
        Assert.Empty(sdk.Banners); // the start-up banner waits while banners are off
        // BannerStatus holds 1 for hidden and 0 for shown.
        Assert.Equal(1, ads.Game.Prefs.GetInt("BannerStatus", -1));

        ads.Ids.HideBanner(); // no banner yet: nothing
        Assert.False(ads.AdMobAdapter.HasBanner);
        ads.Ids.ShowBanner();
        Assert.Single(sdk.Banners);
        Assert.False(IntitializeAdmobAds_Kavo.bannerView!.IsDestroyed);
        // With banners off, ShowBanner acts as a toggle: the first call creates a banner, the
        // second destroys it. The static bannerView keeps the destroyed object, which is why it
        // can still be asked.
        ads.Ids.ShowBanner();
        Assert.True(IntitializeAdmobAds_Kavo.bannerView!.IsDestroyed);
        ads.Ids.RequestBanner(); // banners off: nothing
        Assert.Single(sdk.Banners);
    }

    [Fact]
    public void With_banners_on_the_banner_hides_and_shows_again_and_the_status_is_stored()
    {
        var ads = new AdsGame($$"""{ {{Fast}} }""").Started();
        ads.Ids.HideBanner();
        Assert.False(ads.AdMobAdapter.IsShowing);
        Assert.Equal(1, ads.Game.Prefs.GetInt("BannerStatus", -1));
        ads.Ids.ShowBanner();
        Assert.True(ads.AdMobAdapter.IsShowing);
        Assert.Equal(0, ads.Game.Prefs.GetInt("BannerStatus", -1));
    }

    [Fact]
    public void Requests_carry_npa_and_the_family_tag()
    {
        var (ads, sdk) = Recorded($$"""{ {{Fast}}, "adsForFamily": true }""");
        ads.Started();
        Assert.False(AdsInitilizer.PersonlizedAds); // cleared when the networks start
        Assert.Equal("1", IntitializeAdmobAds_Kavo.bannerView!.LastRequest!.Extras["npa"]);
        Assert.NotEmpty(sdk.Tags);
        Assert.All(sdk.Tags, Assert.True);
        Assert.True(sdk.TagForUnderAgeOfConsent);

        // Both switches are read again for a new request, so changing them needs no restart: npa
        // goes from "1" to "0" and the tag is cleared.
        AdsInitilizer.PersonlizedAds = true;
        ads.Ids.IsForFamily = false;
        ads.AdMobAdapter.CallRewardBasedVideo();
        Assert.Equal("0", IntitializeAdmobAds_Kavo.rewardBasedVideo!.LastRequest!.Extras["npa"]);
        Assert.False(sdk.TagForUnderAgeOfConsent);
    }

    [Fact]
    public void Returning_to_the_app_logs_whether_it_follows_an_ad()
    {
        var ads = new AdsGame($$"""{ {{Fast}} }""").Started();
        IntitializeAdmobAds_Kavo.IsFromAd = false;
        ads.Game.Host.Pause(true);
        ads.Game.Host.Pause(false);
        IntitializeAdmobAds_Kavo.IsFromAd = true;
        ads.Game.Host.Pause(true);
        ads.Game.Host.Pause(false);
        // One line per return, though the host was told both of the pause and the resume. The
        // match depends on the exact text, with two spaces before the value.
        Assert.Equal(1, ads.Game.Log.Count("Is From Ad ? :  False"));
        Assert.Equal(1, ads.Game.Log.Count("Is From Ad ? :  True"));
    }
}
