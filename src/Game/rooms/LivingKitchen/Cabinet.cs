using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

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

        if (Body != null) SceneKit.Standing(e, Name + "_body", holder.Transform, Body, 0, 0, Width, Height);

        var door = new Tappable { Name = Name, Sprite = Sprite, Width = Width, Height = Height, Tap = Tap, Box = true, Tag = PlayNames.DoorsTag };
        return door.PlaceUnder(room, holder.Transform);
    }
}
