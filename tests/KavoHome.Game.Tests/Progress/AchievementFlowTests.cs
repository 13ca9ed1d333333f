/*
 * Plays the achievement system through the real game: scores enter through AchievementUpdater.Add,
 * and their effects are read from the preferences, the toast, the unlock notice, the panel's rows
 * and the badge on the AB button. Progress is stored under the trophy's key, the given notice
 * under key plus "unlock", and the claim under "is" plus the trophy's name. Opening the panel
 * itself scores 7 on BronzeFree, so tests about other trophies start from BronzeClaimed or wait
 * for that toast to end. The log is part of what is checked, so tests clear it just before the
 * score they examine.
 */
using System.Numerics;
using KavoHome.Game.progress;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Progress;

public class AchievementFlowTests
{
    /// <summary>
    /// Length of one step in seconds; the timing test states its tolerances in multiples of it,
    /// since a change can only be seen at a step.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void AB_is_hidden_on_the_splash_and_in_the_menu_and_shown_in_every_room()
    {
        var prefs = new MemoryPreferenceStore();
        // With consent stored, the splash goes on to the menu without any input.
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        var game = new GameHost(prefs);
        game.Step(2);
        var ab = game.Find(AchivementButton.ObjectName).Transform;
        var holder = ab.Parent!;
        Assert.Equal(PersistentObjects.AchievementHolderName, holder.GameObject.Name);
        // Hiding is done by scale, not by deactivating, so the objects can still be found while
        // invisible. Holder and button are both checked, because each carries its own scale.
        Assert.Equal(Vector3.Zero, holder.LocalScale);
        Assert.Equal(Vector3.Zero, ab.LocalScale);

        Assert.True(game.RunUntilScene(GameScenes.Menu, 5));
        game.Step(2);
        Assert.Equal(Vector3.Zero, holder.LocalScale);
        Assert.Equal(Vector3.Zero, ab.LocalScale);

        foreach (var room in new[] { GameScenes.OutDoor, GameScenes.LivingKitchen, GameScenes.BabyRoom })
        {
            game.Engine.Scenes.LoadScene(room);
            Assert.True(game.RunUntilScene(room, 1));
            game.Step(2);
            // The shown scale has 0 for z as well, so comparing with a uniform 0.7 would fail.
            Assert.Equal(new Vector3(0.7f, 0.7f, 0), holder.LocalScale);
            Assert.Equal(new Vector3(0.7f, 0.7f, 0), ab.LocalScale);
        }
        // The store and the updater came with the splash and are still the first ones.
        Assert.Same(AchievementUpdater.Instance, game.Engine.FindObjectOfType<AchievementUpdater>());
        Assert.Equal(SceneManager.PersistentSceneName, RGF_GameData.Instance!.GameObject.Scene!.Name);
    }

    [Fact]
    public void The_first_scores_of_a_launch_show_their_notices_before_the_trophies_were_ever_opened()
    {
        var a = new AchievementGame();
        // Add looks keys up in these static tables. Finding them filled before the panel was ever
        // opened is what lets the first score of a launch produce a toast.
        Assert.Equal(AchievementsUi.List.Select(x => x.Key), AchievementManager.achivementKeys);
        a.Game.Log.Clear();
        a.Updater.Add("Car", 50);
        // The updater logs its progress through Add: a score that ends in a queued toast passes
        // steps 1 to 4 and then prints the queue length.
        Assert.Equal(new[] { "1", "2", "3", "4", "dictionaryToQue: 1" }, Texts(a.Game.Log));
        // The toast comes up about 0.1 seconds after the score, so 0.2 is late enough to see it
        // and well inside its 2 seconds.
        a.Game.Advance(0.2f);
        Assert.True(a.Toast.ActiveSelf);
        var toast = a.Toast.GetComponent<AchivementUnlockNotification>()!;
        Assert.Equal("Car Trip", toast.descriptionText!.Value);
        Assert.Equal(("0", "+50"), (toast.alreadyPoints!.Value, toast.addingPoints!.Value));

        // 50 + 250 = 300 passes the target of 250. The unlock notice is up as soon as Add returns,
        // without waiting for the toast that is still showing.
        a.Updater.Add("Car", 250);
        Assert.True(a.Notice.ActiveSelf);
        var notice = a.Notice.GetComponent<AchivementUnlockNotification>()!;
        Assert.Equal("Car Trip is Unlocked", notice.descriptionText!.Value);
        // alreadyPoints is the progress before this score, not the new total of 300.
        Assert.Equal(("50", "+250"), (notice.alreadyPoints!.Value, notice.addingPoints!.Value));
        Assert.Equal(1, a.Prefs.GetInt("Carunlock"));
        Assert.Equal(1, RGF_GlobalConstant.notificationCount);
        Assert.Equal(300f, a.Prefs.GetFloat("Car"));
    }

