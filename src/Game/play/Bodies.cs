using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.play;

/// <summary>The changes play components make to another object's body and collider; missing parts are skipped.</summary>
internal static class Bodies
{
    /// <summary>Gravity 0 means "it stays where it is", so what speed it had goes too.</summary>
    public static void SetGravity(GameObject o, float scale)
    {
        var body = o.GetComponent<Rigidbody>();
        if (body == null) return;
        body.GravityScale = scale;
        if (scale == 0) body.Velocity = Vector2.Zero;
    }

    public static void SetTrigger(GameObject o, bool trigger)
    {
        var box = o.GetComponent<BoxCollider>();
        if (box != null) box.IsTrigger = trigger;
    }

    public static void SetKinematic(GameObject o, bool kinematic)
    {
        var body = o.GetComponent<Rigidbody>();
        if (body != null) body.BodyType = kinematic ? BodyType.Kinematic : BodyType.Dynamic;
    }

    /// <summary>Re-parents keeping the world placement; a missing container leaves the object where it is.</summary>
    public static void Reparent(GameObject o, GameObject? parent)
    {
        if (parent == null || parent.IsDestroyed || o.Transform.Parent == parent.Transform) return;
        if (parent.Transform.IsChildOf(o.Transform)) return;
        o.Transform.SetParent(parent.Transform, true);
    }

    /// <summary>
    /// A contact can only end with a trigger when the other side was switched to one (caught by a surface, or
    /// lifted by a finger): that is no fall, and whoever switched it decides its gravity.
    /// </summary>
    public static bool OtherTurnedTrigger(in Collision collision) =>
        collision.Collider.IsTrigger && collision.Collider.IsActiveAndEnabled;

    public static readonly Vector3 Rest = Vector3.One;

    /// <summary>
    /// Sets the local scale so that the bottom of the object's box stays where it is: a thing that shrinks on a
    /// surface keeps resting on it, whether its box stands on its position or is centred on it. Scaling about the
    /// position would lift a centred box off the top, and the next step would let it fall and land a second time.
    /// </summary>
    public static void ScaleResting(GameObject o, Vector3 scale)
    {
        var t = o.Transform;
        if (t.LocalScale == scale) return;
        var box = o.GetComponent<BoxCollider>();
        float before = box == null ? 0 : FeetBelowPosition(box, t);
        t.LocalScale = scale;
        if (box == null) return;
        float shift = before - FeetBelowPosition(box, t);
        if (shift != 0) t.Position += new Vector3(0, shift, 0);
    }

    internal static float FeetBelowPosition(BoxCollider box, Transform t) => (box.Offset.Y - box.Size.Y / 2) * t.LossyScale.Y;
}
