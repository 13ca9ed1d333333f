using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.play;

/// <summary>A cart: what is put on it becomes its passenger and rides along until it is taken off.</summary>
public sealed class cartController : Component
{
    [MayBeEmpty("set when something gets on")] public GameObject? tempParent;
    /// <summary>Where a character sits (its feet, in px of the cart) and how far off its middle.</summary>
    public float SeatAbove, Reach;
    /// <summary>The tub's drawn rim (px of the cart): a thing on board sits down in the tub with its top over it; 0 leaves it where it landed.</summary>
    public float RimAbove;
    /// <summary>How much of a thing on board shows over the rim.</summary>
    public const float OverRim = 0.4f;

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
        // Someone getting on sits down inside, rather than standing on the rim where it landed.
        if (o.CompareTag(PlayNames.CharacterTag) && !Ride.IsSeated(o) && !DragAndDrop.InFinger(o))
        {
            Ride.SeatOver(o, Transform, SeatAbove, Reach);
            o.Transform.SetSiblingIndex(0);
            return;
        }
        Bodies.Reparent(o, GameObject);
        o.Transform.SetSiblingIndex(0);
        SinkIn(o);
        Bodies.SetGravity(o, 0);
        Bodies.SetTrigger(o, true);
        Bodies.SetKinematic(o, true);
    }

    // Landed on the rim, it is lowered into the tub, behind the side; its top stays over the rim, to be seen and
    // lifted out, and its box still reaches the bed, so it is not let fall as a thing leaving the cart.
    private void SinkIn(GameObject o)
    {
        if (RimAbove <= 0 || o.GetComponent<BoxCollider>() is not { } box) return;
        var b = box.Bounds;
        float rim = Transform.TransformPoint(new System.Numerics.Vector2(0, RimAbove)).Y;
        float floor = Transform.TransformPoint(new System.Numerics.Vector2(0, SeatAbove)).Y;
        float bottom = Math.Max(floor, rim - b.Size.Y * (1 - OverRim));
        if (bottom < b.Min.Y - 0.001f) o.Transform.Position += new System.Numerics.Vector3(0, bottom - b.Min.Y, 0);
    }
}
