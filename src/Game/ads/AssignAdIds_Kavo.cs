using System.Collections;
using System.Globalization;
using KavoHome.Game.analytics;
using KavoHome.Game.popups;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.ads;

/// <summary>
/// The monetisation layer's configuration hub: ad-unit ids, banner settings, links and share text; created with
/// the first scene and kept across loads. Offers the banner operations every scene calls.
/// </summary>
public sealed class AssignAdIds_Kavo : Component
{
    public const int LowEndMemoryMb = 2100;
    public const string TestBannerId = "ca-app-pub-3940256099942544/6300978111";
    public const string TestInterstitialId = "ca-app-pub-3940256099942544/1033173712";
    public const string TestRewardedId = "ca-app-pub-3940256099942544/5224354917";

    public bool TestingInEditor;
    public bool IsForFamily;
    public bool AdmobTestIds;
    public bool SetLowEndDevices = true;
    public static AssignAdIds_Kavo? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<AssignAdIds_Kavo?> instancePerLaunch = new(null);
    public AdsCaller_Kavo? adCaller;
    public string admobBanner = "", admobInterstial = "", admobRewarded = "", admobBigBanner = "";
    public List<string> BannerIds = new(), InterIDs = new(), RewardedIDs = new(), BigBannerIDs = new();
    public AdAnchor adsPosition = AdAnchor.Top;
    public BannerType bannerType = BannerType.Simple_Banner;
    public ShowBannerEnum showBanner = ShowBannerEnum.showBanner;
    public bool wantToSkipFirstAd;
    public string LovinID = "", BannerAdUnitId = "", LovinInter = "", LovinRewarded = "";
    public static string _lovinid { get => _lovinidPerLaunch.Value; set => _lovinidPerLaunch.Value = value; }
    private static readonly PerLaunch<string> _lovinidPerLaunch = new("");
    public string moreGames = "";
    public string privacypolicy = "";
    public string rates_us = "";
    public string gifAdsDropboxLink = "";
    public string textToShare = "";
    [NonSerialized] public DateTime oldDate, currentDate;

    /// <summary>The standard banner: AdMob's adapter unless a test gives another.</summary>
    [NonSerialized] public IBannerAdapter? banner;

    /// <summary>Null while no AdMob adapter exists; the banner operations then do nothing.</summary>
    public IBannerAdapter? Banner => banner ?? IntitializeAdmobAds_Kavo._instance;

    protected override void Awake()
    {
        try
        {
            instance = this;
            // The desktop has no sleep time-out to lift; the window keeps the display awake while it has focus.
            Engine.Scenes.DontDestroyOnLoad(GameObject);
            var prefs = Engine.Services.Prefs;
            _lovinid = prefs.HasKey("LovinID") ? prefs.GetString("LovinID", LovinID) : LovinID;

            long memoryMb = Engine.Services.Device.TotalMemoryKb / 1024;
            bool refresh = true;
            if (memoryMb > LowEndMemoryMb) SetLowEndDevices = false;
            else if (SetLowEndDevices) refresh = false;
            if (refresh)
            {
                SendRetentionAnalytics();
                StartSequence(CallForUpdateAdIds());
            }
            rates_us = Engine.Services.StorePageLink();
        }
        catch (Exception e)
        {
            GeneralScript.SendExceptionEmail(e.Message, "function not set");
        }
    }

    public void ShowBanner()
    {
        // A family playing without internet sees no ads at all.
        if (popups.FamilyChoices.PlaysOffline(Engine)) { HideBanner(); return; }
        if (Banner is not { } b) return;
        if (!b.HasBanner) { b.RequestBanner(); return; }
        if (showBanner == ShowBannerEnum.showBanner) b.ShowBanner();
        else b.DestoryBanner();
    }

    public void HideBanner()
    {
        if (Banner is not { HasBanner: true } b) return;
        if (showBanner == ShowBannerEnum.showBanner) b.HideBanner();
        else b.DestoryBanner();
    }

