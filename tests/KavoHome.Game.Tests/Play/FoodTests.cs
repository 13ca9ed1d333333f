/*
 * Checks shelves, the oven, eating mouths and bites left by taps in small scenes made of a few
 * boxes and bodies. The first three have a builder that sets up a FixtureScene and returns a
 * holder with the parts its tests look at. Tests mostly move things by writing their position,
 * step the scene so that contacts are noticed, then read back parents, counters, particles, sounds
 * and log lines. GameManager.Instance.eat and Eating_scene.count are reached statically and not
 * through the scene, so their values matter across scenes.
 */
using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.LivingKitchen;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Rooms;
using KavoHome.Platform;
using KavoHome.Platform.Physics;
using Eater = KavoHome.Game.play.eater.Collision;

namespace KavoHome.Game.Tests.Play;

public class FoodTests
{
    // ---- shelves ----

    private sealed class ShelfScene
    {
        /// <summary>
        /// Null until the scene's setup callback fills them, which has happened by the time Shelf
        /// returns.
        /// </summary>
        public GameObject Shelf = null!, Thing = null!, Holder = null!;
        public ParticleEffect Glow = null!;
        public DragAndDrop Drag = null!;
        public FixtureScene S = null!;
    }

    /// <summary>
    /// The defaults give a solid thing that falls onto the shelf by itself. Tests that pass a
    /// trigger without gravity get one that stays where it is put, so they choose the frame in
    /// which it meets the shelf.
    /// </summary>
    private static ShelfScene Shelf(string tag, float thingY = 1.5f, bool thingTrigger = false, float gravity = 1)
    {
        var r = new ShelfScene();
        r.S = new FixtureScene(s =>
        {
            r.Drag = s.Engine.CreateObject("DragAndDrop").AddComponent<DragAndDrop>();
            r.Shelf = s.Box("fridgeShelf", 0, 0, 4, 0.4f);
            r.Shelf.AddComponent<FrigItemColliderController>();
            r.Glow = s.Engine.CreateObject("glow", r.Shelf.Transform).AddComponent<ParticleEffect>();
            r.Glow.PlayOnEnable = false;
            // No steady rate and no play on enable: particles can come from a burst alone, so a
            // count above 0 shows that the shelf set off the sparkle and a count of 0 that it did
            // not.
            r.Glow.Emitter = new ParticleEmitter { Burst = 6, RatePerSecond = 0, Lifetime = 1f, MaxParticles = 12 };
            // Gives the thing a known parent from the start, so "not taken" can be checked as
            // "still under Items".
            r.Holder = s.Engine.CreateObject("Items");
            r.Thing = s.Body("apple", 0, thingY, trigger: thingTrigger, gravity: gravity, parent: r.Holder.Transform);
            r.Thing.Tag = tag;
        });
        return r;
    }

    [Fact]
    public void A_thing_landing_on_a_shelf_becomes_its_child_and_floats_there_with_a_sparkle()
    {
        var r = Shelf("Untagged");
        Assert.True(r.S.Host.StepUntil(() => r.Thing.Transform.Parent == r.Shelf.Transform, 120));
        Assert.True(r.Glow.ParticleCount > 0);
        Assert.True(r.Thing.GetComponent<BoxCollider>()!.IsTrigger);
        var body = r.Thing.GetComponent<Rigidbody>()!;
        Assert.Equal(0, body.GravityScale);
        Assert.Equal(Vector2.Zero, body.Velocity);
        float y = r.Thing.Transform.Position.Y;
        // The thing is a trigger by now and nothing solid holds it up; any speed left from the
        // fall would carry it down through the shelf during this second.
        r.S.Advance(1f);
        Assert.Equal(y, r.Thing.Transform.Position.Y, 3);
        Assert.Equal(r.Shelf.Transform, r.Thing.Transform.Parent);
    }

