/*
 * Plays the real rooms and checks what is drawn after a tap, a drag or a wait: draw order,
 * rectangles, colours and particle counts. Each test builds its own PlayRoom, finds objects by
 * name, acts through Tap or DropAt, lets time run with Settle or Step, and then reads the same
 * live components again. Positions are compared in the room's own coordinates through room.Local
 * where scrolling would otherwise shift them, and in world space where two things share one frame.
 * Layout is run first where a rectangle must be current.
 */
using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.progress;
using KavoHome.Game.rooms;
using KavoHome.Game.rooms.BathRoom;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.rooms.LivingKitchen;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;
using Clock = KavoHome.Game.rooms.LivingKitchen.Clock;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>What a tap changes is there to see: in the real rooms, drawn where a child looks and in front of what hides it.</summary>
public class VisibleChangesTests
{
    private static void Tap(PlayRoom room, string name) => LivingKitchenTests.Tap(room, room.Find(name));

    /// <summary>
    /// The component is handed back rather than its rectangle, so a test can hold on to it and read
    /// WorldRect again after things have moved.
    /// </summary>
    private static UIRect RectOf(PlayRoom room, string name) => room.Find(name).GetComponent<UIRect>()!;

    private static float Overlap(Rect a, Rect b)
    {
        // Both sizes are tested before multiplying, since two negative sizes would give a positive
        // area. Rectangles that only share an edge count as 0.
        var i = a.Intersect(b);
        return i.Width > 0 && i.Height > 0 ? i.Width * i.Height : 0;
    }

    /// <summary>
    /// The first tap starts the machine and the second stops it. The order of drawing, the width
    /// and the centre are checked together, because laundry in front of the door but outside the
    /// glass would still look wrong.
    /// </summary>
    [Fact]
    public void The_running_washing_machine_shows_its_laundry_turning_in_the_door_glass_in_front_of_the_door()
    {
        var room = new PlayRoom(GameScenes.BathRoom);
        var name = RoomNames.BathRoom.WashingMachine;
        Tap(room, name);
        room.Settle(0.1f);
        var clothes = RectOf(room, name + "_clothes");
        var door = RectOf(room, name + "_door");
        Assert.True(clothes.GameObject.ActiveInHierarchy);
        Assert.True(clothes.DrawOrder > door.DrawOrder, "the laundry is drawn behind the machine's door");
        Assert.True(clothes.WorldRect.Width < door.WorldRect.Width * 0.75f, "the laundry is wider than the door's glass");
        Assert.True(door.WorldRect.Contains(clothes.WorldRect.Center));
        float before = clothes.Transform.LocalRotation;
        room.Settle(0.5f);
        // Half a second must turn the laundry by 40 to 60, a rate of 80 to 120 a second. The
        // absolute value leaves the direction free.
        Assert.InRange(Math.Abs(clothes.Transform.LocalRotation - before), 40, 60);

        Tap(room, name);
        // No time passes after the second tap, so the laundry has to be hidden by the tap itself.
        Assert.False(clothes.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Three taps on the oven open it, shut it and open it again, and the pizza's colour is read
    /// after each stage: raw while the door is open, part done, fully baked, and still baked on the
    /// table.
    /// </summary>
    [Fact]
    public void Food_shut_in_the_baking_oven_browns_and_stays_baked_when_taken_out()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        var pizza = room.Find("pizza");
        var look = pizza.GetComponent<Image>()!;
        Tap(room, RoomNames.LivingKitchen.Oven);
        room.Show(640);
        // The box is measured after Show has scrolled the room, because the drop point is a world
        // position.
        var inside = PlayRoom.Box(room.Find("oven_inside"));
        room.DropAt(pizza, inside.Center, 12);
        room.Settle(0.5f);
        Assert.Equal(1, ovenCollider.Instance!.itemCounter);
        // Half a second inside the open oven must not start the browning, so doneness is still 0
        // to three decimals.
        Assert.Equal(0, BakedLook.Doneness(look.Color), 3);

        Tap(room, RoomNames.LivingKitchen.Oven);
        room.Settle(BakedLook.Seconds / 2);
        // After half the baking time doneness should be near 0.5; the wide range leaves room for a
        // delay in the door or the start.
        Assert.InRange(BakedLook.Doneness(look.Color), 0.3f, 0.7f);
        room.Settle(BakedLook.Seconds);
        // By now one and a half baking times have passed, so this also shows that doneness stops
        // at 1 instead of running on.
        Assert.Equal(1, BakedLook.Doneness(look.Color), 3);
        Assert.Equal(BakedLook.Baked, look.Color);

        Tap(room, RoomNames.LivingKitchen.Oven);
        room.Show(pizza);
        room.DropAt(pizza, PlayRoom.Centre(room.Find("diningTable")) + new Vector2(0, 1.5f), 12);
        room.Settle(1);
        Assert.Equal(BakedLook.Baked, look.Color);
    }

    /// <summary>
    /// The oven is opened and shut with nothing put in, then twice the baking time passes. The
    /// pizza outside must keep its plain white tint exactly, so a shut oven alone browns nothing.
    /// </summary>
    [Fact]
    public void Food_never_shut_in_stays_raw()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        Tap(room, RoomNames.LivingKitchen.Oven);
        Tap(room, RoomNames.LivingKitchen.Oven);
        room.Settle(BakedLook.Seconds * 2);
        Assert.Equal(Color.White, room.Find("pizza").GetComponent<Image>()!.Color);
    }

