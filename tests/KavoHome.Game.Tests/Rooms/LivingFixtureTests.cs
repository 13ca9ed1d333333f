/*
 * Checks the LivingRoomUI handlers on small scenes that hold only the objects a test needs. Build
 * lays out a cabinet with a door and an inside box inside the FixtureScene setup callback, lets
 * the test add its own objects there, and returns a Room with the references to read. A test then
 * runs a handler, through the scene's Tap or by calling it, and looks at position, scale, picture,
 * boxes and sound. Open or shut is remembered by LivingRoomUI between taps, so the order of taps
 * within a test matters.
 */
using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.LivingKitchen;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>The living room's handlers on small scenes: each fixture a button with its image and box.</summary>
public class LivingFixtureTests
{
    private sealed class Room
    {
        /// <summary>
        /// Assigned only once the FixtureScene constructor returns. Code running in the setup
        /// callback must use its own scene argument, because this is still null there.
        /// </summary>
        public FixtureScene S = null!;
        public LivingRoomUI Ui = null!;
        public GameObject Door = null!, Inside = null!;
        public AudioSource DoorSound = null!;
    }

    private static Room Build(Vector3 doorScale, Action<Room, FixtureScene>? more = null)
    {
        var r = new Room();
        r.S = new FixtureScene(s =>
        {
            r.Ui = s.Engine.CreateObject("LivingRoomUI").AddComponent<LivingRoomUI>();
            r.Ui.CabinOpen = s.Sprite("cabin_open");
            r.Ui.CabinClose = s.Sprite("cabin_closed");
            r.DoorSound = s.Sound("DoorSound");
            r.Ui.DoorSound = r.DoorSound;
            var cabinet = s.Engine.CreateObject("cabinet");
            // The cabinet, its inside and its door all sit at x 2, y 1. Those are the resting
            // figures that the opened and shut positions are compared with.
            cabinet.Transform.Position = new Vector3(2, 1, 0);
            r.Inside = s.Box("inside", 2, 1, 1, 1, trigger: true, parent: cabinet.Transform);
            r.Door = s.Box("door", 2, 1, 1, 1, parent: cabinet.Transform);
            r.Door.AddComponent<Image>().Sprite = r.Ui.CabinClose;
            r.Door.Transform.LocalScale = doorScale;
            // Runs last, so a test can replace what was set above; the fridge test changes the
            // door's scale this way.
            more?.Invoke(r, s);
        });
        return r;
    }

    /// <summary>
    /// Handler names paired with the distance the door moves along x when opened. nameof makes a
    /// renamed method a compile error, but a changed signature shows up only when the delegate is
    /// created.
    /// </summary>
    public static TheoryData<string, float> Cabinets => new()
    {
        { nameof(LivingRoomUI.CabinDoor), 0.8f }, { nameof(LivingRoomUI.CabinDoor2), 0.5f },
        { nameof(LivingRoomUI.CabinDoor3), 0.6f }, { nameof(LivingRoomUI.CabinDoor4), 0.6f },
        { nameof(LivingRoomUI.CabinDoor5), 0.6f }, { nameof(LivingRoomUI.CabinDoor6), 0.6f },
        { nameof(LivingRoomUI.CabinDoor7), 0.7f }, { nameof(LivingRoomUI.CabinDoor8), 0.7f },
        { nameof(LivingRoomUI.CabinDoor9), 0.65f }, { nameof(LivingRoomUI.CabinDoor10), 0.65f },
        { nameof(LivingRoomUI.CabinDoor11), 0.65f }, { nameof(LivingRoomUI.CabinDoor12), 0.65f },
        { nameof(LivingRoomUI.CabinDoor13), 0.65f },
    };

