/*
 * Plays the placing of things and people by finger, headless, and checks where each one ends up. A
 * test builds a PlayRoom for one scene, scrolls the stage with Show, moves something with Press,
 * Move and Release or with Carry and DropAt, lets time run with Settle, and then reads parent,
 * box, scale, visibility, score or log. Positions have to be read after the scroll they are used
 * with, because scrolling shifts the room under the finger. The seat tests also depend on
 * characterSitting.counter, which is static and so is shared by all the characters, and on how
 * many seconds have passed since somebody sat down.
 */
using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.rooms.OutDoor;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Rooms;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.Tests.Play;

/// <summary>
/// Two scales meet here. PlayRoom.Box, PlayRoom.Centre and finger positions are in world units,
/// while room.Local gives the stage's own finer units, in which the floor constants are written. A
/// floor check with precision 0 therefore compares whole local units: 2.6 and 3.4 both round to 3
/// and count as equal.
/// </summary>
public class PlacementTests
{
    /// <summary>
    /// The point lies over the middle of the fixture's top edge, with y growing upwards: a box
    /// whose top is at 1 gives y 2.5 for the default distance. It is good only until the stage
    /// scrolls again, so call it after the last Show.
    /// </summary>
    private static Vector2 Above(PlayRoom room, GameObject fixture, float up = 1.5f)
    {
        var box = PlayRoom.Box(fixture);
        return new Vector2(box.Center.X, box.Max.Y + up);
    }

    /// <summary>Carries the thing until its bottom edge is <paramref name="gap"/> above the fixture's box, clear of it, and lets go.</summary>
    private static void DropAbove(PlayRoom room, GameObject o, GameObject fixture, float gap, int frames = 8)
    {
        // This short lift takes hold of the thing and keeps it held, since Carry does not let go.
        // The box is measured only afterwards, so the offsets below are those of the thing as it
        // hangs in the hand.
        room.Carry(o, PlayRoom.Centre(o) + new Vector2(0, 0.2f), 2);
        var box = PlayRoom.Box(o);
        var target = new Vector2(PlayRoom.Box(fixture).Center.X, PlayRoom.Box(fixture).Max.Y + gap);
        // Shifts the centre by exactly what brings the middle of the bottom edge onto the target.
        // With the centre at (0, 1), the bottom at (0, 0) and the target at (3, 2), the finger
        // goes to (3, 3) and the bottom edge ends at height 2, which is the gap above the fixture.
        var finger = PlayRoom.Centre(o) + target - new Vector2(box.Center.X, box.Min.Y);
        // Up first, then across and down onto it, as a hand lifts something over furniture.
        var from = PlayRoom.Centre(o);
        // Ends the first leg 0.3 above the final finger height and still at the starting x, so the
        // second leg moves sideways while sinking by only those 0.3. A straight line from start to
        // target could drag the box through the fixture's side and touch it before the release.
        var over = new Vector2(from.X, finger.Y + 0.3f);
        for (int i = 1; i <= frames; i++) room.Move(Vector2.Lerp(from, over, i / (float)frames));
        for (int i = 1; i <= frames; i++) room.Move(Vector2.Lerp(over, finger, i / (float)frames));
        room.Release();
    }

    /// <summary>
    /// Reads the pose from the order of the children: the last child is active only when seated,
    /// and the others only when standing. With five children, child 4 is the seated one and
    /// children 0 to 3 are the standing ones. The character needs at least two children, and a new
    /// child appended at the end would be taken for the seated pose.
    /// </summary>
    private static void ExpectSeated(GameObject c, bool seated)
    {
        var t = c.Transform;
        int n = t.ChildCount;
        Assert.Equal(seated, t.GetChild(n - 1).GameObject.ActiveSelf);
        Assert.Equal(!seated, t.GetChild(n - 2).GameObject.ActiveSelf);
        for (int i = 0; i < n - 2; i++) Assert.Equal(!seated, t.GetChild(i).GameObject.ActiveSelf);
    }

