/*
 * Builds whole rooms through PlayRoom and checks what must hold for a room in play: things come to
 * rest in bounds, the family is spread over the scenes, the chooser slides its panels, and neither
 * a push nor random carries get anything out. Draggables picks the objects that the resting,
 * family and carrying tests look at. Bounds are checked in the room's own pixels through
 * room.Local, with x running from -1920 to 1920, while fingers and bodies move in world units.
 * Each test makes its own room, then acts on it, lets it settle and only then measures.
 */
using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.Tests.Play;

public class RoomPlayTests
{
    public static IEnumerable<object[]> Rooms() => new[]
    {
        GameScenes.OutDoor, GameScenes.LivingKitchen, GameScenes.MomDadRoom, GameScenes.BathRoom, GameScenes.BabyRoom,
    }.Select(r => new object[] { r });

    /// <summary>
    /// Keeps the box colliders whose own object also has a Rigidbody and is not tagged as a
    /// surface. The list is a snapshot: a thing destroyed later stays in it, which lets the random
    /// carries notice what has gone.
    /// </summary>
    private static List<GameObject> Draggables(PlayRoom room)
    {
        var found = new List<GameObject>();
        var colliders = new List<BoxCollider>();
        room.Content.GameObject.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders)
            if (c.GameObject.GetComponent<Rigidbody>() != null && !c.CompareTag("surface")) found.Add(c.GameObject);
        return found;
    }

    /// <summary>
    /// Crosses the five scenes with every window. The shape travels as text and is looked up again
    /// with Single, so no two windows may share a shape.
    /// </summary>
    public static IEnumerable<object[]> RoomsAtEveryShape() =>
        from r in Rooms() from w in Window.All select new object[] { r[0], w.Shape };

    [Theory]
    [MemberData(nameof(RoomsAtEveryShape))]
    public void Every_room_builds_its_family_and_things_which_come_to_rest_inside_it(string scene, string shape)
    {
        var room = new PlayRoom(scene, window: Window.All.Single(w => w.Shape == shape));
        room.Settle(2);
        var characters = Draggables(room).Where(o => o.CompareTag("character")).ToList();
        Assert.InRange(characters.Count, 1, 6); // one of each person in the house: a few in each room
        foreach (var c in characters)
        {
            // Guards the two lookups below: the standing look is the last child but one and the
            // seated look the last, so with two children they are 0 and 1.
            Assert.True(c.Transform.ChildCount >= 2);
            Assert.False(c.Transform.GetChild(c.Transform.ChildCount - 1).GameObject.ActiveSelf); // seated look hidden
            Assert.Equal(c.Name + "_stand", c.Transform.GetChild(c.Transform.ChildCount - 2).GameObject.Name);
        }
        foreach (var o in Draggables(room))
        {
            var body = o.GetComponent<Rigidbody>()!;
            Assert.True(body.Velocity.Length() < 0.05f, $"{o} is still moving at {body.Velocity}");
            var local = room.Local(PlayRoom.Box(o).Min);
            // The lowest point of the thing is measured here, with 5 px of slack below -540 for
            // whatever rests on the bottom edge.
            Assert.InRange(local.Y, -545, 540);
            Assert.InRange(local.X, -1920, 1920);
        }
        Assert.Same(room.Find(RoomBuilder.ItemParentName), room.Drag.ItemParent);
        Assert.Equal(room.Content.ChildCount - 1, room.Drag.ItemParent!.Transform.GetSiblingIndex());
        Assert.False(room.HasErrors, room.Errors);
    }

    [Fact]
    public void The_family_is_four_groups_of_two_or_three_and_a_baby_each_in_some_room_with_a_face_named_like_it()
    {
        var groups = Family.Members.Where(m => m.Group != "").GroupBy(m => m.Group).ToList();
        // GroupBy yields its keys in order of first appearance, so this also pins the order in
        // which Family.Members lists the groups.
        Assert.Equal(new[] { Family.Grandparents, Family.Parents, Family.Young, Family.Kids }, groups.Select(g => g.Key));
        Assert.All(groups, g => Assert.InRange(g.Count(), 2, 3));
        Assert.Single(Family.Members, m => m.Group == "");

        var seen = new HashSet<string>();
        foreach (var scene in Rooms().Select(r => (string)r[0]))
        {
            var room = new PlayRoom(scene);
            foreach (var o in Draggables(room)) if (o.CompareTag("character")) seen.Add(o.Name);
        }
        // Both sides are sorted because a HashSet has no order. Someone appearing in two rooms
        // counts once, but a person in no room, or a character with an unlisted name, fails.
        Assert.Equal(Family.Members.Select(m => m.Name).OrderBy(n => n), seen.OrderBy(n => n));
    }

    [Fact]
    public void The_chooser_opens_the_groups_and_slides_one_panel_out_at_a_time()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        var chooser = room.Engine.FindObjectOfType<characterController>()!;
        var list = chooser.characterList!;
        Assert.False(list.ActiveSelf);
        Assert.NotNull(chooser.GrandMotherPanel);
        Assert.NotNull(chooser.kidsPanel);
        // Read before any click, as the resting place that every later position is compared with.
        float hidden = chooser.kidsPanel!.Transform.LocalPosition.X;

        room.Game.Click("characterBtn");
        Assert.True(list.ActiveSelf);
        room.Game.Click(Family.Kids + "Btn");
        room.Settle(0.5f);
        float shown = chooser.kidsPanel.Transform.LocalPosition.X;
        Assert.True(shown > hidden + 1000);
        Assert.Same(chooser.kidsPanel, chooser.temp);

        room.Game.Click(Family.Parents + "Btn");
        room.Settle(0.5f);
        // One click must do both: send the kids' panel back to where it started and bring the
        // parents' panel out.
        Assert.Equal(hidden, chooser.kidsPanel.Transform.LocalPosition.X, 1);
        Assert.True(chooser.MomDadPanel!.Transform.LocalPosition.X > hidden + 1000);

        // The same group again: out and at once in again, so it ends up shown.
        room.Game.Click(Family.Parents + "Btn");
        Assert.Equal(characterController.SlideIn, chooser.MomDadPanel.GetComponent<AnimationPlayer>()!.CurrentClip!.Name);
        room.Settle(0.5f);
        Assert.True(chooser.MomDadPanel.Transform.LocalPosition.X > hidden + 1000);

        room.Game.Click("characterBtn");
        Assert.False(list.ActiveSelf);
        room.Settle(0.5f);
        // Closing the list must also put away the panel that was still out.
        Assert.Equal(hidden, chooser.MomDadPanel.Transform.LocalPosition.X, 1);
    }

    [Theory]
    [InlineData(1960f, "4:3")]
    [InlineData(-1990f, "4:3")]
    [InlineData(1960f, "21:9")]
    [InlineData(-1990f, "16:10")]
    public void A_thing_pushed_past_the_edge_of_the_room_comes_back_within_reach(float contentX, string shape)
    {
        var room = new PlayRoom(GameScenes.OutDoor, window: Window.All.Single(w => w.Shape == shape));
        var ball = room.Find("ball");
        var at = room.Local(PlayRoom.Centre(ball));
        // Placed there directly, with no finger involved: 1960 is 40 px past the edge and -1990 is
        // 70 px past it. The height stays that of the ball's centre.
        ball.Transform.Position = new Vector3(room.World(contentX, at.Y), ball.Transform.Position.Z);
        room.Settle(0.2f);
        Assert.InRange(room.Local(PlayRoom.Box(ball).Min).X, -1921, 1921);
        Assert.InRange(room.Local(PlayRoom.Box(ball).Max).X, -1921, 1921);
    }

    [Fact]
    public void Ten_thousand_random_carries_in_the_busiest_room_leave_everything_inside_it()
    {
        // Both seeds are fixed, so a failing walk can be replayed step by step.
        var room = new PlayRoom(GameScenes.LivingKitchen, seed: 9);
        var rng = new Random(20261222);
        var things = Draggables(room);
        var beds = new List<bedCollider>();
        room.Engine.FindObjectsOfType(beds);
        int picked = 0, pressed = 0;
        var ways = new List<PlayClearance>();
        room.Engine.FindObjectsOfType(ways);

        for (int cycle = 0; cycle < 10_000; cycle++)
        {
            var o = things[rng.Next(things.Count)];
            // A thing that is put away cannot be pressed. The cycle is spent without counting as a
            // press.
            if (!o.ActiveInHierarchy) continue;
            // Scrolls to within 400 px of the thing, so presses also happen with it away from the
            // middle of the view.
            room.Show(room.Local(PlayRoom.Centre(o)).X + rng.Next(-400, 400));
            // Taken after the scroll, which moves things in the world. The finger lands up to 0.25
            // units off the centre each way.
            var start = PlayRoom.Centre(o) + new Vector2((float)(rng.NextDouble() - 0.5) * 0.5f, (float)(rng.NextDouble() - 0.5) * 0.5f);
            // Anywhere on the screen, the floor band included.
            var end = new Vector2((float)(rng.NextDouble() * 17 - 8.5), (float)(rng.NextDouble() * 9.6 - 4.8));
            int frames = rng.Next(1, 12);
            // The scroll has just moved the buttons, so the layout is brought up to date before
            // asking which one lies under the finger.
            room.Engine.Ui.Layout();
            // A press that a button wins (an arrow, the trophies, a fixture with nothing carryable drawn over it)
            // means that button, not a carry.
            if (room.Engine.Touch.At(room.Engine.Input.WorldToScreen(start)).Button != null) continue;
            // Someone let go on a way out leaves with the child; this walk stays in the room.
            if (ways.Any(w => w.Column.Contains(end))) continue;
            room.Press(start);
            pressed++;
            if (room.Drag.draggingItem) picked++;
            // The last step has i equal to frames, so the finger ends exactly on the target. With
            // one frame it jumps there at once.
            for (int i = 1; i <= frames; i++) room.Move(Vector2.Lerp(start, end, i / (float)frames));
            room.Release();
            // Zero to 24 frames pass, so the next press may come while the last thing is still
            // falling.
            room.Game.Step(rng.Next(0, 25));
        }
        room.Settle(3);

        // Much of the living room is put away on purpose (food eaten, things in shut cupboards and the fridge, the
        // corners kept under their covers until paid for, toys still locked), so count the presses that were made.
        Assert.True(picked > pressed / 2 && picked > 500, $"only {picked} of {pressed} presses picked something");
        foreach (var o in things)
        {
            // Food carried to a mouth is eaten; nothing else may go.
            if (o.IsDestroyed) { Assert.True(o.CompareTag("eating"), $"{o} is gone"); continue; }
            // Inside the room's picture, on or above its floor band.
            var centre = room.Local(PlayRoom.Centre(o));
            var feet = room.Local(PlayRoom.Box(o).Min);
            var right = room.Local(PlayRoom.Box(o).Max);
            Assert.InRange(feet.X, -1921, 1921); // the whole thing, not only its middle, so a finger reaches it
            Assert.InRange(right.X, -1921, 1921);
            Assert.InRange(centre.X, -1920, 1920);
            Assert.InRange(centre.Y, -540, 540);
            // The feet may sink to -560, 20 px lower than the centre may go.
            Assert.True(feet.Y >= -560 && feet.Y <= 540, $"{o} has its feet at {feet.Y:0} px, below the floor band (parent {o.Transform.Parent?.GameObject}, centre {centre})");
        }
        Assert.False(room.HasErrors, room.Errors);
    }
}
