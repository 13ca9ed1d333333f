/*
 * Drives the ad locks on single items against simulated ad networks, and checks what a finished,
 * failed, cancelled or unanswered ad does to the item's collider, the lock object and the
 * preference store. A test starts a game with Game, hangs a lock under an item with Locked, asks
 * the lock for its ad, then advances simulated time before it asserts. The collider's Enabled flag
 * tells whether the item is open, and a destroyed lock object tells that the lock is finished.
 * NextVisit reloads the scene, so Locked must be called again after it. What a lock remembers
 * between visits is read from the store.
 */
using KavoHome.Game.ads;
using KavoHome.Platform;
using KavoHome.Platform.Physics;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Ads;

/// <summary>
/// Items locked behind a rewarded video or an interstitial, on the simulated networks: for the visit, for good, after a
/// number of videos; failures, a cancelled question, bad settings and an ad that never answers.
/// </summary>
public class ItemLockTests : IDisposable
{
    /// <summary>
    /// A piece of a JSON object without its braces, which Game adds. The numbers fix the timing
    /// used below: a load takes 0.1 s and a video 2 s, so 0.5 s after a tap the video is on screen
    /// and can still be left early.
    /// </summary>
    private const string Fast = "\"adSimLatencySeconds\": 0.1, \"adSimRewardedSeconds\": 2, \"adSimInterstitialCloseSeconds\": 1";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder and no database is shared.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("kh-locks-").FullName;

