using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.progress;

/// <summary>
/// The achievements panel: fills one row per achievement each time it is shown. When it is made (once a launch,
/// with the persistent objects) it fills the class-wide tables the updater looks scores up in and counts the
/// completed, unclaimed achievements for the badge, so the first score of a launch already shows its notice.
/// </summary>
public sealed class AchievementManager : Component
{
    /// <summary>The first panel enabled in this launch.</summary>
    public static AchievementManager? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<AchievementManager?> instancePerLaunch = new(null);
    /// <summary>Targets, names (the titles the rows show) and keys in list order; filled once a launch by <see cref="FillTables"/>.</summary>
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

    /// <summary>
    /// Fills the class-wide tables from <see cref="Achievements"/> and counts what can be claimed for the badge, once
    /// a launch; a panel shown first fills them itself.
    /// </summary>
    public void FillTables()
    {
        if (getAllTargetProcess || achivementKeys.Count != 0) return;
        var store = RGF_GameData.For(Engine);
        foreach (var achievement in Achievements)
        {
            achivementTargetPrograss.Add(achievement.TargetProgress);
            achivementName.Add(achievement.Name);
            achivementKeys.Add(achievement.Key);
            if (store.GetAchievementProgressData(achievement.Key) >= achievement.TargetProgress && !store.GetAchievemenClaim(achievement.Name))
                RGF_GlobalConstant.notificationCount++;
        }
        getAllTargetProcess = true;
    }

    /// <summary>The title the panel shows for a key, or null for a key of no achievement.</summary>
    public static string? TitleOf(string key)
    {
        int i = achivementKeys.IndexOf(key);
        return i >= 0 && i < achivementName.Count ? achivementName[i] : null;
    }

    /// <summary>Fills the panel from the stored progress and claim flags.</summary>
    public void InitaiteAchivement()
    {
        FillTables();
        foreach (var shown in AchivementObjGenrated)
            if (!shown.IsDestroyed) shown.SetActive(false);
        AchivementObjGenrated.Clear();

        var store = RGF_GameData.For(Engine);
        for (int i = 0; i < Achievements.Count; i++)
        {
            var achievement = Achievements[i];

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
            Fill(itemInfo, achievement, store);
            if (achivementContainer != null) row.Transform.SetParent(achivementContainer, false);
        }
    }

    private void Fill(AchievementItem item, Achievement achievement, RGF_GameData store)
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
            else item.claimBtn?.SetActive(true);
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
