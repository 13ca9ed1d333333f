using System.Numerics;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.BathRoom;

/// <summary>
/// An area where the watering can, held in it, tips to pour: name it "WaterPotDetecctor" to tip it the other
/// way. Nothing is drawn.
/// </summary>
public sealed record CanTilt : Fixture
{
    public required float Width { get; init; }
    public required float Height { get; init; }

    protected internal override GameObject Create(RoomContext room)
    {
        var at = room.At(X, Above);
        var o = SceneKit.Node(room.Engine, Name, room.Items.Transform, at.X, at.Y);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(Width, Height);
        box.Offset = new Vector2(0, Height / 2);
        box.IsTrigger = true;
        o.AddComponent<waterpotDetector>();
        return o;
    }
}
