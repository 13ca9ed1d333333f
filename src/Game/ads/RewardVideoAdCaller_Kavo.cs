using KavoHome.Game.popups;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.ads;

/// <summary>
/// A reward button: a tap asks for a rewarded video (through the confirmation popup when it has one) and the scene's
/// success or failure handler runs with the answer.
/// </summary>
public sealed class RewardVideoAdCaller_Kavo : Component
{
    public bool showPopup;
    [MayBeEmpty("only a button that asks first has its question")] public GameObject? confirmationPopup;
    public int RewardInteger;
    public Action? OnWatchVideoSuccess;
    public Action? OnWatchVideoFailed;

    [NonSerialized] private RewardAsk _ask;

    public bool IsWaiting => _ask.IsOpen;

    public void CallRewardedVideo()
    {
        try
        {
            if (!Engine.Services.Network.IsReachable)
            {
                Engine.Services.Toast.Show("No, Network Available");
                OnWatchVideoFailed?.Invoke();
                return;
            }
            WatchRewardedVideoAd_Kavo.Ask(this, ref _ask, showPopup, confirmationPopup);
        }
        catch (Exception e) { GeneralScript.SendExceptionEmail(e.Message, "function not set"); }
    }

    public void CallRewardedVideoLovin() => CallRewardedVideo();

    public void VideoWatches()
    {
        try
        {
            _ask.Rewarded();
            OnWatchVideoSuccess?.Invoke();
            if (RewardInteger == 0) Log.Info("Set rewarded here for index 0");
            if (showPopup) confirmationPopup?.SetActive(false);
        }
        catch (Exception e) { GeneralScript.SendExceptionEmail(e.Message, "function not set"); }
    }

    public void RewardedVideoFailed()
    {
        try
        {
            if (_ask.Failed()) OnWatchVideoFailed?.Invoke();
        }
        catch (Exception e) { GeneralScript.SendExceptionEmail(e.Message, "function not set"); }
    }

    /// <summary>The popup's close: the request is dropped before anything was asked.</summary>
    public void RewardedVideoCancelled() => _ask.Cancel();
}
