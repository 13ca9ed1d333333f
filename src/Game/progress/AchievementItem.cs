using System.Globalization;
using KavoHome.Platform;

namespace KavoHome.Game.progress;

/// <summary>One row of the achievements panel: icon, texts, progress bar and the claim button.</summary>
public sealed class AchievementItem : Component
{
    public const string ClickSoundName = "click_s";

    public Image? image;
    public Text? name;
    public string key = "";
    public Text? Description, rewardText, target, curentProgress;
    /// <summary>A horizontal bar: its fill amount is progress / target.</summary>
    public Image? progressSlider;
    public GameObject? claimedImage, rewardImage, claimBtn;
    public float currentp, targetP;
    /// <summary>Claimed during this showing: the claim button stays hidden.</summary>
    [NonSerialized] public bool chk;

    protected override void Start() => SetProgressBar();

    protected override void Update()
    {
        if (chk && claimBtn != null && claimBtn.ActiveSelf) claimBtn.SetActive(false);
    }

    public void SetProgressBar()
    {
        if (progressSlider == null) return;
        progressSlider.FillAmount = AchievementText.Fill(RGF_GameData.For(Engine).GetAchievementProgressData(key), targetP);
    }

    /// <summary>The row's claim button.</summary>
    public void ClaimBtn()
    {
        string rowName = name?.Value ?? "";
        var store = RGF_GameData.For(Engine);
        // A second call (a scripted double press) must not take a second badge count for one achievement.
        if (chk || store.GetAchievemenClaim(rowName)) return;

        Engine.Find(ClickSoundName)?.GetComponent<AudioSource>()?.Play();
        string reward = rewardText?.Value ?? "";
        // A claimed reward comes as hearts, so trophies help open the rooms' locked areas; a row whose reward is
        // not a whole number still claims, with nothing credited.
        if (int.TryParse(reward, NumberStyles.Integer, CultureInfo.InvariantCulture, out int hearts))
        {
            if (hearts > 0) EconomySystem.Change(Engine, hearts);
        }
        else Log.Warning($"AchievementItem on {GameObject}: reward text '{reward}' is not a whole number; give the achievement integer RewardPoints");

        claimBtn?.SetActive(false);
        claimedImage?.SetActive(true);
        chk = true;
        RGF_GlobalConstant.notificationCount--;
        store.SetAchievemenClaim(rowName, true);
    }
}
