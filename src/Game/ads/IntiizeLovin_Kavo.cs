/*
 * Drives the MAX SDK for interstitials, rewarded videos and a fallback banner. CallAds starts the
 * SDK, and its initialized event attaches the handlers and loads the first ad of both full-screen
 * formats. From there the events keep the cycle going: a failed load is retried after a growing
 * delay, and a closed ad leads to the next load. Results go by message to the objects held in the
 * static callback fields of the interstitial and rewarded callers. OnDestroy detaches what was
 * attached.
 */
using KavoHome.Game.analytics;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.ads;

/// <summary>
/// The MAX adapter: the preferred network for interstitials and rewarded videos. Keeps one of each loaded,
/// retries failed loads after 2, 4, 8 ... up to 64 seconds, and holds the banner that takes over when every AdMob banner
/// id failed.
/// </summary>
public sealed class IntiizeLovin_Kavo : Component
{
    public static IntiizeLovin_Kavo? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<IntiizeLovin_Kavo?> instancePerLaunch = new(null);

    /// <summary>
    /// Failures in a row, counted apart for the two formats so that a load in one does not shorten
    /// the other's wait. A successful load puts its own counter back to 0.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    /// <summary>
    /// Set by ShowInterstitialAd and read on close for logging only; the lock that gets "AdWatched"
    /// comes from callBackObjectForInter instead.
    /// </summary>
    public GameObject? InterstitialCallBackObj;
    /// <summary>
    /// The reward and the display failure go to WatchRewardedVideoAd_Kavo.callBackObject, not to
    /// this object, so a caller has to set that one to hear the outcome.
    /// </summary>
    public GameObject? RewardedCallBackObj;
    public bool isBannerShowing;

    /// <summary>
    /// The SDK object the handlers were attached to, kept so that OnDestroy detaches from that same
    /// one; null means there is nothing to detach.
    /// </summary>
    private IMaxSdk? _subscribed;
    /// <summary>
    /// One flag per group, because the groups are attached at different times: the full-screen
    /// formats after the SDK has started, the banner only when InitializeBannerAds is called.
    /// </summary>
    private bool _interstitialSubscribed, _rewardedSubscribed, _bannerSubscribed;