    [Theory]
    [MemberData(nameof(Cabinets))]
    public void Every_cabinet_opens_by_its_own_offset_with_its_inside_solid_and_shuts_at_scale_one(string handler, float offset)
    {
        // The start scale is uneven on purpose of the check: opening takes y from 0.9 to 1.2 and
        // leaves x at 1.2, while shutting ends at one and not at these start values.
        var r = Build(new Vector3(1.2f, 0.9f, 1));
        var tap = (Action)Delegate.CreateDelegate(typeof(Action), r.Ui, handler);
        var door = r.Door.Transform;

        r.S.Tap(r.Door, tap);
        Assert.Equal(2 + offset, door.Position.X, 4);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), door.LocalScale);
        Assert.Equal("cabin_open", r.Door.GetComponent<Image>()!.Sprite!.Name);
        // An open door loses its own box while the inside turns from trigger to solid. The tap
        // below still reaches the handler with that box off.
        Assert.False(r.Door.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(r.Inside.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(r.DoorSound.IsPlaying);

        r.S.Tap(r.Door, tap);
        Assert.Equal(2, door.Position.X, 4);
        Assert.Equal(Vector3.One, door.LocalScale);
        Assert.Equal("cabin_closed", r.Door.GetComponent<Image>()!.Sprite!.Name);
        Assert.True(r.Door.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(r.Inside.GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Fact]
    public void The_fridge_ends_at_scale_point_seven_either_way_with_its_inside_usable_only_while_open()
    {
        GameObject shelfA = null!, shelfB = null!;
        var r = Build(Vector3.One, (room, s) =>
        {
            room.Ui.FridgeOpen = s.Sprite("fridge_open", 300, 500);
            room.Ui.FridgeClose = s.Sprite("fridge_closed", 200, 500);
            shelfA = s.Box("fridgeShelf1", 0, 0);
            shelfB = s.Box("fridgeShelf2", 0, 1);
            room.Ui.fridgeColliders.Add(shelfA);
            room.Ui.fridgeColliders.Add(shelfB);
            shelfA.GetComponent<BoxCollider>()!.Enabled = false;
            shelfB.GetComponent<BoxCollider>()!.Enabled = false;
            // Neither 1.3 nor 0.6 is the expected 0.7, so a scale left untouched by the handler
            // would fail the first check.
            room.Door.Transform.LocalScale = new Vector3(1.3f, 0.6f, 1);
        });
        var image = r.Door.GetComponent<Image>()!;
        r.S.Tap(r.Door, r.Ui.fridgef);
        Assert.Equal(new Vector3(0.7f, 0.7f, 1), r.Door.Transform.LocalScale);
        // Opening shifts the door one unit left, from 2 to 1, and shutting brings it back to 2.
        Assert.Equal(1, r.Door.Transform.Position.X, 4);
        Assert.Equal("fridge_open", image.Sprite!.Name);
        Assert.True(image.PreserveAspect);
        // The rect takes the size of the sprite being shown: 300 wide when open and 200 wide when
        // shut, both 500 high.
        Assert.Equal(new Vector2(300, 500), image.Rect.Size);
        // The reverse of a cabinet: the fridge door's box is on while open and off once shut.
        Assert.True(r.Door.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(shelfA.GetComponent<BoxCollider>()!.Enabled && shelfB.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(r.S.Log.Contains("fridgeShelf1") && r.S.Log.Contains("fridgeShelf2"));

        r.S.Tap(r.Door, r.Ui.fridgef);
        Assert.Equal(new Vector3(0.7f, 0.7f, 1), r.Door.Transform.LocalScale);
        Assert.Equal(2, r.Door.Transform.Position.X, 4);
        Assert.False(image.PreserveAspect);
        Assert.Equal(new Vector2(200, 500), image.Rect.Size);
        Assert.False(r.Door.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(shelfA.GetComponent<BoxCollider>()!.Enabled);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void Shutting_the_oven_bakes_only_when_something_is_inside(int items, bool baking)
    {
        GameObject particles = null!, rack = null!;
        ovenCollider inside = null!;
        var r = Build(Vector3.One, (room, s) =>
        {
            room.Ui.OvenOpen = s.Sprite("oven_open");
            room.Ui.OvenClose = s.Sprite("oven_closed");
            particles = s.Engine.CreateObject("ovenParticles");
            room.Ui.ovenParticles = particles;
            rack = s.Box("ovenRack", 8, 0, trigger: true);
            room.Ui.OvenColliders.Add(rack);
            // Stands at x 20, away from the door at 2 and the rack at 8. The item count is written
            // by hand below instead of coming from contacts.
            inside = s.Box("ovenInside", 20, 0, trigger: true).AddComponent<ovenCollider>();
        });
        r.S.Tap(r.Door, r.Ui.Ovenf);
        Assert.True(r.Ui.oven);
        Assert.Equal(1 - LivingRoomUI.OvenOffset, r.Door.Transform.Position.Y, 4);
        Assert.False(particles.ActiveSelf);
        Assert.False(rack.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(r.Door.GetComponent<BoxCollider>()!.Enabled);

        // Set between the two taps because it is the shutting tap that looks at the count: 0
        // leaves the particles off, 1 or 3 switches them on.
        inside.itemCounter = items;
        r.S.Tap(r.Door, r.Ui.Ovenf);
        Assert.Equal(baking, particles.ActiveSelf);
        Assert.Equal(1, r.Door.Transform.Position.Y, 4);
        Assert.True(rack.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(r.Door.GetComponent<BoxCollider>()!.Enabled);

        // The third tap opens the oven again, which must leave the particles off whether or not it
        // was baking.
        r.S.Tap(r.Door, r.Ui.Ovenf);
        Assert.False(particles.ActiveSelf);
    }

    [Fact]
    public void A_drawer_changes_its_picture_and_box_but_does_not_move()
    {
        var r = Build(Vector3.One, (room, s) =>
        {
            room.Ui.DrawerOpen = s.Sprite("drawer_open");
            room.Ui.DrawerClose = s.Sprite("drawer_closed");
        });
        r.S.Tap(r.Door, r.Ui.Drawer2f);
        Assert.Equal("drawer_open", r.Door.GetComponent<Image>()!.Sprite!.Name);
        Assert.False(r.Door.GetComponent<BoxCollider>()!.Enabled);
        // Compared without tolerance, since a drawer's handler should leave the position exactly
        // as it was.
        Assert.Equal(new Vector3(2, 1, 0), r.Door.Transform.Position);
        r.S.Tap(r.Door, r.Ui.Drawer2f);
        Assert.Equal("drawer_closed", r.Door.GetComponent<Image>()!.Sprite!.Name);
        Assert.True(r.Door.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void The_curtain_runs_its_frames_and_a_second_tap_during_the_run_starts_a_second_run()
    {
        Button curtain = null!;
        AudioSource swish = null!;
        var r = Build(Vector3.One, (room, s) =>
        {
            for (int i = 0; i < 4; i++) room.Ui.curtianSprites.Add(s.Sprite("curtain_" + i));
            curtain = s.Engine.CreateObject("curtain").AddComponent<Button>();
            curtain.GameObject.AddComponent<Image>();
            swish = curtain.GameObject.AddComponent<AudioSource>();
            swish.Clip = s.Engine.Assets.RegisterClip("curtain", 0.5f);
            room.Ui.CurtainButton = curtain;
        });
        var image = curtain.GetComponent<Image>()!;
        var seen = new List<string>();
        r.Ui.curtainf();
        // Adds a name only when it differs from the last one seen, so a picture held for several
        // steps counts once. Steps before the first sprite appears are passed over, as null equals
        // the empty list's default.
        for (int f = 0; f < 30; f++) { r.S.Step(); if (seen.LastOrDefault() != image.Sprite?.Name) seen.Add(image.Sprite!.Name); }
        Assert.Equal(new[] { "curtain_0", "curtain_1", "curtain_2", "curtain_3" }, seen);
        Assert.True(r.Ui.CurtainOpen);
        Assert.True(swish.IsPlaying);

        r.Ui.curtainf();
        // Seven steps are too few for the shutting run to end, so the next call starts another
        // beside it. The full second afterwards gives both time to finish.
        r.S.Step(7);
        r.Ui.curtainf();
        r.S.Advance(1f);
        Assert.True(r.Ui.CurtainOpen); // each run flipped it once: open, shut, open
        Assert.Equal("curtain_0", image.Sprite!.Name);
    }

    [Fact]
    public void The_cradle_rocks_from_its_last_frame_to_its_first_and_back_a_frame_every_0_3_s()
    {
        Image cradle = null!;
        var r = Build(Vector3.One, (room, s) =>
        {
            // List order matters: the run starts at index 2 and goes 2, 1, 0, 1, 2, which gives
            // the names expected below.
            foreach (var n in new[] { "cradle", "cradle_rock_left", "cradle_rock_right" }) room.Ui.cradleSprites.Add(s.Sprite(n));
            cradle = s.Engine.CreateObject("cradleImage").AddComponent<Image>();
            room.Ui.cradleImage = cradle;
        });
        r.Ui.Cradlef();
        var seen = new List<(string, int)>();
        for (int f = 0; f < 120; f++)
        {
            r.S.Step();
            if (seen.Count == 0 || seen[^1].Item1 != cradle.Sprite?.Name) seen.Add((cradle.Sprite!.Name, f));
        }
        Assert.Equal(new[] { "cradle_rock_right", "cradle_rock_left", "cradle", "cradle_rock_left", "cradle_rock_right" }, seen.Select(x => x.Item1));
        // At 60 steps a second 0.3 s is 18 steps; one step either way is allowed for rounding of
        // the summed time.
        Assert.InRange(seen[1].Item2 - seen[0].Item2, 17, 19);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_lamp_follows_its_flag_so_one_whose_flag_is_false_is_lit_by_the_first_tap(bool flag, bool litAfterTap)
    {
        GameObject light = null!;
        var r = Build(Vector3.One, (room, s) =>
        {
            light = s.Engine.CreateObject("Light");
            light.SetActive(flag);
            room.Ui.Light = light;
            // Flag and light start in agreement. The tap flips the flag and the light takes the
            // new value, so false leads to lit and true to dark.
            room.Ui.leftLight = flag;
        });
        r.Ui.leftlight();
        Assert.Equal(litAfterTap, light.ActiveSelf);
        Assert.Equal(!flag, r.Ui.leftLight);
    }

    [Fact]
    public void The_picture_frame_shows_pictures_from_its_list_at_random()
    {
        var r = Build(Vector3.One, (room, s) =>
        {
            foreach (var n in new[] { "frame", "frame_2", "frame_3", "frame_4" }) room.Ui.FrameSprite.Add(s.Sprite(n));
        });
        var seen = new HashSet<string>();
        // With even, independent draws from four pictures, the chance that 40 taps miss one is
        // about 4 × 0.75^40, or 1 in 25,000.
        for (int i = 0; i < 40; i++) { r.S.Tap(r.Door, r.Ui.frame); seen.Add(r.Door.GetComponent<Image>()!.Sprite!.Name); }
        Assert.Equal(new HashSet<string> { "frame", "frame_2", "frame_3", "frame_4" }, seen);
    }
}