    [Fact]
    public void The_first_showing_fills_the_tables_in_list_order_and_logs_each_row()
    {
        var prefs = new MemoryPreferenceStore();
        // One trophy gets stored progress so that the row log, which is progress followed by
        // "Name:" and the name, is checked with a value other than 0.
        prefs.SetFloat("Truck", 100);
        var a = new AchievementGame(prefs);
        a.OpenPanel();

        Assert.Equal(AchievementsUi.List.Select(x => x.Key), AchievementManager.achivementKeys);
        Assert.Equal(AchievementsUi.List.Select(x => x.Name), AchievementManager.achivementName);
        Assert.Equal(AchievementsUi.List.Select(x => x.Target), AchievementManager.achivementTargetPrograss);
        Assert.Same(a.Manager, AchievementManager.instance);
        Assert.True(a.Manager.getAllTargetProcess);
        Assert.Equal(AchievementsUi.List.Length, a.Manager.AchivementObjGenrated.Count);
        Assert.All(a.Manager.achievementsRows, r => Assert.True(r.ActiveSelf));
        Assert.True(a.Game.Log.Contains("100Name:Vroom Vroom"));
        Assert.True(a.Game.Log.Contains("0Name:Car Trip"));
        // Opening the trophies scored the free bronze one before the rows were filled.
        Assert.True(a.Game.Log.Contains("7Name:Bronze Trophy"));

        // A second showing must reuse the filled tables and rows; appending again would double
        // both counts.
        a.ClosePanel();
        a.OpenPanel();
        Assert.Equal(AchievementsUi.List.Length, AchievementManager.achivementKeys.Count);
        Assert.Equal(AchievementsUi.List.Length, a.Manager.AchivementObjGenrated.Count);
    }

