using System.Collections;
using KavoHome.Game.analytics;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.ads;

/// <summary>
/// Starts the ad networks once consent is given: waits for a network, then starts MAX where the device's memory
/// allows and AdMob always.
/// </summary>
public sealed class AdsInitilizer : Component
{
    public const float RecheckSeconds = 30f;

    /// <summary>True: requests are personalised. Set by the privacy panel at its creation, cleared by <see cref="CallAdsNow"/>.</summary>
    public static bool PersonlizedAds { get => PersonlizedAdsPerLaunch.Value; set => PersonlizedAdsPerLaunch.Value = value; }
    private static readonly PerLaunch<bool> PersonlizedAdsPerLaunch = new(false);

    private bool _started;

    /// <summary>Bound to the privacy panel's accept event.</summary>
    public void CallAdsNow()
    {
        // The networks start once a run: a second start would subscribe every handler twice.
        if (_started)
        {
            Log.Debug("AdsInitilizer: the ad networks are already starting");
            return;
        }
        _started = true;
        raminfo.MyStart(Engine);
        PersonlizedAds = false;
        StartSequence(CallAds());
    }

    public IEnumerator CallAds()
    {
        yield return new WaitForSecondsRealtime(1f);
        var recheck = new WaitForSecondsRealtime(RecheckSeconds);
        while (!Engine.Services.Network.IsReachable) yield return recheck;
        InitlizeAdNetworks();
    }

    public void InitlizeAdNetworks()
    {
        if (Engine.Services.RemoteConfig.GetString("RamAvailability", "true") == "true")
        {
            if (!raminfo.ADs_Init) return;
            if (!raminfo.onlyAdmob) IntiizeLovin_Kavo.instance?.CallAds();
        }
        else if (AssignAdIds_Kavo.instance?.SetLowEndDevices == false)
        {
            IntiizeLovin_Kavo.instance?.CallAds();
        }
        IntitializeAdmobAds_Kavo._instance?.CallAds();
    }
}
