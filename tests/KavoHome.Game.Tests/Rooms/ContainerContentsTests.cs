using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.LivingKitchen;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>Behind every door of the real rooms there is something a child can take out and carry away.</summary>
public class ContainerContentsTests
{
    /// <summary>The kitchen's containers and the bathroom's cupboard: the room, the door to tap and the object that holds what is inside.</summary>
    public static TheoryData<string, string, string> DoorContainers()
    {
        var data = new TheoryData<string, string, string>();
        const string kitchen = GameScenes.LivingKitchen;
        for (int i = 1; i <= 8; i++) data.Add(kitchen, $"cabinUp{i}", $"cabinUp{i}_cabinet");
        for (int i = 1; i <= 5; i++) data.Add(kitchen, $"cabinLow{i}", $"cabinLow{i}_cabinet");
        data.Add(kitchen, "drawer1", "drawer1");
        data.Add(kitchen, "drawer2", "drawer2");
        data.Add(kitchen, rooms.RoomNames.LivingKitchen.Fridge, "fridge_body");
        data.Add(kitchen, "toyCupboard", "toyCupboard_cupboard");
        data.Add(kitchen, "wallCupboard", "wallCupboard_cupboard");
        data.Add(GameScenes.BathRoom, rooms.RoomNames.BathRoom.Cupboard, rooms.RoomNames.BathRoom.Cupboard + "_cupboard");
        return data;
    }

    /// <summary>Things inside <paramref name="holder"/> that a finger can lift: a body, a box that is on, no surface or door.</summary>
    internal static List<GameObject> Reachable(GameObject holder) =>
        Descendants(holder).Where(o => o.ActiveInHierarchy && o.GetComponent<Rigidbody>() != null && o.GetComponent<BoxCollider>() is { Enabled: true }
            && DragAndDrop.CanCarry(o) && !o.CompareTag(PlayNames.CharacterTag)).ToList();

