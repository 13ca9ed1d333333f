using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.progress;

/// <summary>
/// The achievements panel: fills one row per achievement each time it is shown. Its first showing in a launch
/// fills the class-wide tables the updater looks scores up in, and counts the completed, unclaimed achievements
/// for the badge.
/// </summary>
public sealed class AchievementManager : Component
{
    /// <summary>The first panel enabled in this launch.</summary>
    public static AchievementManager? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<AchievementManager?> instancePerLaunch = new(null);
    /// <summary>Targets, names and keys in list order; empty until the first showing in a launch.</summary>
    public static List<float> achivementTargetPrograss => achivementTargetPrograssPerLaunch.Value;
    private static readonly PerLaunch<List<float>> achivementTargetPrograssPerLaunch = PerLaunch<List<float>>.Made(static () => new());
    public static List<string> achivementName => achivementNamePerLaunch.Value;
    private static readonly PerLaunch<List<string>> achivementNamePerLaunch = PerLaunch<List<string>>.Made(static () => new());
    public static List<string> achivementKeys => achivementKeysPerLaunch.Value;
    private static readonly PerLaunch<List<string>> achivementKeysPerLaunch = PerLaunch<List<string>>.Made(static () => new());

    public List<Achievement> Achievements = new();
    /// <summary>One row per achievement, in the same order.</summary>
    public List<GameObject> achievementsRows = new();
    /// <summary>Optional parent the rows are moved under.</summary>
    public Transform? achivementContainer;

    [NonSerialized] public List<GameObject> AchivementObjGenrated = new();
    [NonSerialized] public bool getAllTargetProcess;
    [NonSerialized] public AchievementItem? itemInfo;
    [NonSerialized] private bool _reportedRows;

    protected override void OnEnable()
    {
        if (instance == null) instance = this;
        InitaiteAchivement();
    }

    /// <summary>Fills the panel from the stored progress and claim flags.</summary>
    public void InitaiteAchivement()
    {
        foreach (var shown in AchivementObjGenrated)
            if (!shown.IsDestroyed) shown.SetActive(false);
        AchivementObjGenrated.Clear();

        var store = RGF_GameData.For(Engine);
        // The tables are class-wide: a second panel in the same launch must neither append nor count again.
        bool firstShowing = !getAllTargetProcess && achivementKeys.Count == 0;
        for (int i = 0; i < Achievements.Count; i++)
        {
            var achievement = Achievements[i];
            if (firstShowing)
            {
                achivementTargetPrograss.Add(achievement.TargetProgress);
                achivementName.Add(achievement.Name);
                achivementKeys.Add(achievement.Key);
            }

            var row = i < achievementsRows.Count ? achievementsRows[i] : null;
            itemInfo = row is { IsDestroyed: false } ? row.GetComponent<AchievementItem>() : null;
            if (itemInfo == null)
            {
                if (!_reportedRows)
                {
                    _reportedRows = true;
                    Log.Warning($"AchievementManager on {GameObject}: no row with an AchievementItem for '{achievement.Key}' (row {i}); give achievementsRows one row per achievement");
                }
                continue;
            }
            row!.SetActive(true);
            AchivementObjGenrated.Add(row);
            Fill(itemInfo, achievement, store, firstShowing);
            if (achivementContainer != null) row.Transform.SetParent(achivementContainer, false);
        }
        getAllTargetProcess = true;
    }

    private void Fill(AchievementItem item, Achievement achievement, RGF_GameData store, bool firstShowing)
    {
        if (item.name != null) item.name.Value = achievement.Name;
        if (item.Description != null) item.Description.Value = achievement.Description;
        item.key = achievement.Key;

        float progress = store.GetAchievementProgressData(achievement.Key);
        float target = achievement.TargetProgress;
        if (item.progressSlider != null) item.progressSlider.FillAmount = AchievementText.Fill(progress, target);

        if (progress >= target)
        {
            if (item.image != null) item.image.Sprite = achievement.IconComplete;
            if (store.GetAchievemenClaim(achievement.Name)) item.claimedImage?.SetActive(true);
            else
            {
                item.claimBtn?.SetActive(true);
                if (firstShowing) RGF_GlobalConstant.notificationCount++;
            }
            item.rewardImage?.SetActive(false);
            if (item.curentProgress != null) item.curentProgress.Value = AchievementText.Plain(target);
        }
        else
        {
            item.rewardImage?.SetActive(true);
            if (item.image != null) item.image.Sprite = achievement.IconIncomplete;
            if (item.curentProgress != null) item.curentProgress.Value = AchievementText.Plain(progress);
        }

        if (item.target != null) item.target.Value = AchievementText.Plain(target);
        if (item.rewardText != null) item.rewardText.Value = achievement.RewardPoints.ToString(System.Globalization.CultureInfo.InvariantCulture);
        item.currentp = progress;
        item.targetP = target;
        Log.Info(AchievementText.Plain(progress) + "Name:" + achievement.Name);
    }

    /// <summary>Hides the panel.</summary>
    public void Close() => GameObject.SetActive(false);
}
