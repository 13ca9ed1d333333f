using System.Numerics;
using KavoHome.Game.rooms;
using KavoHome.Game.rooms.BathRoom;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>The bathroom as it is played: water, the washing machine, and the corner that opens for hearts.</summary>
public class BathRoomTests
{
    /// <summary>The fixtures are played with the part paid: while its cover is up the room holds still at its other end.</summary>
    private static PlayRoom Room(int hearts = 0, int paid = 1, Window? window = null) => new(GameScenes.BathRoom, window: window, beforeLoad: e =>
    {
        e.Services.Prefs.SetInt(GameKeys.TotalHearts, hearts);
        e.Services.Prefs.SetInt(GameKeys.BathRoom, paid);
    });

    private static Button Unlock => Ui.lockPopUp!.Transform.Find("unlock")!.GameObject.GetComponent<Button>()!;

    private static void Tap(PlayRoom room, string name) => Tap(room, room.Find(name).GetComponent<Button>()!);

    private static void Tap(PlayRoom room, Button button)
    {
        room.Show(room.Local(button.Rect.WorldRect.Center).X);
        room.Game.Click(button);
    }

    // On the machine's panel, above its door.
    private static void TapMachine(PlayRoom room)
    {
        var machine = room.Find("washingMachine").GetComponent<Button>()!.Rect.WorldRect;
        var panel = new Vector2(machine.Center.X, machine.YMax - 0.3f);
        room.Show(room.Local(panel).X);
        panel = new Vector2(room.Find("washingMachine").GetComponent<Button>()!.Rect.WorldRect.Center.X, panel.Y);
        room.Press(panel);
        room.Release();
    }

    private static BathRoomUi Ui => BathRoomUi.Instance!;

