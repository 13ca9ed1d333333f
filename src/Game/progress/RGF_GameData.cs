using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.progress;

/// <summary>
/// The store access for achievements: progress under the key itself, the unlock notice flag under key + "unlock",
/// the claim flag under "is" + the achievement's name. Created once per launch and kept across scene loads.
/// </summary>
public sealed class RGF_GameData : Component
{
    public static RGF_GameData? Instance { get => InstancePerLaunch.Value; set => InstancePerLaunch.Value = value; }
    private static readonly PerLaunch<RGF_GameData?> InstancePerLaunch = new(null);

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
        Engine.Scenes.DontDestroyOnLoad(GameObject);
    }

    /// <summary>
    /// The stored instance; when the first scene forgot to make one, one is made here (with a warning) so that
    /// no score is lost.
    /// </summary>
    public static RGF_GameData For(Engine engine)
    {
        if (Instance is { IsDestroyed: false } data && data.Engine == engine) return data;
        engine.Log.Warning("RGF_GameData: no achievement store in this launch; made one. Create it in the first scene");
        Instance = null;
        var made = engine.CreateObject(nameof(RGF_GameData)).AddComponent<RGF_GameData>();
        Instance = made;
        return made;
    }

    private Platform.Services.IPreferenceStore Prefs => Engine.Services.Prefs;

    public float GetAchievementProgressData(string name) => Prefs.GetFloat(GameKeys.AchievementProgress(name), 0f);

    public void SetAchievementProgressData(string name, float prograss) => Prefs.SetFloat(GameKeys.AchievementProgress(name), prograss);

    public bool GetAchievemenClaim(string name) => GameKeys.IsSet(Prefs.GetInt(GameKeys.AchievementClaimed(name), 0));

    public void SetAchievemenClaim(string name, bool value) => Prefs.SetInt(GameKeys.AchievementClaimed(name), value ? 1 : 0);

    public bool GetAchievemenIsUnlock(string name) => GameKeys.IsSet(Prefs.GetInt(GameKeys.AchievementUnlocked(name), 0));

    public void SetAchievemenIsUnlock(string name, bool value) => Prefs.SetInt(GameKeys.AchievementUnlocked(name), value ? 1 : 0);
}
