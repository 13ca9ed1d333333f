using System.Numerics;

namespace KavoHome.Platform.Physics;

/// <summary>
/// A solid contact as seen from one side: <see cref="Collider"/>, <see cref="GameObject"/> and
/// <see cref="Rigidbody"/> are the other object's; <see cref="OwnCollider"/> is the receiver's.
/// </summary>
public readonly struct Collision
{
    internal Collision(Collider own, Collider other, Vector2 normal)
    {
        OwnCollider = own;
        Collider = other;
        Normal = normal;
    }

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; }
    /// <summary>The receiving object's own collider.</summary>
    public Collider OwnCollider { get; }
    /// <summary>Unit axis pointing from the other object towards the receiver (zero when they only touched at a corner).</summary>
    public Vector2 Normal { get; }

    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public override string ToString() => $"contact of {OwnCollider.GameObject} with {Collider.GameObject}";
}

/// <summary>One ray hit. A collider that contains the ray's origin is hit at distance 0.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector2 point, Vector2 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector2 Point { get; }
    /// <summary>Outward normal of the face the ray entered; zero for a hit at the origin.</summary>
    public Vector2 Normal { get; }
    public float Distance { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public override string ToString() => $"hit {Collider.GameObject} at {Distance:0.###}";
}

/// <summary>How a debug view tells colliders apart.</summary>
public enum ColliderKind : byte { Solid, Trigger, OneWay }

/// <summary>A collider as a debug view draws it: its world box, its kind and its object.</summary>
public readonly struct ColliderOutline
{
    internal ColliderOutline(Aabb box, ColliderKind kind, GameObject o)
    {
        Box = box; Kind = kind; GameObject = o;
    }

    public Aabb Box { get; }
    public ColliderKind Kind { get; }
    public GameObject GameObject { get; }
}
