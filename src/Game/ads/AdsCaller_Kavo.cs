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
        RequestsSent++;
        var probe = CheckInternetConnectivity_Kavo.instance;
        if (probe == null)
        {
            Log.Warning("AdsCaller_Kavo: no connectivity probe in this scene; interstitial request dropped");
            return;
        }
        // A probe already running drops this request (its answer goes to whoever started it).
        if (probe.busy) { _forRoomMove = false; return; }
        probe.CheckInternetConnection(ProbeAnswered);
    }

    /// <summary>The pacing counter's request: its card is shown only in a room.</summary>
    internal void CallingAdsForRoomMove()
    {
        _forRoomMove = true;
        CallingAdsThroughAssignIds(Adspref.JustStatic, false);
    }

    [NonSerialized] private bool _forRoomMove;

    private void ProbeAnswered(bool verdict, PingOperation ping)
    {
        bool roomsOnly = _forRoomMove;
        _forRoomMove = false;
        // The verdict is read now: the ping object may be reused once the probe is free again.
        bool admobOnly = AdRoute.AdMobOnly(Engine, verdict, ping);
        StartSequence(AdMoment.WhenClear(Engine, roomsOnly, () => Route(verdict, admobOnly)));
    }

    private void Route(bool verdict, bool admobOnly)
    {
        try
        {
            if (!verdict)
            {
                AdRoute.ShowAdMobInterstitial();
                return;
            }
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