    public void Dispose()
    {
        // A file that is still held makes the delete throw. That is swallowed, so a leftover
        // folder cannot turn a passing test red.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The extra text is put straight after the last setting in Fast, so it has to begin with a
    /// comma, as in ", \"adSimFillRewarded\": 0"; without it the JSON is broken.
    /// </summary>
    private static AdsGame Game(string extra = "", IPreferenceStore? store = null) =>
        new AdsGame("{ " + Fast + extra + " }", store: store).Started();

    /// <summary>An item with a box and, under it, a lock set up before it is enabled (as a scene sets it).</summary>
    private static (BoxCollider Box, T Lock) Locked<T>(AdsGame ads, string lockName, Action<T>? set = null, string? tag = null) where T : Component, new()
    {
        var item = ads.Engine.CreateObject("item");
        if (tag != null) item.Tag = tag;
        var box = item.AddComponent<BoxCollider>();
        var lockObject = ads.Engine.CreateObject(lockName, item.Transform);
        // The object is switched off before the component is added, so the lock is not enabled
        // until set has filled in its fields. On an active object it could start with default
        // settings.
        lockObject.SetActive(false);
        var lockc = lockObject.AddComponent<T>();
        set?.Invoke(lockc);
        lockObject.SetActive(true);
        // One frame lets the lock start up, so the returned box already shows whether the item is
        // locked.
        ads.Game.Step();
        return (box, lockc);
    }

    /// <summary>The next visit: the scene is built again and the lock with it.</summary>
    private static void NextVisit(AdsGame ads)
    {
        // Loading the active scene under its own name rebuilds it while the same AdsGame, and with
        // it the same store, lives on. Boxes and locks held from before belong to the old scene.
        ads.Engine.Scenes.LoadScene(ads.Engine.Scenes.ActiveScene.Name);
        ads.Game.Step(2);
    }

    [Fact]
    public void A_lock_opened_for_the_visit_is_locked_again_on_the_next_visit()
    {
        var ads = Game();
        var (box, lockc) = Locked<DestroyableRewardedAdCaller_Kavo>(ads, "teddyVideoLock", l => l.rewardedVideoType = RewardedVideoType.TempUnlock);
        Assert.False(box.Enabled);

        lockc.CallRewardedVideo();
        ads.WatchVideoToTheEnd();
        Assert.True(box.Enabled);
        Assert.True(lockc.GameObject.IsDestroyed);
        // Nothing is stored under the lock's name for a temporary unlock, which is why the rebuilt
        // lock further down is shut again.
        Assert.False(ads.Store.HasKey("teddyVideoLock"));
        // The video also closes after it has paid out, and that close must not be reported as a
        // failure.
        Assert.DoesNotContain("Rewarded Video Ad Failed", ads.Toasts.Shown);

        NextVisit(ads);
        var (again, _) = Locked<DestroyableRewardedAdCaller_Kavo>(ads, "teddyVideoLock", l => l.rewardedVideoType = RewardedVideoType.TempUnlock);
        Assert.False(again.Enabled);
    }

    [Fact]
    public void A_lock_opened_for_good_on_a_character_stays_open_after_a_restart_on_a_real_store()
    {
        string file = Path.Combine(_root, "prefs.db");
        // The store is disposed at the end of this block, before the second block opens the same
        // file. What the second block reads therefore comes from the database and not from memory.
        using (var store = SqlitePreferenceStore.Open(file, new Log()))
        {
            var ads = Game(store: store);
            var (box, lockc) = Locked<DestroyableRewardedAdCaller_Kavo>(ads, "grandpaVideoLock",
                l => l.rewardedVideoType = RewardedVideoType.PremanentUnlock, tag: DestroyableRewardedAdCaller_Kavo.CharacterTag);
            lockc.CallRewardedVideo();
            ads.WatchVideoToTheEnd();
            Assert.True(box.Enabled);
            Assert.True(lockc.GameObject.IsDestroyed);
        }
        using (var store = SqlitePreferenceStore.Open(file, new Log()))
        {
            // The key is the name of the lock object. It is read before the new game starts, so
            // the 1 can only have been written in the first block.
            Assert.Equal(1, store.GetInt("grandpaVideoLock", 0));
            var ads = Game(store: store);
            var (box, lockc) = Locked<DestroyableRewardedAdCaller_Kavo>(ads, "grandpaVideoLock",
                l => l.rewardedVideoType = RewardedVideoType.PremanentUnlock, tag: DestroyableRewardedAdCaller_Kavo.CharacterTag);
            Assert.True(box.Enabled);
            Assert.True(lockc.GameObject.IsDestroyed);
            // No ad is on screen, so the item was opened by the stored value alone.
            Assert.Null(ads.Services.AdScreen.FullScreen);
        }
    }

    [Fact]
    public void A_lock_for_good_on_a_gift_box_unlocks_the_thing_through_its_own_lock_hides_the_box_and_stays()
    {
        var ads = Game();
        var thing = ads.Engine.CreateObject("toyRobot");
        var own = thing.AddComponent<rooms.itemchk>();
        // The thing has a lock of its own with its own key, separate from the video lock's key,
        // which is its object name. The unlock has to reach both.
        own.savestring = "RobotKey";
        ads.Game.Step();
        Assert.False(thing.ActiveSelf); // locked: the thing waits hidden behind its present

        var (box, lockc) = Locked<DestroyableRewardedAdCaller_Kavo>(ads, "robotVideoLock", l =>
        {
            l.rewardedVideoType = RewardedVideoType.PremanentUnlock;
            l.item = thing;
        });
        // Locked hangs the lock under the item it creates, so that item plays the gift box here,
        // and box is the collider on it.
        var giftbox = lockc.Transform.Parent!.GameObject;
        // The parent exists only once Locked has returned, so this field is set after the lock was
        // enabled but before the video is asked for.
        lockc.giftbox = giftbox;
        lockc.CallRewardedVideo();
        ads.WatchVideoToTheEnd();

        Assert.Equal(1, ads.Store.GetInt("RobotKey", 0));
        Assert.Equal(1, ads.Store.GetInt("robotVideoLock", 0));
        Assert.True(thing.ActiveSelf);
        Assert.False(giftbox.ActiveSelf);
        // This lock is not destroyed as the others are; it is hidden together with the box it
        // hangs under. The collider still counts as enabled, because Enabled is the component's
        // own flag and does not follow the object's active state.
        Assert.False(lockc.GameObject.IsDestroyed);
        Assert.True(box.Enabled);
    }

    [Fact]
    public void A_video_count_lock_opens_after_exactly_its_count_across_visits_and_not_before()
    {
        var ads = Game();
        // Each Visit builds a new label and puts it here, so the asserts read the label of the
        // current scene and not one from a scene already unloaded.
        Text? count = null;
        (BoxCollider, DestroyableRewardedAdCaller_Kavo) Visit() => Locked<DestroyableRewardedAdCaller_Kavo>(ads, "rocketVideoLock", l =>
        {
            l.rewardedVideoType = RewardedVideoType.VideoCountUnlock;
            l.unLockOnVideoCount = 3;
            // The label is made and assigned while the lock is still switched off, so the lock can
            // write its first count, "0/3", when it starts.
            count = ads.Engine.CreateObject("count", l.Transform).AddComponent<Text>();
            l.textToShowCount = count;
        });

        var (box, lockc) = Visit();
        Assert.Equal("0/3", count!.Value);
        lockc.CallRewardedVideo();
        ads.WatchVideoToTheEnd();
        Assert.Equal("1/3", count.Value);
        Assert.False(box.Enabled);
        Assert.DoesNotContain("Rewarded Video Ad Failed", ads.Toasts.Shown); // the close after the reward is no failure

        NextVisit(ads);
        (box, lockc) = Visit();
        // The count came back from the store: one video before the reload, none since, and
        // building the lock again has not added to it.
        Assert.Equal("1/3", count.Value);
        Assert.False(box.Enabled);
        lockc.CallRewardedVideo();
        ads.WatchVideoToTheEnd();
        Assert.Equal("2/3", count.Value);
        Assert.False(box.Enabled);
        Assert.False(lockc.GameObject.IsDestroyed);

        // This is the third video, the second within the same visit. The stored count goes from 2
        // to 3, reaches unLockOnVideoCount, and only now is the item opened and the lock
        // destroyed.
        lockc.CallRewardedVideo();
        ads.WatchVideoToTheEnd();
        Assert.True(box.Enabled);
        Assert.True(lockc.GameObject.IsDestroyed);
        Assert.Equal(3, ads.Store.GetInt("rocketVideoLock", 0));

        // A count reached stays reached, and a visit is not counted as a video.
        NextVisit(ads);
        (box, lockc) = Visit();
        Assert.True(box.Enabled);
        Assert.True(lockc.GameObject.IsDestroyed);
        // Still 3 and not 4: a lock that finds its count already reached opens its item without
        // writing another video.
        Assert.Equal(3, ads.Store.GetInt("rocketVideoLock", 0));
    }

    /// <summary>
    /// Each row holds extra settings for Game and whether the test closes the video itself. The two
    /// rows reach the same failure path from different sides: no ad to show, and an ad shown but
    /// not finished.
    /// </summary>
    public static TheoryData<string, bool> Failures => new()
    {
        // No video fills: the route answers, then the reload that the answer started fails too.
        { ", \"adSimFillRewarded\": 0", false },
        // A video left before its end.
        { "", true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_video_calls_the_failure_path_once_and_unlocks_nothing(string settings, bool leaveEarly)
    {
        var ads = Game(settings);
        var (box, lockc) = Locked<DestroyableRewardedAdCaller_Kavo>(ads, "teddyVideoLock", l => l.rewardedVideoType = RewardedVideoType.PremanentUnlock);
        lockc.CallRewardedVideo();
        // After 0.5 s the 0.1 s load is over and the 2 s video is still running, so in the second
        // row there is a card to close too early.
        ads.Advance(0.5f);
        if (leaveEarly) Assert.True(ads.Card.Close());
        // The wait is long enough for a follow-up load to fail as well. Counting the messages
        // before that would miss a second report of the same failure.
        ads.Advance(3f);

        Assert.Equal(1, ads.Toasts.Shown.Count(t => t == "Rewarded Video Ad Failed"));
        Assert.False(box.Enabled);
        Assert.False(lockc.GameObject.IsDestroyed);
        Assert.False(ads.Store.HasKey("teddyVideoLock"));
        // The lock has stopped waiting for an answer, although it got no reward.
        Assert.False(lockc.IsWaiting);
    }

    [Fact]
    public void A_reward_button_raises_success_once_for_a_video_watched_to_the_end_and_failure_once_for_one_left_early()
    {
        var ads = Game();
        var button = ads.Engine.CreateObject("rewardButton");
        var caller = button.AddComponent<RewardVideoAdCaller_Kavo>();
        int won = 0, failed = 0;
        caller.OnWatchVideoSuccess = () => won++;
        caller.OnWatchVideoFailed = () => failed++;
        ads.Game.Step();

        caller.CallRewardedVideo();
        ads.WatchVideoToTheEnd();
        // The pair is (won, failed). A failure of 0 shows that the close following the reward is
        // not taken for a video left early.
        Assert.Equal((1, 0), (won, failed));
        Assert.True(ads.Game.Log.Contains("Set rewarded here for index 0"));

        caller.CallRewardedVideo();
        ads.Advance(0.5f);
        ads.Card.Close();
        ads.Advance(1f);
        // The counters run on from the first video, so (1, 1) means that the second one added a
        // single failure and no win.
        Assert.Equal((1, 1), (won, failed));
    }

    [Fact]
    public void A_cancelled_confirmation_popup_asks_for_nothing_and_its_watch_button_asks_for_the_video()
    {
        var ads = Game();
        var popup = ads.Engine.CreateObject("VideoQuestion");
        var question = popup.AddComponent<RewardedVideoConfirmationPopup_Kavo>();
        ads.Game.Step();
        Assert.False(popup.ActiveSelf); // hidden when its scene starts
        var (box, lockc) = Locked<DestroyableRewardedAdCaller_Kavo>(ads, "teddyVideoLock", l =>
        {
            l.rewardedVideoType = RewardedVideoType.TempUnlock;
            l.showPopup = true;
            l.confirmationPopup = popup;
        });
        // Pings may already have been sent while the game started, so the test compares with this
        // number and not with zero.
        int pings = ads.Network.Pings.Count;

        lockc.CallRewardedVideo();
        ads.Game.Step();
        Assert.True(popup.ActiveSelf);
        question.Close();
        // Three seconds would be enough for a request sent by mistake to ping, load and show a
        // card, so the checks below prove that none was sent.
        ads.Advance(3f);
        Assert.False(popup.ActiveSelf);
        Assert.Equal(pings, ads.Network.Pings.Count);
        Assert.Null(ads.Services.AdScreen.FullScreen);
        Assert.Empty(ads.Toasts.Shown);
        Assert.False(box.Enabled);
        Assert.False(lockc.IsWaiting);

        // The second tap has to bring the question back, which shows that cancelling left nothing
        // behind that blocks the lock.
        lockc.CallRewardedVideo();
        ads.Game.Step();
        question.ShowRewardedAd();
        ads.WatchVideoToTheEnd();
        Assert.True(box.Enabled);
        Assert.False(popup.ActiveSelf);
    }

    /// <summary>
    /// A lock that cannot work must not keep its item shut for ever. The first row has no name to
    /// use as a key; the others have a count that no number of videos could sensibly reach. In each
    /// row the item is open and the lock gone before any ad is asked for.
    /// </summary>
    [Theory]
    [InlineData("", RewardedVideoType.PremanentUnlock, 0, "no object name")]
    [InlineData("boatVideoLock", RewardedVideoType.VideoCountUnlock, 0, "unLockOnVideoCount is 0")]
    [InlineData("boatVideoLock", RewardedVideoType.VideoCountUnlock, -2, "unLockOnVideoCount is -2")]
    public void A_lock_without_a_key_or_with_a_count_below_one_says_so_once_and_leaves_its_item_open(string name, RewardedVideoType type, int count, string line)
    {
        var ads = Game();
        var (box, lockc) = Locked<DestroyableRewardedAdCaller_Kavo>(ads, name, l =>
        {
            l.rewardedVideoType = type;
            l.unLockOnVideoCount = count;
        });
        Assert.True(box.Enabled);
        Assert.True(lockc.GameObject.IsDestroyed);
        // The count is of log lines holding this text, so a warning repeated in a later frame
        // would fail the test.
        Assert.Equal(1, ads.Game.Log.Count(line));
        Assert.Equal(0, ads.Store.GetInt(name, 0));
    }

    [Fact]
    public void An_interstitial_lock_without_a_name_says_so_once_and_leaves_its_item_open()
    {
        var ads = Game();
        // No type is set, so the interstitial lock runs with its default and only the missing name
        // is wrong.
        var (box, lockc) = Locked<DestroyableInterstitialAdCaller_Kavo>(ads, "");
        Assert.True(box.Enabled);
        Assert.True(lockc.GameObject.IsDestroyed);
        Assert.Equal(1, ads.Game.Log.Count("no object name"));
    }

    [Fact]
    public void An_ad_that_never_answers_leaves_the_lock_as_it_was_after_the_probe_times_out()
    {
        // The ping never comes back and AdMob's loads never finish (within the test: the longest latency the settings allow).
        var ads = new AdsGame("{ \"adSimLatencySeconds\": 300 }").Started();
        ads.Network.PingDelayPumps = int.MaxValue;
        var (box, lockc) = Locked<DestroyableRewardedAdCaller_Kavo>(ads, "teddyVideoLock", l => l.rewardedVideoType = RewardedVideoType.PremanentUnlock);

        lockc.CallRewardedVideo();
        ads.Advance(10f);
        // The probe has given up by itself. Had it stayed busy, later requests would be turned
        // away.
        Assert.False(CheckInternetConnectivity_Kavo.instance!.busy);
        Assert.Null(ads.Services.AdScreen.FullScreen);
        Assert.Contains("Sorry,No Video Available", ads.Toasts.Shown);
        Assert.False(box.Enabled);
        Assert.False(lockc.GameObject.IsDestroyed);
        Assert.False(ads.Store.HasKey("teddyVideoLock"));
    }

    [Fact]
    public void Without_a_network_a_tap_on_a_lock_asks_nothing_and_says_so()
    {
        var ads = Game();
        var (box, lockc) = Locked<DestroyableRewardedAdCaller_Kavo>(ads, "teddyVideoLock");
        var (ibox, ilock) = Locked<DestroyableInterstitialAdCaller_Kavo>(ads, "ballCardLock");
        ads.Network.IsReachable = false;
        // The network goes away only after both locks are set up, so any ping above this number
        // would come from the taps.
        int pings = ads.Network.Pings.Count;
        lockc.CallRewardedVideo();
        ilock.CallInterstiatialAdForReward();
        ads.Advance(2f);
        // The whole list is compared: one message for each tap and nothing else, so no later
        // failure message follows.
        Assert.Equal(new[] { "No, Network Available", "No, Network Available" }, ads.Toasts.Shown);
        Assert.Equal(pings, ads.Network.Pings.Count);
        Assert.False(box.Enabled);
        Assert.False(ibox.Enabled);
    }

    [Theory]
    [InlineData(InterstitialAdType.TempUnlock)]
    [InlineData(InterstitialAdType.PermanentUnlock)]
    public void An_interstitial_lock_opens_when_the_card_closes_for_the_visit_or_for_good(InterstitialAdType kind)
    {
        var ads = Game();
        var (box, lockc) = Locked<DestroyableInterstitialAdCaller_Kavo>(ads, "ballCardLock", l => l.interstitialAdType = kind);
        Assert.False(box.Enabled);

        lockc.CallInterstiatialAdForReward();
        ads.Advance(0.5f);
        var card = ads.Card;
        Assert.Equal(TestAdKind.Interstitial, card.Kind);
        Assert.False(box.Enabled); // not before the card has gone
        // The card is given its full length and a little more before it is closed, and Close must
        // then return true.
        ads.Advance((float)card.Length + 0.1f);
        Assert.True(card.Close());
        ads.Advance(0.3f);
        Assert.True(box.Enabled);
        Assert.True(lockc.GameObject.IsDestroyed);
        // This static field outlives scenes. If it still held the lock, a later interstitial would
        // report to an object that has been destroyed.
        Assert.Null(InterstitialBasedItemsUnlocking_Kavo.callBackObjectForInter);

        NextVisit(ads);
        var (again, againLock) = Locked<DestroyableInterstitialAdCaller_Kavo>(ads, "ballCardLock", l => l.interstitialAdType = kind);
        // One flag gives all three expectations. For PermanentUnlock the new box is open, the new
        // lock is gone and 1 is stored; for TempUnlock the box is shut, the lock stays and the
        // store reads 0.
        bool forGood = kind == InterstitialAdType.PermanentUnlock;
        Assert.Equal(forGood, again.Enabled);
        Assert.Equal(forGood, againLock.GameObject.IsDestroyed);
        Assert.Equal(forGood ? 1 : 0, ads.Store.GetInt("ballCardLock", 0));
    }

    [Fact]
    public void A_lock_opens_after_a_MAX_interstitial_too()
    {
        // Not for a family: MAX is asked first, and it has a card ready.
        var ads = Game(", \"adsForFamily\": false");
        var (box, lockc) = Locked<DestroyableInterstitialAdCaller_Kavo>(ads, "ballCardLock");
        lockc.CallInterstiatialAdForReward();
        ads.Advance(0.5f);
        var card = ads.Card;
        // Makes sure the card really is MAX's. If AdMob had stepped in, the test would pass
        // without covering MAX's close.
        Assert.Equal(SimulatedMax.NetworkLabel, card.Network);
        ads.Advance((float)card.Length + 0.1f);
        card.Close();
        ads.Advance(0.3f);
        Assert.True(box.Enabled);
    }
}
