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
    /// <summary>The kitchen's containers: the door to tap and the object that holds what is inside.</summary>
    public static TheoryData<string, string> KitchenContainers()
    {
        var data = new TheoryData<string, string>();
        for (int i = 1; i <= 8; i++) data.Add($"cabinUp{i}", $"cabinUp{i}_cabinet");
        for (int i = 1; i <= 5; i++) data.Add($"cabinLow{i}", $"cabinLow{i}_cabinet");
        data.Add(rooms.RoomNames.LivingKitchen.Fridge, "fridge_body");
        data.Add("toyCupboard", "toyCupboard_cupboard");
        data.Add("wallCupboard", "wallCupboard_cupboard");
        return data;
    }

    /// <summary>Things inside <paramref name="holder"/> that a finger can lift: a body, a box that is on, no surface or door.</summary>
    internal static List<GameObject> Reachable(GameObject holder) =>
        Descendants(holder).Where(o => o.GetComponent<Rigidbody>() != null && o.GetComponent<BoxCollider>() is { Enabled: true }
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
    [MemberData(nameof(KitchenContainers))]
    public void A_kitchen_container_opens_onto_a_thing_a_child_takes_out_and_carries_away(string door, string holder)
    {
        var room = new PlayRoom(GameScenes.LivingKitchen, beforeLoad: Unlocked);
        var box = room.Find(holder);
        // The fridge's shut door keeps its shelves to itself: it is drawn in front and takes the touch.
        if (door != rooms.RoomNames.LivingKitchen.Fridge) Assert.Empty(Reachable(box));
        LivingKitchenTests.Tap(room, room.Find(door));
        room.Settle(0.1f);
        var inside = Reachable(box);
        Assert.NotEmpty(inside);
        var thing = inside[0];
        var from = PlayRoom.Centre(thing);
        // A star hung in front is the child's first tap; it flies off to the bar.
        if (room.Engine.Touch.At(room.Engine.Input.WorldToScreen(from)).Button is { } front && front.GameObject.Name.StartsWith("stars_", StringComparison.Ordinal))
        {
            LivingKitchenTests.Tap(room, front.GameObject);
            room.Settle(2f);
        }
        var to = from + new Vector2(0, -1.2f);
        room.Carry(thing, to, 12);
        Assert.True(Vector2.Distance(PlayRoom.Centre(thing), to) < 0.2f, $"{thing.Name} did not follow the finger; it held {room.Drag.draggedObject?.Name}, the touch {room.Engine.Touch.At(room.Engine.Input.WorldToScreen(from)).Button?.GameObject.Name}");
        room.Release();
        room.Settle(0.5f);
        Assert.DoesNotContain(thing, Descendants(box));
        Assert.True(thing.Transform.Position.Y < from.Y - 0.5f, $"{thing.Name} is still in {holder}");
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
            var held = row.Select(n => string.Join(",", Descendants(room.Find(n + "_cabinet"))
                .Where(o => o.GetComponent<Rigidbody>() != null).Select(o => o.GetComponent<Image>()!.Sprite!.Name).Order())).ToList();
            Assert.All(held, h => Assert.NotEmpty(h));
            Assert.All(held.Zip(held.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        }
    }
}
