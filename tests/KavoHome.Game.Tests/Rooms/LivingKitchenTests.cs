/*
 * Plays the living room and kitchen through PlayRoom, with the scene's own layout, touch handling
 * and physics. A test usually builds a room with Room, which stores preferences before the scene
 * loads, then taps, clicks or carries objects and reads the result from Ui, Kitchen, the
 * preferences or the log. Ui and Kitchen return the current scene's singletons, so a room has to
 * exist before they are used. Scrolling moves objects in world space, so positions are either
 * measured after the last scroll or turned into art pixels, 108 to a world unit.
 */
using System.Numerics;
using KavoHome.Game.effects;
using KavoHome.Game.play;
using KavoHome.Game.progress;
using KavoHome.Game.rooms;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.rooms.LivingKitchen;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Game.Tests.Progress;
using KavoHome.Platform;
using KavoHome.Platform.Physics;
using Clock = KavoHome.Game.rooms.LivingKitchen.Clock;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>The living room and kitchen as a child plays them: real scene, real buttons, a finger that carries.</summary>
public class LivingKitchenTests
{
    /// <summary>
    /// The values go in before the scene loads, because locks, hearts and toys take their starting
    /// state from them. Keys that are not given stay unset in the store.
    /// </summary>
    private static PlayRoom Room(params (string Key, int Value)[] stored) =>
        new(GameScenes.LivingKitchen, beforeLoad: e => { foreach (var (k, v) in stored) e.Services.Prefs.SetInt(k, v); });

    /// <summary>
    /// Looked up again at each use, so after a scene is reloaded within a test it gives the new
    /// object and not the old one.
    /// </summary>
    private static LivingRoomUI Ui => LivingRoomUI.Instance!;
    private static kitchen Kitchen => kitchen.Instance!;

    /// <summary>
    /// Taps a fixture's button where a finger would: scrolled into view, on a point of it that no one stands in
    /// front of (the arbiter gives that point to the button).
    /// </summary>
    internal static void Tap(PlayRoom room, GameObject target)
    {
        var button = target.GetComponent<Button>()!;
        // Rects are only meaningful after a layout pass. Scrolling then moves the button, which is
        // why its rect is read a second time below.
        room.Engine.Ui.Layout();
        room.Show(room.Local(button.Rect.WorldRect.Center).X);
        var r = button.Rect.WorldRect;
        // Tries a 7 by 7 grid at the eighths of the rect, leaving out the edges. On a button 80
        // wide the points lie 10, 20 and so on up to 70 from its left side.
        for (int iy = 1; iy < 8; iy++)
            for (int ix = 1; ix < 8; ix++)
            {
                var p = new Vector2(r.XMin + r.Width * ix / 8f, r.YMin + r.Height * iy / 8f);
                var screen = room.Engine.Input.WorldToScreen(p);
                // Another object may cover this point and would take the touch, so the search
                // moves on until the arbiter names this very button.
                if (room.Engine.Touch.At(screen).Button != button) continue;
                // Press and release get a step each. Fed within one step, the press would be
                // overwritten before the game could see it.
                room.Engine.Input.Feed(true, screen);
                room.Game.Step();
                room.Engine.Input.Feed(false, screen);
                room.Game.Step();
                return;
            }
        // Failing loudly here keeps a covered fixture from looking like a handler that did
        // nothing.
        throw new Xunit.Sdk.XunitException($"no point of {target} takes a tap");
    }

    /// <summary>Where the object is on the room's art, in px: unmoved by scrolling.</summary>
    private static Vector2 OnArt(PlayRoom room, GameObject o) => room.Local(new Vector2(o.Transform.Position.X, o.Transform.Position.Y));

    private static void Tap(PlayRoom room, string name) => Tap(room, room.Find(name));

    [Fact]
    public void The_room_starts_scrolled_to_0_4_with_every_fixture_closed()
    {
        var room = Room();
        Assert.Equal(0.4f, room.Stage.HorizontalNormalizedPosition, 3);
        Assert.False(Ui.CurtainOpen || Ui.isBurning || Ui.fridge || Ui.oven || Ui.Drawer1 || Ui.Drawer2);
        Assert.False(Ui.fireImage!.GameObject.ActiveSelf);
        Assert.False(Ui.ovenParticles!.ActiveSelf);
        Assert.All(Ui.fridgeColliders, s => Assert.False(s.GetComponent<BoxCollider>()!.Enabled));
        Assert.Same(Ui, LivingRoomUI.Instance);
        // The oven's count is read through this singleton in other tests, so it has to be the
        // component on the oven's inside.
        Assert.Same(ovenCollider.Instance, room.Find("oven_inside").GetComponent<ovenCollider>());
    }

