/*
 * Takes a locked item's request for an interstitial to an ad network. The lock first stores its
 * object in callBackObjectForInter and then calls CallAdToUnockItem; once the connectivity probe
 * has answered, AdMoment.WhenClear is given Route, which picks the network. The outcome does not
 * come back here: the ad's close handling sends "AdWatched" to the stored object.
 */
using KavoHome.Game.analytics;
using KavoHome.Game.popups;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.ads;

/// <summary>Requests the interstitial that opens a locked item; the AdMob close sends "AdWatched" to the waiting lock.</summary>
public sealed class InterstitialBasedItemsUnlocking_Kavo : Component
{
    public static InterstitialBasedItemsUnlocking_Kavo? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<InterstitialBasedItemsUnlocking_Kavo?> instancePerLaunch = new(null);
    /// <summary>The lock waiting for an interstitial to close; none when no lock waits.</summary>
    public static GameObject? callBackObjectForInter { get => callBackObjectForInterPerLaunch.Value; set => callBackObjectForInterPerLaunch.Value = value; }
    private static readonly PerLaunch<GameObject?> callBackObjectForInterPerLaunch = new(null);

    protected override void Awake()
    {
        // The first live component keeps the role, and a later one removes itself as a component.
        // A holder already destroyed counts as free, so the next one can take over.
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            Engine.Destroy(this);
            return;
        }
        instance = this;
    }

    public void CallAdToUnockItem()
    {
        try
        {
            if (!Engine.Services.Network.IsReachable)
            {
                Engine.Services.Toast.Show("Sorry,No Internet Connection");
                return;
            }
            // While another probe runs, the checker drops this request without calling back, and
            // no ad follows from it.
            CheckInternetConnectivity_Kavo.instance?.CheckInternetConnection(ProbeAnswered);
        }
        catch (Exception e) { GeneralScript.SendExceptionEmail(e.Message, "function not set"); }
    }

    // The lock's request ignores the probe's verdict and time.
    private void ProbeAnswered(bool verdict, PingOperation ping) =>
        StartSequence(AdMoment.WhenClear(Engine, roomsOnly: false, Route));

    private void Route()
    {
        try
        {
            if (!AdRoute.FamilyWithoutMax(Engine)) AdRoute.MaxFirstInterstitial(AdRoute.ItemLock);
            else AdRoute.ShowAdMobInterstitial();
            // Reported after either route has been called, so it counts requests, not ads shown.
            EventReporting.ReportAdEvent(GAAdAction.Request, GAAdType.Interstitial, "null", "null");
        }
        catch (Exception e) { GeneralScript.SendExceptionEmail(e.Message, "function not set"); }
    }
}
