/*
 * Sends an interstitial request either when the component is enabled or when AssignAdIds_Kavo
 * forwards a call. Both paths check the network and meet in Request, which hands ProbeAnswered to
 * the connectivity probe. The ad is chosen only in that callback, usually some frames later.
 */
using KavoHome.Game.analytics;
using KavoHome.Game.popups;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.ads;

/// <summary>
/// The interstitial caller. Requests go nowhere without a network; with one, the connectivity probe decides the
/// route (<see cref="AdRoute"/>).
/// </summary>
public sealed class AdsCaller_Kavo : Component
{
    public Adspref AdsType;
    public bool isSplash;

    /// <summary>Requests that reached the probe, for the ad layer and tests.</summary>
    [NonSerialized] public int RequestsSent;

    protected override void OnEnable()
    {
        try
        {
            if (isSplash) return;
            if (AssignAdIds_Kavo.instance?.wantToSkipFirstAd == true || !Engine.Services.Network.IsReachable) return;
            Request();
        }
        catch (Exception e)
        {
            GeneralScript.SendExceptionEmail(e.Message, "function not set");
        }
    }

    public void CallingAdsThroughAssignIds(Adspref adspref, bool tempOneToOne)
    {
        try
        {
            AdsType = adspref;
            if (Engine.Services.Network.IsReachable) Request();
        }
        catch (Exception e)
        {
            GeneralScript.SendExceptionEmail(e.Message, "function not set");
        }
    }

    private void Request()
    {
        // Counted before the probe lookup, so requests dropped for want of a probe, or because it
        // is busy, are included.
        RequestsSent++;
        var probe = CheckInternetConnectivity_Kavo.instance;
        if (probe == null)
        {
            Log.Warning("AdsCaller_Kavo: no connectivity probe in this scene; interstitial request dropped");
            return;
        }
        probe.CheckInternetConnection(ProbeAnswered);
    }

    /// <summary>
    /// Runs from the probe's sequence, outside the callers' try blocks, hence its own catch.
    /// </summary>
    private void ProbeAnswered(bool verdict, PingOperation ping)
    {
        try
        {
            if (!verdict)
            {
                AdRoute.ShowAdMobInterstitial();
                return;
            }
            // A true verdict already means a reply under 120 ms, so the family check decides here:
            // at 80 ms, a family app with "showAds" off asks only AdMob.
            bool admobOnly = AdRoute.AdMobOnly(Engine, verdict, ping);
            EventReporting.ReportAdEvent(GAAdAction.Request, GAAdType.Interstitial, "null", "null");
            if (admobOnly) AdRoute.ShowAdMobInterstitial();
            else AdRoute.MaxFirstInterstitial(AdRoute.Interstitial);
        }
        catch (Exception e)
        {
            GeneralScript.SendExceptionEmail(e.Message, "function not set");
        }
    }
}