    /// <summary>
    /// The same drop is repeated in other window shapes because the shape can change what is in
    /// view and where things lie on the screen. Single throws if a shape name matches no window or
    /// more than one, so a mistyped name fails at once.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.LivingKitchen, "grandpa", "chair2", "16:9")]
    [InlineData(GameScenes.MomDadRoom, "dad", "chair", "16:9")]
    [InlineData(GameScenes.BathRoom, "girl", "chair", "16:9")]
    [InlineData(GameScenes.LivingKitchen, "grandpa", "chair2", "4:3")]
    [InlineData(GameScenes.MomDadRoom, "dad", "chair", "16:10")]
    [InlineData(GameScenes.BathRoom, "girl", "chair", "21:9")]
    public void A_character_dropped_on_a_free_seat_sits_and_floats_there(string scene, string who, string seat, string shape)
    {
        var room = new PlayRoom(scene, window: Window.All.Single(w => w.Shape == shape));
        var c = room.Find(who);
        var chair = room.Find(seat);
        room.Show(chair);
        room.Show(c);
        room.Show(chair);
        DropAbove(room, c, chair, 0.3f);
        room.Settle(0.5f);

        ExpectSeated(c, true);
        // These checks belong to the time before the seat's box goes off, about a second after
        // sitting down. Half a second in, the counter is still 1; after one more second, 1.5 in
        // all, it is back to 0. A longer first Settle would miss the 1.
        Assert.Equal(1, characterSitting.counter);
        Assert.Equal(0, c.GetComponent<Rigidbody>()!.GravityScale);
        var seatedAt = c.Transform.Position;
        room.Settle(1f); // the seat's own box goes off after a second; the sitter stays in the air
        Assert.False(chair.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(0, characterSitting.counter);
        // With the seat's box off, nothing holds the sitter up from below, so an unchanged height
        // shows that the gravity scale of 0 is what keeps it there.
        Assert.Equal(seatedAt.Y, c.Transform.Position.Y, 3);
        Assert.Equal(PlayRoom.Box(chair).Max.Y, PlayRoom.Box(c).Min.Y, 1);

        // Picked up again, it stands.
        room.Carry(c, PlayRoom.Centre(c) + new Vector2(0, 1));
        ExpectSeated(c, false);
        room.Release();
    }

    /// <summary>
    /// The time matters here: 0.3 seconds after the first drop and 0.3 after the second make 0.6,
    /// which is less than the second for which the counter stays at 1. Longer waits would free the
    /// counter and the test would no longer be about a taken seat.
    /// </summary>
    [Fact]
    public void While_the_seat_counter_is_1_a_second_character_touching_a_seat_is_not_seated()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        var chair = room.Find("chair");
        var chair1 = room.Find("chair1");
        var mom = room.Find("grandma");
        var girl = room.Find("teen_girl");
        room.Show(1000);
        DropAbove(room, mom, chair, 0.3f);
        room.Settle(0.3f);
        Assert.Equal(1, characterSitting.counter);

        // The second one comes down on the other seat by itself (as a woken or pushed character would).
        var seat = PlayRoom.Box(chair1);
        var feet = PlayRoom.Box(girl).Min;
        // Moves her by the difference between where her box is and where it should be: centred on
        // the seat, with the bottom edge 0.2 above it. With feet at -3 and the seat's top at -1
        // the shift is 2.2, which puts the feet at -0.8.
        girl.Transform.Position += new Vector3(seat.Center.X - PlayRoom.Box(girl).Center.X, seat.Max.Y + 0.2f - feet.Y, 0);
        // Setting the position bypasses the finger, so no release makes her solid or gives her
        // weight. The test does both itself; otherwise she would not fall onto the seat and come
        // to rest there.
        girl.GetComponent<BoxCollider>()!.IsTrigger = false;
        girl.GetComponent<Rigidbody>()!.GravityScale = 1;
        room.Settle(0.3f);

        ExpectSeated(mom, true);
        ExpectSeated(girl, false);
        Assert.Equal(seat.Max.Y, PlayRoom.Box(girl).Min.Y, 1); // it stands on the seat
        Assert.Equal(1, characterSitting.counter);
    }

    /// <summary>
    /// Someone standing in front of the armchair stays standing when the one sitting in it is lifted: the seat's box
    /// comes back on around her, but a seat takes only someone carried onto it or let go over it.
    /// </summary>
    [Fact]
    public void Lifting_the_one_in_the_armchair_leaves_whoever_stands_by_it_standing()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        var grandpa = room.Find("grandpa");
        var girl = room.Find("teen_girl");
        var chair = room.Find("chair2");
        room.Show(chair);
        var seat = PlayRoom.Box(chair);
        room.DropAt(grandpa, new Vector2(seat.Center.X, seat.Max.Y + 1.5f), 10);
        // Two seconds are enough for the seat's box to go off under the sitter. The girl can then
        // be put in front of the chair without touching an active seat.
        room.Settle(2);
        ExpectSeated(grandpa, true);

        // In front of the armchair, on the floor.
        room.Show(girl);
        // She is taken hold of before the stage scrolls to the chair, so she comes along in the
        // hand. The target is worked out only after that scroll.
        room.Press(PlayRoom.Centre(girl));
        room.Show(chair);
        var floor = room.World(0, RoomBuilder.IndoorFloorTop).Y;
        // The finger holds her by the centre, so half her height plus 0.05 over the floor leaves
        // her feet just clear of it. The loop comes down to this point in steps of 0.05, from 0.35
        // above it at i = 1 to 0 at i = 8.
        var by = new Vector2(PlayRoom.Box(chair).Center.X + 0.4f, floor + PlayRoom.Box(girl).Size.Y / 2 + 0.05f);
        for (int i = 1; i <= 8; i++) room.Move(by + new Vector2(0, 0.05f * (8 - i)));
        room.Release();
        room.Settle(2);
        ExpectSeated(girl, false);

