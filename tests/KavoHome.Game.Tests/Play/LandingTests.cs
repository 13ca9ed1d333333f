using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.Tests.Play;

/// <summary>What is let go over any top that catches things comes to rest on that top, whatever the drop height.</summary>
public class LandingTests
{
    /// <summary>Every collider of every room that catches what falls on it: surfaces, seats, beds, the cart, the number shelf.</summary>
    public static IEnumerable<object[]> CatchingTops()
    {
        foreach (var layout in RoomLayouts.All)
        {
            var room = new PlayRoom(layout.Scene);
            foreach (var box in Catching(room.Engine))
                foreach (float height in new[] { 0.3f, 2f })
                    yield return new object[] { layout.Scene, box.GameObject.Name, height };
        }
    }

    public static IEnumerable<BoxCollider> Catching(Engine e)
    {
        var boxes = new List<BoxCollider>();
        RoomSite.Of(e)!.Content.GameObject.GetComponentsInChildren(boxes);
        return boxes.Where(b => b.GameObject.ActiveInHierarchy && !b.IsTrigger
            && (b.GetComponent<Room3SafeCol>() != null || b.GetComponent<characterSitting>() != null || b.GetComponent<characterIn>() != null));
    }

    [Theory]
    [MemberData(nameof(CatchingTops))]
    public void A_thing_let_go_over_a_top_rests_on_it_within_2_px_whatever_the_height(string scene, string top, float height)
    {
        var room = new PlayRoom(scene);
        var target = room.Find(top);
        var box = target.GetComponent<BoxCollider>()!;
        // Beside the top, where a finger can pick it up: clear of the arrows at the screen edges and of other fixtures.
        GameObject block = null!;
        var lift = Vector2.Zero;
        foreach (float side in new[] { 320f, -320f, 480f, -480f })
        {
            float x = room.Local(box.Bounds.Center).X;
            x += x < 0 ? side : -side;
            block = new Thing { Name = "block", Sprite = "marker_1", X = x, Above = 0, Width = 60, Height = 60, BoxWidth = 50, BoxHeight = 50 }
                .Build(RoomSite.Of(room.Engine)!);
            room.Settle(0.3f);
            room.Show(block);
            lift = PlayRoom.Centre(block);
            room.Press(lift);
            if (room.Drag.draggingItem && room.Drag.draggedObject == block) break;
            room.Release();
            room.Engine.Destroy(block);
            room.Game.Step();
        }
        Assert.Same(block, room.Drag.draggedObject);
        var over = new Vector2(box.Bounds.Center.X, box.Bounds.Max.Y + height + 0.25f);
        room.Move(new Vector2(lift.X, over.Y + 0.5f));
        room.Move(new Vector2(over.X, over.Y + 0.5f));
        room.Move(over);
        room.Release();
        room.Settle(2);

        float gapPx = (PlayRoom.Box(block).Min.Y - box.Bounds.Max.Y) / (room.World(0, 1).Y - room.World(0, 0).Y);
        // The wagon's top is its tub's rim: what rides sits down in the tub, its top over the rim.
        if (target.GetComponent<cartController>() is { RimAbove: > 0 })
            Assert.True(gapPx < -2 && PlayRoom.Box(block).Max.Y > box.Bounds.Max.Y, $"the block rests {gapPx:0.0} px from the rim of {top} in {scene}, not in it with its top over it");
        else Assert.True(Math.Abs(gapPx) <= 2, $"the block rests {gapPx:0.0} px from the top of {top} in {scene}");
    }
}
