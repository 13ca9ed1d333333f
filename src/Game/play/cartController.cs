using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.play;

/// <summary>A cart: what is put on it becomes its passenger and rides along until it is taken off.</summary>
public sealed class cartController : Component
{
    [MayBeEmpty("set when something gets on")] public GameObject? tempParent;

    protected override void OnContactBegin(Collision collision)
    {
        var o = collision.GameObject;
        if (o.CompareTag(PlayNames.SurfaceTag)) return;
        Log.Info("skdjf");
        Board(o);
        tempParent = o.Transform.Parent?.GameObject;
    }

    protected override void OnContactStay(Collision collision)
    {
        var o = collision.GameObject;
        if (!o.CompareTag(PlayNames.SurfaceTag)) Board(o);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        var o = other.GameObject;
        if (o.CompareTag(PlayNames.SurfaceTag)) return;
        Bodies.SetGravity(o, 1);
        Bodies.SetTrigger(o, false);
        Bodies.SetKinematic(o, false);
    }

    private void Board(GameObject o)
    {
        Bodies.Reparent(o, GameObject);
        o.Transform.SetSiblingIndex(0);
        Bodies.SetGravity(o, 0);
        Bodies.SetTrigger(o, true);
        Bodies.SetKinematic(o, true);
    }
}
