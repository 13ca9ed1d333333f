/*
 * Loads one AdMob medium rectangle and shows or hides it on request. InitilizeBigBanner starts a
 * sequence that tries RequestBanner about once a second until a banner object exists; from then on
 * the banner's own events hide it once loaded or move on to the next id after a failure. Panels
 * reach it through BigBannerActivator, which calls ShowBigBanner and HideBigBanner on the static
 * instance. The banner is held statically too, and both calls do nothing until it exists.
 */
using System.Collections;
using KavoHome.Game.popups;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.ads;

/// <summary>What a panel does with the big banner.</summary>
public enum BannerStatus
{
    Hide = 0,
    Show = 1,
}

/// <summary>
/// The big banner: one AdMob medium rectangle (300×250), loaded once AdMob has started and kept hidden until a panel
/// asks for it. Load failures walk its own id list under "BigbannerAdID"; "BigBannerStatus" keeps 0 after a show
/// and 1 after a hide.
/// </summary>
public sealed class BigBannerHandler : Component
{
    public bool HideOnStart = true;
    public AdAnchor BigBannerPosition = AdAnchor.Top;
    public static IAdMobBanner? bannerView { get => bannerViewPerLaunch.Value; set => bannerViewPerLaunch.Value = value; }
    private static readonly PerLaunch<IAdMobBanner?> bannerViewPerLaunch = new(null);
    /// <summary>
    /// Nothing here clears it when the component is destroyed, which is why BigBannerActivator
    /// tests IsDestroyed before using it.
    /// </summary>
    public static BigBannerHandler? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<BigBannerHandler?> instancePerLaunch = new(null);

    protected override void Awake() => instance = this;

    public void InitilizeBigBanner()
    {
        StartSequence(CallBanner());
        Engine.Services.Prefs.SetInt("BigBannerStatus", 1);
    }

    /// <summary>
    /// RequestBanner creates nothing while AdMob is not initialized or the ids are missing, so the
    /// loop keeps asking until bannerView is set. A failed load does not restart it, since the
    /// banner object exists by then; FailedToLoad carries on from there.
    /// </summary>
    public IEnumerator CallBanner()
    {
        var second = new WaitForSecondsRealtime(1f);
        while (bannerView == null)
        {
            yield return second;
            if (AssignAdIds_Kavo.instance?.showBanner == ShowBannerEnum.showBanner && bannerView == null) RequestBanner();
        }
    }

    public void RequestBanner()
    {
        try
        {
            var admob = IntitializeAdmobAds_Kavo._instance;
            var ids = AssignAdIds_Kavo.instance;
            if (admob == null || !admob.IsInitialized || ids == null) return;
            admob.RequestForFamily();
            string id = ids.AdmobTestIds ? AssignAdIds_Kavo.TestBannerId : GetBigBannerID();
            bannerView?.Destroy();
            var banner = Engine.Services.AdMob.CreateBanner(id, BannerSizeKind.MediumRectangle, BigBannerPosition);
            // Set before Load, because the Loaded handler below hides the banner through
            // bannerView.
            bannerView = banner;
            banner.Loaded += () => { if (HideOnStart) HideBigBanner(); };
            banner.FailedToLoad += _ => FailedToLoad();
            banner.Opening += () => Engine.Services.Prefs.SetInt("BigbannerAdID", 0);
            banner.Paid += v => IntitializeAdmobAds_Kavo.PaidImpression(v, "bigbanner", ids.admobBigBanner);
            // An npa of 1 asks AdMob for non-personalized ads.
            banner.Load(new AdRequest().AddExtra("npa", AdsInitilizer.PersonlizedAds ? "0" : "1"));
        }
        catch (Exception e)
        {
            Log.Info("Exception in requestion banner with msseage " + e.Message);
            GeneralScript.SendExceptionEmail(e.Message, "function not set");
        }
    }

    // The next id of the list while there is one; past the end nobody else takes over.
    private void FailedToLoad()
    {
        var prefs = Engine.Services.Prefs;
        // With three ids, a failure at index 0 stores 1 and requests again; a failure at index 2
        // finds 3 >= 3 and stops, leaving 2 stored.
        int i = prefs.GetInt("BigbannerAdID", 0);
        var list = AssignAdIds_Kavo.instance?.BigBannerIDs;
        if (list == null || i + 1 >= list.Count) return;
        prefs.SetInt("BigbannerAdID", i + 1);
        RequestBanner();
    }

    public void ShowBigBanner(AdAnchor newPosition)
    {
        if (bannerView == null) return;
        if (newPosition == BigBannerPosition) bannerView.Show();
        else
        {
            bannerView.Destroy();
            // Off, so that the Loaded handler leaves the replacement visible. The position must
            // also change before RequestBanner, which creates the banner from it.
            HideOnStart = false;
            BigBannerPosition = newPosition;
            RequestBanner();
        }
        Engine.Services.Prefs.SetInt("BigBannerStatus", 0);
    }

    public void ShowBigBanner() => ShowBigBanner(BigBannerPosition);

    public void HideBigBanner()
    {
        if (bannerView == null) return;
        bannerView.Hide();
        Engine.Services.Prefs.SetInt("BigBannerStatus", 1);
    }

    public string GetBigBannerID() => AssignAdIds_Kavo.instance?.GetBigBannerID() ?? "";

    /// <summary>Loaded, not hidden and not destroyed: on the screen.</summary>
    public static bool IsShowing => bannerView is { IsDestroyed: false, IsVisible: true };
}
