using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.LivingKitchen;

/// <summary>
/// A cupboard with shelves that can be used only while its door is open. With <see cref="TwoLooks"/> false the door
/// swings (a <see cref="DoorScript"/> on the door, counting taps); with it true the cupboard shows one of two
/// objects, "Name_open" (the open cupboard, holding the shelves) or "Name_closed", and a tap swaps them
/// (a <see cref="DoorScript1"/> on the tap area <see cref="Fixture.Name"/>).
/// </summary>
public sealed record Cupboard : Fixture
{
    public required float Width { get; init; }
    public required float Height { get; init; }
    public string Inside { get; init; } = "cabinet_inside";
    public string OpenSprite { get; init; } = "cabinet_open";
    public string ClosedSprite { get; init; } = "cabinet_closed";
    /// <summary>Shelf heights above the cupboard's bottom edge.</summary>
    public required float[] Shelves { get; init; }
    public bool TwoLooks { get; init; }
    /// <summary>Things on the first shelf at the start, at their x within the cupboard.</summary>
    public IReadOnlyList<Thing> Contents { get; init; } = [];

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var at = room.At(X, Above);
        var holder = SceneKit.Node(e, Name + "_cupboard", room.Furniture.Transform, at.X, at.Y, Width, Height);
        holder.Tag = PlayNames.SurfaceTag;
        Transform shelfParent = holder.Transform;
        GameObject? openLook = null, closedLook = null;
        // Behind both looks: what stands in the open cupboard is drawn in front of it, so a finger lifts it rather
        // than shutting the door; a shut cupboard's things are out of reach, so the tap goes to the door.
        var tapArea = TwoLooks ? SceneKit.Panel(e, Name, holder.Transform, new Color(1, 1, 1, 0), 0, Height / 2, Width, Height) : null;
        if (TwoLooks)
        {
            openLook = SceneKit.Standing(e, Name + "_open", holder.Transform, Inside, 0, 0, Width, Height).GameObject;
            SceneKit.Standing(e, Name + "_openDoor", openLook.Transform, OpenSprite, Width * 0.62f, 0, Width, Height * 1.1f);
            shelfParent = openLook.Transform;
        }
        else SceneKit.Standing(e, Name + "_inside", holder.Transform, Inside, 0, 0, Width, Height);

        var shelves = new List<GameObject>();
        foreach (var y in Shelves)
        {
            var shelf = SceneKit.Node(e, $"{Name}_shelf{shelves.Count + 1}", shelfParent, 0, y);
            shelf.Tag = PlayNames.SurfaceTag;
            FixtureKit.TopBox(shelf, Width * 0.8f, 0, 20).Enabled = false;
            shelf.AddComponent<FrigItemColliderController>();
            shelves.Add(shelf);
        }
        foreach (var thing in Contents)
        {
            var o = thing.Build(room);
            o.Transform.SetParent(shelves[0].Transform, true);
            o.Transform.LocalPosition = new Vector3(thing.X, 0, 0);
            if (o.GetComponent<Rigidbody>() is { } b) b.GravityScale = 0;
            if (o.GetComponent<BoxCollider>() is { } c) { c.IsTrigger = true; c.Enabled = false; }
        }

        if (TwoLooks)
        {
            closedLook = SceneKit.Standing(e, Name + "_closed", holder.Transform, ClosedSprite, 0, 0, Width, Height).GameObject;
            openLook!.SetActive(false);
            var swap = tapArea!.GameObject.AddComponent<DoorScript1>();
            swap.fridgeOpen = openLook;
            swap.fridgeClose = closedLook;
            swap.fridgeShelfs.AddRange(shelves);
            tapArea.GameObject.AddComponent<Button>().OnClick.AddListener(swap.DoorClicked);
            return tapArea.GameObject;
        }

        var doorImage = SceneKit.Standing(e, Name, holder.Transform, ClosedSprite, 0, 0, Width, Height);
        doorImage.RaycastTarget = true;
        var door = doorImage.GameObject.AddComponent<DoorScript>();
        door.main_ = doorImage;
        door.doorOpen = e.Assets.GetSprite(OpenSprite);
        door.doorclose = e.Assets.GetSprite(ClosedSprite);
        door.fridgeShelfs.AddRange(shelves);
        doorImage.GameObject.AddComponent<Button>().OnClick.AddListener(door.DoorClicked);
        return doorImage.GameObject;
    }
}