    /// <summary>
    /// The three cases cover equality (200 + 50 = 250), a crossing (230 + 50 = 280) and a large
    /// jump (0 + 1000), so the comparison has to be "at or above", not "equal".
    /// </summary>
    [Theory]
    [InlineData(200f, 50f)]  // reaches 250 exactly
    [InlineData(230f, 50f)]  // crosses it
    [InlineData(0f, 1000f)]  // jumps far past it
    public void A_score_that_reaches_the_target_shows_the_unlock_notice_once_and_later_scores_show_nothing(float before, float points)
    {
        var prefs = AchievementGame.BronzeClaimed();
        prefs.SetFloat("Car", before);
        var a = new AchievementGame(prefs);
        a.ShowPanelOnce();
        a.Game.Advance(2.5f); // the toast of the bronze trophy's points, scored by the opening, is over
        Assert.Equal(0, RGF_GlobalConstant.notificationCount);
        a.Game.Log.Clear();

        a.Updater.Add("Car", points);
        Assert.True(a.Notice.ActiveSelf);
        Assert.Equal("Car Trip is Unlocked", a.Notice.GetComponent<AchivementUnlockNotification>()!.descriptionText!.Value);
        Assert.Equal(1, a.Prefs.GetInt("Carunlock"));
        Assert.Equal(1, RGF_GlobalConstant.notificationCount);
        // An unlocking score is not queued as a toast, which is also why the log stops after "1"
        // and "2".
        Assert.Empty(a.Updater.dictionaryToQue);
        Assert.Equal(new[] { "1", "2" }, Texts(a.Game.Log));
        // The badge follows the static count on the next step, so it cannot be checked straight
        // after Add.
        a.Game.Step();
        Assert.True(a.Badge.ActiveSelf);
        Assert.Equal("1", a.AB.GetComponent<AchivementButton>()!.notificationCircleText!.Value);

        // The notice lasts 2 seconds. With the step above, about 1.92 seconds have passed here and
        // it is still up; after 0.2 more it must be gone and the updater free to play again.
        a.Game.Advance(1.9f);
        Assert.True(a.Notice.ActiveSelf);
        Assert.False(a.Toast.ActiveSelf);
        a.Game.Advance(0.2f);
        Assert.False(a.Notice.ActiveSelf);
        Assert.False(a.Updater.playing);

        a.Updater.Add("Car", 50);
        a.Updater.Add("Car", 50);
        // 180 steps are 3 seconds, longer than the toast's delay and showing together. Checking at
        // each step catches even a one-frame flash.
        for (int i = 0; i < 180; i++)
        {
            a.Game.Step();
            Assert.False(a.Notice.ActiveSelf);
            Assert.False(a.Toast.ActiveSelf);
        }
        // Progress keeps growing past the target: in the first case 200 + 50 + 100 = 350.
        Assert.Equal(before + points + 100, a.Prefs.GetFloat("Car"));
        Assert.Equal(1, RGF_GlobalConstant.notificationCount);
    }

    [Fact]
    public void Three_quick_scores_below_the_target_give_three_toasts_in_order_2_seconds_each()
    {
        var a = new AchievementGame();
        a.ShowPanelOnce();
        a.Game.Advance(2.5f); // the toast of the bronze trophy's points, scored by the opening, is over
        // count is a running total of queued toasts and may already include earlier ones, so it is
        // compared with this baseline.
        int before = a.Updater.count;
        a.Game.Log.Clear();
        a.Updater.Add("Car", 50);
        Assert.Equal(new[] { "1", "2", "3", "4", "dictionaryToQue: 1" }, Texts(a.Game.Log));
        a.Game.Step();
        a.Updater.Add("Car", 50);
        a.Updater.Add("Truck", 50);
        Assert.Equal(before + 3, a.Updater.count);
        // Taken one step after the first score, so the first toast is due slightly less than 0.1
        // seconds from here. The 2-frame tolerance below absorbs that.
        double scoredAt = a.Engine.Time.Time;

        // Each entry is one full showing, from the first step at which the toast is seen active to
        // the first at which it is seen hidden.
        var shows = new List<(double From, double To, string Text, string Already, string Adding)>();
        var toast = a.Toast.GetComponent<AchivementUnlockNotification>()!;
        double? from = null;
        // Three toasts need about 3 × (0.1 + 2) = 6.3 seconds, so 8 seconds sees them all end and
        // would reveal a fourth.
        for (int i = 0; i < 60 * 8; i++)
        {
            a.Game.Step();
            double now = a.Engine.Time.Time;
            if (a.Toast.ActiveSelf && from == null) from = now;
            if (!a.Toast.ActiveSelf && from != null)
            {
                // The texts are read just after hiding, which works because the next toast
                // overwrites them only after its own 0.1 second delay.
                shows.Add((from.Value, now, toast.descriptionText!.Value, toast.alreadyPoints!.Value, toast.addingPoints!.Value));
                from = null;
            }
        }

        // Each queued toast keeps the progress from the moment of its score: the second Car entry
        // says 50 and not 0, although the first was still waiting when it was queued.
        Assert.Equal(new[] { ("Car Trip", "0", "+50"), ("Car Trip", "50", "+50"), ("Vroom Vroom", "0", "+50") },
            shows.Select(s => (s.Text, s.Already, s.Adding)));
        Assert.InRange(shows[0].From - scoredAt, 0.1 - 2 * Frame, 0.1 + 2 * Frame);
        foreach (var s in shows) Assert.InRange(s.To - s.From, 2 - 1.5 * Frame, 2 + 1.5 * Frame);
        // The pause between toasts is checked as well, so consecutive toasts must visibly go away
        // instead of just changing their text.
        for (int i = 1; i < shows.Count; i++) Assert.InRange(shows[i].From - shows[i - 1].To, 0.1 - 1.5 * Frame, 0.1 + 1.5 * Frame);
        Assert.Empty(a.Updater.dictionaryToQue);
        Assert.False(a.Updater.playing);
        Assert.False(a.Notice.ActiveSelf);
    }

