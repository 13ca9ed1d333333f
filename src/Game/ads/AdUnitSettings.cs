/*
 * Declares the ad settings with their defaults and copies them into an AssignAdIds_Kavo. Apply is
 * the single entry point: it reads plain values directly, sends id lists through List and sends
 * the two banner numbers through InRange. The component keeps the results, and its CurrentId later
 * picks an AdMob id from a list or falls back to the single id. Nothing is cached here, so a
 * changed setting takes effect only after another Apply.
 */
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.ads;

/// <summary>
/// The ad configuration's values from the settings file: ad-unit ids of both networks, the MAX SDK key, banner
/// place and size, family and test switches. Lists are comma-separated. A bad value gets one warning line and
/// its default. Until the makers' own ids are configured, AdMob's are Google's test ids and MAX's are test names
/// the simulated network serves.
/// </summary>
public static class AdUnitSettings
{
    public static readonly Setting<string> AdMobBannerIds = new("adMobBannerIds", "", "AdMob banner ids, tried in order when loads fail.");
    public static readonly Setting<string> AdMobInterstitialIds = new("adMobInterstitialIds", "", "AdMob interstitial ids, tried in order.");
    public static readonly Setting<string> AdMobRewardedIds = new("adMobRewardedIds", "", "AdMob rewarded ids, tried in order.");
    public static readonly Setting<string> AdMobBigBannerIds = new("adMobBigBannerIds", "", "AdMob big-banner ids, tried in order.");
    /// <summary>
    /// CurrentId returns this when the stored index lies outside the list: with two ids, indexes 0
    /// and 1 use the list and 2 gives this one.
    /// </summary>
    public static readonly Setting<string> AdMobBanner = new("adMobBanner", AssignAdIds_Kavo.TestBannerId, "AdMob banner id used past the end of the list.");
    public static readonly Setting<string> AdMobInterstitial = new("adMobInterstitial", AssignAdIds_Kavo.TestInterstitialId, "AdMob interstitial id used past the end of the list.");
    public static readonly Setting<string> AdMobRewarded = new("adMobRewarded", AssignAdIds_Kavo.TestRewardedId, "AdMob rewarded id used past the end of the list.");
    public static readonly Setting<string> AdMobBigBanner = new("adMobBigBanner", AssignAdIds_Kavo.TestBannerId, "AdMob big-banner id used past the end of the list.");
    /// <summary>
    /// CurrentId checks this before any list or single id, so true overrides all the configured
    /// AdMob ids; the MAX values are unaffected.
    /// </summary>
    public static readonly Setting<bool> AdMobTestIds = new("adMobTestIds", false, "Use Google's test ids instead of the configured ones.");
    public static readonly Setting<string> MaxSdkKey = new("maxSdkKey", "test-sdk-key", "MAX SDK key until remote configuration gives one (never logged).");
    public static readonly Setting<string> MaxBanner = new("maxBanner", "test-max-banner", "MAX banner ad-unit id.");
    public static readonly Setting<string> MaxInterstitial = new("maxInterstitial", "test-max-interstitial", "MAX interstitial ad-unit id.");
    public static readonly Setting<string> MaxRewarded = new("maxRewarded", "test-max-rewarded", "MAX rewarded ad-unit id.");
    public static readonly Setting<int> BannerPosition = new("bannerPosition", (int)AdAnchor.Top, "Banner anchor: 0 top, 1 bottom, 2-5 corners, 6 centre.");
    public static readonly Setting<int> BannerSize = new("bannerType", (int)BannerType.Simple_Banner, "Banner size: 1 standard, 2 smart, 3 adaptive.");
    /// <summary>
    /// While true, AdRoute.FamilyWithoutMax keeps full-screen requests on AdMob until the remote
    /// "showAds" is true.
    /// </summary>
    public static readonly Setting<bool> ForFamily = new("adsForFamily", true, "Tag every request as addressed to children (the game is for 3 to 8 year olds).");

    /// <summary>Fills <paramref name="ads"/> from <paramref name="settings"/>.</summary>
    public static void Apply(AssignAdIds_Kavo ads, ISettings settings, Log log)
    {
        ads.BannerIds = List(settings, log, AdMobBannerIds);
        ads.InterIDs = List(settings, log, AdMobInterstitialIds);
        ads.RewardedIDs = List(settings, log, AdMobRewardedIds);
        ads.BigBannerIDs = List(settings, log, AdMobBigBannerIds);
        ads.admobBanner = settings.Get(AdMobBanner);
        ads.admobInterstial = settings.Get(AdMobInterstitial);
        ads.admobRewarded = settings.Get(AdMobRewarded);
        ads.admobBigBanner = settings.Get(AdMobBigBanner);
        ads.AdmobTestIds = settings.Get(AdMobTestIds);
        // Awake copies LovinID to _lovinid unless the prefs already hold a key, so a value applied
        // after Awake misses that copy.
        ads.LovinID = settings.Get(MaxSdkKey);
        ads.BannerAdUnitId = settings.Get(MaxBanner);
        ads.LovinInter = settings.Get(MaxInterstitial);
        ads.LovinRewarded = settings.Get(MaxRewarded);
        // C# casts any int to an enum unchecked, so the range has to be tested before the cast.
        ads.adsPosition = (AdAnchor)InRange(settings, log, BannerPosition, 0, 6);
        ads.bannerType = (BannerType)InRange(settings, log, BannerSize, 1, 3);
        ads.IsForFamily = settings.Get(ForFamily);
    }

    private static List<string> List(ISettings settings, Log log, Setting<string> setting)
    {
        var ids = AdSimulationSettings.ParseList(settings.Get(setting)).ToList();
        // Warns only if the key is present yet yields no id; leaving the key out is a normal way
        // to use the single id.
        if (ids.Count == 0 && settings.HasKey(setting.Key))
            log.Warning($"Ads: \"{setting.Key}\" names no id; the single id is used");
        return ids;
    }

    /// <summary>
    /// Both bounds are allowed. An outside value is replaced by the default, not clamped to the
    /// nearest bound: a "bannerType" of 5 is outside 1 to 3, so it logs a warning and gives 1,
    /// Simple_Banner.
    /// </summary>
    private static int InRange(ISettings settings, Log log, Setting<int> setting, int min, int max)
    {
        int v = settings.Get(setting);
        if (v >= min && v <= max) return v;
        log.Warning($"Ads: \"{setting.Key}\" must be {min} to {max} but is {v}; using {setting.Default}");
        return setting.Default;
    }
}
