/*
 * Checks the achievement code on tiny hand-built scenes: claiming a row, filling a panel,
 * formatting progress, scoring without a store, and duplicate singletons. Scene starts a headless
 * engine around a build callback, and Row assembles an AchievementItem from the parts a claim
 * works on. Tests capture objects inside the callback and act on them once Scene has returned. The
 * badge count, the manager's key tables and the Instance properties are static, so the claim tests
 * set the count themselves instead of relying on what is there.
 */
using KavoHome.Game.progress;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Progress;

/// <summary>Small scenes for the cases the real game's data never produces.</summary>
public class AchievementComponentTests
{
    /// <summary>
    /// By the time this returns, build has run and one frame has passed, which is why callers can
    /// use the objects they captured with a null-forgiving operator.
    /// </summary>
    private static HeadlessHost Scene(Action<Engine> build)
    {
        // Starting is held back so that the in-memory store is in place before anything in the
        // scene reads or writes preferences.
        var host = new HeadlessHost(new[] { new SceneDefinition("test", build) }, start: false);
        host.Engine.Services.Prefs = new MemoryPreferenceStore();
        host.Engine.Start();
        host.Step();
        return host;
    }

    /// <summary>
    /// The reward is passed as text because a claim parses it from the label. The claimed image
    /// starts hidden, so seeing it active later proves that the claim showed it.
    /// </summary>
    private static AchievementItem Row(Engine e, string rowName, string reward)
    {
        var row = e.CreateObject("Row").AddComponent<AchievementItem>();
        row.name = e.CreateObject("Name", row.Transform).AddComponent<Text>();
        row.name.Value = rowName;
        row.rewardText = e.CreateObject("Reward", row.Transform).AddComponent<Text>();
        row.rewardText.Value = reward;
        row.claimBtn = e.CreateObject("Claim", row.Transform);
        row.claimedImage = e.CreateObject("Claimed", row.Transform);
        row.claimedImage.SetActive(false);
        return row;
    }

    /// <summary>
    /// "10" credits 10 hearts. "lots" and the empty string log the warning and credit nothing. "-5"
    /// is a whole number, so it brings no warning, yet the hearts stay at 0. In all four cases the
    /// row still ends up claimed.
    /// </summary>
    [Theory]
    [InlineData("10", false, 10)]
    [InlineData("lots", true, 0)]
    [InlineData("", true, 0)]
    [InlineData("-5", false, 0)]
    public void Claiming_credits_a_whole_number_reward_as_hearts_and_claims_whatever_it_holds(string reward, bool warns, int hearts)
    {
        AchievementItem? row = null;
        var host = Scene(e =>
        {
            e.CreateObject("Data").AddComponent<RGF_GameData>();
            row = Row(e, "Car Trip", reward);
        });
        // Set after the scene is up, so the claim starts from exactly 1 whatever the static held
        // before.
        RGF_GlobalConstant.notificationCount = 1;

        row!.ClaimBtn();
        Assert.False(row.claimBtn!.ActiveSelf);
        Assert.True(row.claimedImage!.ActiveSelf);
        Assert.Equal(0, RGF_GlobalConstant.notificationCount);
        // The claimed flag is stored under "is" plus the row's shown name, not under the
        // achievement's key.
        Assert.Equal(1, host.Engine.Services.Prefs.GetInt("isCar Trip"));
        Assert.Equal(warns, host.LogSink.Contains("is not a whole number"));
        Assert.Equal(hearts, host.Engine.Services.Prefs.GetInt(GameKeys.TotalHearts));
    }

    [Fact]
    public void A_second_claim_of_the_same_row_takes_nothing_more_from_the_badge()
    {
        AchievementItem? row = null;
        Scene(e =>
        {
            e.CreateObject("Data").AddComponent<RGF_GameData>();
            row = Row(e, "Car Trip", "10");
        });
        // Starting at 2 makes a second decrement visible as 0. From 1, a count that merely stops
        // at zero would pass as well.
        RGF_GlobalConstant.notificationCount = 2;
        row!.ClaimBtn();
        row.ClaimBtn();
        Assert.Equal(1, RGF_GlobalConstant.notificationCount);
    }

