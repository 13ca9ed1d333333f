/*
 * Runs the game on simulated ads and checks when a full-screen card may appear and what happens to
 * the game around it. The tests prime the pacing component or call an adapter or panel button,
 * then move time on with Step or Advance and look at AdScreen.FullScreen, the card now up. Order
 * matters: an ask needs simulated latency to pass before its card exists, and a card needs its
 * countdown to pass before it closes. The small classes nested here stand in for a component, the
 * share sheet and the screen, and record or supply what the tests compare.
 */
using System.Numerics;
using KavoHome.Game.ads;
using KavoHome.Game.rooms;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Ads;

/// <summary>
/// Cards a child can live with: none under a finger, none in the menu, a room move's card only once the new room is
/// up, the game still and silent behind a card and going on where it was; and the test panel's buttons.
/// </summary>
public class AdMomentTests
{
    private static ads_sequence Pacing(AdsGame ads) => ads.Engine.Find(ads_sequence.ObjectName)!.GetComponent<ads_sequence>()!;

    [Fact]
    public void A_room_move_card_comes_only_after_the_new_room_is_up()
    {
        var ads = AdsGame.InRoom(GameScenes.OutDoor, 1280, 720);
        // Only the counter is primed here; checking_counter is not called, so the card has to come
        // out of the move itself.
        Pacing(ads).ads_counter = 1;
        RoomShell.MoveTo(ads.Engine, GameScenes.LivingKitchen);
        int framesInNewRoom = 0;
        for (int i = 0; i < 300 && ads.Services.AdScreen.FullScreen == null; i++)
        {
            Assert.Null(ads.Services.AdScreen.FullScreen);
            ads.Game.Step();
            // Counted after the step, so the frame that brings the card is included: a card on the
            // very first frame of the room would give 1, and 2 proves one whole frame passed
            // without it.
            if (ads.Game.Scene == GameScenes.LivingKitchen) framesInNewRoom++;
        }
        Assert.NotNull(ads.Services.AdScreen.FullScreen);
        Assert.Equal(GameScenes.LivingKitchen, ads.Game.Scene);
        Assert.True(framesInNewRoom >= 2, $"the card came {framesInNewRoom} frames into the new room");
    }

    [Fact]
    public void No_interstitial_comes_while_a_finger_is_down_and_it_comes_once_the_finger_is_lifted()
    {
        var ads = AdsGame.InRoom(GameScenes.LivingKitchen, 1280, 720);
        var at = new Vector2(640, 650);
        ads.Engine.Input.Feed(true, at);
        Pacing(ads).ads_counter = 1;
        Pacing(ads).checking_counter();
        // Four seconds is far beyond the 0.1 s latency, so a missing card means it is held back,
        // not still loading.
        ads.Advance(4f);
        Assert.Null(ads.Services.AdScreen.FullScreen);

        ads.Engine.Input.Feed(false, at);
        // checking_counter is not called again: the first ask must have stayed pending through the
        // touch.
        ads.Advance(0.2f);
        Assert.Equal(TestAdKind.Interstitial, ads.Card.Kind);
    }

    [Fact]
    public void A_room_move_card_answered_after_the_child_went_back_to_the_menu_is_dropped()
    {
        var ads = new AdsGame("{ \"adSimLatencySeconds\": 0.1 }").Started();
        Assert.Equal(GameScenes.Menu, ads.Game.Scene);
        Pacing(ads).ads_counter = 1;
        Pacing(ads).checking_counter();
        ads.Advance(3f);
        Assert.Null(ads.Services.AdScreen.FullScreen);
        // The log line tells a dropped ask from one that was never made, which would also leave
        // the screen empty.
        Assert.True(ads.Game.Log.Contains("is not a room"));
    }

    [Fact]
    public void Behind_a_card_the_game_stands_still_and_silent_and_goes_on_where_it_was()
    {
        var ads = AdsGame.InRoom(GameScenes.OutDoor, 1280, 720);
        double adClock = ads.Engine.Time.UnscaledTime;
        // The lambda captures the local variable, so each later increment moves the card's
        // countdown. Seeding it from the engine's unscaled time keeps the clock from jumping at
        // the switch.
        ads.Services.UseAdClock(() => adClock);
        // An uneven volume, so that restoring the old value can be told from resetting to full.
        ads.Engine.Audio.ListenerVolume = 0.7f;
        var cover = new AdCover();
        var paused = new List<bool>();
        ads.Engine.CreateObject("PauseEar").AddComponent<PauseEar>().Heard = paused;
        ads.Game.Step();

        Assert.True(ads.AdMobAdapter.HasAdmobInterstialAvaible());
        ads.AdMobAdapter.ShowAdmobInterstialAd();
        double gameTime = ads.Engine.Time.Time;
        long frame = ads.Engine.Time.FrameCount;
        // The host's loop: no game frame while the card covers the game; the card's own clock runs on.
        for (int i = 0; i < 300; i++)
        {
            // Cover is asked once per turn and both applies and reports the pause; a turn goes
            // either to the card's clock or to a game frame, never to both.
            if (cover.Cover(ads.Engine)) adClock += 1 / 60.0;
            else ads.Game.Step();
            // By now 201 turns of 1/60 s, about 3.35 s, have run on the card's clock, and the
            // unchanged frame count shows that none went to the game.
            if (i == 200)
            {
                Assert.True(ads.Engine.IsPaused);
                Assert.Equal(0f, ads.Engine.Audio.ListenerVolume);
                Assert.Equal(gameTime, ads.Engine.Time.Time);
                Assert.Equal(frame, ads.Engine.Time.FrameCount);
                // The card can be closed once its countdown is over, and only then.
                Assert.True(ads.Card.Close());
            }
        }
        Assert.False(cover.Cover(ads.Engine));
        Assert.False(ads.Engine.IsPaused);
        Assert.Equal(0.7f, ads.Engine.Audio.ListenerVolume);
        // One pause and one resume, however often Cover was called. The close falls on turn 200,
        // leaving turns 201 to 299: 99 frames or 1.65 s of game time, inside the range below with
        // a few frames to spare.
        Assert.Equal(new[] { true, false }, paused);
        // Going on from where it stood: only the frames run after the close have passed.
        Assert.InRange(ads.Engine.Time.Time - gameTime, 95 / 60.0, 100 / 60.0);
    }