    /// <summary>
    /// 400 is shown capped at the target, 250 meets it exactly, 100 fills 100 / 250 = 0.4 of the
    /// bar, and 0 leaves it empty. The last value tells whether the row counts as completed.
    /// </summary>
    [Theory]
    [InlineData(400f, "250", 1f, true)]
    [InlineData(250f, "250", 1f, true)]
    [InlineData(100f, "100", 0.4f, false)]
    [InlineData(0f, "0", 0f, false)]
    public void A_row_shows_its_progress_and_a_completed_one_shows_the_target(float stored, string progressText, float fill, bool complete)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat("Car", stored);
        var a = new AchievementGame(prefs);
        a.OpenPanel();
        a.Game.Step(2);
        var row = a.Row("Car");

        Assert.Equal("Car Trip", row.name!.Value);
        Assert.Equal("Car", row.key);
        Assert.False(string.IsNullOrEmpty(row.Description!.Value));
        Assert.Equal(progressText, row.curentProgress!.Value);
        Assert.Equal("250", row.target!.Value);
        Assert.Equal(AchievementsUi.List.Single(x => x.Key == "Car").Reward.ToString(System.Globalization.CultureInfo.InvariantCulture), row.rewardText!.Value);
        Assert.Equal(fill, row.progressSlider!.FillAmount, 3);
        // The row keeps the raw stored value; only the text and the bar are capped. For 400 the
        // label says 250 while currentp stays 400.
        Assert.Equal(stored, row.currentp);
        Assert.Equal(250f, row.targetP);
        Assert.Equal(complete ? "ach_car_on" : "ach_car_off", row.image!.Sprite!.Name);
        Assert.Equal(!complete, row.rewardImage!.ActiveSelf);
        Assert.Equal(complete, row.claimBtn!.ActiveSelf);
        Assert.False(row.claimedImage!.ActiveSelf);
        // The log line carries the uncapped progress too, so the 400 case expects "400Name:Car
        // Trip" even though the label reads 250.
        Assert.True(a.Game.Log.Contains(progressText == "250" ? $"{stored}Name:Car Trip" : $"{progressText}Name:Car Trip"));
    }

    [Fact]
    public void Claiming_hides_the_claim_button_for_good_and_the_next_showing_finds_the_claimed_image()
    {
        var prefs = AchievementGame.BronzeClaimed();
        // 300 is past the target of 250 and unclaimed, so the badge count is 1 from the launch and
        // the claim below can bring it to 0.
        prefs.SetFloat("Car", 300);
        var a = new AchievementGame(prefs);
        a.OpenPanel();
        var row = a.Row("Car");
        Assert.True(row.claimBtn!.ActiveSelf);
        Assert.Equal(1, RGF_GlobalConstant.notificationCount);
        // Registers a short clip only when the assets have none by that name, so that the claim
        // has something to play and IsPlaying can be checked.
        if (!a.Engine.Assets.TryGetClip(AchievementItem.ClickSoundName, out _)) a.Engine.Assets.RegisterClip(AchievementItem.ClickSoundName, 0.1f);

        a.Claim("Car");
        Assert.False(row.claimBtn.ActiveSelf);
        Assert.True(row.claimedImage!.ActiveSelf);
        Assert.True(row.chk);
        Assert.Equal(1, a.Prefs.GetInt("isCar Trip"));
        Assert.Equal(0, RGF_GlobalConstant.notificationCount);
        Assert.True(a.Game.Find(AchievementItem.ClickSoundName).GetComponent<AudioSource>()!.IsPlaying);

        // Something showing the button again is overruled while the row lives.
        row.claimBtn.SetActive(true);
        a.Game.Step();
        Assert.False(row.claimBtn.ActiveSelf);

        a.ClosePanel();
        Assert.Equal(new Vector3(0.7f, 0.7f, 0), a.AB.Transform.LocalScale);
        a.Game.Step();
        Assert.False(a.Badge.ActiveSelf);

        // Showing the panel again must restore the claimed state instead of offering the reward a
        // second time or counting it again.
        a.OpenPanel();
        Assert.True(row.claimedImage.ActiveSelf);
        Assert.False(row.claimBtn.ActiveSelf);
        Assert.Equal(0, RGF_GlobalConstant.notificationCount);
    }

    [Fact]
    public void The_badge_counts_what_can_be_claimed_from_the_start_of_the_launch_and_hides_at_0()
    {
        var prefs = AchievementGame.BronzeClaimed();
        // Car and Fire are complete and unclaimed, which gives the 2 expected below. Rocket is
        // left out because its claimed flag, stored under its name "To the Stars", is set.
        prefs.SetFloat("Car", 250);
        prefs.SetFloat("Fire", 60);
        prefs.SetFloat("Rocket", 50);
        prefs.SetInt("isTo the Stars", 1); // claimed in an earlier launch
        var a = new AchievementGame(prefs);
        var badgeText = a.AB.GetComponent<AchivementButton>()!.notificationCircleText!;
        a.Game.Step();
        Assert.True(a.Badge.ActiveSelf);
        Assert.Equal("2", badgeText.Value);

        a.OpenPanel();
        // The count stays 2 because opening the panel must not add the completed rows to what the
        // launch has already counted.
        Assert.Equal(2, RGF_GlobalConstant.notificationCount);
        Assert.True(a.Row("Rocket").claimedImage!.ActiveSelf);
        Assert.False(a.Row("Rocket").claimBtn!.ActiveSelf);
        a.ClosePanel();
        a.Game.Step();
        Assert.True(a.Badge.ActiveSelf);
        Assert.Equal("2", badgeText.Value);

        a.OpenPanel();
        Assert.Equal(2, RGF_GlobalConstant.notificationCount); // showings do not count again
        a.Claim("Car");
        a.Game.Step();
        Assert.True(a.Badge.ActiveSelf);
        Assert.Equal("1", badgeText.Value);
        a.Claim("Fire");
        a.Game.Step();
        Assert.False(a.Badge.ActiveSelf);
        Assert.Equal(0, RGF_GlobalConstant.notificationCount);
    }

    [Fact]
    public void An_achievement_completed_in_an_earlier_launch_is_counted_once_when_it_later_unlocks()
    {
        // Bronze is out of the way, and "Carunlock" is not set, so Car is complete without ever
        // having been announced.
        var prefs = AchievementGame.BronzeClaimed();
        prefs.SetFloat("Car", 300); // completed, its notice never given
        var a = new AchievementGame(prefs);
        Assert.Equal(1, RGF_GlobalConstant.notificationCount);
        a.OpenPanel();
        Assert.Equal(1, RGF_GlobalConstant.notificationCount);
        a.ClosePanel();

        // The count can grow at launch and at an unlock. This late unlock gives its notice and
        // sets the flag, but the count must stay 1, or a single claim could not bring the badge
        // back to 0.
        a.Updater.Add("Car", 50);
        Assert.True(a.Notice.ActiveSelf);
        Assert.Equal(1, a.Prefs.GetInt("Carunlock"));
        Assert.Equal(1, RGF_GlobalConstant.notificationCount);

        a.OpenPanel();
        a.Claim("Car");
        a.Game.Step();
        Assert.Equal(0, RGF_GlobalConstant.notificationCount);
        Assert.False(a.Badge.ActiveSelf);
    }

    [Fact]
    public void In_play_a_score_on_a_key_of_no_achievement_stores_its_progress_shows_nothing_and_is_logged_once()
    {
        var a = new AchievementGame();
        // Switches from the strict behaviour that the test host runs with to the tolerant one, in
        // which an unknown key is logged instead of throwing.
        a.Updater.failOnUnknownKey = false;
        a.ShowPanelOnce();
        a.Game.Advance(2.5f);
        int before = a.Updater.count;
        a.Updater.Add("Unicorn", 5);
        a.Updater.Add("Unicorn", 5);
        a.Game.Advance(2.5f);
        Assert.Equal(10f, a.Prefs.GetFloat("Unicorn"));
        Assert.False(a.Toast.ActiveSelf);
        Assert.False(a.Notice.ActiveSelf);
        // Progress is stored (5 + 5 = 10), but no toast is queued, so count does not move.
        Assert.Equal(before, a.Updater.count);
        Assert.Equal(1, a.Game.Log.Count("key 'Unicorn' is in no trophy"));
    }

    [Fact]
    public void Under_test_a_score_on_a_key_of_no_achievement_fails_loudly_and_stores_nothing()
    {
        var a = new AchievementGame();
        Assert.True(a.Updater.failOnUnknownKey);
        // The key is checked before anything is written, which is why the stored progress below is
        // still 0 after the exception.
        var e = Assert.Throws<ArgumentException>(() => a.Updater.Add("Unicorn", 5));
        Assert.Contains("'Unicorn' is in no trophy", e.Message);
        Assert.Equal(0f, a.Prefs.GetFloat("Unicorn"));
    }

    [Fact]
    public void Opening_the_trophies_earns_the_free_bronze_trophy_and_later_openings_add_only_points()
    {
        var a = new AchievementGame();
        a.OpenPanel();
        // One opening adds 7, which is enough to complete this trophy. The second opening brings
        // 14 and gives no notice, since the unlock was already recorded.
        Assert.Equal(7f, a.Prefs.GetFloat("BronzeFree"));
        Assert.Equal(Vector3.Zero, a.AB.Transform.LocalScale); // hidden while the panel is open
        // Complete at once: its notice waits behind the panel, its claim is up on the first page.
        Assert.True(a.Notice.ActiveSelf);
        Assert.False(a.Toast.ActiveSelf);
        Assert.True(a.Row("BronzeFree").claimBtn!.ActiveSelf);
        Assert.Equal(0, a.Panel.GetComponent<AchievementPager>()!.Page);
        Assert.Equal(1, RGF_GlobalConstant.notificationCount);
        a.ClosePanel();
        a.Game.Advance(2.5f);

        a.OpenPanel();
        a.Game.Advance(0.5f);
        Assert.Equal(14f, a.Prefs.GetFloat("BronzeFree"));
        Assert.False(a.Notice.ActiveSelf);
        Assert.False(a.Toast.ActiveSelf);
        Assert.Equal(1, RGF_GlobalConstant.notificationCount);
        // Read just before the claim so that the check measures only what the claim adds.
        int hearts = a.Prefs.GetInt(GameKeys.TotalHearts, 0);
        a.Claim("BronzeFree");
        // Relies on BronzeFree being the first entry of the list; reordering the list breaks this
        // line.
        Assert.Equal(hearts + AchievementsUi.List[0].Reward, a.Prefs.GetInt(GameKeys.TotalHearts, 0));
        Assert.Equal(0, RGF_GlobalConstant.notificationCount);
    }

    [Fact]
    public void The_arrows_step_through_pages_of_three_rows_and_hide_at_the_ends()
    {
        var a = new AchievementGame(AchievementGame.BronzeClaimed());
        a.OpenPanel();
        var pager = a.Panel.GetComponent<AchievementPager>()!;
        Assert.Equal(5, pager.pageCount);
        Assert.False(pager.previousButton!.ActiveSelf);
        Assert.True(pager.nextButton!.ActiveSelf);

        for (int page = 1; page < pager.pageCount; page++)
        {
            a.Game.Click(pager.nextButton.GetComponent<Button>()!);
            // Lets the scroll come to rest before its position is read and the arrow is clicked
            // again.
            a.Game.Advance(1);
            Assert.Equal(page, pager.Page);
            // Five pages have four gaps between them, so page 1 rests at 0.25 and page 4 at 1.
            Assert.Equal(page / 4f, pager.scroll!.HorizontalNormalizedPosition, 3);
        }
        Assert.False(pager.nextButton.ActiveSelf);
        Assert.True(pager.previousButton.ActiveSelf);

        // A showing opens on the first page with a reward to claim, whose row a tap can claim at once.
        var last = AchievementsUi.List[^1];
        // Written straight to the store, past the updater, so no notice or toast comes into play;
        // the next opening finds the trophy complete.
        a.Prefs.SetFloat(last.Key, last.Target);
        a.ClosePanel();
        a.OpenPanel();
        Assert.Equal(pager.pageCount - 1, pager.Page);
        Assert.True(pager.previousButton.ActiveSelf);
        a.Claim(last.Key);
        Assert.Equal(1, a.Prefs.GetInt("is" + last.Name));
        a.ClosePanel();
        a.OpenPanel();
        Assert.Equal(0, pager.Page); // nothing left to claim: the first page
    }

    [Fact]
    public void Progress_claims_and_unlocks_survive_a_restart_of_the_game()
    {
        // A folder of its own with a random name keeps runs from sharing a database, and lets the
        // cleanup delete everything in it.
        var folder = Path.Combine(Path.GetTempPath(), "kavo-ach-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, SqlitePreferenceStore.FileName);
        try
        {
            // The first store is disposed before the second opens the same path, so the second
            // launch can only know what reached the database file.
            using (var store = SqlitePreferenceStore.Open(path, new Log()))
            {
                var first = new AchievementGame(store: store);
                first.ShowPanelOnce();
                // 5 × 50 = 250 reaches the target exactly on the last score, which raises the
                // notice checked below.
                for (int i = 0; i < 5; i++) first.Updater.Add("Car", 50);
                first.Updater.Add("Fire", 10);
                Assert.True(first.Notice.ActiveSelf);
                first.OpenPanel();
                first.Claim("Car");
            }

            using (var store = SqlitePreferenceStore.Open(path, new Log()))
            {
                Assert.True(store.IsPersistent);
                var second = new AchievementGame(store: store);
                Assert.Equal(250f, store.GetFloat("Car"));
                Assert.Equal(10f, store.GetFloat("Fire"));
                // The first launch opened the panel twice, 2 × 7 = 14; the opening below makes it
                // 21.
                Assert.Equal(14f, store.GetFloat("BronzeFree"));
                // The bronze trophy, completed by the first launch's first opening and not claimed, counts from the start.
                Assert.Equal(1, RGF_GlobalConstant.notificationCount);

                second.OpenPanel();
                Assert.Equal(21f, store.GetFloat("BronzeFree"));
                // Its notice was given in the first launch: none now.
                Assert.False(second.Notice.ActiveSelf);
                Assert.True(second.Row("Car").claimedImage!.ActiveSelf);
                Assert.False(second.Row("Car").claimBtn!.ActiveSelf);
                Assert.Equal("10", second.Row("Fire").curentProgress!.Value);
                Assert.True(second.Row("BronzeFree").claimBtn!.ActiveSelf);
                Assert.Equal(1, RGF_GlobalConstant.notificationCount);
                second.ClosePanel();
                second.Game.Advance(2.5f);

                // Car is already unlocked and claimed in the stored flags, so a further score in
                // the new launch must stay silent.
                second.Updater.Add("Car", 50);
                second.Game.Advance(0.5f);
                Assert.False(second.Notice.ActiveSelf);
                Assert.False(second.Toast.ActiveSelf);
            }
        }
        finally
        {
            // Microsoft.Data.Sqlite pools connections, and a pooled one can keep the file open
            // after its store is disposed. On Windows the delete below would then fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The updater's own lines (single digits and the queue size), in order.</summary>
    private static string[] Texts(MemoryLogSink log) =>
        log.Lines.Select(l => l.Text).Where(t => t.Length == 1 && char.IsDigit(t[0]) || t.StartsWith("dictionaryToQue: ", StringComparison.Ordinal)).ToArray();
}

/// <summary>
/// Feeds raw pointer input to the open trophy panel, frame by frame, and checks that the pager
/// comes to rest on a whole page. Distances are given in canvas pixels and converted to world and
/// then screen coordinates, so the cases do not depend on the screen size.
/// </summary>
public class AchievementPanelSwipeTests
{
    /// <summary>
    /// Both distance and speed matter: 250 pixels in 3 frames is about 83 a frame and turns the
    /// page, while 150 in 40 frames is under 4 a frame and does not.
    /// </summary>
    [Theory]
    [InlineData(-700f, 12, 1)]  // a long slow drag to the left settles on the next page
    [InlineData(-250f, 3, 1)]   // a short flick goes one page on
    [InlineData(-150f, 40, 0)]  // a short slow drag springs back
    public void A_swipe_settles_on_a_whole_page(float dxCanvas, int frames, int expectedPage)
    {
        var a = new AchievementGame();
        a.OpenPanel();
        var pager = a.Panel.GetComponent<AchievementPager>()!;
        var input = a.Engine.Input;
        // The layout is run first so that the rectangle read next reflects the panel as it now
        // stands.
        a.Engine.Ui.Layout();
        var rect = a.Row("Fire").GetComponent<UIRect>()!.WorldRect;
        var start = new System.Numerics.Vector2((rect.XMin + rect.XMax) / 2, (rect.YMin + rect.YMax) / 2);
        // Takes the row as 1300 canvas pixels wide, so a drag of -700 covers 700 / 1300, or about
        // 0.54, of its width in world units.
        float worldPerCanvasPx = rect.Width / 1300f;

        // The press gets a step of its own before any movement, so that it lands on the row and
        // the drag is measured from there.
        input.Feed(true, input.WorldToScreen(start));
        a.Game.Step();
        for (int i = 1; i <= frames; i++)
        {
            // Moves in equal parts: -250 over 3 frames passes about -83 and -167 before -250. The
            // product is a float before the division, so nothing is lost to integer division.
            input.Feed(true, input.WorldToScreen(start + new System.Numerics.Vector2(dxCanvas * worldPerCanvasPx * i / frames, 0)));
            a.Game.Step();
        }
        // Released where the last drag step ended, so the release adds no movement. The 1.5
        // seconds that follow give the page time to settle.
        input.Feed(false, input.WorldToScreen(start + new System.Numerics.Vector2(dxCanvas * worldPerCanvasPx, 0)));
        a.Game.Advance(1.5f);

        Assert.Equal(expectedPage, pager.Page);
        Assert.Equal(expectedPage / 4f, pager.scroll!.HorizontalNormalizedPosition, 3);
        Assert.True(a.Panel.ActiveSelf); // a swipe over a row is no tap on anything
    }
}
