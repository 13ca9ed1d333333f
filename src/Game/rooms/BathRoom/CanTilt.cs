using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.BathRoom;

/// <summary>
/// An area where the watering can, held in it, tips to pour: name it "WaterPotDetecctor" to tip it the other
/// way. Nothing is drawn. It lies in the furniture layer as a "surface", so a finger on the wall there lifts nothing
/// and a thing in front of it is still lifted.
/// </summary>
public sealed record CanTilt : Fixture
{
    public required float Width { get; init; }
    public required float Height { get; init; }

    protected internal override GameObject Create(RoomContext room)
    {
        var at = room.At(X, Above);
        var o = SceneKit.Node(room.Engine, Name, room.Furniture.Transform, at.X, at.Y);
        o.Tag = PlayNames.SurfaceTag;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(Width, Height);
        box.Offset = new Vector2(0, Height / 2);
        box.IsTrigger = true;
        o.AddComponent<waterpotDetector>();
        return o;
    }
}
