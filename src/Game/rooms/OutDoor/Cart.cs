using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.OutDoor;

/// <summary>
/// The cart: a thing tagged "car" (the wagon, <see cref="Fixture.Name"/>) whose bed, the child "cart", takes
/// passengers that ride along. A character sits down inside it, behind its side: the wagon's picture is drawn by a
/// child "Name_picture" after the bed, so what rides in the bed is drawn behind it.
/// </summary>
public sealed record Cart : Fixture
{
    public const string BedName = PlayNames.CartBed;
    /// <summary>The tub's drawn rim above the wagon's bottom edge, in px of its 260 px tall picture.</summary>
    public const float RimHeight = 204;
    /// <summary>A passenger's seat in the tub, above the wagon's bottom edge: its head and shoulders over the rim.</summary>
    public const float SeatAbove = 120;

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var wagon = new Thing { Name = Name, Sprite = "cart", X = X, Above = Above, Width = 400, Height = 260, BoxWidth = 300, BoxHeight = 170, Tag = PlayNames.CarTag }.Build(room);
        // The bed's top is the tub's drawn rim; it sits clear above the wagon's own box, so the wagon never
        // pushes against its passengers.
        var bed = e.CreateObject(BedName, wagon.Transform);
        bed.Tag = PlayNames.SurfaceTag;
        var box = bed.AddComponent<BoxCollider>();
        box.Size = new Vector2(300, 30);
        box.Offset = new Vector2(0, RimHeight - 15);
        bed.AddComponent<Room3SafeCol>().room3SafeParent = room.Items;
        var ride = bed.AddComponent<cartController>();
        (ride.SeatAbove, ride.Reach, ride.RimAbove) = (SeatAbove, 90, RimHeight);
        // The picture over the passengers.
        var image = wagon.GetComponent<Image>()!;
        var picture = SceneKit.Image(e, Name + "_picture", wagon.Transform, "cart", 0, 0, 400, 260);
        picture.RaycastTarget = false;
        picture.Rect.Pivot = image.Rect.Pivot;
        image.Color = Color.Clear;
        return wagon;
    }
}
