/*
 * Plays touches on real rooms through PlayRoom and checks what the drag does with them: what may
 * be picked up, how the carried thing moves, scales and sounds, and where it ends after the drop.
 * Press, Move and Release are the single steps of a touch; Carry leaves the finger down, so the
 * carried state can be examined until Release, while DropAt includes the release. Settle then lets
 * time pass for falling. Things live under room.Items, move to the item parent while held and
 * return on the drop.
 */
using System.Numerics;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.Tests.Play;

public class DragAndDropTests
{
    [Theory]
    [InlineData("surface")]
    [InlineData("doors")]
    public void A_touch_whose_first_hit_is_a_surface_or_a_door_picks_nothing_even_over_a_character(string tag)
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        var grandpa = room.Find("grandpa");
        room.Show(grandpa);
        // Drawn in front of the character, so the first of the boxes under the finger is the blocker's.
        var blocker = room.Engine.CreateObject("blocker", room.Items.Transform);
        // The tag is what the two cases vary; the 2 by 2 box is centred on grandpa, so one press
        // lies over both.
        blocker.Tag = tag;
        blocker.Transform.Position = new Vector3(PlayRoom.Centre(grandpa), 0);
        blocker.AddComponent<BoxCollider>().Size = new Vector2(2, 2);
        var before = grandpa.Transform.LocalPosition;

        room.Press(PlayRoom.Centre(grandpa));
        // A press alone might hide a wrongly started carry. After this move it would show as a
        // changed position or parent too.
        room.Move(PlayRoom.Centre(grandpa) + new Vector2(1, 1));

