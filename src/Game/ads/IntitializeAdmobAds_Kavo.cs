/*
 * Runs AdMob through callbacks: CallAds starts the SDK, OnSdkStarted sets the stored id indexes to
 * zero and makes the first requests, and from then on the handlers attached to each ad do the
 * follow-up work. A request creates an ad, keeps it in a static property, attaches the handlers
 * and only then loads, so that no early answer is missed. A failed load moves the format's stored
 * index on through NextId and requests again, while a closed interstitial or an earned reward sets
 * its index back to 0 and loads a successor.
 */
using System.Collections;
using KavoHome.Game.analytics;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.ads;

/// <summary>
/// The AdMob adapter: starts the SDK, keeps a banner, an interstitial and a rewarded video loaded, walks the id
/// lists when loads fail (handing the banner slot to MAX when every banner id failed), and tells the waiting
/// object how a full-screen ad ended.
/// </summary>
public sealed class IntitializeAdmobAds_Kavo : Component, IBannerAdapter
{
    public static IAdMobBanner? bannerView { get => bannerViewPerLaunch.Value; set => bannerViewPerLaunch.Value = value; }
    private static readonly PerLaunch<IAdMobBanner?> bannerViewPerLaunch = new(null);
    public static IAdMobInterstitial? interstitial { get => interstitialPerLaunch.Value; set => interstitialPerLaunch.Value = value; }
    private static readonly PerLaunch<IAdMobInterstitial?> interstitialPerLaunch = new(null);
    public static IAdMobRewarded? rewardBasedVideo { get => rewardBasedVideoPerLaunch.Value; set => rewardBasedVideoPerLaunch.Value = value; }
    private static readonly PerLaunch<IAdMobRewarded?> rewardBasedVideoPerLaunch = new(null);
    public static IntitializeAdmobAds_Kavo? _instance { get => _instancePerLaunch.Value; set => _instancePerLaunch.Value = value; }
    private static readonly PerLaunch<IntitializeAdmobAds_Kavo?> _instancePerLaunch = new(null);
    /// <summary>Whether the app's next return to the foreground follows a full-screen ad.</summary>
    public static bool IsFromAd { get => IsFromAdPerLaunch.Value; set => IsFromAdPerLaunch.Value = value; }
    /// <summary>
    /// The resting value after the SDK start is true: OnSdkStarted sets it, an opening interstitial
    /// and a rewarded video's reward or close clear it, and ResetAppOpen sets it again after its
    /// delay.
    /// </summary>
    private static readonly PerLaunch<bool> IsFromAdPerLaunch = new(false);

    public bool IsInitialized;
    public bool BannerStatus = true;

    private IAdMobSdk Sdk => Engine.Services.AdMob;
    private static AssignAdIds_Kavo? Ids => AssignAdIds_Kavo.instance;

    protected override void Awake() => _instance = this;

