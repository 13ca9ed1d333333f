using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.play;

/// <summary>A floor: whatever lands on it stays where it landed, in front; the ball is left to bounce.</summary>
public sealed class FloorCollider : Component
{
    public GameObject? room3SafeParent;
    public GameObject? frontParent;

    protected override void Start() => frontParent = Engine.Find(PlayNames.ItemParent);

    protected override void OnContactBegin(Collision collision)
    {
        var o = collision.GameObject;
        if (o.Name == PlayNames.Ball) return;
        Bodies.SetGravity(o, 0);
        Bodies.Reparent(o, room3SafeParent);
        o.Transform.SetAsLastSibling();
        Bodies.SetTrigger(o, true);
    }

    protected override void OnContactEnd(Collision collision)
    {
        if (Bodies.OtherTurnedTrigger(collision)) return;
        var o = collision.GameObject;
        Bodies.SetGravity(o, 1);
        Bodies.SetTrigger(o, false);
    }
}
