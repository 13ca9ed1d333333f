using KavoHome.Game.popups;
using KavoHome.Platform;

namespace KavoHome.Game.ads;

/// <summary>
/// A lock on the item that is its parent: a tap asks for an interstitial, and the AdMob card's close ("AdWatched")
/// opens the item for the visit or for good. A permanent lock keeps 1 under its object's name.
/// </summary>
public sealed class DestroyableInterstitialAdCaller_Kavo : Component
{
    public InterstitialAdType interstitialAdType;
    /// <summary>Kept for the scenes that set it; it changes nothing.</summary>
    public bool oneToOne;

    protected override void OnEnable()
    {
        try
        {
            if (!AdLock.HasKey(this)) { AdLock.OpenUnkept(this); return; }
            if (Engine.Services.Prefs.GetInt(Name, 0) != 0) AdWatched();
            else AdLock.SetInteraction(GameObject, false);
        }
        catch (Exception e) { GeneralScript.SendExceptionEmail(e.Message, "function not set"); }
    }

    public void CallInterstiatialAdForReward()
    {
        try
        {
            AdLock.Answer(GameObject);
            if (!Engine.Services.Network.IsReachable)
            {
                Engine.Services.Toast.Show("No, Network Available");
                return;
            }
            InterstitialBasedItemsUnlocking_Kavo.callBackObjectForInter = GameObject;
            InterstitialBasedItemsUnlocking_Kavo.instance?.CallAdToUnockItem();
        }
        catch (Exception e) { GeneralScript.SendExceptionEmail(e.Message, "function not set"); }
    }

    public void AdWatched()
    {
        try
        {
            if (InterstitialBasedItemsUnlocking_Kavo.callBackObjectForInter == GameObject)
                InterstitialBasedItemsUnlocking_Kavo.callBackObjectForInter = null;
            if (interstitialAdType == InterstitialAdType.PermanentUnlock) Engine.Services.Prefs.SetInt(Name, 1);
            AdLock.SetInteraction(GameObject, true);
            Engine.Destroy(GameObject);
        }
        catch (Exception e) { GeneralScript.SendExceptionEmail(e.Message, "function not set"); }
    }
}
