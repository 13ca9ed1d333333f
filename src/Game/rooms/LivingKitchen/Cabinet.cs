using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.LivingKitchen;

/// <summary>
/// A cabinet, cupboard or oven door with a shelf inside. The door routines expect the inside to be the first child
/// of the door's parent, so the objects are: "Name_cabinet" holding, in this order, "Name_inside" (a landing shelf,
/// a trigger while the door is closed), the cabinet's body picture when <see cref="Body"/> is given, and last the
/// door <see cref="Fixture.Name"/> (the tapped button, with its box, tag "doors"), drawn in front. The door is the
/// fixture's main object.
/// </summary>
public sealed record Cabinet : Fixture
{
    /// <summary>The closed door's picture.</summary>
    public required string Sprite { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    public required Action Tap { get; init; }
    /// <summary>The cabinet behind the door (shelves, back wall), drawn behind it; none when the door shows it all.</summary>
    public string? Body { get; init; }
    /// <summary>Height of the inside shelf above the cabinet's bottom edge; the middle of the door by default.</summary>
    public float? ShelfHeight { get; init; }
    public float? ShelfWidth { get; init; }
    /// <summary>
    /// What stands on the shelf behind the door, at its x within the cabinet: drawn in front of the body, and out of
    /// reach of a finger until the door opens (<see cref="ShowContents"/>).
    /// </summary>
    public IReadOnlyList<Thing> Contents { get; init; } = [];

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var at = room.At(X, Above);
        var holder = SceneKit.Node(e, Name + "_cabinet", room.Furniture.Transform, at.X, at.Y, Width, Height);
        holder.Tag = PlayNames.SurfaceTag;

        var inside = e.CreateObject(Name + "_inside", holder.Transform);
        inside.Tag = PlayNames.SurfaceTag;
        FixtureKit.TopBox(inside, ShelfWidth ?? Width * 0.8f, ShelfHeight ?? Height * 0.45f).IsTrigger = true;
        inside.AddComponent<Room3SafeCol>().room3SafeParent = room.Items;

        var contents = Body != null ? SceneKit.Standing(e, Name + "_body", holder.Transform, Body, 0, 0, Width, Height).GameObject : inside;
        float shelf = ShelfHeight ?? Height * 0.45f;
        foreach (var thing in Contents)
        {
            var o = thing.Build(room);
            o.Transform.SetParent(contents.Transform, false);
            o.Transform.LocalPosition = new Vector3(thing.X, shelf, 0);
            Bodies.SetGravity(o, 0);
            Bodies.SetTrigger(o, true);
            if (o.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        }

        var door = new Tappable { Name = Name, Sprite = Sprite, Width = Width, Height = Height, Tap = Tap, Box = true, Tag = PlayNames.DoorsTag };
        return door.PlaceUnder(room, holder.Transform);
    }

    /// <summary>Lets a finger reach what still stands in the cabinet <paramref name="holder"/> once its door is open, and not once it is shut.</summary>
    public static void ShowContents(Transform holder, bool open)
    {
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var part = holder.GetChild(i);
            if (part.GameObject.CompareTag(PlayNames.DoorsTag)) continue;
            for (int k = 0; k < part.ChildCount; k++)
                if (part.GetChild(k).GameObject.GetComponent<BoxCollider>() is { } box) box.Enabled = open;
        }
    }
}
