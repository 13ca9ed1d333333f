using System.Globalization;
using KavoHome.Game.promo;
using KavoHome.Platform;

namespace KavoHome.Game.ads;

/// <summary>
/// A panel of buttons for trying the advertising layer by hand: banners, interstitials of each kind, MAX directly,
/// the cross-promotion, a test score kept under "Score" and a screenshot share.
/// </summary>
public sealed class TestAdCalls : Component
{
    public const string ScoreKey = "Score";

    public Text? RewardedText;
    /// <summary>Kept for the scenes that set it; it changes nothing.</summary>
    public int testInt;

    protected override void Start() => ShowScore(Engine.Services.Prefs.GetInt(ScoreKey, 0));

    public void ShowBanner()
    {
        Log.Info("Calling Banner");
        if (AssignAdIds_Kavo.instance is not { } ads) return;
        ads.ShowBanner();
        Engine.Services.Toast.Show("Calling banner ");
    }

    public void HideBanner()
    {
        Log.Info("Calling Banner");
        AssignAdIds_Kavo.instance?.HideBanner();
    }

    public void ShowPromotion() => ShowCrossPromotion_Kavo.instance?.ShowCrossPromo();

    public void VideoAdLovin()
    {
        var max = IntiizeLovin_Kavo.instance;
        if (max != null && max.HasInterstitalAd())
        {
            max.ShowInterstitialAd(null);
            return;
        }
        max?.LoadInterstitialAd();
        Engine.Services.Toast.Show("Not loaded");
    }

    public void InterStitial() => AssignAdIds_Kavo.instance?.CallInterstitialAd(Adspref.JustStatic, false);
    public void GamePause() => AssignAdIds_Kavo.instance?.CallInterstitialAd(Adspref.GamePause, false);
    public void GameEnd() => AssignAdIds_Kavo.instance?.CallInterstitialAd(Adspref.GameEnd, false);
    public void Selection() => AssignAdIds_Kavo.instance?.CallInterstitialAd(Adspref.Selection, false);
    public void VideoAd() => AssignAdIds_Kavo.instance?.adCaller?.CallingAdsThroughAssignIds(Adspref.Menu, false);

    public void AddReward()
    {
        var prefs = Engine.Services.Prefs;
        int score = prefs.GetInt(ScoreKey, 0) + 300;
        prefs.SetInt(ScoreKey, score);
        ShowScore(score);
    }

    /// <summary>The video for the score was not watched to its end: the score stays as it was.</summary>
    public void RewardMissed() => Log.Info("Test reward: no video watched, the score stays " + Engine.Services.Prefs.GetInt(ScoreKey, 0).ToString(CultureInfo.InvariantCulture));

    public void TakeScreenShotAndShare() => StartSequence(ScreenShare.CaptureAndShare(Engine));

    private void ShowScore(int score)
    {
        if (RewardedText != null) RewardedText.Value = score.ToString(CultureInfo.InvariantCulture);
    }
}