    protected override void Start() => IsInitialized = false;

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) Log.Info("Is From Ad ? :  " + (IsFromAd ? "True" : "False"));
    }

    public void CallAds()
    {
        try { Sdk.Initialize(OnSdkStarted); }
        catch (Exception e) { Log.Debug("AdMob start failed: " + e.Message); }
    }

    private void OnSdkStarted()
    {
        // The SDK can answer after this component is gone; no sequence or request is then started
        // for it.
        if (IsDestroyed) return;
        try
        {
            var prefs = Engine.Services.Prefs;
            // The indexes live in stored preferences, so without this reset a start would continue
            // at the id where earlier failures stopped.
            prefs.SetInt("InterstitialID", 0);
            prefs.SetInt("BannerID", 0);
            prefs.SetInt("AppopenID", 0);
            prefs.SetInt("BigbannerAdID", 0);
            prefs.SetInt("RewardedAdID", 0);
            // Has to come before the calls below: RequestBanner returns at once while this is
            // false.
            IsInitialized = true;
            IsFromAd = true;
            StartSequence(CallBanner());
            BigBannerHandler.instance?.InitilizeBigBanner();
            RequestAdmobInterstitial();
            CallRewardBasedVideo();
            if (Ids?.showBanner == ShowBannerEnum.hideBanner)
            {
                BannerStatus = false;
                prefs.SetInt("BannerStatus", 1);
            }
        }
        catch (Exception e) { Log.Debug("AdMob start failed: " + e.Message); }
    }

    public IEnumerator CallBanner()
    {
        var second = new WaitForSecondsRealtime(1f);
        // The wait comes first, so the first request is made about a second after the start. The
        // loop ends once RequestBanner has set bannerView; until then the banner setting is read
        // again each second. The second null check covers a banner requested by another caller
        // during the wait.
        while (bannerView == null)
        {
            yield return second;
            if (Ids?.showBanner == ShowBannerEnum.showBanner && bannerView == null) RequestBanner();
        }
    }

    /// <summary>The global request configuration: a family app tags every request as addressed to children.</summary>
    public void RequestForFamily() => Sdk.SetRequestConfiguration(Ids?.IsForFamily == true);

    /// <summary>
    /// "npa" is Google's request extra for non-personalised ads: "1" asks for them, so
    /// PersonlizedAds being true sends "0".
    /// </summary>
    private static AdRequest NewRequest() => new AdRequest().AddExtra("npa", AdsInitilizer.PersonlizedAds ? "0" : "1");

    private static BannerSizeKind SizeOf(BannerType type) => (int)type switch
    {
        1 => BannerSizeKind.Standard,
        3 => BannerSizeKind.AnchoredAdaptive,
        _ => BannerSizeKind.Smart,
    };

    // ---- banner ----

    public bool HasBanner => bannerView != null;
    public bool IsShowing => bannerView is { IsDestroyed: false, IsVisible: true };

    public void RequestBanner()
    {
        if (!IsInitialized) return;
        try
        {
            // Without an AssignAdIds_Kavo the first use of ids throws and the catch turns it into
            // a log line; this happens before the Destroy below, so an existing banner stays.
            var ids = Ids!;
            RequestForFamily();
            string id = ids.GetBannerID();
            bannerView?.Destroy();
            IntiizeLovin_Kavo.instance?.HideBanner();
            var banner = Sdk.CreateBanner(id, SizeOf(ids.bannerType), ids.adsPosition);
            bannerView = banner;
            banner.Loaded += () => EventReporting.ReportAdEvent(GAAdAction.Loaded, GAAdType.Banner, "null", "null");
            banner.FailedToLoad += BannerFailed;
            banner.Opening += () => EventReporting.ReportAdEvent(GAAdAction.Show, GAAdType.Banner, "null", "null");
            banner.Paid += v => PaidImpression(v, "banner", ids.admobBanner);
            banner.Load(NewRequest());
        }
        catch (Exception e)
        {
            Log.Info("Exception in requestion banner with msseage " + e.Message);
        }
    }

    /// <summary>After a failed load: the next id of the list when there is one (true), else the index stays.</summary>
    private bool NextId(string indexKey, List<string>? ids)
    {
        // With three ids the stored index goes 0, 1, 2 over two failures, and the third returns
        // false because 2 + 1 >= 3. A null, empty or one-entry list returns false at once. The
        // index is written before returning true, ahead of the caller's new request.
        var prefs = Engine.Services.Prefs;
        int i = prefs.GetInt(indexKey, 0);
        if (ids == null || i + 1 >= ids.Count) return false;
        prefs.SetInt(indexKey, i + 1);
        return true;
    }

    private void BannerFailed(AdError error)
    {
        if (NextId("BannerID", Ids?.BannerIds)) RequestBanner();
        else IntiizeLovin_Kavo.instance?.InitializeBannerAds();
        EventReporting.ReportAdEvent(GAAdAction.FailedShow, GAAdType.Banner, "null", "null");
    }

    /// <summary>
    /// The preference is the inverse of the field: 0 for shown, 1 for hidden. Both are recorded
    /// even when there is no banner to act on.
    /// </summary>
    public void ShowBanner()
    {
        bannerView?.Show();
        BannerStatus = true;
        Engine.Services.Prefs.SetInt("BannerStatus", 0);
    }

    public void HideBanner()
    {
        bannerView?.Hide();
        BannerStatus = false;
        Engine.Services.Prefs.SetInt("BannerStatus", 1);
    }

    /// <summary>The reference stays set, so showing or hiding it later does nothing until the next request.</summary>
    public void DestoryBanner() => bannerView?.Destroy();

    // ---- interstitial ----

    public void RequestAdmobInterstitial()
    {
        try
        {
            var ids = Ids!;
            RequestForFamily();
            string id = ids.GetInterstialID();
            interstitial?.Destroy();
            var ad = Sdk.CreateInterstitial(id);
            interstitial = ad;
            ad.FailedToLoad += _ => InterstitialFailed();
            ad.Opening += () => IsFromAd = false;
            ad.Closed += () => InterstitialClosed(ad);
            ad.Paid += v => PaidImpression(v, "interstitial", ids.admobInterstial);
            ad.Load(NewRequest());
        }
        catch (Exception e) { Log.Debug("AdMob interstitial request failed: " + e.Message); }
    }

    private void InterstitialFailed()
    {
        // At the end of the list no request follows from here; HasAdmobInterstialAvaible can start
        // the next one, and the index stays on the last id until a close or an SDK start sets it
        // to 0.
        if (NextId("InterstitialID", Ids?.InterIDs)) RequestAdmobInterstitial();
        EventReporting.ReportAdEvent(GAAdAction.FailedShow, GAAdType.Interstitial, "admob", "GA");
    }

    /// <summary>
    /// The waiting object hears first, then the used ad is destroyed and loading begins again from
    /// index 0. The show is reported here, at the close. With the remote "OpenAppads" on, IsFromAd
    /// is true again at once, otherwise half a second later.
    /// </summary>
    private void InterstitialClosed(IAdMobInterstitial ad)
    {
        SendTo(InterstitialBasedItemsUnlocking_Kavo.callBackObjectForInter, "AdWatched");
        ad.Destroy();
        Engine.Services.Prefs.SetInt("InterstitialID", 0);
        RequestAdmobInterstitial();
        EventReporting.ReportAdEvent(GAAdAction.Show, GAAdType.Interstitial, "admob", "GA");
        if (Engine.Services.RemoteConfig.GetBool("OpenAppads", false)) IsFromAd = true;
        else ResetAppOpenAd(0.5f);
    }

    /// <summary>False before the SDK started. Nothing loaded: a new request starts in its place.</summary>
    public bool HasAdmobInterstialAvaible() => IsReady(interstitial, RequestAdmobInterstitial);

    /// <summary>
    /// Asking has an effect: once the SDK has started, each false answer has also made a new
    /// request. For an interstitial that destroys the ad still loading, so ask once per showing and
    /// not in a loop.
    /// </summary>
    private bool IsReady(IAdMobInterstitial? ad, Action requestAnother)
    {
        if (!IsInitialized) return false;
        if (ad?.IsLoaded() == true) return true;
        requestAnother();
        return false;
    }

    public void ShowAdmobInterstialAd()
    {
        try { interstitial?.Show(); }
        catch (Exception e) { Log.Debug("AdMob interstitial show failed: " + e.Message); }
    }

    // ---- rewarded ----

    public void LoadRewardBasedVideo() => CallRewardBasedVideo();

    /// <summary>The previous video is not destroyed: one still on the screen must still report its close.</summary>
    public void CallRewardBasedVideo()
    {
        try
        {
            var ids = Ids!;
            RequestForFamily();
            string id = ids.GetRewardedID();
            var ad = Sdk.CreateRewarded(id);
            // Only the property moves on to the new video; the handlers of the previous one keep
            // working on their own ad through the captured variable.
            rewardBasedVideo = ad;
            ad.FailedToLoad += _ => RewardedFailed();
            ad.Opening += () => ResetAppOpenAd(0.5f);
            ad.UserEarnedReward += _ => RewardEarned(ad);
            ad.Closed += RewardedClosed;
            ad.Paid += v => PaidImpression(v, "rewarded", ids.admobRewarded);
            ad.Load(NewRequest());
        }
        catch (Exception e) { Log.Debug("AdMob rewarded request failed: " + e.Message); }
    }

    private void RewardedFailed()
    {
        // Background load failures are told too, one message per failed id.
        // RewardVideoAdCaller_Kavo passes on only the failure that answers its open request.
        SendTo(WatchRewardedVideoAd_Kavo.callBackObject, "RewardedVideoFailed");
        if (NextId("RewardedAdID", Ids?.RewardedIDs)) LoadRewardBasedVideo();
    }

    private void RewardEarned(IAdMobRewarded ad)
    {
        try
        {
            EventReporting.ReportAdEvent(GAAdAction.RewardReceived, GAAdType.RewardedVideo, "admob", "GA");
            // Sent ahead of the cleanup, so an exception while destroying or reloading leaves the
            // reward delivered.
            SendTo(WatchRewardedVideoAd_Kavo.callBackObject, "VideoWatches");
            ad.Destroy();
            Engine.Services.Prefs.SetInt("RewardedAdID", 0);
            LoadRewardBasedVideo();
            IsFromAd = false;
            ResetAppOpenAd(0.5f);
        }
        catch (Exception e) { Log.Debug("AdMob reward handling failed: " + e.Message); }
    }

    /// <summary>
    /// Runs for a watched video as well. If the reward came first, VideoWatches has already closed
    /// the placement's request and this failure is dropped; without a reward it is the real answer.
    /// </summary>
    private void RewardedClosed()
    {
        SendTo(WatchRewardedVideoAd_Kavo.callBackObject, "RewardedVideoFailed");
        IsFromAd = false;
        ResetAppOpenAd(0.5f);
    }

    public bool HasRewardedAvaiable() => IsReady(rewardBasedVideo, LoadRewardBasedVideo);

    public void ShowRewardedAd()
    {
        try { rewardBasedVideo?.Show(); }
        catch (Exception e) { Log.Debug("AdMob rewarded show failed: " + e.Message); }
    }

    // ---- shared ----

    public IEnumerator ResetAppOpen(float delay)
    {
        // Counts real time, so a game paused with TimeScale 0, as NoInternetPopup does, does not
        // hold the flag back.
        yield return new WaitForSecondsRealtime(delay);
        IsFromAd = true;
    }

    public void ResetAppOpenAd(float delay) => StartSequence(ResetAppOpen(delay));

    /// <summary>A named message to the waiting object, only while it exists.</summary>
    internal static void SendTo(GameObject? target, string message)
    {
        // The handler is found by name: the message has to match a method on the target, such as
        // VideoWatches, and the compiler does not notice when one is renamed.
        if (target != null && !target.IsDestroyed) target.SendMessage(message);
    }

    /// <summary>
    /// The value arrives in millionths of the currency unit: 2,500 micros are logged as 0.0025. The
    /// divisor is a double because a whole-number division would cut that to 0.
    /// </summary>
    internal static void PaidImpression(AdValue value, string format, string singleId) =>
        EventReporting.LogFirebaseEvent("ad_impression",
            EventParameter.Text("ad_platform", "admob"),
            EventParameter.Text("ad_source", "admob"),
            EventParameter.Text("ad_unit_name", singleId),
            EventParameter.Text("ad_format", format),
            EventParameter.Number("value", value.ValueMicros / 1_000_000.0),
            EventParameter.Text("currency", value.CurrencyCode));
}
