using KavoHome.Game.analytics;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.ads;

/// <summary>
/// Which network serves a full-screen request: AdMob only after a failed or slow probe, or for a family app
/// while the remote "showAds" is off; otherwise MAX first and AdMob when MAX has nothing ready.
/// </summary>
public static class AdRoute
{
    /// <summary>The outcome labels of one MAX-first path.</summary>
    public readonly record struct Labels(string Requested, string MaxShow, string MaxFailed, string AdmobShow, string AdmobFailed);

    public static readonly Labels Interstitial = new("MaxRequested", "MaxShow", "MaxFailed", "AdmobShow", "AdmobFailed");
    public static readonly Labels ItemLock = new("Requested", "IronSourceShow", "IronSourceFailed", "AdmobShow", "AdmobFailed");

    /// <summary>A family app asks only AdMob unless the makers switched "showAds" on.</summary>
    public static bool FamilyWithoutMax(Engine engine) =>
        AssignAdIds_Kavo.instance?.IsForFamily == true && !engine.Services.RemoteConfig.GetBool("showAds", false);

    /// <summary>The probe's answer: true when only AdMob is to be asked.</summary>
    public static bool AdMobOnly(Engine engine, bool verdict, PingOperation ping) =>
        !verdict || FamilyWithoutMax(engine) || ping.Time >= CheckInternetConnectivity_Kavo.SlowReplyMs;

    /// <summary>AdMob's interstitial if it has one; asking starts a new load when it has none.</summary>
    public static bool ShowAdMobInterstitial()
    {
        var admob = IntitializeAdmobAds_Kavo._instance;
        if (admob == null || !admob.HasAdmobInterstialAvaible()) return false;
        admob.ShowAdmobInterstialAd();
        return true;
    }

    public static void MaxFirstInterstitial(Labels labels)
    {
        EventReporting.MaxOrAdmob(GAAdType.Interstitial, labels.Requested);
        var max = IntiizeLovin_Kavo.instance;
        if (max != null && max.HasInterstitalAd())
        {
            max.ShowInterstitialAd(null);
            EventReporting.MaxOrAdmob(GAAdType.Interstitial, labels.MaxShow);
            return;
        }
        EventReporting.MaxOrAdmob(GAAdType.Interstitial, labels.MaxFailed);
        EventReporting.MaxOrAdmob(GAAdType.Interstitial, ShowAdMobInterstitial() ? labels.AdmobShow : labels.AdmobFailed);
    }

    /// <summary>AdMob's rewarded video if it has one.</summary>
    public static bool ShowAdMobRewarded()
    {
        var admob = IntitializeAdmobAds_Kavo._instance;
        if (admob == null || !admob.HasRewardedAvaiable()) return false;
        admob.ShowRewardedAd();
        return true;
    }
}
