/*
 * Takes a reward request through its checks to MAX or AdMob. Ask records the tapping placement in
 * the static callBackObject and opens its RewardAsk, then the confirmation popup or CallRewardedAd
 * takes over. CallRewardedAd normally hands over to a connectivity probe, whose answer lets
 * ProbeAnswered choose between AdMobOnly and MaxFirst. There is one waiting object at a time, so a
 * later Ask takes over the answers still due to an earlier one.
 */
using KavoHome.Game.analytics;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.ads;

/// <summary>
/// Routes a rewarded-video request for <see cref="callBackObject"/>; the adapters then send it "VideoWatches" or
/// "RewardedVideoFailed" while it exists.
/// </summary>
public sealed class WatchRewardedVideoAd_Kavo : Component
{
    public static WatchRewardedVideoAd_Kavo? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<WatchRewardedVideoAd_Kavo?> instancePerLaunch = new(null);
    /// <summary>The object waiting for a reward.</summary>
    public static GameObject? callBackObject { get => callBackObjectPerLaunch.Value; set => callBackObjectPerLaunch.Value = value; }
    private static readonly PerLaunch<GameObject?> callBackObjectPerLaunch = new(null);

    protected override void Start() => instance = this;

    public void CallRewardedAd()
    {
        try
        {
            if (AssignAdIds_Kavo.instance?.TestingInEditor == true)
            {
                MaxFirst();
                return;
            }
            // Playing offline by choice counts as having no connection, even when the network is
            // reachable.
            if (!Engine.Services.Network.IsReachable || popups.FamilyChoices.PlaysOffline(Engine))
            {
                Fail("Sorry,No Internet Connection");
                return;
            }
            CheckInternetConnectivity_Kavo.instance?.CheckInternetConnection(ProbeAnswered);
        }
        catch (Exception e) { Log.Debug("Rewarded request failed: " + e.Message); }
    }

    /// <summary>A placement's tap: it becomes the waiting object and asks, through its confirmation popup when it has one.</summary>
    internal static void Ask(Component asker, ref RewardAsk ask, bool showPopup, GameObject? popup)
    {
        // Both steps come before the routing because Fail can answer within the same call:
        // offline, RewardedVideoFailed would find the request not yet open and drop the failure.
        // The ref matters because RewardAsk is a struct; opening a copy would leave the
        // placement's own request closed.
        callBackObject = asker.GameObject;
        ask.Open();
        if (showPopup && RewardedVideoConfirmationPopup_Kavo.Open(popup, asker)) return;
        instance?.CallRewardedAd();
    }

    private void ProbeAnswered(bool verdict, PingOperation ping)
    {
        if (!verdict)
        {
            AdMobOnly();
            return;
        }
        bool admobOnly = AdRoute.AdMobOnly(Engine, verdict, ping);
        if (admobOnly) AdMobOnly();
        else MaxFirst();
        EventReporting.ReportAdEvent(GAAdAction.Request, GAAdType.RewardedVideo, "null", "null");
    }

    private void AdMobOnly()
    {
        if (!AdRoute.ShowAdMobRewarded()) Fail("Sorry,No Video Available");
    }

    private void MaxFirst()
    {
        // Looked at again because the network may have gone during the probe, and the
        // TestingInEditor path comes here without the earlier check.
        if (!Engine.Services.Network.IsReachable)
        {
            Fail("Sorry,No Internet Connection");
            return;
        }
        EventReporting.MaxOrAdmob(GAAdType.RewardedVideo, "MaxRewardedRequested");
        var max = IntiizeLovin_Kavo.instance;
        if (max != null && max.HasRewardedAd())
        {
            max.ShowRewardedAd(null);
            EventReporting.MaxOrAdmob(GAAdType.RewardedVideo, "MaxRewardedShow");
            return;
        }
        // With MAX empty and AdMob ready, the events read MaxRewardedRequested, MaxRewardedFailed,
        // AdmobRewardedShow.
        EventReporting.MaxOrAdmob(GAAdType.RewardedVideo, "MaxRewardedFailed");
        if (AdRoute.ShowAdMobRewarded())
        {
            EventReporting.MaxOrAdmob(GAAdType.RewardedVideo, "AdmobRewardedShow");
            return;
        }
        EventReporting.MaxOrAdmob(GAAdType.RewardedVideo, "AdmobRewardedFailed");
        Fail("Sorry,No Video Available");
    }

    /// <summary>
    /// The toast appears even when the waiting object is gone; only the message depends on it.
    /// </summary>
    private void Fail(string toast)
    {
        IntitializeAdmobAds_Kavo.SendTo(callBackObject, "RewardedVideoFailed");
        Engine.Services.Toast.Show(toast);
    }
}