    [Fact]
    public void A_panel_with_fewer_rows_than_achievements_fills_what_it_has_and_says_once_what_is_missing()
    {
        AchievementManager? manager = null;
        AchievementItem? only = null;
        var host = Scene(e =>
        {
            e.CreateObject("Data").AddComponent<RGF_GameData>();
            var panel = e.CreateObject("Panel");
            // The panel is inactive before the manager is added, so its first showing comes only
            // after the lists below are filled.
            panel.SetActive(false);
            manager = panel.AddComponent<AchievementManager>();
            manager.Achievements.Add(new Achievement { Key = "Car", Name = "Car Trip", TargetProgress = 250 });
            manager.Achievements.Add(new Achievement { Key = "Fire", Name = "Fire Fighter", TargetProgress = 0 });
            only = Row(e, "", "0");
            only.progressSlider = e.CreateObject("Fill", only.Transform).AddComponent<Image>();
            only.curentProgress = e.CreateObject("Progress", only.Transform).AddComponent<Text>();
            only.GameObject.SetActive(false);
            manager.achievementsRows.Add(only.GameObject);
        });

        manager!.GameObject.SetActive(true);
        // Closing and showing again proves that the tables are not appended to twice and that the
        // missing row is reported once, not once per showing.
        manager.Close();
        manager.GameObject.SetActive(true);
        Assert.Equal(new[] { "Car", "Fire" }, AchievementManager.achivementKeys);
        Assert.Equal(new[] { 250f, 0f }, AchievementManager.achivementTargetPrograss);
        Assert.Equal("Car Trip", only!.name!.Value);
        Assert.Single(manager.AchivementObjGenrated);
        Assert.Equal(1, host.LogSink.Count("no row with an AchievementItem for 'Fire'"));
    }

    [Fact]
    public void A_target_of_0_counts_as_reached_and_the_bar_stays_a_number()
    {
        // A plain division would give NaN for 0 / 0 and -5 for 5 / -1; both count as full. 50 / 10
        // is capped from 5 to 1. Plain must also avoid the exponent form that .NET gives 1e7f by
        // default, "1E+07".
        Assert.Equal(1f, AchievementText.Fill(0, 0));
        Assert.Equal(1f, AchievementText.Fill(5, -1));
        Assert.Equal(0.5f, AchievementText.Fill(5, 10));
        Assert.Equal(1f, AchievementText.Fill(50, 10));
        Assert.Equal("12.5", AchievementText.Plain(12.5f));
        Assert.Equal("10000000", AchievementText.Plain(1e7f));
    }

    [Fact]
    public void Without_a_store_in_the_scene_a_score_is_still_kept_and_the_fault_is_named()
    {
        AchievementUpdater? updater = null;
        var host = Scene(e => updater = e.CreateObject("Updater").AddComponent<AchievementUpdater>());
        // Two scores show both halves of the rule: progress adds up to 100, while the message
        // about the missing store appears once.
        updater!.Add("Car", 50);
        updater.Add("Car", 50);
        Assert.Equal(100f, host.Engine.Services.Prefs.GetFloat("Car"));
        Assert.Equal(1, host.LogSink.Count("no achievement store in this launch"));
    }

    [Fact]
    public void The_first_store_and_updater_stay_the_instances_and_every_copy_survives_loads()
    {
        GameObject? second = null;
        Scene(e =>
        {
            e.CreateObject("A").AddComponent<RGF_GameData>();
            e.CreateObject("U1").AddComponent<AchievementUpdater>();
            second = e.CreateObject("U2");
            second.AddComponent<AchievementUpdater>();
        });
        Assert.Equal("U1", AchievementUpdater.Instance!.Name);
        Assert.Equal("A", RGF_GameData.Instance!.Name);
        // The later updater is neither destroyed nor left in its scene: it moves to the persistent
        // scene although it is not the Instance.
        Assert.Equal(SceneManager.PersistentSceneName, second!.Scene!.Name);
    }
}