    private static IEnumerable<GameObject> Descendants(GameObject o)
    {
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var child = o.Transform.GetChild(i).GameObject;
            yield return child;
            foreach (var d in Descendants(child)) yield return d;
        }
    }

    [Theory]
    [MemberData(nameof(DoorContainers))]
    public void A_container_opens_onto_a_thing_a_child_takes_out_and_carries_away(string scene, string door, string holder) =>
        TakeOut(new PlayRoom(scene, beforeLoad: Unlocked), door, holder,
            // The fridge's shut door keeps its shelves to itself: it is drawn in front and takes the touch.
            shutHides: door != rooms.RoomNames.LivingKitchen.Fridge,
            // Out of the fridge to the left, clear of the mouth of anyone standing in front of it.
            away: door == rooms.RoomNames.LivingKitchen.Fridge ? new Vector2(-2.2f, -0.6f) : new Vector2(0, -1.2f));

    [Theory]
    [InlineData("toyCupboard_leftDoor", -1)]
    [InlineData("toyCupboard_rightDoor", 1)]
    public void Each_door_of_the_baby_rooms_toy_cupboard_opens_onto_a_toy_a_child_takes_out(string door, int side) =>
        // The shut doors are drawn in front of the shelves and take the touch.
        TakeOut(new PlayRoom(GameScenes.BabyRoom), door, rooms.RoomNames.BabyRoom.ToyCupboard, shutHides: false, away: new Vector2(side * 2.6f, 0.3f),
            opened: room => Math.Abs(room.Find(door).Transform.LocalScale.X) < 0.5f);

    [Theory]
    [InlineData("_left", -1)]
    [InlineData("_right", 1)]
    public void Each_wardrobe_door_opens_onto_a_thing_a_child_takes_out(string door, int side) =>
        TakeOut(new PlayRoom(GameScenes.MomDadRoom), rooms.RoomNames.MomDad.Wardrobe + door, rooms.RoomNames.MomDad.Wardrobe, shutHides: false,
            // Out beside the wardrobe, short of dad standing to its left (let go on a person, a thing to wear is worn).
            away: new Vector2(side * 2.2f, -1.2f));

    private static void TakeOut(PlayRoom room, string door, string holder, bool shutHides, Vector2 away, Func<PlayRoom, bool>? opened = null)
    {
        var box = room.Find(holder);
        if (shutHides) Assert.Empty(Reachable(box));
        var tapped = room.Find(door);
        // A door may be a hinge whose button is its picture's: the finger goes on what is drawn.
        var picture = tapped.GetComponent<Image>() != null ? tapped : room.Find(door + "_panel");
        room.Engine.Ui.Layout();
        var rect = picture.GetComponent<UIRect>()!.WorldRect;
        // On the room's art, which scrolling does not move.
        float doorX = room.Local(rect.Center).X, halfWidth = room.Local(new Vector2(rect.XMax, rect.Center.Y)).X - doorX;
        if (picture == tapped) LivingKitchenTests.Tap(room, tapped);
        else
        {
            room.Engine.Ui.Layout();
            room.Show(room.Local(picture.GetComponent<UIRect>()!.WorldRect.Center).X);
            room.Engine.Ui.Layout();
            room.Press(picture.GetComponent<UIRect>()!.WorldRect.Center);
            room.Release();
        }
        room.Settle(0.5f);
        if (opened != null) Assert.True(opened(room), $"{door} did not open");
        var inside = Reachable(box);
        Assert.NotEmpty(inside);
        // The biggest behind the door opened (small things to wear may share its shelf).
        var behind = inside.Where(o => Math.Abs(room.Local(PlayRoom.Centre(o)).X - doorX) < halfWidth).ToList();
        Assert.True(behind.Count > 0, $"nothing behind {door} at {doorX}±{halfWidth}: {string.Join(" ", inside.Select(o => $"{o.Name}@{room.Local(PlayRoom.Centre(o))}"))}");
        bool StarInFront(GameObject o) => room.Engine.Touch.At(room.Engine.Input.WorldToScreen(PlayRoom.Centre(o))).Button is { } b
            && b.GameObject.Name.StartsWith("stars_", StringComparison.Ordinal);
        // Someone standing in front of the fridge takes the touch on what is behind them, as a child would lift them first.
        var people = new List<GameObject>();
        room.Engine.FindGameObjectsWithTag(PlayNames.CharacterTag, people);
        bool PersonInFront(GameObject o) => people.Any(p => p.GetComponent<BoxCollider>() is { } c && c.Bounds.Contains(PlayRoom.Centre(o)));
        var clear = behind.Where(o => !StarInFront(o) && !PersonInFront(o)).ToList();
        var thing = (clear.Count > 0 ? clear : behind).MaxBy(o => PlayRoom.Box(o).Size.X * PlayRoom.Box(o).Size.Y)!;
        var from = PlayRoom.Centre(thing);
        // A star hung in front is the child's first tap; it flies off to the bar.
        if (room.Engine.Touch.At(room.Engine.Input.WorldToScreen(from)).Button is { } front && front.GameObject.Name.StartsWith("stars_", StringComparison.Ordinal))
        {
            LivingKitchenTests.Tap(room, front.GameObject);
            room.Settle(2f);
        }
        var to = from + away;
        room.Carry(thing, to, 12);
        Assert.True(Vector2.Distance(PlayRoom.Centre(thing), to) < 0.2f, $"{thing.Name} did not follow the finger; it held {room.Drag.draggedObject?.Name}, the touch {room.Engine.Touch.At(room.Engine.Input.WorldToScreen(from)).Button?.GameObject.Name}");
        room.Release();
        room.Settle(0.5f);
        Assert.False(Descendants(box).Contains(thing), $"{thing.Name} is back in {thing.Transform.Parent?.GameObject.Name} at {room.Local(PlayRoom.Centre(thing))}, dropped at {room.Local(to)}");
        Assert.True(Vector2.Distance(PlayRoom.Centre(thing), from) > away.Length() / 2, $"{thing.Name} is still in {holder}");
        Assert.False(room.HasErrors, room.Errors);
    }

    private static void Unlocked(Engine e)
    {
        e.Services.Prefs.SetInt(GameKeys.LivingPart, 1);
        e.Services.Prefs.SetInt(GameKeys.LawnPart, 1);
    }

    [Fact]
    public void Neighbouring_kitchen_cabinets_hold_different_things_to_take_out()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        foreach (var row in new[] { Enumerable.Range(1, 8).Select(i => $"cabinUp{i}"), Enumerable.Range(1, 5).Select(i => $"cabinLow{i}") })
        {
            var held = row.Select(n => Held(room.Find(n + "_cabinet"))).ToList();
            Assert.All(held, h => Assert.NotEmpty(h));
            Assert.All(held.Zip(held.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        }
        // The drawers one over the other, and the fridge's shelves.
        Assert.NotEqual(Held(room.Find("drawer1")), Held(room.Find("drawer2")));
        var shelves = Enumerable.Range(1, 3).Select(i => Held(room.Find($"fridge_shelf{i}"))).ToList();
        Assert.All(shelves, h => Assert.NotEmpty(h));
        Assert.Equal(shelves.Count, shelves.Distinct().Count());
    }

    // One shelf over the other: never the same thing twice, and towels and toys among them.
    [Theory]
    [InlineData(GameScenes.BathRoom, "bathCupboard_shelf1", "bathCupboard_shelf2", "towel_blue")]
    [InlineData(GameScenes.BabyRoom, "toyCupboard_leftLow", "toyCupboard_leftHigh", "towel_pink")]
    [InlineData(GameScenes.BabyRoom, "toyCupboard_rightLow", "toyCupboard_rightHigh", "drum")]
    public void Shelves_of_the_bathroom_and_baby_room_hold_towels_and_toys_of_their_own(string scene, string low, string high, string towelOrToy)
    {
        var room = new PlayRoom(scene);
        var below = Held(room.Find(low));
        var above = Held(room.Find(high));
        Assert.NotEmpty(below);
        Assert.NotEmpty(above);
        Assert.NotEqual(below, above);
        Assert.Contains(towelOrToy, below.Split(','));
    }

    private static string Held(GameObject holder) => string.Join(",", Descendants(holder)
        .Where(o => o.GetComponent<Rigidbody>() != null).Select(o => o.GetComponent<Image>()!.Sprite!.Name).Order());
}