    private IMaxSdk Sdk => Engine.Services.Max;
    private static AssignAdIds_Kavo? Ids => AssignAdIds_Kavo.instance;
    private static string InterId => Ids?.LovinInter ?? "";
    private static string RewardedId => Ids?.LovinRewarded ?? "";
    private static string BannerId => Ids?.BannerAdUnitId ?? "";

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (_subscribed == null) return;
        // The SDK outlives a scene; a destroyed adapter must not keep answering its events.
        _subscribed.SdkInitialized -= OnSdkInitialized;
        // Each flag is set right after its group is attached, so only groups really in use are
        // taken off.
        if (_interstitialSubscribed) SubscribeInterstitial(_subscribed, false);
        if (_rewardedSubscribed) SubscribeRewarded(_subscribed, false);
        if (_bannerSubscribed) _subscribed.BannerRevenuePaid -= PaidImpression;
        _subscribed = null;
    }

    /// <summary>
    /// Call it once per component: every call adds OnSdkInitialized again, while OnDestroy removes
    /// it once.
    /// </summary>
    public void CallAds()
    {
        try
        {
            var sdk = Sdk;
            _subscribed = sdk;
            // The handler goes on before InitializeSdk so that the event cannot be missed, and
            // consent and key are set first so that the SDK starts with them.
            sdk.SdkInitialized += OnSdkInitialized;
            sdk.SetHasUserConsent(AdsInitilizer.PersonlizedAds);
            sdk.SetSdkKey(AssignAdIds_Kavo._lovinid);
            sdk.InitializeSdk();
        }
        catch (Exception e) { Log.Debug("MAX start failed: " + e.Message); }
    }

    /// <summary>
    /// Both formats begin here and not in CallAds, because MAX loads ads only after it has
    /// initialized.
    /// </summary>
    private void OnSdkInitialized()
    {
        Log.Info("MAX SDK Initialized");
        InitializeInterstitialAds();
        InitializeRewardedAds();
    }

    // ---- interstitial ----

    public void InitializeInterstitialAds()
    {
        // A second call must not attach the handlers again, or each event would be handled and
        // reported twice. The load below still runs on every call.
        if (!_interstitialSubscribed)
        {
            SubscribeInterstitial(Sdk, true);
            _interstitialSubscribed = true;
        }
        LoadInterstitialAd();
    }

    /// <summary>
    /// Attaching and detaching sit side by side so that they stay in step: an event added here
    /// needs both halves, or the SDK would go on calling a destroyed adapter.
    /// </summary>
    private void SubscribeInterstitial(IMaxSdk sdk, bool on)
    {
        if (on) sdk.InterstitialLoaded += OnInterstitialLoaded; else sdk.InterstitialLoaded -= OnInterstitialLoaded;
        if (on) sdk.InterstitialLoadFailed += OnInterstitialLoadFailed; else sdk.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        if (on) sdk.InterstitialHidden += OnInterstitialHidden; else sdk.InterstitialHidden -= OnInterstitialHidden;
        if (on) sdk.InterstitialClicked += OnInterstitialClicked; else sdk.InterstitialClicked -= OnInterstitialClicked;
        if (on) sdk.InterstitialDisplayed += OnInterstitialDisplayed; else sdk.InterstitialDisplayed -= OnInterstitialDisplayed;
        if (on) sdk.InterstitialRevenuePaid += PaidImpression; else sdk.InterstitialRevenuePaid -= PaidImpression;
    }

    /// <summary>
    /// OnInterstitialLoadFailed also calls it by name through Invoke, so it has to stay free of
    /// parameters.
    /// </summary>
    public void LoadInterstitialAd()
    {
        try { Sdk.LoadInterstitial(InterId); }
        catch (Exception e) { Log.Debug("MAX interstitial load failed: " + e.Message); }
    }

    public bool HasInterstitalAd() => Sdk.IsInterstitialReady(InterId);

    /// <summary>
    /// Without a ready ad it only logs and returns, and no event follows; a caller that needs an ad
    /// should ask HasInterstitalAd first.
    /// </summary>
    public void ShowInterstitialAd(GameObject? obj)
    {
        if (!HasInterstitalAd())
        {
            Log.Info("Ad not ready");
            return;
        }
        InterstitialCallBackObj = obj;
        IntitializeAdmobAds_Kavo.IsFromAd = false;
        Sdk.ShowInterstitial(InterId);
    }

    private void OnInterstitialLoaded(string adUnitId, MaxAdInfo info)
    {
        Log.Info("Interstitial loaded");
        interstitialRetryAttempt = 0;
        EventReporting.ReportAdEvent(GAAdAction.Loaded, GAAdType.Interstitial, "null", "null");
    }

    private void OnInterstitialLoadFailed(string adUnitId, MaxErrorInfo error)
    {
        Log.Info(adUnitId + "InterstitialAdUnitId");
        Log.Info("Interstitial failed to load with error code: " + error.Code);
        // Counted before the delay is worked out, so the first failure gives 2^1 = 2 seconds, the
        // third 8, and the seventh is clamped to 2^6 = 64.
        interstitialRetryAttempt++;
        Invoke(nameof(LoadInterstitialAd), RetryDelay(interstitialRetryAttempt));
    }

    private void OnInterstitialDisplayed(string adUnitId, MaxAdInfo info)
    {
        IntitializeAdmobAds_Kavo.IsFromAd = false;
        EventReporting.ReportAdEvent(GAAdAction.Show, GAAdType.Interstitial, "null", "null");
    }

    private void OnInterstitialClicked(string adUnitId, MaxAdInfo info)
    {
        Log.Info("Ad clicked");
        EventReporting.ReportAdEvent(GAAdAction.Clicked, GAAdType.Interstitial, "null", "null");
    }

    /// <summary>
    /// The close does three things in order: it tells the waiting lock, loads the next
    /// interstitial, and settles the app-open ad state. An exception is logged here and does not
    /// reach the SDK that raised the event.
    /// </summary>
    private void OnInterstitialHidden(string adUnitId, MaxAdInfo info)
    {
        try
        {
            EventReporting.ReportAdEvent(GAAdAction.Show, GAAdType.Interstitial, "Applovin", "AL");
            Log.Info("Interstitial dismissed");
            // A lock waiting for an interstitial opens after MAX's card as after AdMob's: the child watched one either way.
            IntitializeAdmobAds_Kavo.SendTo(InterstitialBasedItemsUnlocking_Kavo.callBackObjectForInter, "AdWatched");
            var obj = InterstitialCallBackObj;
            if (obj != null && !obj.IsDestroyed)
            {
                Log.Info("InterstitialCallBackObj is not null");
                if (obj.GetComponent<InterstitialBasedItemsUnlocking_Kavo>() != null) Log.Info("Inter callback in Max");
            }
            LoadInterstitialAd();
            // The default is false, so unless remote config turns OpenAppads on, the state is put
            // back through ResetAppOpenAd and the flag is not raised.
            if (Engine.Services.RemoteConfig.GetBool("OpenAppads", false)) IntitializeAdmobAds_Kavo.IsFromAd = true;
            else IntitializeAdmobAds_Kavo._instance?.ResetAppOpenAd(0.5f);
        }
        catch (Exception e) { Log.Debug("MAX interstitial close handling failed: " + e.Message); }
    }

    // ---- rewarded ----

    public void InitializeRewardedAds()
    {
        // Same guard as for interstitials: handlers attached twice would send "VideoWatches" twice
        // for one video, and a counting lock would count two.
        if (!_rewardedSubscribed)
        {
            SubscribeRewarded(Sdk, true);
            _rewardedSubscribed = true;
        }
        LoadRewardedAd();
    }

    /// <summary>
    /// PaidImpression serves interstitials, rewarded videos and the banner alike, but it is
    /// attached and detached separately with each group.
    /// </summary>
    private void SubscribeRewarded(IMaxSdk sdk, bool on)
    {
        if (on) sdk.RewardedLoaded += OnRewardedLoaded; else sdk.RewardedLoaded -= OnRewardedLoaded;
        if (on) sdk.RewardedLoadFailed += OnRewardedLoadFailed; else sdk.RewardedLoadFailed -= OnRewardedLoadFailed;
        if (on) sdk.RewardedDisplayFailed += OnRewardedDisplayFailed; else sdk.RewardedDisplayFailed -= OnRewardedDisplayFailed;
        if (on) sdk.RewardedDisplayed += OnRewardedDisplayed; else sdk.RewardedDisplayed -= OnRewardedDisplayed;
        if (on) sdk.RewardedClicked += OnRewardedClicked; else sdk.RewardedClicked -= OnRewardedClicked;
        if (on) sdk.RewardedHidden += OnRewardedHidden; else sdk.RewardedHidden -= OnRewardedHidden;
        if (on) sdk.RewardedReceivedReward += OnRewardedReceivedReward; else sdk.RewardedReceivedReward -= OnRewardedReceivedReward;
        if (on) sdk.RewardedRevenuePaid += PaidImpression; else sdk.RewardedRevenuePaid -= PaidImpression;
    }

    /// <summary>
    /// Called after a delay by OnRewardedLoadFailed as well as directly when an ad is displayed,
    /// hidden or fails to display.
    /// </summary>
    public void LoadRewardedAd()
    {
        try { Sdk.LoadRewardedAd(RewardedId); }
        catch (Exception e) { Log.Debug("MAX rewarded load failed: " + e.Message); }
    }

    public bool HasRewardedAd() => Sdk.IsRewardedAdReady(RewardedId);

    /// <summary>
    /// As with interstitials, a missing ad means a log line and a return; the waiting placement is
    /// sent nothing, so readiness is for the caller to check.
    /// </summary>
    public void ShowRewardedAd(GameObject? currentObject)
    {
        if (!HasRewardedAd())
        {
            Log.Info("Ad not ready");
            return;
        }
        RewardedCallBackObj = currentObject;
        IntitializeAdmobAds_Kavo.IsFromAd = false;
        Sdk.ShowRewardedAd(RewardedId);
    }

    private void OnRewardedLoaded(string adUnitId, MaxAdInfo info)
    {
        Log.Info("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
        EventReporting.ReportAdEvent(GAAdAction.Loaded, GAAdType.RewardedVideo, "null", "null");
    }

    private void OnRewardedLoadFailed(string adUnitId, MaxErrorInfo error)
    {
        Log.Info("Rewarded ad failed to load with error code: " + error.Code);
        // Follows the interstitial pattern with its own counter: failures one, two and three wait
        // 2, 4 and 8 seconds, and a load in between starts again at 2.
        rewardedRetryAttempt++;
        Invoke(nameof(LoadRewardedAd), RetryDelay(rewardedRetryAttempt));
    }

    private void OnRewardedDisplayFailed(string adUnitId, MaxErrorInfo error, MaxAdInfo info)
    {
        Log.Info("Rewarded ad failed to display with error code: " + error.Code);
        // The waiting placement hears it, or it would wait for an answer that never comes.
        IntitializeAdmobAds_Kavo.SendTo(WatchRewardedVideoAd_Kavo.callBackObject, "RewardedVideoFailed");
        LoadRewardedAd();
        EventReporting.ReportAdEvent(GAAdAction.FailedShow, GAAdType.RewardedVideo, "null", "null");
    }

    private void OnRewardedDisplayed(string adUnitId, MaxAdInfo info)
    {
        // The next video is requested while this one is still on screen, and OnRewardedHidden asks
        // again once it closes.
        LoadRewardedAd();
        IntitializeAdmobAds_Kavo.IsFromAd = false;
        Log.Info("Rewarded ad displayed");
        EventReporting.ReportAdEvent(GAAdAction.Show, GAAdType.RewardedVideo, "null", "null");
    }

    private void OnRewardedClicked(string adUnitId, MaxAdInfo info)
    {
        Log.Info("Rewarded ad clicked" + info);
        EventReporting.ReportAdEvent(GAAdAction.Clicked, GAAdType.RewardedVideo, "null", "null");
    }

    /// <summary>
    /// Closing earns nothing by itself: the placement is told only from OnRewardedReceivedReward,
    /// so a video closed before its reward opens no lock.
    /// </summary>
    private void OnRewardedHidden(string adUnitId, MaxAdInfo info)
    {
        Log.Info("Rewarded ad dismissed");
        LoadRewardedAd();
    }

    private void OnRewardedReceivedReward(string adUnitId, AdReward reward, MaxAdInfo info)
    {
        Log.Info("Rewarded ad received reward");
        // The receiver is found by method name, so "VideoWatches" has to match the method on the
        // placement, as in DestroyableRewardedAdCaller_Kavo.
        IntitializeAdmobAds_Kavo.SendTo(WatchRewardedVideoAd_Kavo.callBackObject, "VideoWatches");
        EventReporting.ReportAdEvent(GAAdAction.RewardReceived, GAAdType.RewardedVideo, "null", "null");
        IntitializeAdmobAds_Kavo._instance?.ResetAppOpenAd(0.5f);
    }

    /// <summary>The longest wait between retries: 2^6 s.</summary>
    public const int MaxRetryExponent = 6;

    /// <summary>
    /// 2^n seconds after the n-th failure in a row, up to 64 s: unbounded, an hour without network would put the
    /// next try days away and MAX would serve nothing for the rest of the run.
    /// </summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2, Math.Clamp(attempt, 0, MaxRetryExponent));

    // ---- banner ----

    /// <summary>
    /// The banner that takes over from AdMob. It is shown at once: a fallback banner that nobody shows would
    /// leave the slot empty for the rest of the run.
    /// </summary>
    public void InitializeBannerAds()
    {
        try
        {
            var sdk = Sdk;
            // The banner has to exist before its colour is set or it is shown, so creation comes
            // first.
            sdk.CreateBanner(BannerId, AdAnchor.Top);
            sdk.SetBannerBackgroundColor(BannerId, Color.Black);
            if (!_bannerSubscribed)
            {
                // Keeps the SDK already remembered by CallAds, or remembers this one if CallAds
                // has not run; without it OnDestroy would return early and leave the revenue
                // handler attached.
                _subscribed ??= sdk;
                sdk.BannerRevenuePaid += PaidImpression;
                _bannerSubscribed = true;
            }
            ShowBanner();
        }
        catch (Exception e) { Log.Debug("MAX banner failed: " + e.Message); }
    }

    public void ShowBanner()
    {
        Sdk.ShowBanner(BannerId);
        // Kept by hand and not read from the SDK: ToggleBannerVisibility relies on it, so showing
        // or hiding has to go through these methods.
        isBannerShowing = true;
    }

    public void HideBanner()
    {
        Sdk.HideBanner(BannerId);
        isBannerShowing = false;
    }

    public void DestroyBanner() => Sdk.DestroyBanner(BannerId);

    public void ToggleBannerVisibility()
    {
        if (isBannerShowing) Sdk.HideBanner(BannerId);
        else Sdk.ShowBanner(BannerId);
        isBannerShowing = !isBannerShowing;
    }

    /// <summary>
    /// Sends one Firebase ad_impression per paid ad of the three formats, which ad_format tells
    /// apart. The currency is fixed because MAX reports revenue in US dollars.
    /// </summary>
    private void PaidImpression(string adUnitId, MaxAdInfo info) =>
        EventReporting.LogFirebaseEvent("ad_impression",
            EventParameter.Text("ad_platform", "AppLovin"),
            EventParameter.Text("ad_source", info.NetworkName),
            EventParameter.Text("ad_unit_name", info.AdUnitIdentifier),
            EventParameter.Text("ad_format", info.AdFormat),
            EventParameter.Number("value", info.Revenue),
            EventParameter.Text("currency", "USD"));
}
