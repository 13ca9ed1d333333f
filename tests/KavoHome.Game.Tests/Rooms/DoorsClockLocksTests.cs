/*
 * Tests cupboard and fridge doors, the kitchen clock with its train, and items locked behind a
 * stored key, each in a small scene built by hand instead of a real room. The callback given to
 * FixtureScene creates the objects and wires their public fields; the test then calls the handlers
 * directly, steps frames where the behaviour needs time, and reads back transforms, colliders,
 * sounds and preferences. The locals set to null! are filled inside that callback, so they are
 * usable only after the scene has been constructed.
 */
using System.Numerics;
using KavoHome.Game.effects;
using KavoHome.Game.rooms;
using KavoHome.Platform;
using KavoHome.Platform.Physics;
using KavoHome.Platform.Services;
using KavoHome.Platform.Tweens;
using Clock = KavoHome.Game.rooms.LivingKitchen.Clock;

namespace KavoHome.Game.Tests.Rooms;

public class DoorsClockLocksTests
{
    /// <summary>
    /// Builds a shelf with one item as its child, both colliders off, which is how things stand
    /// behind a shut door. A door is given only the shelf, so it has to reach the item through the
    /// hierarchy.
    /// </summary>
    private static (FixtureScene S, GameObject Shelf, GameObject Item) Shelf(FixtureScene s)
    {
        var shelf = s.Box("shelf", 0, 0, 2, 0.2f);
        var item = s.Box("milk", 0, 0.3f, 0.3f, 0.3f, parent: shelf.Transform);
        shelf.GetComponent<BoxCollider>()!.Enabled = false;
        item.GetComponent<BoxCollider>()!.Enabled = false;
        return (s, shelf, item);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.8f, 1.4f)]
    public void DoorScript_taps_alternate_open_and_shut_and_a_shut_door_is_at_scale_one(float sx, float sy)
    {
        DoorScript door = null!;
        GameObject shelf = null!, item = null!;
        AudioSource sound = null!;
        var s = new FixtureScene(f =>
        {
            // The door is handed no sound in any field; the source is only put in the scene under
            // the name DoorScript gives.
            sound = f.Sound(DoorScript.DoorSoundName);
            (_, shelf, item) = Shelf(f);
            var o = f.Engine.CreateObject("cupboardDoor");
            o.Transform.Position = new Vector3(1, 2, 0);
            o.Transform.LocalScale = new Vector3(sx, sy, 1);
            door = o.AddComponent<DoorScript>();
            door.main_ = o.AddComponent<Image>();
            door.doorOpen = f.Sprite("door_open");
            door.doorclose = f.Sprite("door_closed");
            door.fridgeShelfs.Add(shelf);
        });
        // The second round shows that a full open and shut leaves the door ready to start over.
        for (int round = 0; round < 2; round++)
        {
            door.DoorClicked();
            Assert.Equal("door_open", door.main_!.Sprite!.Name);
            Assert.Equal(1 + DoorScript.Swing, door.Transform.Position.X, 4);
            // Opening adds 0.3 to the height the door has at that moment: a start of (0.8, 1.4)
            // opens to (0.8, 1.7).
            Assert.Equal(new Vector3(sx, sy + 0.3f, 1), door.Transform.LocalScale);
            Assert.True(shelf.GetComponent<BoxCollider>()!.Enabled && item.GetComponent<BoxCollider>()!.Enabled);
            Assert.True(sound.IsPlaying);
            // Shutting sets the scale to one and does not restore the starting scale, so the next
            // round opens from (1, 1) to (1, 1.3).
            sx = sy = 1;

            door.DoorClicked();
            Assert.Equal("door_closed", door.main_!.Sprite!.Name);
            Assert.Equal(1, door.Transform.Position.X, 4);
            Assert.Equal(Vector3.One, door.Transform.LocalScale);
            Assert.False(shelf.GetComponent<BoxCollider>()!.Enabled || item.GetComponent<BoxCollider>()!.Enabled);
            Assert.Equal(0, door.door_counter);
        }
        Assert.Equal(4, s.Log.Count("inss")); // one item on the shelf, four taps
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // shown open at the start: the first tap shuts it
    public void DoorScript1_follows_the_door_that_is_showing(bool openAtStart, bool openAfterTap)
    {
        DoorScript1 door = null!;
        GameObject shelf = null!;
        var s = new FixtureScene(f =>
        {
            (_, shelf, _) = Shelf(f);
            // This door swaps two objects, one for each state, where DoorScript changes a sprite.
            door = f.Engine.CreateObject("fridgeDoor").AddComponent<DoorScript1>();
            door.fridgeOpen = f.Engine.CreateObject("fridge_open");
            door.fridgeClose = f.Engine.CreateObject("fridge_closed");
            door.fridgeOpen.SetActive(openAtStart);
            door.fridgeClose.SetActive(!openAtStart);
            door.fridgeShelfs.Add(shelf);
        });
        // A single tap tells the cases apart: a door that assumed it was shut at the start would
        // open in the second case too.
        door.DoorClicked();
        Assert.Equal(openAfterTap, door.fridgeOpen!.ActiveSelf);
        Assert.Equal(!openAfterTap, door.fridgeClose!.ActiveSelf);
        Assert.Equal(openAfterTap, shelf.GetComponent<BoxCollider>()!.Enabled);
    }


    [Fact]
    public void The_clock_turns_its_needles_and_fan_by_whole_steps_each_frame_and_its_train_wraps_round()
    {
        Clock clock = null!;
        GameObject train = null!;
        ParticleEffect smoke = null!;
        punchScale punch = null!;
        var s = new FixtureScene(f =>
        {
            clock = f.Engine.CreateObject("clock").AddComponent<Clock>();
            f.Engine.Assets.RegisterClip("tick", 1);
            clock.GameObject.AddComponent<AudioSource>().Clip = f.Engine.Assets.GetClip("tick");
            clock.MinuteNeedle = f.Engine.CreateObject("minute");
            clock.HoursNeedle = f.Engine.CreateObject("hour");
            clock.Fan = f.Engine.CreateObject("fan");
            clock.Fan.AddComponent<AudioSource>().Clip = f.Engine.Assets.GetClip("tick");
            train = f.Engine.CreateObject(Clock.TrainName);
            train.Transform.Position = new Vector3(-20, 3, 0);
            // The bob the switch turns on is the punch of the object named "train", found by that name.
            punch = train.AddComponent<punchScale>();
            punch.x = punch.y = 0.1f;
            punch.time = 1f;
            // Off at the start, like the smoke below, so finding them on later proves that the
            // switch did it.
            punch.Enabled = false;
            clock.train = train;
            smoke = f.Engine.CreateObject(Clock.SmokeName).AddComponent<ParticleEffect>();
            smoke.PlayOnEnable = false;
            clock.trainSound = f.Sound("train", loop: true);
        });
        clock.Activeclock();
        clock.ActiveFan();
        Assert.True(clock.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(clock.Fan!.GetComponent<AudioSource>()!.IsPlaying);
        // Ten frames at -0.5, -0.25 and -10 degrees each give the -5, -2.5 and -100 expected
        // below.
        s.Step(10);
        Assert.Equal(-5f, clock.MinuteNeedle!.Transform.LocalRotation, 3);
        Assert.Equal(-2.5f, clock.HoursNeedle!.Transform.LocalRotation, 3);
        Assert.Equal(-100f, clock.Fan.Transform.LocalRotation, 3);
        // The same calls switch off again; the needle must then hold its angle through ten more
        // frames.
        clock.Activeclock();
        clock.ActiveFan();
        Assert.False(clock.GetComponent<AudioSource>()!.IsPlaying || clock.Fan.GetComponent<AudioSource>()!.IsPlaying);
        s.Step(10);
        Assert.Equal(-5f, clock.MinuteNeedle.Transform.LocalRotation, 3);

        clock.TrainMovement();
        Assert.True(punch.Enabled && smoke.IsPlaying && clock.trainSound!.IsPlaying);
        // The train runs to the left: 0.5 s at 5 units a second takes it from -20 to -22.5.
        s.Step(30); // half a second at 5 units a second
        Assert.Equal(-22.5f, train.Transform.Position.X, 1);
        // Since it only moves left from a negative x, a positive x can come only from the jump
        // back to the wrap position.
        Assert.True(s.Host.StepUntil(() => train.Transform.Position.X > 0, 60));
        Assert.Equal(Clock.TrainWrapTo, train.Transform.Position.X, 1);
        // The wrap changes x alone; the height set at the start is kept.
        Assert.Equal(3, train.Transform.Position.Y, 3);

        clock.TrainMovement();
        Assert.False(punch.Enabled || smoke.IsPlaying || clock.trainSound.IsPlaying);
        // Position and scale are noted right after the stop, wherever the punch had got to,
        // because stopping need not put them back.
        var at = train.Transform.Position;
        var scale = train.Transform.LocalScale;
        s.Step(20);
        Assert.Equal(at, train.Transform.Position);
        Assert.Equal(scale, train.Transform.LocalScale); // its punch is paused too
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void A_locked_item_shows_only_once_its_key_holds_1_and_then_without_its_marker(int stored, bool shows)
    {
        var prefs = new MemoryPreferenceStore();
        // Stored before the scene is built. The value 2 is among the cases because the key must
        // equal 1; being other than zero is not enough.
        prefs.SetInt("teddyLock", stored);
        GameObject item = null!, marker = null!;
        var s = new FixtureScene(f =>
        {
            item = f.Engine.CreateObject("teddy");
            marker = f.Engine.CreateObject("lockMarker");
            var lockc = item.AddComponent<itemchk>();
            lockc.savestring = "teddyLock";
            lockc.gb = marker;
        }, prefs);
        s.Step();
        Assert.Equal(shows, item.ActiveSelf);
        // Item and marker are opposites: exactly one of the two is active after the frame.
        Assert.Equal(!shows, marker.ActiveSelf);
        Assert.Equal(shows, item.GetComponent<itemchk>()!.ItemUnlocked());
    }

    [Fact]
    public void Unlocking_an_item_stores_its_key_and_its_marker_goes_at_the_next_frame()
    {
        var prefs = new MemoryPreferenceStore();
        // The item is built unlocked, so it starts out shown; the locked state is put on by hand
        // afterwards.
        prefs.SetInt("giftLock", 1);
        itemchk lockc = null!;
        GameObject marker = null!;
        var s = new FixtureScene(f =>
        {
            marker = f.Engine.CreateObject("lockMarker");
            lockc = f.Engine.CreateObject("gift").AddComponent<itemchk>();
            lockc.savestring = "giftLock";
            lockc.gb = marker;
        }, prefs);
        marker.SetActive(true);
        prefs.SetInt("giftLock", 0);
        // A frame with the key at 0 leaves the marker on, so its going later is due to unlock and
        // not merely to a frame passing.
        s.Step();
        Assert.True(marker.ActiveSelf);
        lockc.unlock();
        // Read with no step in between: unlock writes the key at once, while the marker waits for
        // the next frame to notice it.
        Assert.Equal(1, prefs.GetInt("giftLock"));
        s.Step();
        Assert.False(marker.ActiveSelf);
    }
}
