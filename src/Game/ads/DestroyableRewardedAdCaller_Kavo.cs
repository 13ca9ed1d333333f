using System.Globalization;
using KavoHome.Game.play;
using KavoHome.Game.popups;
using KavoHome.Game.rooms;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.ads;

/// <summary>
/// A lock on the item that is its parent, opened by rewarded videos: one for the visit, one for good, or a number of
/// them counted across visits. Its state is kept under its object's name: 1 for a lock opened for good, the videos
/// watched so far for a counting one.
/// </summary>
public sealed class DestroyableRewardedAdCaller_Kavo : Component
{
    /// <summary>A lock on a character goes when it opens; one on a thing hands over to the thing's own lock.</summary>
    public const string CharacterTag = PlayNames.CharacterTag;

    public bool showPopup;
    [MayBeEmpty("only a lock that asks first has its question")] public GameObject? confirmationPopup;
    public RewardedVideoType rewardedVideoType;
    public int unLockOnVideoCount;
    [MayBeEmpty("only a counting lock shows its count")] public Text? textToShowCount;
    [MayBeEmpty("only a lock on a present hands a thing out")] public GameObject? item;
    [MayBeEmpty("only a lock on a present hides it")] public GameObject? giftbox;
    [MayBeEmpty("a popup to hide once opened, where the scene has one")] public GameObject? selfpop;
    /// <summary>How <see cref="item"/> comes into view once opened for good; plain activation when unset.</summary>
    [MayBeEmpty("plain activation unless the scene hands the item out its own way")] public Action<GameObject>? reveal;

    [NonSerialized] private RewardAsk _ask;

    public bool IsWaiting => _ask.IsOpen;

    protected override void OnEnable()
    {
        try
        {
            if (!AdLock.HasKey(this)) { AdLock.OpenUnkept(this); return; }
            if (rewardedVideoType == RewardedVideoType.VideoCountUnlock && unLockOnVideoCount <= 0)
            {
                Log.Warning($"DestroyableRewardedAdCaller_Kavo '{Name}': unLockOnVideoCount is {unLockOnVideoCount}; a counting lock needs 1 or more videos, so its item '{AdLock.ParentName(this)}' is left open");
                AdLock.OpenUnkept(this);
                return;
            }
            int n = Engine.Services.Prefs.GetInt(Name, 0);
            if (n == 0)
            {
                AdLock.SetInteraction(GameObject, false);
                ShowCount(n);
            }
            else if (rewardedVideoType == RewardedVideoType.VideoCountUnlock)
            {
                ShowCount(n);
                // A count already reached opens without counting the visit as a video.
                if (n >= unLockOnVideoCount) OpenAndGo();
                else AdLock.SetInteraction(GameObject, false);
            }
            else VideoWatches();
        }
        catch (Exception e) { GeneralScript.SendExceptionEmail(e.Message, "function not set"); }
    }

    public void CallRewardedVideo()
    {
        try
        {
            AdLock.Answer(GameObject);
            if (!Engine.Services.Network.IsReachable)
            {
                Engine.Services.Toast.Show("No, Network Available");
                return;
            }
            WatchRewardedVideoAd_Kavo.Ask(this, ref _ask, showPopup, confirmationPopup);
        }
        catch (Exception e) { GeneralScript.SendExceptionEmail(e.Message, "function not set"); }
    }

    public void VideoWatches()
    {
        try
        {
            _ask.Rewarded();
            Log.Info("Rewarded Ad Showed Give Reward");
            var prefs = Engine.Services.Prefs;
            switch (rewardedVideoType)
            {
                case RewardedVideoType.TempUnlock:
                    OpenAndGo();
                    break;
                case RewardedVideoType.PremanentUnlock:
                    prefs.SetInt(Name, 1);
                    AdLock.SetInteraction(GameObject, true);
                    var parent = Transform.Parent?.GameObject;
                    // Without a thing to hand over to, the lock would stay over an open item: it goes as on a character.
                    if (parent == null || parent.CompareTag(CharacterTag) || item == null) Engine.Destroy(GameObject);
                    else
                    {
                        item.GetComponent<itemchk>()?.unlock();
                        giftbox?.SetActive(false);
                        selfpop?.SetActive(false);
                        if (reveal != null) reveal(item);
                        else item.SetActive(true);
                    }
                    break;
                case RewardedVideoType.VideoCountUnlock:
                    prefs.SetInt(Name, prefs.GetInt(Name, 0) + 1);
                    int c = prefs.GetInt(Name, 0);
                    if (c < unLockOnVideoCount) ShowCount(c);
                    else OpenAndGo();
                    break;
            }
            if (showPopup) confirmationPopup?.SetActive(false);
        }
        catch (Exception e) { GeneralScript.SendExceptionEmail(e.Message, "function not set"); }
    }

    public void RewardedVideoFailed()
    {
        try
        {
            if (_ask.Failed()) Engine.Services.Toast.Show("Rewarded Video Ad Failed");
        }
        catch (Exception e) { GeneralScript.SendExceptionEmail(e.Message, "function not set"); }
    }

    /// <summary>The confirmation popup's close: the request is dropped before anything was asked.</summary>
    public void RewardedVideoCancelled() => _ask.Cancel();

    private void OpenAndGo()
    {
        AdLock.SetInteraction(GameObject, true);
        Engine.Destroy(GameObject);
    }

    // Written only when the count changes, never per frame.
    private void ShowCount(int watched)
    {
        if (textToShowCount == null) return;
        textToShowCount.Value = watched.ToString(CultureInfo.InvariantCulture) + "/" + unLockOnVideoCount.ToString(CultureInfo.InvariantCulture);
    }
}