    [Fact]
    public void The_water_gun_squirts_a_jet_of_drops_out_of_its_nozzle()
    {
        var room = new PlayRoom(GameScenes.BathRoom);
        var gun = RectOf(room, "waterGun");
        var jet = room.Find("waterGun" + Squirt.JetSuffix).GetComponent<ParticleEffect>()!;
        // The count before the tap must be 0, otherwise drops seen later could not be put down to
        // the tap.
        Assert.Equal(0, jet.ParticleCount);
        Tap(room, "waterGun");
        room.Settle(0.2f);
        Assert.True(jet.ParticleCount > 4, $"{jet.ParticleCount} drops");
        // Out of the nozzle to the right: the drops' positions are the jet's own, so they lie right of its start.
        Assert.Contains(jet.Particles.ToArray(), p => p.Position.X > 40);
        Assert.True(gun.GetComponent<AudioSource>()!.IsPlaying);
        // The extra second beyond the jet's length gives the last drops time to vanish.
        room.Settle(Squirt.JetSeconds + 1);
        Assert.Equal(0, jet.ParticleCount);
    }

    [Fact]
    public void The_toy_train_runs_back_and_forth_on_its_rails_and_never_leaves_them()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        var train = RectOf(room, Clock.TrainName);
        var rails = RectOf(room, RoomNames.LivingKitchen.ClockFace + "_track");
        room.Show(room.Local(rails.WorldRect.Center).X);
        Tap(room, Clock.TrainName);
        // The height is taken once, after the tap, and each later frame is compared with it. The
        // two extremes start at the far ends of the float range so that the first frame replaces
        // them.
        float y = train.Transform.Position.Y, left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < 600; i++)
        {
            room.Game.Step();
            var t = train.WorldRect;
            var r = rails.WorldRect;
            // Half the drawn width is divided by the size of the train's own scale, so a stretch
            // or a mirrored picture does not count as leaving the rails: 60 drawn at scale 1.2
            // gives 50.
            float x = room.Local(t.Center).X, start = room.Local(r.Min).X, end = room.Local(r.Max).X, half = (room.Local(t.Max).X - x) / Math.Abs(train.Transform.LocalScale.X);
            Assert.InRange(x - half, start - 0.5f, end + 0.5f);
            Assert.InRange(x + half, start - 0.5f, end + 0.5f);
            Assert.Equal(y, train.Transform.Position.Y, 3);
            // This keeps the smallest gap between the train's left end and the start of the rails:
            // with start 100, centre 152 and half 50 it is 2. The line below does the same at the
            // right, where stopping short gives a negative number.
            left = Math.Min(left, x - half - start);
            right = Math.Max(right, x + half - end);
        }
        // It reached both ends.
        Assert.InRange(left, -0.5f, 2);
        // The least negative value counts here, so the train must have come within 2 of the right
        // end and gone at most 0.5 past it.
        Assert.InRange(right, -2, 0.5f);
        Assert.True(train.DrawOrder > rails.DrawOrder);
    }

    /// <summary>
    /// Opens the thirteen cabinets one at a time and compares the open door with each picture of
    /// the other cabinets that it overlaps.
    /// </summary>
    [Fact]
    public void An_open_kitchen_cabinet_door_is_drawn_in_front_of_the_cabinets_it_swings_over()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        var cabinets = Enumerable.Range(1, 5).Select(i => $"cabinLow{i}").Concat(Enumerable.Range(1, 8).Select(i => $"cabinUp{i}")).ToList();
        foreach (var name in cabinets)
        {
            Tap(room, name);
            room.Settle(0.05f);
            var door = RectOf(room, name);
            int over = 0;
            foreach (var other in cabinets.Where(c => c != name))
                foreach (var part in PlayRoom.ChildrenOf(room.Find(other + "_cabinet")).Prepend(room.Find(other + "_cabinet")))
                {
                    if (part.GetComponent<UIRect>() is not { } rect || part.GetComponent<Image>() == null) continue;
                    // Doors that merely touch a neighbour's edge, or overlap it by a rounding
                    // error, are passed over.
                    if (Overlap(rect.WorldRect, door.WorldRect) < 1e-4f) continue;
                    over++;
                    Assert.True(door.DrawOrder > rect.DrawOrder, $"the open door of {name} is drawn behind {part.Name}");
                }
            // Without this count the test would pass when a door covers nothing. The last cabinet
            // of each row is excused from having a neighbour to swing over.
            if (name is not "cabinLow5" and not "cabinUp8") Assert.True(over > 0, $"{name}'s open door swings over no neighbour");
            // The door is shut again so that the next one is judged with the others closed.
            Tap(room, name);
        }
    }

    [Fact]
    public void The_small_oven_stays_put_and_its_door_swings_open_beside_it_clear_of_the_cake()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        var body = RectOf(room, "smallOvenBody");
        var door = RectOf(room, RoomNames.LivingKitchen.SmallOven);
        // On the room's art, unmoved by scrolling.
        Rect OnArt(UIRect r)
        {
            // Layout runs first so the rectangle reflects the latest tap. Rounding to one decimal
            // lets the results be compared for equality: 12.04 and 12.01 both become 12.
            room.Engine.Ui.Layout();
            var (a, b) = (room.Local(r.WorldRect.Min), room.Local(r.WorldRect.Max));
            static float R(float v) => MathF.Round(v, 1);
            return new Rect(R(Math.Min(a.X, b.X)), R(Math.Min(a.Y, b.Y)), R(Math.Max(a.X, b.X)), R(Math.Max(a.Y, b.Y)));
        }
        var shut = OnArt(body);
        Assert.Equal(shut, OnArt(door));
        Tap(room, RoomNames.LivingKitchen.SmallOven);
        Assert.Equal(shut, OnArt(body));
        Assert.True(door.DrawOrder > body.DrawOrder);
        var open = OnArt(door);
        // The open door is drawn from 38 to 120 of its picture's 240: to the left of the oven, hinged at its edge.
        var leaf = new Rect(open.XMin + open.Width * 38 / 240, open.YMin, open.XMin + open.Width * 120 / 240, open.YMax);
        Assert.InRange(leaf.XMax, shut.XMin - 5, shut.XMin + 5);
        Assert.Equal(0, Overlap(leaf, OnArt(RectOf(room, "cake"))));
        Tap(room, RoomNames.LivingKitchen.SmallOven);
        Assert.Equal(shut, OnArt(door));
    }

    /// <summary>
    /// Only the shape's name is passed on; the test finds its window with Single, which throws
    /// unless exactly one window has that name.
    /// </summary>
    public static IEnumerable<object[]> Shapes() => Window.All.Select(w => new object[] { w.Shape });

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_bathroom_porthole_is_clear_of_the_corner_controls_at_either_end(string shape)
    {
        var room = new PlayRoom(GameScenes.BathRoom, window: Window.All.Single(w => w.Shape == shape), beforeLoad: e => e.Services.Prefs.SetInt(GameKeys.BathRoom, 1));
        foreach (var end in new[] { 0f, 1f })
        {
            room.Stage.HorizontalNormalizedPosition = end;
            var controls = RoomContract.CornerControlRects(room.Engine);
            // On the art's own scale: a square about the porthole's middle, in world space.
            float y = RoomBuilder.IndoorFloorTop + BathRoomLayout.PortholeAbove, r = BathRoomLayout.PortholeRadius;
            // The corners are converted after scrolling, since the porthole's world position
            // depends on the scroll. Min and Max below put them in order whichever way the
            // conversion turns the axes.
            var (a, b) = (room.World(BathRoomLayout.PortholeX - r, y - r), room.World(BathRoomLayout.PortholeX + r, y + r));
            var porthole = new Rect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
            foreach (var (control, drawn) in controls)
                Assert.True(Overlap(porthole, drawn) == 0, $"the porthole lies under {control} at {shape}, scrolled to {end}");
        }
    }

    [Fact]
    public void The_dog_by_the_dog_house_is_carried_in_and_the_visit_scores()
    {
        var room = new PlayRoom(GameScenes.OutDoor);
        var dog = room.Find(RoomNames.OutDoor.Dog);
        Assert.NotNull(dog.GetComponent<Platform.Physics.Rigidbody>());
        Assert.Equal(0, room.Points(TrophyKeys.Dog));
        room.Show(dog);
        var step = PlayRoom.Box(room.Find(PlayNames.DogHouseFloor));
        // The dog is let go 0.6 above the top of the step, so it has to come down onto it.
        room.DropAt(dog, new Vector2(step.Center.X, step.Max.Y + 0.6f), 12);
        room.Settle(1);
        Assert.True(room.Points(TrophyKeys.Dog) > 0, "the dog was carried to the dog house and nothing scored");
        var at = PlayRoom.Box(dog);
        Assert.InRange(at.Center.X, step.Min.X, step.Max.X);
    }

    [Theory]
    [InlineData(GameScenes.OutDoor)]
    [InlineData(GameScenes.LivingKitchen)]
    [InlineData(GameScenes.MomDadRoom)]
    [InlineData(GameScenes.BathRoom)]
    [InlineData(GameScenes.BabyRoom)]
    public void The_wrapped_presents_of_a_room_each_look_different(string scene)
    {
        var room = new PlayRoom(scene);
        // Only objects that carry a LockedGift count, so a name ending alike is not enough. One
        // repeated picture makes the distinct count smaller than the total.
        var wraps = RoomContract.SceneObjects(room.Engine).Where(o => o.Name.EndsWith("_locked", StringComparison.Ordinal) && o.GetComponent<LockedGift>() != null)
            .Select(o => o.GetComponent<Image>()!.Sprite!.Name).ToList();
        Assert.Equal(wraps.Distinct().Count(), wraps.Count);
    }

    [Fact]
    public void Neighbouring_kitchen_cabinets_hold_different_things()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        foreach (var row in new[] { Enumerable.Range(1, 5).Select(i => $"cabinLow{i}"), Enumerable.Range(1, 8).Select(i => $"cabinUp{i}") })
        {
            var insides = row.Select(n => room.Find(n + "_body").GetComponent<Image>()!.Sprite!.Name).ToList();
            // Pairing the row with itself shifted by one compares 1 with 2, 2 with 3 and so on.
            // Cabinets further apart may hold the same thing, and the two rows are not compared
            // with each other.
            Assert.All(insides.Zip(insides.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        }
    }

    [Fact]
    public void The_bus_stands_on_the_road_not_on_the_pavement()
    {
        var room = new PlayRoom(GameScenes.OutDoor);
        room.Engine.Ui.Layout();
        var bus = RectOf(room, RoomNames.OutDoor.Vehicle).WorldRect;
        // The lower of the two converted corners is the bottom, whichever corner it comes from.
        float bottom = Math.Min(room.Local(bus.Min).Y, room.Local(bus.Max).Y);
        Assert.True(bottom < RoomBuilder.OutdoorFloorTop + rooms.OutDoor.OutDoorLayout.RoadTop, $"the bus's bottom is at {bottom - RoomBuilder.OutdoorFloorTop:0} px from the floor line, on the pavement");
    }

    [Fact]
    public void The_toy_rocket_stands_on_its_pad_and_comes_back_to_it()
    {
        var room = new PlayRoom(GameScenes.MomDadRoom);
        float Fins() => Bottom(RectOf(room, "rocket")) + rooms.MomDad.ToyRocket.FinsAbove;
        // The pad's height is fixed before the launch, while Fins measures afresh at each call, so
        // the last check compares the landed rocket with the place it started from.
        float pad = Bottom(RectOf(room, "rocket_stand")) + rooms.MomDad.ToyRocket.StandTop;
        Assert.Equal(pad, Fins(), 1);
        room.Game.Click("rocket");
        room.Settle(3.5f);
        Assert.Equal(pad, Fins(), 1);

        float Bottom(UIRect r)
        {
            room.Engine.Ui.Layout();
            return Math.Min(room.Local(r.WorldRect.Min).Y, room.Local(r.WorldRect.Max).Y);
        }
    }
}
