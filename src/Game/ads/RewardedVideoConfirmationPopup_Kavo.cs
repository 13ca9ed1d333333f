using KavoHome.Game.popups;
using KavoHome.Platform;

namespace KavoHome.Game.ads;

/// <summary>
/// The question between a tap and a video: its watch button asks for the video, its close button drops the request
/// without asking anything.
/// </summary>
public sealed class RewardedVideoConfirmationPopup_Kavo : Component
{
    public WatchRewardedVideoAd_Kavo? watchVideoScript;

    [NonSerialized] private bool _opened;

    protected override void Start()
    {
        // Opened by a tap before its first frame: it stays up.
        if (_opened) return;
        Log.Info("Going to Deactive Object");
        GameObject.SetActive(false);
    }

    /// <summary>Shows <paramref name="popup"/> for <paramref name="asker"/>; false (with a line) when there is none to show.</summary>
    internal static bool Open(GameObject? popup, Component asker)
    {
        if (popup == null || popup.IsDestroyed)
        {
            asker.Engine.Log.Warning($"{asker.GetType().Name} on '{asker.Name}': showPopup is set but no confirmationPopup is; the video is asked for at once. Give it its popup");
            return false;
        }
        if (popup.GetComponent<RewardedVideoConfirmationPopup_Kavo>() is { } p) p._opened = true;
        popup.SetActive(true);
        return true;
    }

    public void ShowRewardedAd()
    {
        try
        {
            if (watchVideoScript == null || watchVideoScript.IsDestroyed) watchVideoScript = WatchRewardedVideoAd_Kavo.instance;
            watchVideoScript?.CallRewardedAd();
        }
        catch (Exception e)
        {
            GeneralScript.SendExceptionEmail(e.Message, nameof(RewardedVideoConfirmationPopup_Kavo) + " : " + nameof(ShowRewardedAd) + "()");
        }
    }

    /// <summary>The close button: nothing is asked, and the waiting placement lets its request go.</summary>
    public void Close()
    {
        _opened = false;
        GameObject.SetActive(false);
        IntitializeAdmobAds_Kavo.SendTo(WatchRewardedVideoAd_Kavo.callBackObject, "RewardedVideoCancelled");
    }
}
