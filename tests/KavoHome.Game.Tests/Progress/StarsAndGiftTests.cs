/*
 * Plays the real baby room from outside and checks what its stars, gift box, toys, radio and note
 * shower leave in transforms, preferences, points and the log. Most tests build a room with Baby,
 * fill the star bar with PressStars and then call gift_box on the script that Gift finds. The star
 * counter and BabyRoomUi.Instance are reached through their classes rather than the room, so they
 * are read only after the room has been built. Game time moves through the Settle, Advance and
 * Step calls, and the order of presses, waits and checks is part of each test.
 */
using System.Numerics;
using KavoHome.Game.progress;
using KavoHome.Game.rooms;
using KavoHome.Game.rooms.BabyRoom;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Game.Tests.Rooms;
using KavoHome.Platform;

namespace KavoHome.Game.Tests.Progress;

/// <summary>Stars, the bar and the gift box in the real baby room, its radio and its cover over the scrolling.</summary>
public class StarsAndGiftTests
{
    /// <summary>
    /// The callback runs on the engine before the scene loads, so preferences written there are
    /// already in place when the room's scripts start.
    /// </summary>
    private static PlayRoom Baby(Action<Engine>? before = null) => new(GameScenes.BabyRoom, beforeLoad: before);

    private static star_gotopos Star(PlayRoom r, int n) => r.Find("stars_star" + n).GetComponent<star_gotopos>()!;

    private static void PressStars(PlayRoom r, int count)
    {
        // Four named stars serve any number of presses: i from 0 to 5 presses stars 1, 2, 3, 4, 1,
        // 2, which is enough to fill the bar's six slots.
        for (int i = 0; i < count; i++)
        {
            Star(r, 1 + i % 4).star_press();
            r.Settle(0.7f);
            r.Game.Advance(5.5f); // the star comes back only after a gift; let any scheduled step pass
        }
    }

    private static gift_Script Gift(PlayRoom r) => r.Engine.FindWithTag(star_gotopos.GiftTag)!.GetComponent<gift_Script>()!;

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void The_sixth_star_opens_the_gift_box_and_the_fifth_does_not(int presses, bool opens)
    {
        var r = Baby();
        PressStars(r, presses);
        var box = Gift(r).giftbox!;
        Assert.Equal(opens, box.Transform.LocalScale.X > 0.8f);
        // The counter runs one behind the presses, so five presses leave 4, and the press that
        // opens the box puts it back to -1.
        Assert.Equal(opens ? -1 : presses - 1, star_gotopos.counter);
        var slots = new List<GameObject>();
        StarBar.Slots(r.Engine, slots);
        Assert.Equal(6, slots.Count);
        // Opening resets the counter but does not empty the bar: all six slots are still at full
        // scale here.
        Assert.Equal(opens ? 6 : presses, slots.Count(s => s.Transform.LocalScale.X == 1));
    }

    [Fact]
    public void Two_locked_toys_the_first_box_gives_the_first_the_next_the_other_and_completes_the_cycle()
    {
        var r = Baby();
        var gift = Gift(r);
        PressStars(r, 6);
        gift.gift_box();
        r.Settle(0.2f);
        Assert.Equal(1, r.Game.Prefs.GetInt("giftKite", 0));
        Assert.Equal(0, r.Game.Prefs.GetInt("giftGuitar", 0));
        Assert.True(r.Find("kite").ActiveInHierarchy);
        Assert.Equal(0, r.Game.Prefs.GetInt(GameKeys.CycleComplete, 0));
        Assert.Equal(2, r.Game.Log.Count("rand num is 0  Capacity2")); // the pick is logged twice

        // The room settles before the second round, which again needs six full presses because the
        // counter restarted with the first box.
        r.Settle(6);
        PressStars(r, 6);
        gift.gift_box();
        r.Settle(0.2f);
        Assert.Equal(1, r.Game.Prefs.GetInt("giftGuitar", 0));
        // The cycle flag follows the last locked toy: it was still 0 with the guitar left and
        // turns 1 with the guitar's own key.
        Assert.Equal(1, r.Game.Prefs.GetInt(GameKeys.CycleComplete, 0));
    }