    [Fact]
    public void The_shower_runs_when_the_room_starts_so_every_tap_switches_it_and_the_sink_starts_dry()
    {
        var room = Room();
        var shower = Ui.showerParticles!;
        var sink = Ui.sinkParticles!;
        Assert.True(shower.ActiveSelf && shower.GetComponent<AudioSource>()!.IsPlaying);
        Assert.False(sink.ActiveSelf);
        Tap(room, "shower");
        Assert.False(shower.ActiveSelf || shower.GetComponent<AudioSource>()!.IsPlaying);
        Tap(room, "shower");
        Assert.True(shower.ActiveSelf && shower.GetComponent<AudioSource>()!.IsPlaying);

        Tap(room, "sink");
        Assert.True(sink.ActiveSelf && sink.GetComponent<AudioSource>()!.IsPlaying);
        Tap(room, "sink");
        Assert.False(sink.ActiveSelf || sink.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_tap_on_the_tub_splashes()
    {
        var room = Room();
        Tap(room, "tub");
        Assert.True(Ui.tubParticles!.ParticleCount > 0);
        Assert.True(room.Find("tub").GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Three_drum_taps_with_the_door_shut_start_stop_and_start_it_for_100_points()
    {
        var room = Room();
        var seen = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            TapMachine(room);
            seen.Add(Ui.clothes!.ActiveSelf && Ui.machinerun!.GetComponent<AudioSource>()!.IsPlaying);
        }
        Assert.Equal([true, false, true], seen);
        Assert.Equal(100, room.Points("WashingMachine"));
        float turned = Ui.clothes!.Transform.LocalRotation;
        room.Settle(0.5f);
        Assert.Equal(turned + 50, Ui.clothes.Transform.LocalRotation, 1);
    }

    [Fact]
    public void The_machine_door_opens_0_7_to_the_left_at_its_own_size_with_the_washing_out_and_shuts_back()
    {
        var room = Room();
        var door = Ui.machineDoorBtn!;
        var image = door.GetComponent<Image>()!;
        // In the room art's px, which do not move when the room scrolls to show the door.
        float X() => room.Local(new Vector2(door.Transform.Position.X, 0)).X;
        float shift = room.Local(new Vector2(BathRoomUi.MachineDoorShift, 0)).X - room.Local(Vector2.Zero).X;
        float x0 = X();
        Tap(room, door);
        Assert.Equal(x0 - shift, X(), 2);
        Assert.Same(Ui.machineOpen, image.Sprite);
        Assert.Equal(new Vector2(Ui.machineOpen!.Width, Ui.machineOpen.Height), image.Rect.Size);
        Assert.True(Ui.objs!.ActiveSelf);

        // Open, the drum will not start, but the machine counts as running: the next tap is the stop.
        TapMachine(room);
        Assert.False(Ui.clothes!.ActiveSelf);
        Assert.True(Ui.isRunning);
        TapMachine(room);
        Assert.False(Ui.isRunning);
        Assert.Equal(0, room.Points("WashingMachine"));

        Tap(room, door);
        Assert.Equal(x0, X(), 2);
        Assert.Same(Ui.machineClose, image.Sprite);
        Assert.False(Ui.objs.ActiveSelf);
    }

    /// <summary>
    /// From the start, with no scrolling, the room's left end is in the window with its sign at the right edge: the
    /// sign shows the hearts the child has, a heart for each 11, and its tap brings the offer (up from the start when
    /// the hearts are enough), which opens the part for 110 hearts; too few bring the message with how many are missing in its place. Also when the window
    /// changes shape under it.
    /// </summary>
    [Theory]
    [InlineData("4:3", 109, false, 109)]
    [InlineData("16:9", 110, true, 0)]
    [InlineData("21:9", 150, true, 40)]
    [InlineData("2.4:1", 0, false, 0)]
    public void The_sign_brings_the_offer_that_opens_for_110_hearts_and_too_few_show_how_many_are_missing(string shape, int hearts, bool opens, int left)
    {
        var room = Room(hearts, paid: 0, window: Window.All.Single(w => w.Shape == shape));
        Assert.Equal(0, room.Stage.HorizontalNormalizedPosition, 3);
        room.Engine.Screen.SetSize(Window.Widest.Width, Window.Widest.Height);
        room.Game.Step(2);
        room.Engine.Screen.SetSize(Window.Classic4x3.Width, Window.Classic4x3.Height);
        room.Game.Step(2);
        var shape0 = Window.All.Single(w => w.Shape == shape);
        room.Engine.Screen.SetSize(shape0.Width, shape0.Height);
        room.Game.Step(2);
        Assert.Equal(0, room.Stage.HorizontalNormalizedPosition, 3);

        var sign = room.Find("bathCover_sign");
        Assert.True(sign.ActiveInHierarchy);
        Assert.Equal(opens, Ui.lockPopUp!.ActiveSelf); // with hearts enough the offer greets the child
        if (opens) room.Game.Click(Ui.lockPopUp.Transform.Find("close")!.GameObject.GetComponent<Button>()!);
        Assert.False(Ui.lockPopUp.ActiveSelf);
        int filled = Enumerable.Range(0, LockSign.Slots).Count(i => sign.Transform.Find("have" + i)!.GameObject.GetComponent<Image>()!.Color == Color.White);
        Assert.Equal(Math.Min(10, hearts / 11), filled);
        room.Game.Click(sign.GetComponent<Button>()!); // fails when the sign is off the screen
        Assert.True(Ui.lockPopUp.ActiveInHierarchy);

        room.Game.Click(Unlock); // fails when the button is off the screen
        Assert.Equal(!opens, Ui.LockedPanel!.ActiveSelf);
        Assert.Equal(left, room.Game.Prefs.GetInt(GameKeys.TotalHearts, -1));
        Assert.Equal(opens ? 1 : 0, room.Game.Prefs.GetInt(GameKeys.BathRoom, -1));
        if (opens)
        {
            Assert.False(sign.ActiveInHierarchy);
            Assert.False(Ui.lockPopUp.ActiveInHierarchy);
            return;
        }
        Assert.True(Ui.NoHearts!.ActiveSelf);
        Assert.False(Ui.lockPopUp.ActiveSelf);
        room.Game.Step();
        Assert.Equal((110 - hearts).ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.NoHearts.Transform.Find("missing")!.GameObject.GetComponent<Text>()!.Value);
        room.Game.Click(Ui.NoHearts.Transform.Find("cancel")!.GameObject.GetComponent<Button>()!);
        Assert.False(Ui.NoHearts.ActiveSelf);
        Assert.True(Ui.lockPopUp.ActiveSelf);
        room.Game.Click(Ui.lockPopUp.Transform.Find("close")!.GameObject.GetComponent<Button>()!);
        Assert.False(Ui.lockPopUp.ActiveSelf);
        Assert.True(sign.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("4:3")]
    [InlineData("16:9")]
    [InlineData("21:9")]
    public void While_the_cover_is_up_the_tub_and_shower_play_a_drag_does_not_scroll_and_after_paying_the_child_reaches_the_water_gun(string shape)
    {
        var room = Room(110, paid: 0, window: Window.All.Single(w => w.Shape == shape));
        Assert.Equal(0, room.Swipe(600));
        Assert.Equal(0, room.Swipe(-600));
        room.Game.Click(room.Find("tub").GetComponent<Button>()!);
        Assert.True(Ui.tubParticles!.ParticleCount > 0);
        room.Game.Click(room.Find("sink").GetComponent<Button>()!);
        Assert.True(Ui.sink);
        room.Game.Click(room.Find("bathCover_sign").GetComponent<Button>()!);
        room.Game.Click(Unlock);
        Assert.False(Ui.LockedPanel!.ActiveSelf);
        // The whole room, by finger: to the water gun at the right end.
        for (int i = 0; i < 8 && room.Stage.HorizontalNormalizedPosition < 1; i++) room.Swipe(-900);
        Assert.Equal(1, room.Stage.HorizontalNormalizedPosition, 3);
        room.Game.Click(room.Find("waterGun").GetComponent<Button>()!);
        Assert.Equal(50, room.Points("WaterGun"));
    }

    [Fact]
    public void A_paid_corner_has_no_cover_when_the_room_starts_and_its_water_gun_scores()
    {
        var room = Room();
        Assert.False(Ui.LockedPanel!.ActiveSelf);
        Assert.True(room.Stage.Horizontal);
        Tap(room, "waterGun");
        Tap(room, "waterGun");
        Assert.Equal(100, room.Points("WaterGun"));
        Assert.True(room.Find("waterGun").GetComponent<AudioSource>()!.IsPlaying);
    }

    [Theory]
    [InlineData("WaterPotDetecctor", -1, -10)]
    [InlineData("waterPotDetector", 1, 10)]
    public void The_can_held_in_a_detector_tips_its_way_and_keeps_it_after(string detector, float facing, float tilt)
    {
        var room = Room();
        var can = room.Find("waterPot");
        room.Show((room.Local(PlayRoom.Centre(can)).X + room.Local(PlayRoom.Box(room.Find(detector)).Center).X) / 2);
        // Taken after the scroll: a world point taken before it lies elsewhere in the room now.
        room.Carry(can, PlayRoom.Box(room.Find(detector)).Center, 20);
        room.Settle(0.2f);
        Assert.Equal(facing, MathF.Sign(can.Transform.LocalScale.X));
        Assert.Equal(tilt, can.Transform.LocalRotation, 1);
        room.Release();
    }

    [Theory]
    [InlineData("waterPotDetector")]
    [InlineData("WaterPotDetecctor")]
    public void Tipped_in_a_detector_the_can_pours_one_unbroken_stream_out_and_down_from_its_spout(string detector)
    {
        var room = Room();
        var can = room.Find("waterPot");
        var area = PlayRoom.Box(room.Find(detector)).Center;
        room.Show((room.Local(PlayRoom.Centre(can)).X + room.Local(area).X) / 2);
        room.Carry(can, area, 20);
        room.Game.Advance(0.8f); // held there, pouring
        var stream = can.Transform.GetChild(0);
        var fx = stream.GameObject.GetComponent<ParticleEffect>()!;
        var spout = room.Local(stream.TransformPoint(Vector2.Zero));
        var drops = fx.Particles.ToArray().OrderBy(p => p.Age).Select(p => room.Local(stream.TransformPoint(p.Position))).ToList();
        // The spout is on the side of the can it tips towards; the water leaves that way.
        float outward = MathF.Sign(spout.X - room.Local(PlayRoom.Centre(can)).X);
        room.Release();

        Assert.True(drops.Count > 10, $"{drops.Count} drops");
        Assert.All(drops, d => Assert.True(d.Y <= spout.Y + 4 && (d.X - spout.X) * outward >= -4, $"a drop at {d}, the spout at {spout}"));
        Assert.True(drops[^1].Y < spout.Y - 100, $"the water falls only to {drops[^1]} from {spout}");
        // One stream: each drop follows the one before closer than a drop is wide.
        float size = fx.Emitter.EndSize;
        for (int i = 1; i < drops.Count; i++)
            Assert.True(Vector2.Distance(drops[i - 1], drops[i]) <= size, $"a gap of {Vector2.Distance(drops[i - 1], drops[i]):0} px after drop {i} of {drops.Count}");
    }

    [Fact]
    public void Ten_thousand_random_taps_and_carries_leave_the_room_whole()
    {
        RandomPlay.TapAndCarry(Room(130, paid: 0), GameScenes.BathRoom, 10_000, 20261223);
    }

    // The gift hands out toys already won again once a round is complete: one a child shut in the wall cupboard
    // (the door switches the boxes on its shelves off) must come out and land, not fall through the floor.
    [Fact]
    public void A_toy_shut_in_the_wall_cupboard_and_won_again_lands_in_the_room()
    {
        var room = Room(0);
        var bodies = new List<Platform.Physics.Rigidbody>();
        room.Content.GameObject.GetComponentsInChildren(bodies, includeInactive: true);
        var duck = bodies.First(b => b.GameObject.Name == "bathDuck").GameObject;
        progress.gift_Script.HandOut(duck);
        room.Settle(2);
        var door = room.Find(RoomNames.BathRoom.Cupboard);
        LivingKitchenTests.Tap(room, door);
        room.Settle(0.3f);
        var shelf = room.Find(RoomNames.BathRoom.Cupboard + "_shelf2");
        // Put on the upper shelf by a finger, beside the boat.
        room.DropAt(duck, room.World(room.Local(PlayRoom.Centre(shelf)).X - 20, room.Local(PlayRoom.Centre(shelf)).Y + 60));
        room.Settle(1);
        Assert.Same(shelf.Transform, duck.Transform.Parent);
        LivingKitchenTests.Tap(room, door);
        room.Settle(0.3f);
        Assert.False(duck.GetComponent<Platform.Physics.BoxCollider>()!.Enabled);
        progress.gift_Script.HandOut(duck);
        room.Settle(3);
        var at = room.Local(PlayRoom.Centre(duck));
        Assert.True(at.Y > -560 && at.Y < 540, $"the duck is at {at}");
        Assert.True(duck.GetComponent<Platform.Physics.BoxCollider>()!.Enabled);
    }
}