    private static Button Child(GameObject card, string name) => card.Transform.Find(name)!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// Both prices are tried exactly and one heart short: 40 and 39 for area 1, 75 and 74 for area
    /// 2. A refused purchase must leave the hearts untouched.
    /// </summary>
    [Theory]
    [InlineData(1, 40, true, 0)]
    [InlineData(1, 39, false, 39)]
    [InlineData(2, 75, true, 0)]
    [InlineData(2, 74, false, 74)]
    public void A_corner_opens_for_its_price_from_its_sign_and_stays_open_on_the_next_visit(int area, int hearts, bool opens, int left)
    {
        var room = Room((GameKeys.TotalHearts, hearts));
        // Picks the objects and keys of one corner so that the steps below serve both. It has to
        // follow the creation of the room, since the panels come from Kitchen.
        var (cover, offer, message, key, name) = area == 1
            ? (Kitchen.LockedPanel!, Kitchen.lockPopUp!, Kitchen.NoHearts!, GameKeys.LivingPart, RoomNames.LivingKitchen.LivingCover)
            : (Kitchen.LockedPanel2!, Kitchen.lockPopUp2!, Kitchen.NoHearts2!, GameKeys.LawnPart, RoomNames.LivingKitchen.LawnCover);
        Assert.True(cover.ActiveSelf);
        Assert.False(message.ActiveSelf);
        var sign = room.Find(name + "_sign");
        Assert.True(sign.ActiveInHierarchy);

        room.Game.Click(sign.GetComponent<Button>()!); // fails when the sign is off the screen or under something
        Assert.True(offer.ActiveInHierarchy);
        room.Game.Click(Child(offer, "unlock"));
        Assert.Equal(!opens, cover.ActiveSelf);
        Assert.Equal(!opens, offer.ActiveSelf); // paid, the cover goes with its sign and cards
        Assert.Equal(!opens, message.ActiveSelf);
        Assert.Equal(!opens, sign.ActiveInHierarchy);
        Assert.Equal(left, room.Game.Prefs.GetInt(GameKeys.TotalHearts));
        Assert.Equal(opens ? 1 : 0, room.Game.Prefs.GetInt(key));
        // The counter on screen must agree with the stored total straight after the purchase,
        // without a reload.
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), room.Find(KavoHome.Game.rooms.fixtures.RoomHearts.CounterName).GetComponentInChildren<Text>()!.Value);

        if (!opens)
        {
            // Cancelling goes back to the offer.
            room.Game.Click(Child(message, "cancel"));
            Assert.False(message.ActiveSelf);
            Assert.True(offer.ActiveSelf);
            return;
        }
        // Loads the scene again in the same engine, so the preferences written by the purchase are
        // what the new scene starts from.
        room.Engine.Scenes.LoadScene(GameScenes.LivingKitchen);
        room.Game.Step(2);
        Assert.False((area == 1 ? Kitchen.LockedPanel! : Kitchen.LockedPanel2!).ActiveSelf);
    }

    /// <summary>
    /// With 300 hearts both corners are affordable, yet only the living offer is up. Once that
    /// corner is paid, 75 hearts bring up the lawn offer and 74 do not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(39, 0, false, false)]
    [InlineData(40, 0, true, false)]
    [InlineData(300, 0, true, false)] // the cheaper corner first, one offer at a time
    [InlineData(74, 1, false, false)]
    [InlineData(75, 1, false, true)]
    public void An_offer_the_child_can_pay_for_greets_on_arrival_the_others_wait_for_a_tap_on_a_cover_or_its_sign(int hearts, int livingPaid, bool livingUp, bool lawnUp)
    {
        var room = Room((GameKeys.TotalHearts, hearts), (GameKeys.LivingPart, livingPaid));
        room.Game.Step(2);
        Assert.Equal(livingUp, Kitchen.lockPopUp!.ActiveInHierarchy);
        Assert.Equal(lawnUp, Kitchen.lockPopUp2!.ActiveInHierarchy);
        if (livingPaid == 0) Assert.True(room.Find(RoomNames.LivingKitchen.LivingCover + "_sign").ActiveInHierarchy);
        // The lawn offer opens by its sign whether or not it can be paid for, and it takes the
        // place of a living offer that greeted the child.
        room.Game.Click(room.Find(RoomNames.LivingKitchen.LawnCover + "_sign").GetComponent<Button>()!);
        Assert.True(Kitchen.lockPopUp2.ActiveSelf);
        Assert.False(Kitchen.lockPopUp.ActiveSelf);
        room.Game.Click(Child(Kitchen.lockPopUp2, "close"));
        Assert.False(Kitchen.lockPopUp2.ActiveSelf);
        // The cover itself, scrolled to, brings its offer too.
        Tap(room, Kitchen.LockedPanel2!);
        Assert.True(Kitchen.lockPopUp2.ActiveSelf);
        // A paid living corner has no sign left to click, so the last check, that its offer
        // replaces the lawn's, applies only while it is locked.
        if (livingPaid == 1) return;
        room.Game.Click(room.Find(RoomNames.LivingKitchen.LivingCover + "_sign").GetComponent<Button>()!);
        Assert.True(Kitchen.lockPopUp.ActiveSelf);
        Assert.False(Kitchen.lockPopUp2.ActiveSelf);
    }

    [Fact]
    public void Both_corners_here_and_the_bathroom_corner_cost_225_hearts()
    {
        var room = Room((GameKeys.TotalHearts, 225));
        room.Game.Click(room.Find(RoomNames.LivingKitchen.LivingCover + "_sign").GetComponent<Button>()!);
        room.Game.Click(Child(Kitchen.lockPopUp!, "unlock"));
        room.Game.Click(room.Find(RoomNames.LivingKitchen.LawnCover + "_sign").GetComponent<Button>()!);
        room.Game.Click(Child(Kitchen.lockPopUp2!, "unlock"));
        // 225 less 40 for the living corner and 75 for the lawn leaves 110, exactly the price
        // passed for the bathroom below.
        Assert.Equal(110, room.Game.Prefs.GetInt(GameKeys.TotalHearts));
        // The bathroom corner is paid by calling HeartLock directly, with no click. The price
        // equals what is left, so the lock must also accept a total that falls to 0.
        Assert.True(HeartLock.TryOpen(room.Engine, GameKeys.BathRoom, 110, null, null, null, offerWhenShort: false));
        Assert.Equal(0, room.Game.Prefs.GetInt(GameKeys.TotalHearts));
    }

    [Theory]
    [InlineData("cabinUp1", 0.8f)]
    [InlineData("cabinUp2", 0.5f)]
    [InlineData("cabinUp5", 0.6f)]
    [InlineData("cabinUp8", 0.7f)]
    [InlineData("cabinLow3", 0.65f)]
    public void A_cabinet_tapped_open_and_shut_ends_at_scale_one_where_it_was(string name, float offset)
    {
        var room = Room();
        var door = room.Find(name);
        // The inside is found as the first child of the door's parent, so this lookup depends on
        // the order of children in the cabinet.
        var inside = door.Transform.Parent!.GetChild(0).GameObject.GetComponent<BoxCollider>()!;
        // Kept in art pixels because Tap scrolls the room, which would shift a world position even
        // if the door had not moved.
        var at = OnArt(room, door);
        Tap(room, door);
        // The offset is in world units and the art in pixels: 0.8 for cabinUp1 becomes 0.8 × 108 =
        // 86.4 px to the right.
        Assert.Equal(at.X + offset * 108, OnArt(room, door).X, 1);
        Assert.Equal(1.3f, door.Transform.LocalScale.Y, 3);
        Assert.False(inside.IsTrigger);
        Assert.Equal("cabinet_open", door.GetComponent<Image>()!.Sprite!.Name);
        Tap(room, door);
        Assert.Equal(Vector3.One, door.Transform.LocalScale);
        Assert.Equal(at.X, OnArt(room, door).X, 1);
        Assert.True(inside.IsTrigger);
    }

    [Fact]
    public void Every_one_of_the_thirteen_cabinets_opens()
    {
        var room = Room();
        // The tag alone is not relied on to mean a cabinet; the name prefix narrows the list to
        // the thirteen.
        var doors = room.Engine.FindGameObjectsWithTag("doors").Where(d => d.Name.StartsWith("cabin", StringComparison.Ordinal)).ToList();
        Assert.Equal(13, doors.Count);
        // Doors already opened stay open while the rest are tapped, so this also shows that no
        // open door covers the whole of a later one.
        foreach (var d in doors) Tap(room, d);
        Assert.True(Ui.Cabin1 && Ui.Cabin2 && Ui.Cabin3 && Ui.Cabin4 && Ui.Cabin5 && Ui.Cabin6 && Ui.Cabin7 && Ui.Cabin8
            && Ui.Cabin9 && Ui.Cabin10 && Ui.Cabin11 && Ui.Cabin12 && Ui.Cabin13);
        Assert.True(room.Engine.Audio is not null && Ui.DoorSound!.IsPlaying);
    }

    [Fact]
    public void The_fridge_opens_at_0_7_with_its_shelves_usable_and_shuts_at_0_7()
    {
        var room = Room();
        var door = room.Find("fridge");
        Tap(room, door);
        Assert.Equal(new Vector3(0.7f, 0.7f, 1), door.Transform.LocalScale);
        Assert.Equal("fridge_open", door.GetComponent<Image>()!.Sprite!.Name);
        Assert.All(Ui.fridgeColliders, s => Assert.True(s.GetComponent<BoxCollider>()!.Enabled));
        // Opening also writes the shelf's name to the log, as the fixture tests expect of both
        // their shelves.
        Assert.True(room.Game.Log.Contains("fridge_shelf1"));
        Tap(room, door);
        Assert.Equal(new Vector3(0.7f, 0.7f, 1), door.Transform.LocalScale);
        Assert.All(Ui.fridgeColliders, s => Assert.False(s.GetComponent<BoxCollider>()!.Enabled));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_oven_bakes_when_shut_on_the_pizza_and_not_when_shut_empty(bool withPizza)
    {
        var room = Room();
        var door = room.Find("oven");
        Tap(room, door);
        Assert.True(Ui.oven);
        if (withPizza)
        {
            var pizza = room.Find("pizza");
            // Scrolls before the oven's box is measured, since the world point to drop at is only
            // right for the scroll position in force at the drop.
            room.Show(640);
            var inside = PlayRoom.Box(room.Find("oven_inside"));
            room.DropAt(pizza, new Vector2(inside.Center.X, inside.Center.Y), 12);
            // Gives the physics time to bring pizza and oven inside into contact, which is what
            // raises the count that shutting looks at.
            room.Settle(0.5f);
            Assert.Equal(1, ovenCollider.Instance!.itemCounter);
            Assert.Contains(room.Game.Log.Lines, l => l.Text == "1");
        }
        Tap(room, door);
        Assert.Equal(withPizza, Ui.ovenParticles!.ActiveSelf);
        if (withPizza)
        {
            // Shut in, it stays on its rack while it bakes (the shut rack lets everything else fall through).
            var pizza = room.Find("pizza");
            // Read after the shutting tap, because that tap may have scrolled the room and carried
            // the rack along in world space.
            var rackY = room.Find("oven_rack").Transform.Position.Y;
            room.Settle(1.5f);
            // The pizza's centre may lie from just below the rack to 0.6 above it. Falling through
            // the rack would take it past the lower bound.
            Assert.InRange(pizza.Transform.Position.Y, rackY - 0.05f, rackY + 0.6f);
            Assert.True(PlayRoom.Box(room.Find("oven_inside")).Contains(PlayRoom.Box(pizza).Center), $"the pizza left the oven: {PlayRoom.Box(pizza)}");
            Assert.True(Ui.ovenParticles!.ActiveSelf);
        }
        if (withPizza)
        {
            // Open again and take it out: the count goes back to nothing.
            Tap(room, door);
            // Carried to a point 1.5 units above the table's centre, clear of the oven, so that
            // leaving the oven's inside lowers the count from 1 to 0.
            var pizza = room.Find("pizza");
            room.Show(pizza);
            room.DropAt(pizza, PlayRoom.Centre(room.Find("diningTable")) + new Vector2(0, 1.5f), 12);
            room.Settle(0.5f);
            Assert.Equal(0, ovenCollider.Instance!.itemCounter);
        }
    }

    /// <summary>
    /// Let go over the open oven, on its let-down door or over its window, the pizza comes to rest on the rack inside,
    /// and it stays in when the door is shut on it.
    /// </summary>
    [Theory]
    [InlineData(470, 550)]
    [InlineData(430, 575)]
    [InlineData(470, 700)]
    public void A_pizza_let_go_over_the_open_oven_lands_on_its_rack_and_stays_in_when_the_door_shuts(float x, float above)
    {
        var room = Room();
        Tap(room, "oven");
        Assert.True(Ui.oven);
        var pizza = room.Find("pizza");
        room.Show(640);
        var floor = room.World(0, RoomBuilder.IndoorFloorTop).Y;
        room.DropAt(pizza, room.World(x, RoomBuilder.IndoorFloorTop + above), 12);
        room.Settle(1);
        var inside = PlayRoom.Box(room.Find("oven_inside"));
        var rackY = room.Find("oven_rack").Transform.Position.Y;
        Assert.True(inside.Contains(PlayRoom.Box(pizza).Center), $"the pizza is not in the oven: {room.Local(PlayRoom.Box(pizza).Center)}");
        // Uses the pizza's lower edge and not its centre, so it must really lie on the rack: at
        // most 0.05 below it or 0.1 above.
        Assert.InRange(PlayRoom.Box(pizza).Min.Y, rackY - 0.05f, rackY + 0.1f);
        Assert.Equal(1, ovenCollider.Instance!.itemCounter);
        Tap(room, "oven");
        room.Settle(1.5f);
        inside = PlayRoom.Box(room.Find("oven_inside")); // the tap scrolled the room
        floor = room.World(0, RoomBuilder.IndoorFloorTop).Y;
        Assert.True(inside.Contains(PlayRoom.Box(pizza).Center), $"the pizza fell out of the shut oven: {room.Local(PlayRoom.Box(pizza).Center)}");
        // More than one world unit, 108 px, above the floor, so a pizza that dropped out and
        // landed there could not pass.
        Assert.True(PlayRoom.Box(pizza).Min.Y > floor + 1);
        Assert.True(Ui.ovenParticles!.ActiveSelf);
    }

    [Fact]
    public void A_lamp_whose_flag_is_false_is_lit_by_the_first_tap_and_a_lit_one_goes_out()
    {
        var room = Room();
        // The two lamps start differently: the left is dark with its flag false, the right is lit.
        // One tap on each therefore shows both directions.
        Assert.False(Ui.leftLight);
        Assert.False(Ui.Light!.ActiveSelf);
        Tap(room, "lampLeft");
        Assert.True(Ui.Light.ActiveSelf);
        Assert.True(Ui.RightLight!.ActiveSelf);
        Tap(room, "lampRight");
        Assert.False(Ui.RightLight.ActiveSelf);
        Assert.True(Ui.lampSound!.IsPlaying);
    }

    [Fact]
    public void Lighting_the_fire_and_putting_it_out_scores_Fire_10_once()
    {
        var room = Room();
        Tap(room, "fireplace");
        Assert.True(Ui.fireImage!.GameObject.ActiveSelf && Ui.FireLight!.GameObject.ActiveSelf);
        Assert.True(Ui.firebtn!.GetComponent<AudioSource>()!.IsPlaying);
        // Lighting alone earns nothing; the points come with the second tap, when the fire goes
        // out.
        Assert.Equal(0, room.Points("Fire"));
        Tap(room, "fireplace");
        Assert.False(Ui.fireImage.GameObject.ActiveSelf || Ui.FireLight.GameObject.ActiveSelf);
        Assert.Equal(10, room.Points("Fire"));
    }

    [Fact]
    public void The_curtain_opens_frame_by_frame_and_the_cradle_rocks()
    {
        var room = Room();
        var curtain = Ui.CurtainButton!.GetComponent<Image>()!;
        Tap(room, "curtain");
        // Long enough for the whole opening run, since both the open flag and the last picture,
        // curtain_4, are expected right after it.
        room.Settle(0.6f);
        Assert.True(Ui.CurtainOpen);
        Assert.Equal("curtain_4", curtain.Sprite!.Name);
        Tap(room, "cradle");
        room.Settle(0.5f);
        // Half a second in, the rocking is under way and has not yet reached the plain cradle
        // picture; at 0.3 s a frame that comes third, after about 0.6 s.
        Assert.NotEqual("cradle", Ui.cradleImage!.Sprite!.Name);
        room.Settle(2f);
        // The run ends on the picture it began with, and by 2.5 s the five frames of 0.3 s are
        // over.
        Assert.Equal("cradle_rock_right", Ui.cradleImage.Sprite!.Name);
    }

    /// <summary>Carries the food to the mouth of <paramref name="who"/> and holds it there.</summary>
    private static GameObject FeedAndHold(PlayRoom room, string food, string who)
    {
        var o = room.Find(food);
        var c = room.Find(who);
        // The eater is shown first and the food second, so the food is in view to be picked up
        // when the carry starts.
        room.Show(c);
        room.Show(o);
        // The look is the second child from the end and holds the mouth. Adding a child at the end
        // of a character would break this lookup.
        var mouth = c.Transform.GetChild(c.Transform.ChildCount - 2).Find("mouth")!.GameObject;
        // The finger stays down when this returns. The caller has to call Release to let the food
        // go.
        room.Carry(o, PlayRoom.Centre(mouth), 12);
        return o;
    }

    [Fact]
    public void Food_held_at_a_mouth_is_eaten_in_about_1_4_s_with_its_sound_and_pauses_when_taken_away()
    {
        var room = Room();
        var apple = FeedAndHold(room, "apple2", "grandpa");
        var eats = apple.GetComponent<destroy_eatables>()!;
        var crunch = room.Find(play.eater.Collision.EatSoundName).GetComponent<AudioSource>()!;
        Assert.True(crunch.IsPlaying);
        room.Settle(0.5f);
        float bitten = eats.ClipAmount;
        // The bitten share grows by roughly 0.5 a second, so half a second gives about 0.25, and
        // the carry itself may have added a little.
        Assert.InRange(bitten, 0.2f, 0.4f);

        // Still held, but 1.5 units to the side and out of the mouth. The bite must stop where it
        // is, neither growing nor going back.
        room.Move(PlayRoom.Centre(apple) + new Vector2(1.5f, 0));
        room.Settle(0.5f);
        Assert.Equal(bitten, eats.ClipAmount, 2);
        Assert.False(crunch.IsPlaying);
        Assert.False(apple.IsDestroyed);

        room.Release();
        room.Settle(0.5f);
        apple = FeedAndHold(room, "apple2", "grandpa");
        float t = 0;
        // One step is 1/60 s. The cap of 3 s ends the loop when the food is never eaten, and the
        // assertion after it then fails.
        while (!apple.IsDestroyed && t < 3) { room.Game.Step(); t += 1 / 60f; }
        Assert.True(apple.IsDestroyed);
        // The time left is 1.4 s less what was eaten before: with 0.3 bitten that is 1.4 − 0.6 =
        // 0.8 s. Bites are kept over the pause, or the full 1.4 s would be needed.
        Assert.InRange(t + 0.2f, 1.4f - bitten * 2 - 0.2f, 1.4f - bitten * 2 + 0.4f);
        room.Release();
        room.Settle(0.2f);
        Assert.False(crunch.IsPlaying);
        // The shared eating flag must be cleared once the food is gone, even though the finger was
        // still down at that moment.
        Assert.False(GameManager.Instance.eat);
        Assert.False(room.HasErrors, room.Errors);
    }

    [Fact]
    public void A_whole_food_is_gone_after_about_1_4_s_at_a_mouth()
    {
        var room = Room();
        var juice = FeedAndHold(room, "juice2", "grandma");
        float t = 0;
        while (!juice.IsDestroyed && t < 3) { room.Game.Step(); t += 1 / 60f; }
        // Timing starts only after the carry has ended, so bites taken on the way in can shorten
        // it a little; the range allows for that.
        Assert.InRange(t, 1.2f, 1.7f);
    }

    [Theory]
    [InlineData("apple2", "grandpa")]
    [InlineData("juice2", "grandma")]
    [InlineData("banana2", "teen_girl")]
    public void Food_let_go_at_a_mouth_stays_there_and_is_eaten_with_the_face_eating(string food, string who)
    {
        var room = Room();
        var o = FeedAndHold(room, food, who);
        var c = room.Find(who);
        var look = c.Transform.GetChild(c.Transform.ChildCount - 2);
        var face = look.Find(Mouths.EatingFaceName)!.GameObject;
        Assert.True(face.ActiveSelf, "the face eats while the food is at the mouth");
        room.Release();
        var at = o.Transform.Position;
        room.Settle(0.3f);
        Assert.False(o.IsDestroyed);
        // Food released in the air would fall. Moving less than 0.05 units in 0.3 s shows that the
        // mouth is holding it.
        Assert.True(Vector3.Distance(at, o.Transform.Position) < 0.05f, $"let go at {at}, the food moved to {o.Transform.Position}");
        // Held just under the mouth, its top in the mouth's box, so the eating face shows above it.
        var mouth = PlayRoom.Box(look.Find("mouth")!.GameObject);
        var held = PlayRoom.Box(o);
        // The food's top lies between the bottom of the mouth's box and its middle: high enough to
        // touch, low enough to leave the face visible.
        Assert.InRange(held.Max.Y, mouth.Min.Y, mouth.Center.Y);
        Assert.Equal(mouth.Center.X, held.Center.X, 2);
        Assert.True(face.ActiveSelf);
        // Starts at 0.3 to count the time already spent settling after the release.
        float t = 0.3f;
        while (!o.IsDestroyed && t < 3) { room.Game.Step(); t += 1 / 60f; }
        Assert.True(o.IsDestroyed, $"{food} let go at {who}'s mouth was not eaten");
        Assert.InRange(t, 0.5f, 1.8f);
        // The face is checked one step after the food is destroyed, which gives the character a
        // step to notice that it has gone.
        room.Game.Step();
        Assert.False(face.ActiveSelf, "the face is itself again once the food is gone");
        Assert.False(GameManager.Instance.eat);
        Assert.False(room.HasErrors, room.Errors);
    }

    [Fact]
    public void Food_left_at_a_mouth_falls_when_its_eater_is_carried_away_and_stops_being_eaten()
    {
        var room = Room();
        var apple = FeedAndHold(room, "apple2", "grandpa");
        room.Release();
        room.Settle(0.2f);
        var eats = apple.GetComponent<destroy_eatables>()!;
        var grandpa = room.Find("grandpa");
        // Only the eater is moved, by 3 units. The apple was let go earlier, so nothing but the
        // mouth was keeping it up.
        room.Carry(grandpa, PlayRoom.Centre(grandpa) + new Vector2(3f, 0), 10);
        room.Release();
        room.Settle(1.5f);
        Assert.False(apple.IsDestroyed);
        float bitten = eats.ClipAmount;
        room.Settle(0.5f);
        Assert.Equal(bitten, eats.ClipAmount, 3);
        // A trigger box, no gravity and a mouth still counted would together mean food that is
        // parked at a mouth. The apple must not be left in that state.
        Assert.False(apple.GetComponent<Platform.Physics.BoxCollider>()!.IsTrigger && apple.GetComponent<Platform.Physics.Rigidbody>()!.GravityScale == 0 && eats.MouthsIn > 0);
    }

    [Fact]
    public void Tapping_the_cake_leaves_a_bite_where_it_was_tapped_and_the_cake_stays()
    {
        var room = Room();
        var cake = room.Find("cake");
        room.Show(cake);
        var at = cake.Transform.Position;
        // Off the cake's centre, so a mark that was always put in the middle would fail the
        // position check below.
        var point = PlayRoom.Centre(cake) + new Vector2(0.3f, 0.1f);
        room.Press(point);
        room.Release();
        Assert.Equal(at, cake.Transform.Position);
        // The count is static, so expecting exactly 1 also relies on a new room starting it from
        // nothing.
        Assert.Equal(1, Eating_scene.count);
        // The bite mark is added as the cake's last child. That makes it move with the cake and
        // lets it be found here without its full name.
        var mark = cake.Transform.GetChild(cake.Transform.ChildCount - 1);
        Assert.StartsWith(Eating_scene.BiteMarkName, mark.GameObject.Name);
        Assert.Equal(point.X, mark.Position.X, 2);
        // The hint is put away by scaling it to zero, so it can still be found by name.
        Assert.Equal(Vector3.Zero, room.Find(Eating_scene.HintName).Transform.LocalScale);
        Assert.False(room.Drag.draggingItem);
    }

    [Fact]
    public void An_open_fridge_keeps_what_is_put_on_a_shelf_but_never_a_man_and_does_not_take_back_what_is_lifted()
    {
        var room = Room();
        Tap(room, "fridge");
        var shelf = Ui.fridgeColliders[2];
        var frame = room.Find("frame");
        room.Show(frame);
        var top = PlayRoom.Box(shelf);
        room.DropAt(frame, new Vector2(top.Center.X, top.Max.Y + 0.9f), 16);
        room.Settle(1f);
        // Being kept means becoming a child of the shelf, so the item belongs to the fridge and no
        // longer to the loose items.
        Assert.Equal(shelf.Transform, frame.Transform.Parent);

        // Lifted off it, it stays in the hand (in front of everything) while it still touches the shelf, and goes
        // where it is put.
        room.Carry(frame, PlayRoom.Centre(frame) + new Vector2(0.05f, 0.05f), 3);
        Assert.Equal(room.Find(RoomBuilder.ItemParentName).Transform, frame.Transform.Parent);
        var table = PlayRoom.Box(room.Find("diningTable"));
        room.Carry(frame, new Vector2(table.Center.X, table.Max.Y + 1f), 12);
        room.Release();
        room.Settle(1f);
        Assert.Equal(room.Items.Transform, frame.Transform.Parent);

        var grandpa = room.Find("grandpa");
        // The tag is what excludes an object, so it is set here to make sure the rule is met
        // whatever tag the character had.
        grandpa.Tag = FrigItemColliderController.NeverShelved;
        room.Show(grandpa);
        var shelf1 = PlayRoom.Box(Ui.fridgeColliders[0]);
        room.DropAt(grandpa, new Vector2(shelf1.Center.X, shelf1.Max.Y + 2.5f), 16);
        room.Settle(1f);
        Assert.NotEqual(Ui.fridgeColliders[0].Transform, grandpa.Transform.Parent);
        // Looks at whole ancestry and at all the shelves, as he could have slid off the first and
        // been taken by another one.
        Assert.DoesNotContain(Ui.fridgeColliders, s => grandpa.Transform.IsChildOf(s.Transform));
    }

    [Fact]
    public void The_toy_cupboard_opens_and_shuts_on_alternate_taps_and_ends_at_scale_one()
    {
        // The living corner counts as paid, so its cover does not stand in front of the cupboard
        // and take the taps.
        var room = Room((GameKeys.LivingPart, 1));
        var door = room.Find("toyCupboard").GetComponent<DoorScript>()!;
        var bread = room.Find("bread");
        var at = OnArt(room, door.GameObject);
        // Things inside cannot be picked up through a shut door: the bread's box is off until the
        // door opens and goes off again when it shuts.
        Assert.False(bread.GetComponent<BoxCollider>()!.Enabled);
        Tap(room, door.GameObject);
        Assert.Equal(at.X + DoorScript.Swing * 108, OnArt(room, door.GameObject).X, 1);
        Assert.True(bread.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(room.Game.Log.Contains("inss"));
        Tap(room, door.GameObject);
        Assert.Equal(Vector3.One, door.Transform.LocalScale);
        Assert.Equal(at.X, OnArt(room, door.GameObject).X, 1);
        Assert.False(bread.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void The_wall_cupboard_follows_the_look_that_is_showing()
    {
        var room = Room((GameKeys.LawnPart, 1));
        var swap = room.Find("wallCupboard").GetComponent<DoorScript1>()!;
        Assert.False(swap.fridgeOpen!.ActiveSelf);
        Tap(room, swap.GameObject);
        // Open and shut are two objects, and only one is active at a time. The tap swaps them and
        // the shelf's box comes on with the open look.
        Assert.True(swap.fridgeOpen.ActiveSelf);
        Assert.False(swap.fridgeClose!.ActiveSelf);
        Assert.True(swap.fridgeShelfs[0].GetComponent<BoxCollider>()!.Enabled);
        Tap(room, swap.GameObject);
        Assert.False(swap.fridgeOpen.ActiveSelf);
        Assert.True(swap.fridgeClose.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_toy_whose_key_holds_1_is_there_without_its_present_and_a_locked_one_is_the_present(int stored, bool shows)
    {
        var room = Room((LivingKitchenLayout.TeddyKey, stored), (GameKeys.LivingPart, 1));
        var locks = new List<itemchk>();
        // Inactive objects are included because the teddy itself is switched off in the locked
        // case and would otherwise be missing from the list.
        room.Content.GameObject.GetComponentsInChildren(locks, includeInactive: true);
        var teddy = locks.Single(l => l.Name == "teddy").GameObject;
        Assert.Equal(shows, teddy!.ActiveSelf);
        // The toy and its present are opposites: exactly one of the two is active for either
        // stored value.
        Assert.Equal(!shows, teddy.GetComponent<itemchk>()!.gb!.ActiveSelf);
    }

    [Fact]
    public void The_clock_runs_its_needles_fan_and_train_from_their_buttons()
    {
        var room = Room((GameKeys.LivingPart, 1));
        var clock = room.Find("clock").GetComponent<Clock>()!;
        Tap(room, "clockFace");
        Tap(room, "clockFace_fan");
        Tap(room, Clock.TrainName);
        Assert.True(clock.isActive && clock.faneActive && clock.trainActive);
        // The train is already running, so its place is taken now and the distance measured from
        // here, not from where it stood at first.
        float x = clock.train!.Transform.Position.X;
        // Half a second at TrackSpeed should move it left by TrackSpeed × 0.5; the check allows
        // for one decimal place because steps are discrete.
        room.Settle(0.5f);
        // Along its rails, at a toy's pace.
        Assert.Equal(x - Clock.TrackSpeed * 0.5f, clock.train.Transform.Position.X, 1);
        // Passes once the minute needle has turned away from a rotation of 300.
        Assert.NotEqual(0, clock.MinuteNeedle!.Transform.LocalRotation - 300);
        Assert.True(room.Find(Clock.SmokeName).GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.True(room.Find(Clock.TrainName).GetComponent<punchScale>()!.Enabled);
    }

    [Fact]
    public void Hearts_show_one_to_three_of_their_spots_and_a_collected_one_counts_in_the_same_tap()
    {
        var room = Room((GameKeys.TotalHearts, 7));
        var h = room.Engine.FindObjectOfType<hearts>()!;
        // Which spots show varies from room to room, so the test takes whichever is active and
        // only bounds how many there are.
        var shown = h.locations.Where(o => o.ActiveSelf).ToList();
        Assert.InRange(shown.Count, 1, 3);
        var counter = h.Total!;
        Assert.Equal("7", counter.Value);
        room.Engine.Ui.Layout();
        room.Show(room.Local(shown[0].GetComponent<Button>()!.Rect.WorldRect.Center).X);
        // The rect is read again after the scroll, since the screen point has to match where the
        // heart is now.
        var button = shown[0].GetComponent<Button>()!;
        var screen = room.Engine.Input.WorldToScreen(button.Rect.WorldRect.Center);
        room.Engine.Input.Feed(true, screen);
        room.Game.Step();
        room.Engine.Input.Feed(false, screen);
        room.Game.Step();
        // No further step is run between the release and this check, so the counter has to change
        // while the release itself is handled.
        Assert.Equal("8", counter.Value);
        Assert.Equal(8, room.Game.Prefs.GetInt(GameKeys.TotalHearts));
        Assert.False(shown[0].ActiveSelf);
        Assert.True(h.collectSound!.IsPlaying);
        Assert.True(h.sparkle!.ParticleCount > 0);
    }

    [Fact]
    public void A_claimed_trophy_reward_comes_as_hearts_that_open_a_corner()
    {
        var prefs = new Platform.Services.MemoryPreferenceStore();
        prefs.SetFloat("Car", 300);
        // Five hearts short of the 40 the living corner costs, so the unlock below succeeds only
        // if the reward has really been added.
        prefs.SetInt(GameKeys.TotalHearts, 35);
        var a = new AchievementGame(prefs);
        // Taken from the game's own list, so the sums below hold if the reward is changed, as long
        // as it is at least 5.
        int reward = AchievementsUi.List.Single(x => x.Key == "Car").Reward;
        a.OpenPanel();
        a.Claim("Car");
        Assert.Equal(35 + reward, a.Prefs.GetInt(GameKeys.TotalHearts));
        // The stored total and the one EconomySystem holds in memory must agree, or a later write
        // from memory could undo the reward.
        Assert.Equal(35 + reward, EconomySystem.Instance!.TotalHearts);
        a.ClosePanel();
        a.Game.Engine.Scenes.LoadScene(GameScenes.LivingKitchen);
        a.Game.Step(3);
        kitchen.Instance!.UnlockThisRoom();
        Assert.Equal(1, a.Prefs.GetInt(GameKeys.LivingPart));
        Assert.Equal(35 + reward - kitchen.LivingPrice, a.Prefs.GetInt(GameKeys.TotalHearts));
    }

    [Fact]
    public void Ten_thousand_random_taps_and_carries_leave_the_room_whole_and_the_hearts_never_below_nothing()
    {
        // 130 hearts pay for both corners, 40 + 75 = 115, so random taps can open either of them
        // and then run short.
        var room = Room((GameKeys.TotalHearts, 130));
        // Nothing is asserted here: the checks on the room and its hearts are left to TapAndCarry,
        // which gets the scene name and the number of moves.
        RandomPlay.TapAndCarry(room, GameScenes.LivingKitchen, 10_000, 20261223);
    }
}