        var from = PlayRoom.Centre(grandpa);
        room.Press(from);
        for (int i = 1; i <= 8; i++) room.Move(from + new Vector2(-0.3f * i, 0.2f * i));
        // He is kept in the hand for half a second, 2.4 to the left and 1.6 up, so the chair's box
        // can come back on around the girl while nobody sits there. Letting go at once would leave
        // that moment untested.
        room.Settle(0.5f);
        room.Release();
        room.Settle(2);
        ExpectSeated(girl, false);
        // Standing is not enough: the returning box could also have pushed her up, so her feet
        // have to be at floor height still.
        Assert.Equal(RoomBuilder.IndoorFloorTop, room.Local(PlayRoom.Box(girl).Min).Y, 0);
    }

    [Fact]
    public void A_carried_character_passing_through_a_free_seat_triggers_it_but_stands_again_in_the_hand()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        var grandpa = room.Find("grandpa");
        var chair = room.Find("chair2");
        // Scrolls to the midpoint between the two, so that both the character and the chair lie as
        // near the middle of the view as they can for a path with no scrolling on the way.
        room.Show((room.Local(PlayRoom.Centre(grandpa)).X + room.Local(PlayRoom.Centre(chair)).X) / 2);
        var from = PlayRoom.Centre(grandpa);
        var seat = PlayRoom.Box(chair);
        // Straight across, low enough that its box sweeps through the seat's.
        var through = new Vector2(seat.Center.X, from.Y);
        // The x works out to from.X again, so the second leg goes back out on the side it came in,
        // ending 0.4 above the height of the seat crossing. With a start at x 4 and the seat at x
        // 1, it is 1 - (1 - 4) = 4.
        var beyond = through + new Vector2(-(through.X - from.X), 0.4f);
        room.Press(from);
        for (int i = 1; i <= 6; i++) room.Move(Vector2.Lerp(from, through, i / 6f));
        // This line in the log shows that the seat reacted on the way through. Without it, a path
        // that missed the seat altogether would pass the standing checks too.
        Assert.Contains(room.Game.Log.Lines, l => l.Text == "grandpa_stand");
        ExpectSeated(grandpa, false);
        for (int i = 1; i <= 6; i++) room.Move(Vector2.Lerp(through, beyond, i / 6f));
        room.Release();
        room.Settle(2);

        ExpectSeated(grandpa, false);
        Assert.Equal(RoomBuilder.IndoorFloorTop, room.Local(PlayRoom.Box(grandpa).Min).Y, 0);
    }

    [Theory]
    [InlineData(GameScenes.LivingKitchen, 1, false)]
    [InlineData(GameScenes.LivingKitchen, 0, true)]
    [InlineData(GameScenes.MomDadRoom, 1, false)]
    [InlineData(GameScenes.MomDadRoom, 0, true)]
    [InlineData(GameScenes.BathRoom, 1, false)]
    [InlineData(GameScenes.BathRoom, 0, true)]
    public void Carrying_a_character_switches_the_chairs_by_the_seat_counter_in_the_three_rooms(string scene, int counter, bool enabled)
    {
        var room = new PlayRoom(scene);
        // The rooms do not all have the three names, so the missing ones are dropped. The check
        // that some remain keeps the loops below from passing with nothing to look at.
        var chairs = new[] { "chair", "chair1", "chair2" }.Select(n => room.Engine.Find(n)).Where(o => o != null).ToList();
        Assert.NotEmpty(chairs);
        // Each box starts in the opposite state to the expected one, so only a real switch during
        // the carry can satisfy the check at the end.
        foreach (var c in chairs) c!.GetComponent<BoxCollider>()!.Enabled = !enabled;
        var who = PlayRoom.ChildrenOf(room.Items).First(o => o.CompareTag("character"));
        room.Show(who);
        room.Press(PlayRoom.Centre(who));
        // Set between the press and the move, so that it is the value the carrying step sees. A
        // counter of 1 turns the chairs' boxes off and 0 turns them on.
        characterSitting.counter = counter;
        room.Move(PlayRoom.Centre(who) + new Vector2(0, 3));

        foreach (var c in chairs) Assert.Equal(enabled, c!.GetComponent<BoxCollider>()!.Enabled);
        room.Release();
    }

    [Theory]
    [InlineData(GameScenes.BabyRoom)]
    [InlineData(GameScenes.OutDoor)]
    public void Other_rooms_leave_anything_named_chair_alone(string scene)
    {
        var room = new PlayRoom(scene);
        // A chair made by hand, with the name and a surface tag but its box off. In the three
        // rooms with seats, carrying someone while the counter is 0 would switch such a box on;
        // here it has to stay off.
        var chair = room.Engine.CreateObject("chair", room.Find("Furniture").Transform);
        chair.Tag = "surface";
        var box = chair.AddComponent<BoxCollider>();
        box.Enabled = false;
        var who = PlayRoom.ChildrenOf(room.Items).First(o => o.CompareTag("character"));
        room.Show(who);
        room.Carry(who, PlayRoom.Centre(who) + new Vector2(0, 3));
        Assert.False(box.Enabled);
        room.Release();
    }

    [Theory]
    [InlineData(GameScenes.MomDadRoom, "surfaceCol1", "mom", false)]
    [InlineData(GameScenes.MomDadRoom, "surfaceCol2", "mom", true)]
    [InlineData(GameScenes.BabyRoom, "bed_col", "toddler", false)]
    public void A_bed_tucks_in_a_carried_character_and_the_wake_button_puts_it_back_at_the_foot(string scene, string bedName, string who, bool secondEffect)
    {
        var room = new PlayRoom(scene);
        var bedObject = room.Find(bedName);
        var bed = bedObject.GetComponent<bedCollider>()!;
        var c = room.Find(who);
        room.Show(bedObject);
        room.Show(c);
        room.Show(bedObject);
        // The character goes to bed while still held, as soon as it is carried onto the bed, so
        // the sheet, the face, the score and the stars are all checked before the release.
        room.Carry(c, PlayRoom.Centre(bedObject));

        Assert.False(c.ActiveSelf);
        Assert.True(bed.BedSheet!.ActiveSelf);
        Assert.Equal(who, bed.characterFace!.Sprite!.Name);
        Assert.Equal(c, bed.SleepedCharacter);
        Assert.Equal(new[] { ("Bed", 50f) }, room.Made);
        Assert.True((secondEffect ? bed.sleep_p1 : bed.sleep_p)!.ActiveSelf);
        room.Release();
        room.Settle(0.2f);
        // By 0.2 seconds after the release the bed's box is off and the wake button is out. The
        // two change places again after waking: the button goes and the box returns.
        Assert.False(bedObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(bed.btn!.ActiveSelf);

        room.Game.Click(bed.btn.GetComponent<Button>()!);
        Assert.True(c.ActiveSelf);
        Assert.Equal(room.Items.Transform, c.Transform.Parent);
        Assert.False(bed.BedSheet.ActiveSelf);
        Assert.False((secondEffect ? bed.sleep_p1 : bed.sleep_p)!.ActiveSelf, "the sleep stars rise on after the sleeper woke");
        // A second is long enough for the bed's box to come back on. The character must still be
        // up then, which shows that the returning box does not put it straight back to bed.
        room.Settle(1);
        Assert.True(c.ActiveSelf, "the woken character stays up");
        Assert.Equal(bed.BedSheet.Transform.Position.X, c.Transform.Position.X, 3);
        Assert.Equal(RoomBuilder.IndoorFloorTop, room.Local(new Vector2(0, c.Transform.Position.Y)).Y, 0);
        Assert.True(bedObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(bed.btn.ActiveSelf);
    }

    [Fact]
    public void A_bed_keeps_one_sleeper_so_no_character_is_hidden_for_good()
    {
        var room = new PlayRoom(GameScenes.MomDadRoom);
        var bedObject = room.Find("surfaceCol1");
        var bed = bedObject.GetComponent<bedCollider>()!;
        var mom = room.Find("mom");
        room.Show(bedObject);
        room.Carry(mom, PlayRoom.Centre(bedObject));
        room.Release();
        room.Settle(0.2f);
        Assert.Equal(mom, bed.SleepedCharacter);

        // Two more are laid on the mattress while it is taken, and the sleeper is woken.
        var mattress = PlayRoom.Box(room.Find("surfaceCol1_top"));
        var others = new[] { room.Find("dad"), room.Find("teen_boy") };
        // Each newcomer is raised 2.5 first and scrolled to the bed while held, then let go 2.2
        // above the mattress, one unit to either side of its middle. The second of settling lets
        // one land before the next arrives.
        foreach (var (c, dx) in new[] { (others[0], -1f), (others[1], 1f) })
        {
            room.Show(c);
            room.Carry(c, PlayRoom.Centre(c) + new Vector2(0, 2.5f));
            room.Show(bedObject);
            room.Move(new Vector2(mattress.Center.X + dx, mattress.Max.Y + 2.2f));
            room.Release();
            room.Settle(1);
        }
        room.Show(bedObject);
        room.Game.Click(bed.btn!.GetComponent<Button>()!);
        room.Settle(0.5f);

        Assert.True(mom.ActiveSelf);
        // Being hidden is allowed only for the one the bed has on record, since its button can
        // bring that one back. A hidden character the bed does not know would be lost to the
        // player.
        foreach (var c in others)
            Assert.True(c.ActiveSelf || bed.SleepedCharacter == c, $"{c.Name} is hidden and no bed can wake it");
    }

    [Theory]
    [InlineData(GameScenes.MomDadRoom)]
    [InlineData(GameScenes.BabyRoom)]
    public void No_bed_shows_sleep_stars_when_a_room_opens_with_nobody_asleep(string scene)
    {
        // Things that start over a bed fall through its trigger, which switches the stars on: they start clear of it.
        var room = new PlayRoom(scene);
        // Gives whatever starts above a bed a second to fall, so that a bad starting place shows
        // up as stars switched on.
        room.Settle(1);
        foreach (var bed in RoomContract.All<bedCollider>(room.Engine))
            foreach (var stars in new[] { bed.sleep_p, bed.sleep_p1 })
                Assert.False(stars!.ActiveSelf, $"sleep stars over the empty {bed.GameObject}");
    }

    [Fact]
    public void Anything_passing_through_a_bed_switches_its_sleep_effect_on_but_only_characters_go_to_bed()
    {
        var room = new PlayRoom(GameScenes.BabyRoom);
        var bedObject = room.Find("bed_col");
        var bed = bedObject.GetComponent<bedCollider>()!;
        var piece = room.Find("1");
        room.Show(bedObject);
        room.Show(piece);
        room.Show(bedObject);
        // Dropped from 2 above the bed's centre, the piece falls through the trigger. The stars
        // react to anything, while hiding, the sheet and the score are for characters, so only the
        // first check expects a change.
        room.DropAt(piece, PlayRoom.Centre(bedObject) + new Vector2(0, 2));
        room.Settle(1);

        Assert.True(bed.sleep_p!.ActiveSelf);
        Assert.True(piece.ActiveSelf);
        Assert.False(bed.BedSheet!.ActiveSelf);
        Assert.Empty(room.Made);
    }

    [Theory]
    [InlineData(GameScenes.LivingKitchen, "frame", "coffeeTable", 0.7f)]
    [InlineData(GameScenes.LivingKitchen, "frame", "fridgeCol", 1f)]
    [InlineData(GameScenes.LivingKitchen, "grandpa", "diningTable", 1f)]
    [InlineData(GameScenes.BathRoom, "bucket", "shelf", 0.7f)]
    public void Things_shrink_to_0_7_on_a_landing_surface_except_the_fridge_shelf_and_characters_never(string scene, string name, string surface, float scale)
    {
        var room = new PlayRoom(scene);
        var o = room.Find(name);
        var s = room.Find(surface);
        room.Show(o);
        room.Show((room.Local(PlayRoom.Centre(o)).X + room.Local(PlayRoom.Centre(s)).X) / 2);
        DropAbove(room, o, s, 0.3f);
        room.Settle(1);

        // The scale is compared in all three axes, z included. Characters and things on the fridge
        // shelf are expected at 1, the others at 0.7.
        Assert.Equal(new Vector3(scale), o.Transform.LocalScale);
        Assert.Equal(PlayRoom.Box(s).Max.Y, PlayRoom.Box(o).Min.Y, 1);
        // An ordinary surface only holds the thing up: unlike the cart, it does not become its
        // parent.
        Assert.Equal(room.Items.Transform, o.Transform.Parent);
    }

    [Theory]
    [InlineData(GameScenes.MomDadRoom, "nightTable", true)]
    [InlineData(GameScenes.BabyRoom, "playTable", true)]
    [InlineData(GameScenes.LivingKitchen, "coffeeTable", false)]
    [InlineData(GameScenes.BathRoom, "stool", false)]
    public void A_landed_thing_goes_behind_the_others_in_the_parents_and_baby_rooms_and_just_before_the_last_elsewhere(string scene, string surface, bool behind)
    {
        var room = new PlayRoom(scene);
        var s = room.Find(surface);
        room.Show(s);
        // Takes the character nearest to the surface, which keeps the carry short and lets the
        // test work without naming anyone.
        var who = PlayRoom.ChildrenOf(room.Items)
            .Where(o => o.CompareTag("character"))
            .OrderBy(o => MathF.Abs(PlayRoom.Centre(o).X - PlayRoom.Centre(s).X)).First();
        room.Show(who);
        room.Carry(who, PlayRoom.Centre(who) + new Vector2(0, 2));
        room.Show(s);
        room.Move(Above(room, s, 2.5f));
        room.Release();
        // Steps one frame at a time and stops as soon as the thing is back under Items, so the
        // order is read right at the landing. The limit of 120 frames, two seconds at 60 a second,
        // ends the loop if it does not land, and the parent check then fails.
        for (int i = 0; i < 120 && who.Transform.Parent != room.Items.Transform; i++) room.Game.Step();

        Assert.Equal(room.Items.Transform, who.Transform.Parent);
        // Later siblings are drawn in front, so index 0 is behind all the others. Elsewhere the
        // landed thing goes second from the end: with six children that is index 4.
        int expected = behind ? 0 : room.Items.Transform.ChildCount - 2;
        Assert.Equal(expected, who.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Every_landing_on_the_cart_scores_Cart_30_and_the_passenger_rides_along()
    {
        var room = new PlayRoom(GameScenes.OutDoor);
        var wagon = room.Find("wagon");
        var cart = room.Find("cart");
        var ball = room.Find("ball");
        room.Show(wagon);
        room.DropAt(ball, Above(room, cart, 0.6f));
        room.Settle(2);

        Assert.Equal(30f, room.Points("Cart"));
        Assert.Equal(cart.Transform, ball.Transform.Parent);
        Assert.Equal(0, ball.Transform.GetSiblingIndex());
        // A kinematic body is not moved by gravity or collisions, so the ball goes where its
        // parent, the cart, takes it.
        Assert.True(ball.GetComponent<Rigidbody>()!.IsKinematic);

        // The distance to the wagon is taken before the pull and compared after it. The score must
        // still be 30 then, because riding along is no new landing; lifting the ball and letting
        // it go again adds the second 30.
        var offset = ball.Transform.Position - wagon.Transform.Position;
        room.DropAt(wagon, PlayRoom.Centre(wagon) + new Vector2(-3, 0.2f), frames: 12);
        room.Settle(1);
        Assert.Equal(cart.Transform, ball.Transform.Parent);
        Assert.Equal(offset.X, (ball.Transform.Position - wagon.Transform.Position).X, 2);
        Assert.Equal(30f, room.Points("Cart"));

        room.DropAt(ball, PlayRoom.Centre(ball) + new Vector2(0, 1.5f));
        room.Settle(2);
        Assert.Equal(60f, room.Points("Cart"));
        Assert.False(room.HasErrors, room.Errors);
    }

    /// <summary>
    /// A thing let go over the wagon (the ball, the dog) sits down in its tub, drawn behind the side with its top over
    /// the rim, rather than standing on the rim; it still rides along and is lifted out by the part that shows.
    /// </summary>
    [Theory]
    [InlineData("ball")]
    [InlineData(rooms.RoomNames.OutDoor.Dog)]
    public void A_thing_let_go_over_the_wagon_sits_in_it_its_top_over_the_rim(string name)
    {
        var room = new PlayRoom(GameScenes.OutDoor);
        var wagon = room.Find("wagon");
        var cart = room.Find("cart");
        var thing = room.Find(name);
        room.Show(wagon);
        room.DropAt(thing, Above(room, cart, 0.6f));
        room.Settle(2);
        Assert.Equal(cart.Transform, thing.Transform.Parent);
        float rim = wagon.Transform.TransformPoint(new Vector2(0, rooms.OutDoor.Cart.RimHeight)).Y;
        var box = PlayRoom.Box(thing);
        // The box has to straddle the rim by more than 0.1 on both sides. A thing standing on the
        // rim fails the first half and one sunk out of sight fails the second.
        Assert.True(box.Min.Y < rim - 0.1f && box.Max.Y > rim + 0.1f, $"{name} in the wagon lies at {box.Min.Y}..{box.Max.Y}, the rim at {rim}");

        room.DropAt(thing, new Vector2(box.Center.X, (rim + box.Max.Y) / 2) + new Vector2(-2, 2));
        room.Settle(4);
        Assert.NotEqual(cart.Transform, thing.Transform.Parent);
        Assert.Equal(RoomBuilder.OutdoorFloorTop, room.Local(PlayRoom.Box(thing).Min).Y, 0);
        Assert.False(room.HasErrors, room.Errors);
    }

    /// <summary>
    /// With one frame the finger covers the whole way in a single move, with no position in between
    /// near the cart; with eight it leaves gradually. The ball must lose its parent's hold in both
    /// cases, or it would stay kinematic and hang in the air.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void A_passenger_lifted_off_the_cart_falls_when_let_go_however_quick_the_finger(int frames)
    {
        var room = new PlayRoom(GameScenes.OutDoor);
        var cart = room.Find("cart");
        var ball = room.Find("ball");
        room.Show(room.Find("wagon"));
        room.DropAt(ball, Above(room, cart, 0.6f));
        room.Settle(2);
        Assert.Equal(cart.Transform, ball.Transform.Parent);

        room.DropAt(ball, PlayRoom.Centre(ball) + new Vector2(-2, 2), frames);
        room.Settle(4); // it bounces a while

        Assert.False(ball.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(RoomBuilder.OutdoorFloorTop, room.Local(PlayRoom.Box(ball).Min).Y, 0);
    }

    /// <summary>
    /// The boy let go over the wagon sits down in it, below its rim and drawn behind its side, and rides along when
    /// the wagon is pulled; let go over the bus he rides on its roof wherever it drives; lifted again he stands.
    /// </summary>
    [Fact]
    public void The_boy_let_go_over_the_wagon_sits_in_it_and_over_the_bus_rides_on_it()
    {
        var room = new PlayRoom(GameScenes.OutDoor);
        var boy = room.Find("boy");
        var wagon = room.Find("wagon");
        var cart = room.Find("cart");
        room.Show(wagon);
        room.DropAt(boy, Above(room, cart, 1.8f), 10);
        room.Settle(2);
        ExpectSeated(boy, true);
        Assert.Equal(cart.Transform, boy.Transform.Parent);
        // RimHeight is in the wagon's local units and 108 of them make one world unit, so a height
        // of 54 would lie 0.5 above the wagon's position.
        float rim = wagon.Transform.Position.Y + Cart.RimHeight / 108f;
        Assert.True(boy.Transform.Position.Y < rim - 0.5f, $"the boy sits on the rim: feet {boy.Transform.Position.Y}, rim {rim}");
        // Drawn behind the wagon's side: the picture comes after the bed he rides in.
        Assert.True(room.Find("wagon_picture").Transform.GetSiblingIndex() > cart.Transform.GetSiblingIndex());
        var offset = boy.Transform.Position - wagon.Transform.Position;
        room.DropAt(wagon, PlayRoom.Centre(wagon) + new Vector2(2, 0.2f), frames: 12); // away from the bus
        room.Settle(2);
        Assert.Equal(offset.X, (boy.Transform.Position - wagon.Transform.Position).X, 2);

        var bus = room.Find(RoomNames.OutDoor.Vehicle);
        ShowAt(room, bus);
        var top = bus.GetComponent<UIRect>()!.WorldRect;
        room.DropAt(boy, new Vector2(top.Center.X, top.YMax + 1.5f), 12);
        room.Settle(1.5f);
        ExpectSeated(boy, true);
        // The boy's parent is a holder and the holder's parent is the bus, which is why the bus is
        // two levels up.
        Assert.Equal(bus.Transform, boy.Transform.Parent!.Parent);
        var onBus = boy.Transform.Position - bus.Transform.Position;
        room.Game.Click(bus.GetComponent<Button>()!); // off it drives
        room.Settle(2);
        // The bus must have gone more than 3 units from where it stood when the boy was dropped.
        // Otherwise the offset checks below would hold for a bus that had not moved.
        Assert.True(Math.Abs(bus.Transform.Position.X - top.Center.X) > 3, "the bus did not drive");
        Assert.Equal(onBus.X, (boy.Transform.Position - bus.Transform.Position).X, 2);
        Assert.Equal(onBus.Y, (boy.Transform.Position - bus.Transform.Position).Y, 2);

        room.Settle(6); // it comes to a stop
        ShowAt(room, bus);
        // Lifted off and let go by the front door, away from the bus and the wagon: he stands on the pavement.
        var seatAt = PlayRoom.Centre(boy);
        room.Carry(boy, seatAt + new Vector2(0, 1));
        ExpectSeated(boy, false);
        room.Show(-1000);
        // Worked out after the scroll, so it is the right world point for the new view, 300 local
        // units above the pavement. The finger then stays at that one point for six moves before
        // letting go.
        var byDoor = room.World(-1000, RoomBuilder.OutdoorFloorTop + 300);
        for (int i = 1; i <= 6; i++) room.Move(byDoor);
        room.Release();
        room.Settle(2);
        ExpectSeated(boy, false);
        Assert.Equal(RoomBuilder.OutdoorFloorTop, room.Local(PlayRoom.Box(boy).Min).Y, 0);
    }

    /// <summary>The girl let go over the bathtub sits in it, in a splash of bubbles, her head over its side.</summary>
    [Fact]
    public void The_girl_let_go_over_the_bathtub_sits_in_it_among_bubbles()
    {
        var room = new PlayRoom(GameScenes.BathRoom);
        var girl = room.Find("girl");
        var tub = room.Find(RoomNames.BathRoom.Tub);
        room.Show(girl);
        var from = PlayRoom.Centre(girl);
        room.Press(from);
        room.Move(from + new Vector2(0, 1.5f));
        ShowAt(room, tub);
        var rect = tub.GetComponent<UIRect>()!.WorldRect;
        var over = new Vector2(rect.Center.X, rect.YMax + 1.2f);
        for (int i = 1; i <= 8; i++) room.Move(Vector2.Lerp(from + new Vector2(0, 1.5f), over, i / 8f));
        room.Release();
        // The bubbles are counted soon after the release, and the pose only after another 1.5
        // seconds, when the girl has come to rest.
        room.Settle(0.3f);
        Assert.True(tub.Transform.Find(RoomNames.BathRoom.Tub + "_splash")!.GameObject.GetComponent<ParticleEffect>()!.ParticleCount > 0, "no bubbles");
        room.Settle(1.5f);
        ExpectSeated(girl, true);
        Assert.Equal(RoomNames.BathRoom.Tub + "_bathers", girl.Transform.Parent!.GameObject.Name);
        // In the tub: her feet within its sides, below its rim; her head over it.
        var feet = girl.Transform.Position;
        Assert.InRange(feet.X, rect.XMin, rect.XMax);
        // Her feet must be at least half a unit inside the tub's bottom and top edges, so neither
        // standing on the rim nor lying under the tub passes.
        Assert.InRange(feet.Y, rect.YMin + 0.5f, rect.YMax - 0.5f);
        Assert.True(PlayRoom.Box(girl).Max.Y > rect.YMax);
        // Drawn behind the tub's side.
        Assert.True(girl.Transform.Parent!.GetSiblingIndex() < tub.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// A thing let go over the bathtub (the boat from the cupboard, the bucket) floats in the water behind the tub's
    /// side, its top over it, instead of falling through the tub to the floor; a finger lifts it out again.
    /// </summary>
    [Theory]
    [InlineData("toyBoat")]
    [InlineData(PlayNames.Bucket)]
    public void A_thing_let_go_over_the_bathtub_floats_in_it_and_is_lifted_out_again(string name)
    {
        var room = new PlayRoom(GameScenes.BathRoom);
        var tub = room.Find(RoomNames.BathRoom.Tub);
        // The boat is to be had only once its cupboard has been opened, so the test taps that
        // first and waits half a second. The bucket stands in the room from the start.
        if (name == "toyBoat")
        {
            LivingKitchenTests.Tap(room, room.Find(RoomNames.BathRoom.Cupboard));
            room.Settle(0.5f);
        }
        var thing = room.Find(name);
        room.Show(thing);
        var from = PlayRoom.Centre(thing);
        room.Press(from);
        room.Move(from + new Vector2(0, 1.5f));
        ShowAt(room, tub);
        // Lays the interface out again after the scroll, so the tub's rectangle below is where it
        // now is and not where it was before.
        room.Engine.Ui.Layout();
        var rect = tub.GetComponent<UIRect>()!.WorldRect;
        var over = new Vector2(rect.Center.X + 0.5f, rect.YMax + 1.2f);
        for (int i = 1; i <= 8; i++) room.Move(Vector2.Lerp(from + new Vector2(0, 1.5f), over, i / 8f));
        room.Release();
        room.Settle(1.5f);
        var box = PlayRoom.Box(thing);
        Assert.True(box.Min.Y > rect.YMin + 0.5f && box.Min.Y < rect.YMax && box.Max.Y > rect.YMax,
            $"{name} let go over the tub ({rect.YMin}..{rect.YMax}) lies at {box.Min.Y}..{box.Max.Y}, in {thing.Transform.Parent?.GameObject.Name}");
        Assert.InRange(box.Center.X, rect.XMin, rect.XMax);
        Assert.Equal(RoomNames.BathRoom.Tub + "_bathers", thing.Transform.Parent!.GameObject.Name);
        var inTub = box.Center;
        room.Settle(2f);
        // Two more seconds may move it by less than 0.05, which tells floating in place from
        // slowly sinking or sliding.
        Assert.True(Vector2.Distance(PlayRoom.Centre(thing), inTub) < 0.05f, $"{name} drifted in the tub: {inTub} -> {PlayRoom.Centre(thing)}");

        // Lifted out by the part over the side and let go beside the tub: it falls to the floor there.
        var grip = new Vector2(inTub.X, (rect.YMax + box.Max.Y) / 2);
        // Grips halfway between the tub's top edge and the thing's own top, the part that shows,
        // since its centre may lie behind the tub's side.
        room.Press(grip);
        var beside = new Vector2(rect.XMax + 1.5f, rect.YMax);
        for (int i = 1; i <= 8; i++) room.Move(Vector2.Lerp(grip, beside, i / 8f));
        room.Release();
        room.Settle(1.5f);
        Assert.NotEqual(RoomNames.BathRoom.Tub + "_bathers", thing.Transform.Parent!.GameObject.Name);
        Assert.True(PlayRoom.Box(thing).Min.X > rect.XMax, $"{name} was not lifted out of the tub: {PlayRoom.Box(thing).Min} vs {rect.XMax}");
        Assert.False(room.HasErrors, room.Errors);
    }

    /// <summary>A thing let go over the baby room's craft shelf, beside what stands on it, comes to rest on the shelf and does not fall through it onto the bed.</summary>
    [Fact]
    public void A_thing_let_go_over_the_baby_rooms_craft_shelf_rests_on_it()
    {
        var room = new PlayRoom(GameScenes.BabyRoom);
        var shelf = room.Find("craftShelf");
        var block = new rooms.fixtures.Thing { Name = "block", Sprite = "marker_1", X = -1000, Above = 0, Width = 60, Height = 60, BoxWidth = 50, BoxHeight = 50 }
            .Build(RoomSite.Of(room.Engine)!);
        room.Settle(0.3f);
        room.Engine.Ui.Layout();
        room.Show(room.Local(shelf.GetComponent<UIRect>()!.WorldRect.Center).X);
        room.Engine.Ui.Layout();
        var rect = shelf.GetComponent<UIRect>()!.WorldRect;
        // The shelf's rectangle is 110 local units high, so px is the world size of one unit, and
        // the board to land on is 99 units up. A rectangle 1.1 high gives px 0.01 and a top 0.99
        // above its lower edge.
        float px = rect.Height / 110, top = rect.YMin + 99 * px;
        var from = PlayRoom.Centre(block);
        // Hands the block straight to the drag instead of pressing on it, so the test does not
        // depend on the block being in view after the scroll to the shelf.
        room.Drag.Lift(block, from);
        // Between the gingerbread cutter and the dough board, where the shelf's own board is bare.
        var over = new Vector2(rect.Center.X - 38 * px, top + 1f);
        for (int i = 1; i <= 8; i++) room.Move(Vector2.Lerp(from, over, i / 8f));
        room.Release();
        room.Settle(2);
        var box = PlayRoom.Box(block);
        Assert.True(box.Min.Y > top - 3 * px && box.Min.Y < top + 60 * px, $"the block let go over the shelf (top {top}) lies at {box.Min.Y}, in {block.Transform.Parent?.GameObject.Name}");
        Assert.False(room.HasErrors, room.Errors);
    }

    /// <summary>
    /// Scrolls by the object's own position, turned into the stage's local x, which is what Show
    /// takes as a number.
    /// </summary>
    private static void ShowAt(PlayRoom room, GameObject o) => room.Show(room.Local(new Vector2(o.Transform.Position.X, o.Transform.Position.Y)).X);

    /// <summary>A thing whose box is centred on its position, as pictures with a middle pivot have.</summary>
    private static GameObject CentredThing(PlayRoom room, string name)
    {
        var o = room.Engine.CreateObject(name, room.Items.Transform);
        var image = o.AddComponent<Image>();
        image.Sprite = room.Engine.Assets.GetSprite("ball");
        image.Rect.Size = new Vector2(100, 100);
        o.AddComponent<BoxCollider>().Size = new Vector2(90, 90);
        o.AddComponent<Rigidbody>();
        // The box is 90 high and centred on the position, so 45 above the floor puts its bottom
        // edge exactly on it and the thing starts at rest.
        o.Transform.LocalPosition = new Vector3(-850, RoomBuilder.OutdoorFloorTop + 45, 0);
        return o;
    }

    [Theory]
    [InlineData("cart", "Cart", 30f)]
    [InlineData("dog_house_floor", "Dog", 50f)]
    public void One_drop_of_a_thing_with_a_centred_box_is_one_landing_and_it_rests_on_the_top_or_in_the_wagon(string surface, string key, float points)
    {
        var room = new PlayRoom(GameScenes.OutDoor);
        var thing = CentredThing(room, "toyBall");
        var top = room.Find(surface);
        room.Settle(0.5f);
        room.Show(top);
        room.Show(thing);
        room.Show(top);
        DropAbove(room, thing, top, 0.5f);
        room.Settle(3);

        // The exact score shows there was one landing: a bounce or a second contact counted again
        // would give 60 on the cart or 100 in the dog house.
        Assert.Equal(points, room.Points(key));
        Assert.Equal(new Vector3(Room3SafeCol.LandedScale), thing.Transform.LocalScale);
        // The wagon's bed is its rim: what rides sits down in the tub behind the side, its top over the rim.
        if (surface == "cart") Assert.True(PlayRoom.Box(thing).Min.Y < PlayRoom.Box(top).Max.Y && PlayRoom.Box(thing).Max.Y > PlayRoom.Box(top).Max.Y);
        else Assert.Equal(PlayRoom.Box(top).Max.Y, PlayRoom.Box(thing).Min.Y, 2);
    }

    [Fact]
    public void Every_landing_on_the_dog_house_floor_scores_Dog_50()
    {
        var room = new PlayRoom(GameScenes.OutDoor);
        var floor = room.Find("dog_house_floor");
        var boy = room.Find("boy");
        room.Show(floor);
        room.Show(boy);
        room.Show(floor);
        room.DropAt(boy, Above(room, floor, 2.4f));
        room.Settle(2);
        Assert.Equal(50f, room.Points("Dog"));
        Assert.Equal(Vector3.One, boy.Transform.LocalScale);

        // Lifting him by one unit and letting go is enough for a new landing, so the score goes
        // from 50 to 100. The boy keeps scale 1 throughout, as characters do not shrink.
        room.DropAt(boy, PlayRoom.Centre(boy) + new Vector2(0, 1f));
        room.Settle(2);
        Assert.Equal(100f, room.Points("Dog"));
    }

    [Fact]
    public void The_ball_bounces_on_the_floor_and_settles()
    {
        var room = new PlayRoom(GameScenes.OutDoor);
        var ball = room.Find("ball");
        room.Show(ball);
        room.DropAt(ball, PlayRoom.Centre(ball) + new Vector2(0, 5));
        float lowest = float.MaxValue, highestAfter = float.MinValue;
        bool landed = false;
        for (int i = 0; i < 240; i++)
        {
            room.Game.Step();
            float y = room.Local(new Vector2(0, ball.Transform.Position.Y)).Y;
            // The first frame within one local unit of the floor counts as the landing and is
            // skipped, so highestAfter takes in only the frames after it. The fall itself would
            // otherwise pass for a bounce.
            if (!landed && y <= RoomBuilder.OutdoorFloorTop + 1) { landed = true; lowest = y; continue; }
            if (landed) highestAfter = MathF.Max(highestAfter, y);
        }
        Assert.True(landed);
        Assert.True(highestAfter > RoomBuilder.OutdoorFloorTop + 50, $"it rose to {highestAfter} after landing");
        Assert.Equal(RoomBuilder.OutdoorFloorTop, room.Local(new Vector2(0, ball.Transform.Position.Y)).Y, 0);
        Assert.NotEqual(room.Items.Transform, ball.Transform.Parent); // the floor does not catch it
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("2", true)]
    [InlineData("3", true)]
    [InlineData("4", true)]
    [InlineData("5", false)]
    [InlineData("0", false)]
    [InlineData("01", false)]
    [InlineData("ball", false)]
    public void The_number_shelf_takes_the_pieces_1_to_4_only(string name, bool taken)
    {
        var room = new PlayRoom(GameScenes.BabyRoom);
        var piece = room.Find("2");
        // The same piece is renamed for each case, so body, box and picture stay equal and only
        // the name can decide. "0", "5" and "01" are near misses on either side of the accepted 1
        // to 4.
        piece.Name = name == "2" ? "2" : name;
        var shelf = room.Find("numberShelf_places"); // the holder in front of the shelf and the radio
        var zone = room.Find("numberZone");
        room.Show(zone);
        room.DropAt(piece, Above(room, zone, 1f));
        room.Settle(1);

        Assert.Equal(taken, piece.Transform.Parent == shelf.Transform);
        // The log has to agree with the parent: one of these lines appears when the shelf takes
        // the piece and neither when it does not.
        Assert.Equal(taken, room.Game.Log.Lines.Any(l => l.Text is "col" or "col2"));
        if (taken) Assert.Equal(0, piece.GetComponent<Rigidbody>()!.GravityScale);
        // Taken or not, it lies on the shelf.
        Assert.Equal(PlayRoom.Box(zone).Max.Y, PlayRoom.Box(piece).Min.Y, 1);
    }
}
