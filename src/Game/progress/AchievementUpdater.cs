using System.Collections;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.progress;

/// <summary>
/// Scores play events on achievements: every score is stored; a score below the target queues a 2-second toast
/// and one that reaches it shows the unlock notice (once), each with the trophy's picture, title and points.
/// Created once per launch and kept across scene loads.
/// </summary>
public sealed class AchievementUpdater : Component
{
    public static AchievementUpdater? Instance { get => InstancePerLaunch.Value; set => InstancePerLaunch.Value = value; }
    private static readonly PerLaunch<AchievementUpdater?> InstancePerLaunch = new(null);

    private static readonly WaitForSeconds ToastGap = new(0.1f);

    /// <summary>The unlock notice and the toast (both carry <see cref="AchivementUnlockNotification"/>).</summary>
    public GameObject? achivementUnlockNotification, achivementUpdateNotification;

    /// <summary>Queued toasts by queue number: key, points added, progress before.</summary>
    [NonSerialized] public Dictionary<int, (string name, float progress, float preValue)> dictionaryToQue = new();
    /// <summary>The last queue number used; numbers only grow during a launch.</summary>
    [NonSerialized] public int count;
    /// <summary>A toast is showing (or about to).</summary>
    [NonSerialized] public bool playing;
    /// <summary>Progress before the last score.</summary>
    [NonSerialized] public float data;
    /// <summary>The switch, an environment variable: "1" makes a key of no trophy fail loudly (the tests set it).</summary>
    public const string StrictKeysSwitch = "KAVOHOME_STRICT_KEYS";

    /// <summary>
    /// A key of no trophy throws (under test) instead of being logged once (in play). Taken from
    /// <see cref="StrictKeysSwitch"/> when the updater is made: the process's environment, not class-wide state.
    /// </summary>
    [NonSerialized] public bool failOnUnknownKey = Environment.GetEnvironmentVariable(StrictKeysSwitch) == "1";
    private readonly HashSet<string> _unknownLogged = new();

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
        count = 0;
        playing = false;
        dictionaryToQue.Clear();
        Engine.Scenes.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Scores <paramref name="progress"/> points on the achievement with key <paramref name="name"/>.</summary>
    public void Add(string name, float progress)
    {
        if (!TrophyKeys.IsKnown(name)) Unknown(name);
        var store = RGF_GameData.For(Engine);
        float p0 = store.GetAchievementProgressData(name);
        data = p0;
        store.SetAchievementProgressData(name, p0 + progress);
        Log.Info("1");

        int index = AchievementManager.achivementKeys.IndexOf(name);
        Log.Info("2");
        if (index < 0 || index >= AchievementManager.achivementTargetPrograss.Count) return;

        float p1 = store.GetAchievementProgressData(name);
        float t = AchievementManager.achivementTargetPrograss[index];
        if (p1 >= t)
        {
            if (!store.GetAchievemenIsUnlock(name))
            {
                store.SetAchievemenIsUnlock(name, true);
                // Complete already before this score: the panel's first showing counted it (or it was claimed),
                // so counting it again would leave the badge showing something that cannot be claimed.
                if (p0 < t) RGF_GlobalConstant.notificationCount++;
                // Filled before it shows, so it comes into view with this trophy's texts.
                var notice = achivementUnlockNotification?.GetComponent<AchivementUnlockNotification>();
                // A child reads the trophy's title, as the panel shows it, not the key the play code scores on.
                if (notice?.descriptionText != null) notice.descriptionText.Value = (AchievementManager.TitleOf(name) ?? name) + " is Unlocked";
                notice?.ShowPoints(p0, progress);
                notice?.ShowIcon(name, complete: true);
                achivementUnlockNotification?.SetActive(true);
            }
            return;
        }

        count++;
        Log.Info("3");
        dictionaryToQue[count] = (name, progress, p0);
        Log.Info("4");
        Log.Info("dictionaryToQue: " + dictionaryToQue.Count);
        StartShowNotification();
    }

    private void Unknown(string name)
    {
        if (failOnUnknownKey)
            throw new ArgumentException($"achievement key '{name}' is in no trophy; score on a TrophyKeys constant or add the trophy to AchievementsUi.List", nameof(name));
        if (_unknownLogged.Add(name)) Log.Warning($"Achievements: key '{name}' is in no trophy; its points are kept but win nothing");
    }

    /// <summary>Shows the next queued toast unless one is showing.</summary>
    public void StartShowNotification()
    {
        if (dictionaryToQue.Count == 0 || playing) return;
        playing = true;
        StartSequence(ShowNext(), nameof(ShowNext));
    }

    private IEnumerator ShowNext()
    {
        yield return ToastGap;
        if (dictionaryToQue.Count == 0) { playing = false; yield break; }
        int first = int.MaxValue;
        foreach (var k in dictionaryToQue.Keys) if (k < first) first = k;
        var entry = dictionaryToQue[first];
        CallToUpdateNotification(entry.name, entry.progress, entry.preValue, first);
    }

    /// <summary>Takes entry <paramref name="key"/> out of the queue and shows its toast.</summary>
    public void CallToUpdateNotification(string name, float progress, float preValue, int key)
    {
        dictionaryToQue.Remove(key);
        if (achivementUpdateNotification == null) { playing = false; return; }
        var toast = achivementUpdateNotification.GetComponent<AchivementUnlockNotification>();
        if (toast != null)
        {
            if (toast.descriptionText != null) toast.descriptionText.Value = AchievementManager.TitleOf(name) ?? name;
            toast.ShowPoints(preValue, progress);
            toast.ShowIcon(name, complete: false);
        }
        achivementUpdateNotification.SetActive(true);
    }
}