    public void RequestBanner()
    {
        if (popups.FamilyChoices.PlaysOffline(Engine)) return;
        if (showBanner == ShowBannerEnum.hideBanner || Banner is not { } b) return;
        if (!b.HasBanner) b.RequestBanner();
        else b.ShowBanner();
    }

    public void ShowMyBanner() { if (!popups.FamilyChoices.PlaysOffline(Engine)) Banner?.RequestBanner(); }

    public void DestoryBanner() { if (Banner is { HasBanner: true } b) b.DestoryBanner(); }

    public void CallInterstitialAd(Adspref adspref, bool oneToOne)
    {
        if (!popups.FamilyChoices.PlaysOffline(Engine)) adCaller?.CallingAdsThroughAssignIds(adspref, false);
    }

    public void SendAnalytics(string eventName, string callingFrom, string anyValue) =>
        AnalyticsLog.For(Engine).Custom(eventName, callingFrom, anyValue);

    public void SendRetentionAnalytics()
    {
        var prefs = Engine.Services.Prefs;
        if (!prefs.HasKey("StartDate"))
            prefs.SetString("StartDate", Now().ToBinary().ToString(CultureInfo.InvariantCulture));
        // An unreadable first-start date costs only this event: were it to fail creation, every later launch would
        // lose the remote refresh and the rate link too. The stored value is left for whoever looks into it.
        string stored = prefs.GetString("StartDate", "");
        if (!TryReadStartDate(stored, out oldDate))
        {
            Log.Warning($"AssignAdIds_Kavo: the stored \"StartDate\" '{stored}' is not a date; no retention event. Delete the key to count from the next start");
            return;
        }
        currentDate = Now();
        var days = (currentDate - oldDate).TotalDays;
        // Plain decimal text: a first start gives "0.0000001", never an exponent.
        SendAnalytics("Self Retention", "AssignAdIds", days.ToString("0.0###############", CultureInfo.InvariantCulture));
    }

    // Local time as the stored dates always were, from the services' clock so a test can set the day.
    private DateTime Now() => DateTime.SpecifyKind(Engine.Services.Clock.GetLocalNow().DateTime, DateTimeKind.Local);

    private static bool TryReadStartDate(string stored, out DateTime date)
    {
        date = default;
        if (!long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out long binary)) return false;
        try { date = DateTime.FromBinary(binary); return true; }
        catch (ArgumentException) { return false; }
    }

    public IEnumerator CallForUpdateAdIds()
    {
        yield return new WaitForSecondsRealtime(3f);
        UpdateAdIds();
    }

    public void UpdateAdIds()
    {
        var remote = Engine.Services.RemoteConfig;
        var prefs = Engine.Services.Prefs;
        int r = remote.GetInt("updateCounter", 0);
        int s = prefs.GetInt("updateCounter", 0);
        if (r <= s) return;
        prefs.SetInt("updateCounter", r);
        prefs.SetInt("show_banner", remote.GetInt("show_banner", (int)showBanner));
        prefs.SetInt("banner_type", remote.GetInt("banner_type", (int)bannerType));
        prefs.SetInt("Show_Kavo", remote.GetInt("Show_Kavo", 0));
        prefs.SetString("admobBanner", remote.GetString("admobBanner", admobBanner));
        prefs.SetString("LovinID", remote.GetString("LovinID", LovinID));
    }

    public string GetBannerID() => CurrentId("BannerID", BannerIds, admobBanner, TestBannerId);
    public string GetInterstialID() => CurrentId("InterstitialID", InterIDs, admobInterstial, TestInterstitialId);
    public string GetRewardedID() => CurrentId("RewardedAdID", RewardedIDs, admobRewarded, TestRewardedId);
    public string GetBigBannerID() => CurrentId("BigbannerAdID", BigBannerIDs, admobBigBanner, TestBannerId);

    private string CurrentId(string indexKey, List<string> ids, string single, string testId)
    {
        if (AdmobTestIds) return testId;
        int index = Engine.Services.Prefs.GetInt(indexKey, 0);
        return index >= 0 && index < ids.Count ? ids[index] : single;
    }
}
