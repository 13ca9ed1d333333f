/*
 * Plays whole rooms as a child would: walk in, scroll to the lock, tap the padlock, sit through
 * the ad, and look whether the thing behind it is open. Room starts a game and makes the first
 * visit, and Visit is called again to leave or come back. Since the same AdsGame is kept, its
 * store carries permanent unlocks and video counts from one visit to the next. Open reads the
 * state of the thing itself, while the asserts on Find tell whether the padlock is still there.
 */
using KavoHome.Game.ads;
using KavoHome.Game.rooms;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Ads;

/// <summary>The rooms' ad locks as a child meets them: a padlock to tap, a card or a video, the thing open after.</summary>
public class RoomLockTests
{
    private const string Fast = "\"adSimLatencySeconds\": 0.1, \"adSimRewardedSeconds\": 2, \"adSimInterstitialCloseSeconds\": 1";

    private static AdsGame Room(string room, float end, string extra = "")
    {
        var ads = new AdsGame("{ " + Fast + extra + " }").Started(3);
        // The screen size is fixed before the room is loaded, so scrolling and taps work on the
        // same layout in each run.
        ads.Engine.Screen.SetSize(1280, 720);
        Visit(ads, room, end);
        return ads;
    }

    /// <summary>Walks into the room and scrolls to the end where the lock is, as a child's finger would.</summary>
    private static void Visit(AdsGame ads, string room, float end)
    {
        ads.Engine.Scenes.LoadScene(room);
        ads.Advance(1);
        // The scroll view belongs to the room just loaded, so it can be looked up only after the
        // load has had its second to finish.
        var stage = ads.Engine.FindObjectOfType<ScrollView>()!;
        // The position is a share of the scrollable width: 1 is the far end and 0.5 the middle. A
        // padlock has to be in view before it can be clicked.
        stage.HorizontalNormalizedPosition = end;
        ads.Game.Step(2);
    }

    private static bool Open(AdsGame ads, string thing)
    {
        var o = ads.Engine.Find(thing);
        // A thing that is not in the room counts as not open, so a false answer alone does not
        // prove that it is there and locked.
        if (o == null) return false;
        // A thing with a box needs both: the collider, so that it can be touched, and a simulated
        // body, so that it can move. A thing without a box is taken to be a button.
        if (o.GetComponent<BoxCollider>() is { } box) return box.Enabled && o.GetComponent<Rigidbody>()!.Simulated;
        return o.GetComponent<Button>()!.Enabled;
    }

    private static void CloseCard(AdsGame ads)
    {
        var card = ads.Card;
        // The card is left up for its full length before it is closed; the wait after the close
        // gives the unlock time to reach the room.
        ads.Advance((float)card.Length + 0.1f);
        Assert.True(card.Close());
        ads.Advance(0.3f);
    }

    [Fact]
    public void The_pillow_box_opens_for_good_after_the_card_its_padlock_asks_for()
    {
        var ads = Room(GameScenes.MomDadRoom, 1);
        var box = ads.Game.Find(RoomNames.MomDad.PillowBox);
        // The position is kept to compare after 2 s. A body that was still simulated while its
        // collider is off would have dropped by then.
        var at = box.Transform.Position;
        Assert.False(Open(ads, RoomNames.MomDad.PillowBox));
        ads.Advance(2);
        Assert.Equal(at, box.Transform.Position); // a locked thing stands where it is, it does not fall through the floor

        ads.Game.Click(RoomNames.MomDad.PillowBoxCardLock);
        ads.Advance(0.5f);
        Assert.Equal(TestAdKind.Interstitial, ads.Card.Kind);
        CloseCard(ads);
        Assert.True(Open(ads, RoomNames.MomDad.PillowBox));
        Assert.Null(ads.Engine.Find(RoomNames.MomDad.PillowBoxCardLock));

        // No ad is watched on this second visit, so the box can be open only because the unlock
        // was stored.
        Visit(ads, GameScenes.MomDadRoom, 1);
        Assert.True(Open(ads, RoomNames.MomDad.PillowBox));
        Assert.Null(ads.Engine.Find(RoomNames.MomDad.PillowBoxCardLock));
    }

    [Fact]
    public void The_bath_duck_opens_for_the_visit_after_a_video_and_is_locked_again_next_time()
    {
        var ads = Room(GameScenes.BathRoom, 0.5f);
        Assert.False(Open(ads, RoomNames.BathRoom.RubberDuck));
        ads.Game.Click(RoomNames.BathRoom.RubberDuckVideoLock);
        ads.WatchVideoToTheEnd();
        Assert.True(Open(ads, RoomNames.BathRoom.RubberDuck));
        Assert.Null(ads.Engine.Find(RoomNames.BathRoom.RubberDuckVideoLock));

        // Goes through another room first, so the bathroom is really left and entered again.
        Visit(ads, GameScenes.OutDoor, 0.5f);
        Visit(ads, GameScenes.BathRoom, 0.5f);
        Assert.False(Open(ads, RoomNames.BathRoom.RubberDuck));
        Assert.NotNull(ads.Engine.Find(RoomNames.BathRoom.RubberDuckVideoLock));
    }