    [Fact]
    public void The_won_toy_springs_up_to_local_height_120_in_half_a_second_and_stands_where_its_present_stood()
    {
        var r = Baby();
        var gift = Gift(r);
        // Taken before the box hands anything out, so the final check compares the toy with the
        // present's original place.
        var place = r.Find("kite_locked").Transform.Position;
        PressStars(r, 6);
        gift.gift_box();
        var kite = r.Find("kite");
        var spot = kite.Transform.Parent!;
        Assert.True(kite.Transform.LocalPosition.Y < 60, $"the kite waits below its place, is at local {kite.Transform.LocalPosition.Y}");
        // Frame by frame while the box moves it in its holder (once it stands, the floor takes it into the room's items).
        float lastY = kite.Transform.LocalPosition.Y;
        int frames = 0;
        // A new parent marks the landing. lastY is read before each step because the local height
        // means something else under another parent, and the cap of 120 frames turns a toy that
        // never lands into a failed range check instead of an endless loop.
        while (kite.Transform.Parent == spot && frames < 120)
        {
            lastY = kite.Transform.LocalPosition.Y;
            r.Game.Step();
            frames++;
        }
        Assert.Equal(gift_Script.WonY, lastY, 1);
        Assert.InRange(frames, 29, 33); // half a second at 60 frames a second, and the landing after it
        r.Settle(2f);
        // It stands on the floor where its present stood, and stays there.
        Assert.Equal(place.Y, kite.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(GameScenes.LivingKitchen)]
    [InlineData(GameScenes.OutDoor)]
    [InlineData(GameScenes.MomDadRoom)]
    [InlineData(GameScenes.BathRoom)]
    [InlineData(GameScenes.BabyRoom)]
    public void A_toy_already_won_stands_at_its_place_when_the_room_starts(string scene)
    {
        // A first room is built only to learn the save keys of its toys; the second one loads with
        // each of those keys set to 1, and its own items are the ones checked.
        var keys = Gift(new PlayRoom(scene)).items.Select(i => i.GetComponent<itemchk>()!.savestring).ToList();
        var r = new PlayRoom(scene, beforeLoad: e => { foreach (var key in keys) e.Services.Prefs.SetInt(key, 1); });
        var items = Gift(r).items;
        Assert.NotEmpty(items);
        foreach (var toy in items)
        {
            Assert.True(toy.ActiveInHierarchy, $"{toy} is won and shows");
            var place = toy.GetComponent<itemchk>()!.gb!.Transform.Position;
            // Only the height is compared, within 0.05; the horizontal positions appear just in
            // the failure message.
            Assert.True(Math.Abs(place.Y - toy.Transform.Position.Y) < 0.05f, $"{toy} stands at {r.Local(new(toy.Transform.Position.X, toy.Transform.Position.Y))}, its place is {r.Local(new(place.X, place.Y))}");
        }
    }

    [Fact]
    public void With_every_toy_won_and_no_cycle_the_lid_turns_and_nothing_is_handed_out()
    {
        var r = Baby(e => { e.Services.Prefs.SetInt("giftKite", 1); e.Services.Prefs.SetInt("giftGuitar", 1); });
        var gift = Gift(r);
        PressStars(r, 6);
        gift.gift_box();
        r.Settle(0.8f);
        Assert.Equal(gift_Script.LidAngle, gift.lid!.Transform.LocalRotation, 1);
        Assert.Empty(gift.MyList);
        Assert.Equal(0, r.Game.Log.Count("inssssssss"));
        // Owning both toys from the start does not set the flag; in the two-box test it is set
        // when the last toy is given.
        Assert.Equal(0, r.Game.Prefs.GetInt(GameKeys.CycleComplete, 0));
    }

    [Fact]
    public void The_flying_star_leaves_the_screen_at_once_and_flies_again_five_seconds_after_the_next_start()
    {
        var r = Baby();
        var fly = r.Engine.FindWithTag(star_gotopos.FlyingTag)!;
        r.Settle(6); // its first flight has begun
        fly.GetComponent<star_gotopos>()!.flyingstar_press();
        r.Game.Step(2);
        Assert.Equal(star_gotopos.OffScreenX, fly.Transform.LocalPosition.X, 1);
        // By here 5.3 s have passed since the press and the star is still away; the 0.6 s below
        // brings it to 5.9 s, so the new flight must begin between the two.
        r.Settle(0.5f + 4.8f);
        Assert.Equal(star_gotopos.OffScreenX, fly.Transform.LocalPosition.X, 1);
        // One star scored gives 0 by the same count that gives 4 for five, so the flying star
        // counts as a press.
        Assert.Equal(0, star_gotopos.counter);
        r.Settle(0.6f);
        Assert.True(fly.Transform.LocalPosition.X > star_gotopos.OffScreenX + 1);
    }

    [Fact]
    public void Two_radio_taps_switch_it_on_then_off_and_only_the_second_scores()
    {
        var r = Baby();
        var ui = BabyRoomUi.Instance!;
        var music = r.Find(BabyRoomUi.RadioName);
        ui.tap();
        r.Game.Step();
        Assert.True(music.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.True(music.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(0, r.Points(BabyRoomUi.RadioAchievement));
        ui.tap();
        r.Game.Step();
        Assert.False(music.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.False(music.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(50, r.Points(BabyRoomUi.RadioAchievement));
        // The tap count is back at 0 after the pair, so the next tap switches the radio on again.
        Assert.Equal(0, ui.tapecounter);
    }

    [Fact]
    public void A_cover_stops_the_scrolling_and_hiding_it_gives_it_back_in_the_same_frame()
    {
        var r = Baby();
        var cover = r.Engine.CreateObject("cover");
        BabyRoomUi.Instance!.LockedPanel = cover;
        r.Game.Step();
        Assert.False(r.Stage.Horizontal);
        cover.SetActive(false);
        r.Game.Step();
        Assert.True(r.Stage.Horizontal);
    }

    [Fact]
    public void The_tape_recorder_showers_notes_each_living_half_a_second_the_newest_rising()
    {
        var r = Baby();
        var ui = BabyRoomUi.Instance!;
        r.Engine.Ui.SetSelectedGameObject(ui.TapBtn);
        ui.TapRecorder();
        r.Game.Step();
        // temp moves on to each newer note, so the first one is held here to follow it through its
        // whole half second.
        var first = ui.temp!;
        float y0 = first.Transform.LocalPosition.Y;
        r.Settle(0.25f);
        Assert.True(first.Transform.LocalPosition.Y > y0 + 60);
        r.Settle(0.3f);
        Assert.Equal(Vector3.Zero, first.Transform.LocalScale); // its half second is up: hidden
        Assert.NotSame(first, ui.temp);
        Assert.Equal(Vector3.One, ui.temp!.Transform.LocalScale);
        r.Settle(25);
        Assert.Equal(Vector3.Zero, ui.temp!.Transform.LocalScale);
        // The notes are shown again rather than made anew: at most one copy of each note for the whole shower.
        Assert.InRange(ui.TapBtn!.Transform.ChildCount, 1, ui.musicNotes.Count);
    }

    /// <summary>
    /// Storing 2 shows that the cover is hidden by exactly 1, not by any value other than 0.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    public void A_cover_whose_key_is_one_is_hidden_at_the_start(int stored, bool shown)
    {
        var prefs = new KavoHome.Platform.Services.MemoryPreferenceStore();
        prefs.SetInt("cover1", stored);
        GameObject cover = null!;
        _ = new FixtureScene(f => { cover = f.Engine.CreateObject("cover1"); cover.AddComponent<unlockGiftBox>(); }, prefs);
        Assert.Equal(shown, cover.ActiveSelf);
    }
}