    public sealed class PauseEar : Component
    {
        public List<bool> Heard = new();
        protected override void OnApplicationPause(bool paused) => Heard.Add(paused);
    }

    [Fact]
    public void The_test_panel_counts_its_score_and_asks_MAX_directly()
    {
        var ads = new AdsGame("{ \"adSimLatencySeconds\": 0.1, \"adSimInterstitialCloseSeconds\": 1 }").Started();
        var panel = AdTestPanel.Open(ads.Engine);
        ads.Game.Step();
        var calls = panel.GetComponent<TestAdCalls>()!;
        Assert.Equal("0", calls.RewardedText!.Value);
        // Three presses make 900, so each adds 300; the label and the stored score must agree.
        for (int i = 0; i < 3; i++) ads.Game.Click("AddReward");
        Assert.Equal("900", calls.RewardedText.Value);
        Assert.Equal(900, ads.Store.GetInt(TestAdCalls.ScoreKey, 0));

        // A video watched for the score adds to it; one left early adds nothing.
        ads.Game.Click(AdTestPanel.RewardedScoreName);
        ads.WatchVideoToTheEnd();
        Assert.Equal("1200", calls.RewardedText.Value);
        ads.Game.Click(AdTestPanel.RewardedScoreName);
        // Long enough for the video to open, too short for it to finish, so the close comes before
        // the reward.
        ads.Advance(0.5f);
        ads.Card.Close();
        ads.Advance(0.5f);
        Assert.Equal("1200", calls.RewardedText.Value);
        Assert.True(ads.Game.Log.Contains("the score stays 1200"));

        // The card MAX had ready is used up; the next press finds nothing and starts a load.
        ads.MaxAdapter.ShowInterstitialAd(null);
        // Just past the one-second close countdown set above.
        ads.Advance(1.2f);
        ads.Card.Close();
        ads.Game.Step();
        calls.VideoAdLovin();
        Assert.Contains("Not loaded", ads.Toasts.Shown);
        Assert.Null(ads.Services.AdScreen.FullScreen);
        ads.Advance(0.5f);
        calls.VideoAdLovin();
        ads.Game.Step();
        // The label proves that the card came from MAX and not from the other network.
        Assert.Equal(SimulatedMax.NetworkLabel, ads.Card.Network);
    }

    [Fact]
    public void The_test_panel_shares_the_drawn_screen_as_a_png_in_the_cache_folder()
    {
        var ads = new AdsGame("{ \"adSimLatencySeconds\": 0.1 }").Started();
        var shared = new List<(string? Text, IReadOnlyList<string> Files)>();
        ads.Services.Share = new RecordingShare(shared);
        // 4 x 2 pixels at four bytes each make the 32 bytes.
        ads.Services.ScreenCapture = new FixedCapture(new DecodedImage(4, 2, Enumerable.Repeat((byte)200, 32).ToArray()));
        AdTestPanel.Open(ads.Engine);
        ads.Game.Step();
        ads.Game.Click("TakeScreenShotAndShare");
        ads.Advance(0.2f);

        var (text, files) = Assert.Single(shared);
        Assert.Equal(ScreenShare.Text, text);
        string path = Assert.Single(files);
        Assert.Equal(Path.Combine(ads.Services.Files.TemporaryCachePath, ScreenShare.FileName), path);
        // Decoding the written file shows it is a readable image of the captured size, not merely
        // that a path was passed on.
        var png = ads.Services.Images.Decode(ads.Services.Files.ReadAllBytes(path), out _)!;
        Assert.Equal((4, 2), (png.Width, png.Height));

        // A host with no screen shares nothing and says so.
        ads.Services.ScreenCapture = new NoScreenCapture();
        ads.Game.Click("TakeScreenShotAndShare");
        ads.Advance(0.2f);
        // Still the one entry from the first press.
        Assert.Single(shared);
        Assert.True(ads.Game.Log.Contains("no screen to capture"));
    }

    private sealed class RecordingShare(List<(string? Text, IReadOnlyList<string> Files)> into) : IShareSheet
    {
        public bool Share(string? text, IReadOnlyList<string> filePaths)
        {
            // Copies the paths, so a list the caller reuses later cannot change the record.
            into.Add((text, filePaths.ToArray()));
            return true;
        }
    }

    private sealed class FixedCapture(DecodedImage image) : IScreenCapture
    {
        /// <summary>
        /// Answers inside the call itself, with no frame in between.
        /// </summary>
        public void Request(Action<DecodedImage?> done) => done(image);
    }
}