    [Fact]
    public void The_spinning_top_opens_after_its_third_video_across_visits_showing_the_count_on_its_padlock()
    {
        // It stands in the free part of the room: the toy corner's cover is still up.
        var ads = Room(GameScenes.BabyRoom, 1);
        // Looks the label up afresh at each call, because a new visit builds a new padlock and an
        // old reference would show the old scene's text.
        Text Count() => ads.Game.Find(RoomNames.BabyRoom.ToyTopVideoLock).GetComponentInChildren<Text>()!;
        Assert.Equal("0/3", Count().Value);
        ads.Game.Click(RoomNames.BabyRoom.ToyTopVideoLock);
        ads.WatchVideoToTheEnd();
        Assert.Equal("1/3", Count().Value);
        Assert.False(Open(ads, RoomNames.BabyRoom.ToyTop));

        Visit(ads, GameScenes.BabyRoom, 1);
        // The visit keeps the one video already watched and does not count as another.
        Assert.Equal("1/3", Count().Value);
        ads.Game.Click(RoomNames.BabyRoom.ToyTopVideoLock);
        ads.WatchVideoToTheEnd();
        Assert.Equal("2/3", Count().Value);
        Assert.False(Open(ads, RoomNames.BabyRoom.ToyTop));
        // The second and third videos are watched in the same visit, the first in an earlier one.
        // The lock adds them all up and opens at 3 of 3.
        ads.Game.Click(RoomNames.BabyRoom.ToyTopVideoLock);
        ads.WatchVideoToTheEnd();
        Assert.True(Open(ads, RoomNames.BabyRoom.ToyTop));
        Assert.Null(ads.Engine.Find(RoomNames.BabyRoom.ToyTopVideoLock));
    }

    [Fact]
    public void The_kite_present_is_opened_for_good_by_a_video_and_the_kite_comes_out_as_from_the_gift_box()
    {
        var ads = Room(GameScenes.OutDoor, 1);
        Assert.Null(ads.Engine.Find("streetKite"));
        // Read before the tap, because the present is gone once the kite has come out.
        var place = ads.Game.Find("streetKite_locked").Transform.Position;
        ads.Game.Click("streetKiteVideoLock");
        ads.WatchVideoToTheEnd();
        ads.Advance(1);
        var kite = ads.Game.Find("streetKite");
        // The kite's unlock is stored under a key of its own, which differs from the padlock's
        // name.
        Assert.Equal(1, ads.Store.GetInt("giftStreetKite", 0));
        Assert.Null(ads.Engine.Find("streetKite_locked"));
        // It stands where its present stood, as a toy from the gift box does.
        Assert.Equal(place.Y, kite.Transform.Position.Y, 1);

        Visit(ads, GameScenes.OutDoor, 1);
        Assert.NotNull(ads.Engine.Find("streetKite"));
        Assert.Null(ads.Engine.Find("streetKite_locked"));
        Assert.Null(ads.Engine.Find("streetKiteVideoLock"));
    }

    [Fact]
    public void A_tap_on_a_padlock_while_no_video_can_be_had_says_so_kindly_and_loses_nothing()
    {
        var ads = Room(GameScenes.BathRoom, 0.5f, ", \"adSimFillRewarded\": 0");
        ads.Game.Click(RoomNames.BathRoom.RubberDuckVideoLock);
        ads.Advance(2);
        Assert.Contains("Sorry,No Video Available", ads.Toasts.Shown);
        Assert.Null(ads.Services.AdScreen.FullScreen);
        Assert.False(Open(ads, RoomNames.BathRoom.RubberDuck));
        Assert.NotNull(ads.Engine.Find(RoomNames.BathRoom.RubberDuckVideoLock));

        // And with no network at all.
        ads.Network.IsReachable = false;
        ads.Game.Click(RoomNames.BathRoom.RubberDuckVideoLock);
        // The message is there without any time being advanced: the missing network is noticed
        // within the tap itself, before any request is made.
        Assert.Equal("No, Network Available", ads.Toasts.Shown[^1]);
        Assert.False(Open(ads, RoomNames.BathRoom.RubberDuck));
    }

    [Theory]
    [InlineData(GameScenes.BabyRoom)]
    [InlineData(GameScenes.OutDoor)]
    public void A_room_with_its_locks_and_the_big_banner_showing_allocates_nothing_in_a_steady_frame(string room)
    {
        var ads = Room(room, 1);
        BigBannerHandler.instance!.ShowBigBanner();
        // Loading the room and the banner may allocate. Those 4 s let that pass, so that only
        // steady frames are measured.
        ads.Advance(4);
        Assert.True(BigBannerHandler.IsShowing);
        // A guard for the measurement: in a room without a rewarded lock, zero bytes would prove
        // nothing about the locks.
        Assert.NotNull(ads.Engine.FindObjectOfType<DestroyableRewardedAdCaller_Kavo>());
        // Returns the bytes of the measured window and of the one before it. The second number
        // goes into the failure message only, and the 300 frames here must match the 300.0 that
        // the message divides by.
        var (bytes, first) = KavoHome.Platform.Tests.SteadyAllocation.Of(() => ads.Game.Step(300));
        Assert.True(bytes == 0, $"{room}: {bytes} bytes over 300 steady frames ({bytes / 300.0:0.0} a frame; {first} in the window before)");
    }
}
