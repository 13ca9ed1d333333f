using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.LivingKitchen;

/// <summary>
/// The let-down oven door's flap, a trigger band along it: a thing let go on it while the door is open slides in
/// onto the rack, where the oven keeps and bakes it. Without it the flap, drawn in front of the drawers, let what
/// was put on it fall past the oven, and a shut door left it outside.
/// </summary>
public sealed class OvenDoor : Component
{
    /// <summary>The rack things are slid onto, and how far from its middle they may land.</summary>
    public GameObject? Rack;
    public float RackReach;

    protected override void OnTriggerEnter(Collider other) => SlideIn(other.GameObject);
    protected override void OnTriggerStay(Collider other) => SlideIn(other.GameObject);

    private void SlideIn(GameObject o)
    {
        if (Rack == null || LivingRoomUI.Instance is not { oven: true }) return;
        if (o.CompareTag(PlayNames.CharacterTag) || o.CompareTag(PlayNames.SurfaceTag) || o.GetComponent<Rigidbody>() is not { } body) return;
        if (DragAndDrop.InFinger(o)) return;
        var rack = Rack.Transform.Position;
        var p = o.Transform.Position;
        float x = Math.Clamp(p.X, rack.X - RackReach, rack.X + RackReach);
        // Just over the rack's top, so it comes down onto it and is caught there.
        o.Transform.Position = new Vector3(x, rack.Y + 0.05f, p.Z);
        body.Velocity = Vector2.Zero;
        Bodies.SetGravity(o, 1);
    }
}
