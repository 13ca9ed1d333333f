using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.LivingKitchen;

/// <summary>
/// A fridge: its body "Name_body" with shelves "Name_shelf1".. that keep what is put on them, and in front the door
/// <see cref="Fixture.Name"/> (the tapped button, drawn at 0.7 of its picture's own size). The shelves are off while
/// the door is shut; the door's box, on while it is open, is the open door, so nothing is lifted through it.
/// What <see cref="Contents"/> lists stands on the shelves when the room starts.
/// </summary>
public sealed record Fridge : Fixture
{
    public const float DoorScale = 0.7f;

    public required string Body { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    public required string DoorSprite { get; init; }
    public required Action Tap { get; init; }
    /// <summary>Shelf heights above the fridge's bottom edge.</summary>
    public required float[] Shelves { get; init; }
    /// <summary>Things on the shelves at the start: the shelf's index and the thing, placed at its x within the fridge.</summary>
    public IReadOnlyList<(int Shelf, Thing Thing)> Contents { get; init; } = [];
    /// <summary>The open door's box in the door's own px (from its middle-bottom); it is on only while open.</summary>
    public Vector2 OpenDoorBoxOffset { get; init; }
    public Vector2 OpenDoorBoxSize { get; init; }

    public sealed record Parts(GameObject Door, IReadOnlyList<GameObject> Shelves);

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var at = room.At(X, Above);
        var body = FixtureKit.Furnishing(room, Name + "_body", Body, X, Above, Width, Height);
        var shelves = new List<GameObject>();
        for (int i = 0; i < Shelves.Length; i++)
        {
            var shelf = SceneKit.Node(e, $"{Name}_shelf{i + 1}", body.Transform, 0, Shelves[i]);
            shelf.Tag = PlayNames.SurfaceTag;
            var box = FixtureKit.TopBox(shelf, Width * 0.8f, 0, 24);
            box.Enabled = false;
            shelf.AddComponent<FrigItemColliderController>();
            shelves.Add(shelf);
        }
        foreach (var (index, thing) in Contents)
        {
            var o = thing.Build(room);
            var shelf = shelves[index].Transform;
            o.Transform.SetParent(shelf, true);
            o.Transform.LocalPosition = new Vector3(thing.X, 0, 0);
            // As a shelf leaves what it holds: floating where it stands.
            if (o.GetComponent<Rigidbody>() is { } b) b.GravityScale = 0;
            if (o.GetComponent<BoxCollider>() is { } c) c.IsTrigger = true;
        }

        var doorImage = SceneKit.Standing(e, Name, room.Furniture.Transform, DoorSprite, at.X, at.Y, 0, 0);
        doorImage.RaycastTarget = true;
        doorImage.SetNativeSize();
        var door = doorImage.GameObject;
        door.Transform.LocalScale = new Vector3(DoorScale, DoorScale, 1);
        door.Tag = PlayNames.DoorsTag;
        door.AddComponent<Button>().OnClick.AddListener(Tap);
        var doorBox = door.AddComponent<BoxCollider>();
        doorBox.Offset = OpenDoorBoxOffset;
        doorBox.Size = OpenDoorBoxSize;
        doorBox.Enabled = false;
        // It marks the open door for touches and never pushes anyone standing in front of the fridge.
        doorBox.IsTrigger = true;
        room.Parts.Keep(Name, new Parts(door, shelves));
        return door;
    }
}
