/*
 * Plays the parents' room by tapping, holding and dragging its fixtures, then reads animations,
 * sounds, colliders and points. Most tests open the room with Room, bring a fixture into view and
 * press it with Tap, and let time pass with Settle where a clip or a drive has to run. Points add
 * up within a room, so the totals count every scoring tap so far. One wardrobe test builds a small
 * scene instead, to give the controller a shorter list of shelves than the room has.
 */
using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.MomDad;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>The parents' room as it is played: its fixtures tapped with a finger, its toys driven and worn.</summary>
public class ParentsRoomTests
{
    private static PlayRoom Room() => new(GameScenes.MomDadRoom);

    /// <summary>
    /// Scrolls the room to the button before clicking, as a fixture may lie outside the window.
    /// Show takes a place along the room, so the button's world centre is turned into room
    /// coordinates first.
    /// </summary>
    private static void Tap(PlayRoom room, string name)
    {
        var o = room.Find(name);
        room.Show(room.Local(o.GetComponent<Button>()!.Rect.WorldRect.Center).X);
        room.Game.Click(o.GetComponent<Button>()!);
    }

    private static MomDadui Ui(PlayRoom room) => room.Engine.FindObjectOfType<MomDadui>()!;

    [Fact]
    public void Three_taps_on_the_chair_start_stop_and_start_it_and_each_scores()
    {
        var room = Room();
        var chair = room.Find("chair");
        var rock = chair.GetComponent<AnimationPlayer>()!;
        var creak = chair.GetComponent<AudioSource>()!;
        var seen = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            Tap(room, "chair");
            room.Settle(0.5f);
            seen.Add(rock.IsPlaying && creak.IsPlaying);
        }
        // A tap toggles the rocking and the creak together. The stopping tap scores as well, hence
        // 150 points for three taps and not 100.
        Assert.Equal([true, false, true], seen);
        Assert.NotEqual(0, chair.Transform.LocalRotation);
        Assert.Equal(150, room.Points("Chair"));
    }

    [Fact]
    public void Every_stopwatch_tap_scores_even_while_it_still_rings()
    {
        var room = Room();
        var ring = room.Find("stopWatch").GetComponent<AnimationPlayer>()!;
        Tap(room, "stopWatch");
        Assert.True(ring.IsPlaying);
        // No time passes on purpose between these taps: they land while the ring is playing, and
        // three times 50 shows that none was swallowed.
        Tap(room, "stopWatch");
        Tap(room, "stopWatch");
        Assert.Equal(150, room.Points("Clock"));
    }

    [Fact]
    public void The_lamps_start_lit_and_every_tap_switches_one()
    {
        var room = Room();
        var ui = Ui(room);
        foreach (var (lamp, light) in new[] { ("lampLeft", ui.Light!), ("lampRight", ui.RightLight!) })
        {
            Assert.True(light.ActiveSelf);
            Tap(room, lamp);
            Assert.False(light.ActiveSelf);
            Tap(room, lamp);
            Assert.True(light.ActiveSelf);
        }
    }

    [Fact]
    public void A_wardrobe_door_open_makes_its_own_shelves_solid_and_shut_makes_them_triggers_with_its_box_back()
    {
        var room = Room();
        var ui = Ui(room);
        // Reads the colliders afresh at each call, in list order: the first two belong to the left
        // door and the last two to the right.
        bool[] Triggers() => ui.SafeColliders.Select(s => s.GetComponent<BoxCollider>()!.IsTrigger).ToArray();
        var leftBox = ui.LeftDoor!.GetComponent<BoxCollider>()!;
        Assert.Equal(4, ui.SafeColliders.Count);
        Assert.All(Triggers(), Assert.True);

        Tap(room, "safe_left");
        Assert.Equal(MomDadui.LeftOpenClip, ui.LeftAnim!.CurrentClip!.Name);
        Assert.Equal([false, false, true, true], Triggers());
        // The open door gives up its own box while its shelves turn solid; shutting it swaps them
        // back.
        Assert.False(leftBox.Enabled);
        Assert.True(ui.SafeDoorSound!.IsPlaying);

        Tap(room, "safe_right");
        Assert.Equal([false, false, false, false], Triggers());

        room.Settle(0.5f);
        Tap(room, "safe_left");
        Assert.Equal(MomDadui.LeftCloseClip, ui.LeftAnim.CurrentClip!.Name);
        // The right door is still open, so its two shelves must stay solid while the left pair
        // turns back into triggers.
        Assert.Equal([true, true, false, false], Triggers());
        Assert.True(leftBox.Enabled);
        Assert.False(room.HasErrors, room.Errors);
    }

    /// <summary>
    /// The right door's shelves are the third and fourth in the list, so with two entries it has
    /// none to switch. It must leave the left pair alone and not fail on the short list, and still
    /// open: its own box goes off and its flag is set.
    /// </summary>
    [Fact]
    public void With_two_inside_colliders_the_right_door_changes_none()
    {
        MomDadui ui = null!;
        GameObject a = null!, b = null!, door = null!;
        var s = new FixtureScene(f =>
        {
            ui = f.Engine.CreateObject("MomDadui").AddComponent<MomDadui>();
            a = f.Box("shelfA", 0, 0, trigger: true);
            b = f.Box("shelfB", 0, 1, trigger: true);
            ui.SafeColliders.AddRange([a, b]);
            door = f.Box("rightDoor", 2, 0);
            ui.RightDoor = door.AddComponent<Button>();
        });
        s.Tap(door, ui.RightDoorf);
        Assert.True(a.GetComponent<BoxCollider>()!.IsTrigger && b.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(door.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(ui.rightDoor);
    }

    [Fact]
    public void The_truck_arrows_are_dead_while_off_and_the_right_one_scores_every_press()
    {
        var room = Room();
        var truck = room.Find("truck");
        Tap(room, "truck_body");
        var remote = room.Find("toyTruck_remote").GetComponent<remote>()!;
        Assert.False(remote.right!.Enabled);
        float x0 = truck.Transform.LocalPosition.X;
        // The arrow is pressed although it is disabled, so both the score and the truck's place
        // must stay as they were.
        Tap(room, "truckRight");
        room.Settle(0.5f);
        Assert.Equal(0, room.Points("Truck"));
        Assert.Equal(x0, truck.Transform.LocalPosition.X);

        Tap(room, "truckPower");
        Assert.True(remote.right.Enabled && remote.left!.Enabled);
        Assert.True(room.Find(remote.TruckSoundName).GetComponent<AudioSource>()!.IsPlaying);
        for (int i = 0; i < 3; i++) Tap(room, "truckRight");
        Assert.Equal(150, room.Points("Truck"));
        Tap(room, "truckLeft");
        // The left arrow moves the truck without scoring, so the total stays at the three presses
        // to the right.
        Assert.Equal(150, room.Points("Truck"));

        Tap(room, "truckPower");
        Assert.False(remote.right.Enabled);
        Assert.False(room.Find(remote.TruckSoundName).GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Held_right_the_truck_drives_to_its_end_and_stops_there_with_wheels_turning_and_let_go_it_stays()
    {
        var room = Room();
        Tap(room, "truck_body");
        Tap(room, "truckPower");
        var truck = room.Find("truck").Transform;
        var wheel = room.Find("tyr1").Transform;
        var arrow = room.Find("truckRight").GetComponent<Button>()!;
        // Press keeps the finger down until Release, and the truck drives for as long as it is
        // held; a Tap would let go at once.
        room.Press(arrow.Rect.WorldRect.Center);
        room.Settle(1);
        Assert.Equal(remote.Scale, truck.LocalScale.X);
        Assert.InRange(truck.LocalPosition.X, 150, 250);
        // At about 200 a second, twelve more seconds are ample to reach the end, so this checks
        // the stop there and not the speed.
        room.Settle(12);
        Assert.Equal(remote.RightEnd, truck.LocalPosition.X, 1);
        float turned = wheel.LocalRotation;
        room.Settle(0.7f);
        // The finger is still down, so wheels and smoke go on although the truck can go no
        // farther: they follow the arrow, not the distance covered.
        Assert.NotEqual(turned, wheel.LocalRotation);
        Assert.True(room.Find("truckSmoke").GetComponent<ParticleEffect>()!.IsPlaying);

        room.Release();
        float where = wheel.LocalRotation;
        room.Settle(1);
        Assert.Equal(where, wheel.LocalRotation);
        Assert.False(room.Find("truckSmoke").GetComponent<ParticleEffect>()!.IsPlaying);

        var left = room.Find("truckLeft").GetComponent<Button>()!;
        room.Press(left.Rect.WorldRect.Center);
        room.Settle(1);
        room.Release();
        float stopped = truck.LocalPosition.X;
        // Driving left mirrors the truck through a negative X scale. One second of holding takes
        // it 150 to 250 back from the end, and after release it must not roll on.
        Assert.Equal(-remote.Scale, truck.LocalScale.X);
        Assert.InRange(stopped, remote.RightEnd - 250, remote.RightEnd - 150);
        room.Settle(1);
        Assert.Equal(stopped, truck.LocalPosition.X);
    }

    [Fact]
    public void The_rocket_flies_once_per_launch_and_is_home_three_seconds_later()
    {
        var room = Room();
        var rocket = room.Find("rocket");
        var button = rocket.GetComponent<Button>()!;
        Tap(room, "rocket");
        Assert.False(button.Interactable);
        Assert.True(room.Find(rocket_script.SmokeName).GetComponent<AudioSource>()!.IsPlaying);
        room.Settle(1.1f);
        Assert.Equal(rocket_script.RiseTo, rocket.Transform.LocalPosition.Y, 1);
        // The rocket is up and its button is off, so this tap must neither launch nor score: the
        // total stays at the 10 of the first launch.
        Tap(room, "rocket");
        Assert.Equal(10, room.Points("Rocket"));
        room.Settle(1.9f);
        // The two waits, 1.1 and 1.9, make up the three seconds of a flight. The button works
        // again once the rocket is home, so the next launch brings the total to 20.
        Assert.True(button.Interactable);
        Assert.Equal(rocket_script.Home, rocket.Transform.LocalPosition);
        Assert.False(room.Find(rocket_script.SmokeName).GetComponent<ParticleEffect>()!.IsPlaying);
        Tap(room, "rocket");
        Assert.Equal(20, room.Points("Rocket"));
    }

    [Fact]
    public void Dad_wears_the_glasses_brought_to_his_face_and_a_tap_drops_them_but_an_empty_face_ignores_taps()
    {
        var room = Room();
        var slot = room.Find("glassesSlot");
        var image = slot.GetComponent<Image>()!;
        var pair = room.Find(glasses.PairName);
        Tap(room, "glassesSlot");
        Assert.Equal(0, image.Color.A);
        // An empty face is an image with alpha 0 that can still be tapped. Finding the same pair
        // as before shows that the tap made no new one.
        Assert.Same(pair, room.Engine.Find(glasses.PairName));

        room.Show(pair);
        room.DropAt(pair, image.Rect.WorldRect.Center);
        room.Settle(0.2f);
        Assert.Contains(room.Game.Log.Lines, l => l.Text == "glasses attach");
        Assert.Equal(glasses.WornAlpha, image.Color.A);
        // The pair brought to the face is switched off and not moved there; what dad wears is the
        // slot's own image, made visible.
        Assert.False(pair.ActiveSelf);
        // Worn on the face, drawn over it.
        var face = room.Find(Family.StandLook("dad")).GetComponent<UIRect>()!;
        Assert.True(image.Rect.DrawOrder > face.DrawOrder, "the worn glasses are drawn behind dad's face");
        Assert.True(face.WorldRect.Contains(image.Rect.WorldRect.Center));

        Tap(room, "glassesSlot");
        Assert.Equal(0, image.Color.A);
        var dropped = room.Engine.Find(glasses.PairName);
        Assert.NotNull(dropped);
        // The dropped pair is a new object under the same name, so a reference to the first pair
        // does not lead to it and it has to be looked up again.
        Assert.NotSame(pair, dropped);
        float y0 = dropped!.Transform.Position.Y;
        room.Settle(0.3f);
        Assert.True(dropped.Transform.Position.Y < y0, "the glasses taken off do not fall");
        Assert.False(room.HasErrors, room.Errors);
    }

    [Fact]
    public void The_board_keeps_its_picture_while_the_marker_is_on_it_and_changes_a_second_after_it_leaves()
    {
        var room = Room();
        var picture = room.Find("greenBoard_picture").GetComponent<Image>()!;
        var blank = picture.Sprite;
        var marker = room.Find("greenBoard_marker");
        var board = room.Find("greenBoard_area").GetComponent<BoxCollider>()!.Bounds.Center;
        room.Show(marker);
        room.Carry(marker, board);
        // The marker shifts by 0 to 0.08 units around the centre of the area, so it keeps moving
        // without leaving the board, and the picture must not change under it.
        for (int i = 0; i < 120; i++) room.Move(board + new Vector2(0.02f * (i % 5), 0));
        Assert.Same(blank, picture.Sprite);
        room.Release();
        room.Settle(0.5f);
        // Falling off the board, it may brush it again: a second after its last touch the picture is new.
        room.Settle(2);
        Assert.NotSame(blank, picture.Sprite);
    }

    [Fact]
    public void Ten_thousand_random_taps_and_carries_leave_the_room_whole()
    {
        // Nothing is asserted here; whether the room came through whole is judged inside
        // TapAndCarry.
        RandomPlay.TapAndCarry(Room(), GameScenes.MomDadRoom, 10_000, 20261223);
    }
}
