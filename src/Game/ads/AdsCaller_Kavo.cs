using KavoHome.Game.popups;
using KavoHome.Platform;

namespace KavoHome.Game.ads;

/// <summary>
/// The interstitial caller. Requests go nowhere without a network; with one, the request is handed to
/// <see cref="Route"/>, which the ad networks fill in (until then it only records the request).
/// </summary>
public sealed class AdsCaller_Kavo : Component
{
    public Adspref AdsType;
    public bool isSplash;

    /// <summary>Where a request goes once the network is reachable: the probe and the two networks.</summary>
    [NonSerialized] public Action<AdsCaller_Kavo>? Route;
    /// <summary>Requests that reached the network side, for the ad layer and tests.</summary>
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
        if (Route != null) Route(this);
        else Log.Debug($"Interstitial requested ({AdsType}); no ad network is running");
    }
}
