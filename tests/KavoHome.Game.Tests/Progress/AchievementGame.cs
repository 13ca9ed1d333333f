using KavoHome.Game.progress;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Progress;

/// <summary>The real game, taken straight to the street with consent stored, and handles on its achievement objects.</summary>
internal sealed class AchievementGame
{
    public AchievementGame(MemoryPreferenceStore? prefs = null, IPreferenceStore? store = null)
    {
        prefs ??= new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        // Consent goes into the custom store as well, because that store replaces prefs as the one
        // the game reads.
        store?.SetInt(GameKeys.PrivacyPolicy, 1);
        Game = new GameHost(prefs, configure: store == null ? null : s => s.Prefs = store);
        Game.Step();
        Game.Engine.Scenes.LoadScene(GameScenes.OutDoor);
        Assert.True(Game.RunUntilScene(GameScenes.OutDoor, 1));
        Game.Step(2);
    }

    /// <summary>
    /// A store in which the free bronze trophy, which every opening of the trophies scores on, was unlocked and
    /// claimed in an earlier launch: the openings of a test about other trophies add nothing to count or show.
    /// </summary>
    public static MemoryPreferenceStore BronzeClaimed(MemoryPreferenceStore? prefs = null)
    {
        prefs ??= new MemoryPreferenceStore();
        var bronze = AchievementsUi.List.Single(x => x.Key == TrophyKeys.BronzeFree);
        prefs.SetInt(bronze.Key + "unlock", 1);
        prefs.SetInt("is" + bronze.Name, 1);
        return prefs;
    }

    public GameHost Game { get; }
    public Engine Engine => Game.Engine;
    public IPreferenceStore Prefs => Engine.Services.Prefs;
    public AchievementUpdater Updater => AchievementUpdater.Instance ?? throw new Xunit.Sdk.XunitException("no AchievementUpdater");
    public GameObject Toast => Updater.achivementUpdateNotification!;
    public GameObject Notice => Updater.achivementUnlockNotification!;
    public GameObject AB => Game.Find(AchivementButton.ObjectName);
    public GameObject Badge => AB.GetComponent<AchivementButton>()!.notificationCircle!;
    public AchievementManager Manager => AB.Transform.Parent!.Find(AchievementsUi.PanelName)!.GameObject.GetComponent<AchievementManager>()!;
    public GameObject Panel => Manager.GameObject;

    /// <summary>
    /// Rows stand in the order of AchievementsUi.List, so the key's index there picks the row. An
    /// unknown key gives -1 and the lookup throws.
    /// </summary>
    public AchievementItem Row(string key) =>
        Manager.achievementsRows[AchievementsUi.List.ToList().FindIndex(a => a.Key == key)].GetComponent<AchievementItem>()!;

    public void OpenPanel()
    {
        Game.Click(AchivementButton.ObjectName);
        // Checked here so that a click that missed fails at once and not in a later assertion.
        Assert.True(Panel.ActiveInHierarchy);
    }

    public void ClosePanel()
    {
        Game.Click(Panel.Transform.Find("Card/Close")!.GameObject.GetComponent<Button>()!);
        Assert.False(Panel.ActiveSelf);
    }

    /// <summary>The first showing fills the tables the updater looks scores up in.</summary>
    public void ShowPanelOnce()
    {
        OpenPanel();
        ClosePanel();
    }

    public void Claim(string key) => Game.Click(Row(key).claimBtn!.GetComponent<Button>()!);
}