    [Fact]
    public void A_man_is_never_shelved_he_stands_on_the_shelf_as_on_anything_solid()
    {
        var r = Shelf(FrigItemColliderController.NeverShelved);
        r.S.Advance(1f);
        Assert.Equal(r.Holder.Transform, r.Thing.Transform.Parent);
        Assert.False(r.Thing.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(1, r.Thing.GetComponent<Rigidbody>()!.GravityScale);
        Assert.Equal(0, r.Glow.ParticleCount);
        Assert.False(r.S.Log.Contains("chking"));
        // The shelf is 0.4 high around y 0, so its top is at 0.2; the rest of the height is half
        // of the thing's own box.
        Assert.InRange(r.Thing.Transform.Position.Y, 0.4f, 0.5f); // standing on the shelf's top
    }

    [Fact]
    public void While_touching_a_shelf_it_takes_what_is_not_its_own_but_never_the_thing_in_the_finger()
    {
        // Resting on the shelf, in contact, while the shelf would not take it; then it may.
        var r = Shelf(FrigItemColliderController.NeverShelved);
        r.S.Advance(1f);
        // Held before the tag changes, so there is no frame in which the thing may be taken and is
        // not in the finger.
        r.Drag.draggedObject = r.Thing;
        r.Thing.Tag = "Untagged";
        r.S.Advance(0.2f);
        Assert.Equal(r.Holder.Transform, r.Thing.Transform.Parent);
        Assert.False(r.S.Log.Contains("chking"));

        r.Drag.draggedObject = null;
        // The thing has been lying on the shelf all along, so no new contact begins here; the
        // shelf has to take it from a contact that goes on.
        r.S.Advance(0.1f);
        Assert.Equal(r.Shelf.Transform, r.Thing.Transform.Parent);
        Assert.True(r.S.Log.Contains("chking"));
        Assert.True(r.Thing.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(0, r.Thing.GetComponent<Rigidbody>()!.GravityScale);
    }

    [Fact]
    public void A_thing_carried_through_a_shelf_is_taken_on_the_way_in_and_the_leave_says_so()
    {
        var r = Shelf("Untagged", thingY: 3f, thingTrigger: true, gravity: 0);
        r.Thing.Transform.Position = new Vector3(0, 0, 0);
        r.S.Step(2);
        Assert.Equal(r.Shelf.Transform, r.Thing.Transform.Parent);
        Assert.True(r.Glow.IsPlaying);
        // Position is in world space, so this lifts the thing off the shelf although it is the
        // shelf's child by now.
        r.Thing.Transform.Position = new Vector3(0, 3, 0);
        r.S.Step(3);
        Assert.False(r.Glow.IsPlaying);
        Assert.True(r.S.Log.Contains("trigger_chk"));
    }

    [Fact]
    public void The_thing_held_in_the_finger_passes_a_shelf_without_being_taken()
    {
        var r = Shelf("Untagged", thingY: 3f, thingTrigger: true, gravity: 0);
        // Both drag fields are set as in a carry under way. Unlike the thing already lying on the
        // shelf in the test above, this one enters it while held, so the refusal is checked at
        // first contact.
        r.Drag.draggingItem = true;
        r.Drag.draggedObject = r.Thing;
        r.Thing.Transform.Position = new Vector3(0, 0, 0);
        r.S.Step(3);
        Assert.Equal(r.Holder.Transform, r.Thing.Transform.Parent);
        Assert.Equal(0, r.Glow.ParticleCount);
    }

    // ---- the oven ----

    private sealed class OvenScene
    {
        public LivingRoomUI Room = null!;
        public ovenCollider Oven = null!;
        public GameObject Particles = null!;
        public FixtureScene S = null!;
    }

    private static OvenScene Oven(bool doorOpen)
    {
        var r = new OvenScene();
        r.S = new FixtureScene(s =>
        {
            r.Room = s.Engine.CreateObject("LivingRoomUI").AddComponent<LivingRoomUI>();
            r.Room.oven = doorOpen;
            var inside = s.Box("ovenInside", 0, 0, 2, 2, trigger: true);
            r.Oven = inside.AddComponent<ovenCollider>();
            r.Particles = s.Engine.CreateObject("ovenParticles");
            // The oven and the room's UI share one particle object, so whichever of them switches
            // it, the tests see it.
            r.Oven.ovenParticles = r.Particles;
            r.Room.ovenParticles = r.Particles;
            // The floor's top is at -5.5 and the oven's box ends at -1, so what falls has left the
            // oven well before it lands.
            s.Box("floor", 0, -6, 20, 1);
        });
        return r;
    }

    private static GameObject Pizza(FixtureScene s, float x, float y)
    {
        var pizza = s.Body("pizza", x, y, trigger: true, gravity: 0);
        // Tagged before the next step, so the tag is there when the oven first notices the
        // contact.
        pizza.Tag = ovenCollider.OvenItemTag;
        return pizza;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Food_put_in_counts_only_while_the_door_is_open(bool open, int counted)
    {
        var r = Oven(open);
        Pizza(r.S, 0, 0);
        r.S.Advance(0.1f);
        Assert.Equal(counted, r.Oven.itemCounter);
        // The oven writes its new count as a log line, so a line that is exactly "1" has to appear
        // with the door open and be absent with it shut.
        Assert.Equal(open, r.S.Log.Lines.Any(l => l.Text == "1"));
    }

    [Fact]
    public void Taking_the_last_counted_food_out_of_the_open_oven_puts_the_baking_out()
    {
        var r = Oven(true);
        // Two foods, because the particles must go on after the first is taken out and stop when
        // the count goes from 1 to 0.
        var a = Pizza(r.S, 0, 0);
        var b = Pizza(r.S, 0.5f, 0);
        r.S.Advance(0.1f);
        Assert.Equal(2, r.Oven.itemCounter);
        a.Transform.Position = new Vector3(8, 0, 0);
        r.S.Advance(0.1f);
        Assert.Equal(1, r.Oven.itemCounter);
        Assert.True(r.Particles.ActiveSelf);
        b.Transform.Position = new Vector3(8, 0, 0);
        r.S.Advance(0.1f);
        Assert.Equal(0, r.Oven.itemCounter);
        Assert.False(r.Particles.ActiveSelf);
    }

    [Fact]
    public void Food_that_came_in_while_the_door_was_shut_does_not_take_the_count_below_nothing()
    {
        var r = Oven(false);
        var early = Pizza(r.S, 0, 0);
        r.S.Advance(0.1f);
        r.Room.oven = true;
        var late = Pizza(r.S, 0.5f, 0);
        r.S.Advance(0.1f);
        Assert.Equal(1, r.Oven.itemCounter);
        // The early food was not counted on its way in, so its leaving must change nothing. Taking
        // one off for any food that leaves would give 0 here and put the baking out with the late
        // one still inside.
        early.Transform.Position = new Vector3(8, 0, 0);
        r.S.Advance(0.1f);
        Assert.Equal(1, r.Oven.itemCounter);
        Assert.True(r.Particles.ActiveSelf);
        late.Transform.Position = new Vector3(8, 0, 0);
        r.S.Advance(0.1f);
        Assert.Equal(0, r.Oven.itemCounter);
    }

    [Fact]
    public void Anything_else_falls_through_the_oven_and_is_solid_again_below_it()
    {
        var r = Oven(true);
        var sock = r.S.Body("sock", 0, 0.5f, gravity: 0);
        // About three frames: long enough for the oven to notice the sock, short enough for it to
        // be still inside.
        r.S.Advance(0.05f);
        Assert.True(r.S.Log.Contains("true"));
        Assert.True(r.Oven.stay);
        Assert.Equal(1, sock.GetComponent<Rigidbody>()!.GravityScale);
        r.S.Advance(2f);
        Assert.Equal(0, r.Oven.itemCounter);
        Assert.False(r.Oven.stay);
        Assert.False(sock.GetComponent<BoxCollider>()!.IsTrigger);
        // Below -4 means that it cleared the oven's bottom edge at -1 and came down towards the
        // floor.
        Assert.True(sock.Transform.Position.Y < -4, $"the sock should rest on the floor, is at {sock.Transform.Position.Y}");
        Assert.True(r.S.Log.Contains("false"));
    }

    // ---- eating ----

    private sealed class MouthScene
    {
        public GameObject Food = null!;
        public destroy_eatables Eats = null!;
        public AudioSource Crunch = null!;
        public FixtureScene S = null!;
    }

    private static MouthScene Mouth(bool eatsEnabledAtStart)
    {
        var r = new MouthScene();
        r.S = new FixtureScene(s =>
        {
            r.Crunch = s.Sound(Eater.EatSoundName);
            var mouth = s.Box("mouth", 0, 0, 1, 1, trigger: true);
            mouth.AddComponent<Eater>();
            r.Food = s.Body("apple", 5, 0, trigger: true, gravity: 0);
            r.Food.Tag = Eater.EatingTag;
            r.Food.AddComponent<Image>();
            r.Eats = r.Food.AddComponent<destroy_eatables>();
            // Set during setup, before the first frame, so with false the food's start waits until
            // the eater enables it.
            r.Eats.Enabled = eatsEnabledAtStart;
        });
        return r;
    }

    /// <summary>Seconds of contact until the food is gone, at most <paramref name="limit"/>.</summary>
    private static float EatUntilGone(MouthScene r, float limit = 3f)
    {
        // Counts frames of 1/60 s. Reaching the limit returns a time as well, so callers must
        // check IsDestroyed to know that the food was really eaten.
        float t = 0;
        while (!r.Food.IsDestroyed && t < limit) { r.S.Step(); t += 1 / 60f; }
        r.S.Step(); // the mouth hears of the food's end at the next frame
        return t;
    }

    /// <summary>
    /// Fourteen bites in 1.4 s are one every 0.1 s; two chains biting side by side share the same
    /// fourteen and need 0.7 s.
    /// </summary>
    [Theory]
    [InlineData(true, 1.4f)]
    [InlineData(false, 0.7f)] // the eater enables it: its start makes a second chain, as the room was made
    public void Food_in_a_mouth_is_bitten_from_the_right_and_gone_after_fourteen_bites(bool enabledAtStart, float seconds)
    {
        var r = Mouth(enabledAtStart);
        r.Food.Transform.Position = Vector3.Zero;
        r.S.Step(2);
        Assert.True(GameManager.Instance.eat);
        Assert.True(r.Crunch.IsPlaying);
        Assert.True(r.Eats.Enabled);
        r.S.Advance(0.25f);
        Assert.InRange(r.Eats.ClipAmount, 0.05f, 0.35f);
        // Adds the 0.25 s already spent to the rest. The two frames stepped before that are left
        // out, about 0.03 s, and fit within the 0.15 s allowed.
        float gone = 0.25f + EatUntilGone(r);
        Assert.True(r.Food.IsDestroyed);
        Assert.InRange(gone, seconds - 0.15f, seconds + 0.15f);
        Assert.False(GameManager.Instance.eat);
        Assert.False(r.Crunch.IsPlaying);
    }

    [Fact]
    public void Taken_out_of_the_mouth_the_food_stops_where_it_is_and_goes_on_when_put_back()
    {
        var r = Mouth(true);
        r.Food.Transform.Position = Vector3.Zero;
        r.S.Advance(0.5f);
        r.Food.Transform.Position = new Vector3(5, 0, 0);
        r.S.Step(2);
        float paused = r.Eats.ClipAmount;
        Assert.InRange(paused, 0.2f, 0.35f);
        Assert.False(GameManager.Instance.eat);
        Assert.False(r.Crunch.IsPlaying);
        // A whole second outside the mouth: a bite chain still running would move the clip on or
        // finish the food.
        r.S.Advance(1f);
        Assert.Equal(paused, r.Eats.ClipAmount, 4);
        Assert.False(r.Food.IsDestroyed);

        r.Food.Transform.Position = Vector3.Zero;
        float rest = EatUntilGone(r);
        Assert.True(r.Food.IsDestroyed);
        // The clip grows by 0.05 a bite, or 0.5 a second, so paused * 2 is the time already eaten.
        // Paused at 0.25, the food has had 0.5 s and needs 0.9 s more; starting again from a whole
        // apple would take 1.4 s.
        Assert.InRange(rest, 1.4f - paused * 2 - 0.15f, 1.4f - paused * 2 + 0.15f);
    }

    [Fact]
    public void A_room_left_with_food_in_a_mouth_does_not_leave_the_next_room_eating_by_itself()
    {
        var r = Mouth(true);
        r.Food.Transform.Position = Vector3.Zero;
        r.S.Advance(0.2f);
        Assert.True(GameManager.Instance.eat);
        // The room goes while the food is still in the mouth, so it is not taken out in the usual
        // way that turns the flag off.
        r.S.Engine.Scenes.LoadScene("fixture");
        r.S.Step(2);
        Assert.False(GameManager.Instance.eat);
    }

    // ---- bitten where tapped ----

    [Fact]
    public void Each_tap_on_a_cake_leaves_a_bite_mark_there_and_the_cake_stays_where_it_stands()
    {
        GameObject cake = null!, mark = null!, hint = null!;
        var s = new FixtureScene(f =>
        {
            cake = f.Box("cake", 0, 0, 2, 2);
            cake.AddComponent<Eating_scene>();
            mark = f.Engine.CreateObject(Eating_scene.BiteMarkName);
            hint = f.Engine.CreateObject(Eating_scene.HintName);
        });
        // Both points lie on the cake, which reaches from -1 to 1 each way.
        var taps = new[] { new Vector2(0.5f, 0.5f), new Vector2(-0.6f, 0.2f) };
        foreach (var at in taps)
        {
            s.Engine.Input.Feed(true, s.Engine.Input.WorldToScreen(at));
            s.Step();
            // The finger slides one unit right before it lifts. The cake must not follow, and the
            // mark belongs where the finger came down. The second slide ends at (0.4, 0.2), still
            // on the cake, and must not leave another mark.
            s.Engine.Input.Feed(true, s.Engine.Input.WorldToScreen(at + new Vector2(1, 0)));
            s.Step();
            s.Engine.Input.Feed(false, s.Engine.Input.WorldToScreen(at + new Vector2(1, 0)));
            s.Step();
        }
        Assert.Equal(Vector3.Zero, cake.Transform.Position);
        Assert.Equal(Vector3.Zero, hint.Transform.LocalScale);
        Assert.Equal(2, Eating_scene.count);
        // The scene gives the cake no children, so the ones found here are the bite marks, in the
        // order of the taps.
        var marks = Enumerable.Range(0, cake.Transform.ChildCount).Select(i => cake.Transform.GetChild(i).Position).ToList();
        Assert.Equal(2, marks.Count);
        for (int i = 0; i < taps.Length; i++)
        {
            Assert.Equal(taps[i].X, marks[i].X, 3);
            Assert.Equal(taps[i].Y, marks[i].Y, 3);
        }
    }
}