        Assert.False(room.Drag.draggingItem);
        Assert.Null(room.Drag.draggedObject);
        Assert.Equal(before, grandpa.Transform.LocalPosition);
        Assert.Equal(room.Items.Transform, grandpa.Transform.Parent);
    }

    /// <summary>Found by a random walk: dad, left a trigger in the hand's layer when teen_boy was lifted, fell out of the room.</summary>
    [Fact]
    public void Lifting_a_second_thing_lets_go_of_the_first_which_stays_in_the_room()
    {
        var room = new PlayRoom(GameScenes.MomDadRoom);
        var dad = room.Find("dad");
        var boy = room.Find("teen_boy");
        room.Show(dad);
        // The finger stays down here, so dad is still held when the second lift comes.
        room.Carry(dad, PlayRoom.Centre(dad) + new Vector2(-1, 0.5f));
        Assert.Same(dad, room.Drag.draggedObject);

        // Lift is called directly because one finger cannot start a second carry without releasing
        // the first.
        room.Drag.Lift(boy, PlayRoom.Centre(boy));
        Assert.Same(boy, room.Drag.draggedObject);
        // A box left as a trigger would not be stopped by the floor, and dad would fall through
        // it.
        Assert.False(dad.GetComponent<BoxCollider>()!.IsTrigger);
        room.Release();
        room.Settle(2);
        // Precision 0 rounds both heights to whole room-local units, which leaves room for the
        // small gap physics may keep at rest.
        Assert.Equal(RoomBuilder.IndoorFloorTop, room.Local(PlayRoom.Box(dad).Min).Y, 0);
    }

    [Fact]
    public void A_touch_on_empty_space_picks_nothing_and_the_room_still_scrolls()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        float x = room.Content.LocalPosition.X;
        var sky = new Vector2(1f, 4f);

        room.Press(sky);
        // Ten moves of 0.3 take the finger 3 world units to the left; the content has to follow by
        // more than 100 of its own units.
        for (int i = 1; i <= 10; i++) room.Move(sky + new Vector2(-0.3f * i, 0));
        room.Release();

        Assert.Null(room.Drag.draggedObject);
        Assert.True(room.Stage.Horizontal);
        Assert.True(room.Content.LocalPosition.X < x - 100, "the finger's drag scrolled the room");
    }

    [Fact]
    public void The_carried_thing_follows_the_finger_in_the_same_frame_above_everything_and_the_room_does_not_scroll()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        var mom = room.Find("grandma");
        room.Show(mom);
        float contentX = room.Content.LocalPosition.X;
        var start = PlayRoom.Centre(mom);
        // The finger takes the thing at the centre of its box, which need not be its transform's
        // position. This distance has to stay the same for the whole carry, or the thing would
        // jump under the finger.
        var offset = new Vector2(mom.Transform.Position.X, mom.Transform.Position.Y) - start;

        room.Press(start);
        for (int i = 1; i <= 20; i++)
        {
            var finger = start + new Vector2(-0.25f * i, 0.1f * i);
            room.Move(finger);
            // Read straight after the move with no extra frame between, so a carry lagging one
            // frame behind would fail by about 0.25 in x.
            var at = mom.Transform.Position;
            Assert.Equal(finger.X + offset.X, at.X, 3);
            Assert.Equal(finger.Y + offset.Y, at.Y, 3);
            Assert.False(room.Stage.Horizontal);
        }

        var top = room.Find(ItemParent);
        Assert.Equal(top.Transform, mom.Transform.Parent);
        // The item parent has to be the last child of the content, because later siblings are
        // drawn over earlier ones.
        Assert.Equal(room.Content.ChildCount - 1, top.Transform.GetSiblingIndex());
        Assert.Equal(contentX, room.Content.LocalPosition.X, 3);
        Assert.True(mom.GetComponent<BoxCollider>()!.IsTrigger);

        room.Release();
        Assert.True(room.Stage.Horizontal);
    }

    private const string ItemParent = RoomBuilder.ItemParentName;

    [Theory]
    [InlineData(GameScenes.LivingKitchen, "frame", 1.2f)]
    [InlineData(GameScenes.BathRoom, "bucket", 1.2f)]
    [InlineData(GameScenes.BathRoom, "waterPot", 1f)]
    [InlineData(GameScenes.LivingKitchen, "grandma", 1f)]
    public void Things_grow_to_1_2_while_carried_and_return_to_1_on_the_drop_characters_and_the_water_pot_never_grow(string scene, string name, float carried)
    {
        var room = new PlayRoom(scene);
        var o = room.Find(name);
        room.Show(o);

        // Lifted straight up: the local x is kept and the height becomes 300.
        room.Carry(o, room.World(room.Local(PlayRoom.Centre(o)).X, 300));
        Assert.Equal(new Vector3(carried), o.Transform.LocalScale);
        room.Release();
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        // Depth has to come back as well as scale, since it takes part in which box a touch hits
        // first.
        Assert.Equal(1f, o.Transform.LocalPosition.Z);
    }

    [Fact]
    public void The_water_pot_pours_while_carried_and_every_drop_scores_shower_50()
    {
        var room = new PlayRoom(GameScenes.BathRoom);
        var pot = room.Find("waterPot");
        // The water is the pot's first child and carries both the particles and the sound.
        var stream = pot.Transform.GetChild(0).GameObject;
        room.Show(pot);

        room.Carry(pot, room.World(0, 200));
        Assert.True(stream.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.True(stream.GetComponent<AudioSource>()!.IsPlaying);
        // Pouring alone scores nothing; the points come with the release, once per drop.
        Assert.Empty(room.Made);
        room.Release();
        Assert.False(stream.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.False(stream.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(new[] { ("shower", 50f) }, room.Made);

        room.Settle(1);
        // The second drop adds another 50 to the first, 50 + 50 = 100, so the score is not limited
        // to one pour per visit.
        room.DropAt(pot, room.World(300, 200));
        Assert.Equal(100f, room.Points("shower"));
    }

    [Theory]
    [InlineData("bucket", true)]
    [InlineData("girl", false)]
    [InlineData("waterPot", false)]
    public void The_bucket_lands_with_its_own_sound_and_everything_else_with_the_drop_sound(string name, bool bucket)
    {
        var room = new PlayRoom(GameScenes.BathRoom);
        var o = room.Find(name);
        room.Show(o);
        room.DropAt(o, PlayRoom.Centre(o) + new Vector2(0, 2));

        // Checked right after the drop with no Settle between. Just one of the two sounds may
        // play, so each is compared with the opposite expectation.
        Assert.Equal(bucket, room.Drag.bucketSound!.IsPlaying);
        Assert.Equal(!bucket, room.Drag.dropSound!.IsPlaying);
    }

    [Fact]
    public void A_car_stays_a_trigger_after_the_drop_until_the_next_physics_step()
    {
        var room = new PlayRoom(GameScenes.OutDoor);
        var wagon = room.Find("wagon");
        // A frame need not contain a physics step, so the steps are counted by a component in the
        // scene instead of being assumed from frames.
        var steps = room.Engine.CreateObject("steps").AddComponent<StepCounter>();
        room.Show(wagon);
        room.Carry(wagon, PlayRoom.Centre(wagon) + new Vector2(0, 2));

        var box = wagon.GetComponent<BoxCollider>()!;
        room.Release();
        Assert.True(box.IsTrigger);
        // The count is taken after the release, so the loop ends at the first physics step that
        // follows the drop.
        int at = steps.Steps;
        while (steps.Steps == at) room.Game.Step();
        Assert.False(box.IsTrigger);
    }

    [Fact]
    public void The_glasses_become_wearable_from_the_first_carried_frame_and_the_frame_shows_its_standing_picture()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        var frame = room.Find("frame");
        // Built by hand in the running room, so the test controls its starting tag; the tag has to
        // change through the carry, not through the build.
        var glasses = new Thing { Name = "Glasses", Sprite = "frame", X = 300, Width = 80, Height = 40, BoxWidth = 80, BoxHeight = 40 }
            .Build(RoomSite.Of(room.Engine)!);
        room.Settle(0.2f);
        room.Show(glasses);

        room.Press(PlayRoom.Centre(glasses));
        // The press has not changed the tag yet. The first move does, and the tag then outlasts
        // the release.
        Assert.Equal("Untagged", glasses.Tag);
        room.Move(PlayRoom.Centre(glasses) + new Vector2(0, 1));
        Assert.Equal("glasses", glasses.Tag);
        room.Release();
        room.Settle(1);
        Assert.Equal("glasses", glasses.Tag);

        room.Show(frame);
        room.Carry(frame, PlayRoom.Centre(frame) + new Vector2(0, 1));
        Assert.Equal("frame_stand", frame.GetComponent<Image>()!.Sprite!.Name);
        room.Release();
    }

    [Fact]
    public void A_thing_that_stops_existing_while_carried_ends_the_carry_quietly()
    {
        var room = new PlayRoom(GameScenes.BathRoom);
        var bucket = room.Find("bucket");
        room.Show(bucket);
        room.Carry(bucket, PlayRoom.Centre(bucket) + new Vector2(0, 2));
        // Destroyed with the finger still down: the move and release that follow have to cope with
        // a carried object that is gone, without a drop sound or a logged error.
        room.Engine.Destroy(bucket);
        room.Move(PlayRoom.Centre(room.Find("girl")));
        room.Release();
        room.Settle(0.5f);

        Assert.False(room.Drag.draggingItem);
        Assert.False(room.Drag.dropSound!.IsPlaying);
        Assert.False(room.Drag.bucketSound!.IsPlaying);
        Assert.False(room.HasErrors, room.Errors);
    }

    [Theory]
    [InlineData(GameScenes.LivingKitchen, "grandpa", "16:9")]
    [InlineData(GameScenes.OutDoor, "boy", "16:9")]
    [InlineData(GameScenes.BathRoom, "bucket", "16:9")]
    [InlineData(GameScenes.LivingKitchen, "grandpa", "4:3")]
    [InlineData(GameScenes.OutDoor, "boy", "16:10")]
    [InlineData(GameScenes.BathRoom, "bucket", "21:9")]
    public void A_dropped_thing_falls_straight_down_onto_the_floor_where_it_was_let_go(string scene, string name, string shape)
    {
        var room = new PlayRoom(scene, window: Window.All.Single(w => w.Shape == shape));
        var o = room.Find(name);
        room.Show(o);
        float floor = scene == GameScenes.OutDoor ? RoomBuilder.OutdoorFloorTop : RoomBuilder.IndoorFloorTop;
        var target = PlayRoom.Centre(o) + new Vector2(1f, 2.5f);
        room.DropAt(o, target);
        // Taken after the drop and before the fall, so the later comparison catches any sideways
        // drift while falling.
        float x = room.Local(new Vector2(o.Transform.Position.X, 0)).X;
        room.Settle(2);

        // The transform's position is at the feet, so its local y can be compared with the top of
        // the floor directly.
        var feet = room.Local(new Vector2(o.Transform.Position.X, o.Transform.Position.Y));
        Assert.Equal(floor, feet.Y, 0);
        Assert.Equal(x, feet.X, 0);
        Assert.Equal(room.Items.Transform, o.Transform.Parent);
    }
}
