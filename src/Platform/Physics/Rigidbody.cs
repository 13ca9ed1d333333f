using System.Numerics;

namespace KavoHome.Platform.Physics;

public enum BodyType
{
    /// <summary>Falls with gravity × gravity scale, moves with its velocity and is pushed out of solids.</summary>
    Dynamic,
    /// <summary>Moves only with its velocity (or its parent); pushes dynamic bodies, is never pushed.</summary>
    Kinematic,
    /// <summary>Does not move; the same as having no body.</summary>
    Static,
}

/// <summary>
/// Makes the colliders on its object move. A body that is not <see cref="Simulated"/> takes no part in
/// the world at all (no movement, no contacts, not found by queries).
/// </summary>
public sealed class Rigidbody : Component
{
    private float _gravityScale = 1f;
    private Vector2 _velocity;

    public BodyType BodyType { get; set; } = BodyType.Dynamic;
    public bool Simulated { get; set; } = true;

    public bool IsKinematic
    {
        get => BodyType == BodyType.Kinematic;
        set => BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            if (float.IsFinite(value)) _gravityScale = value;
            else ReportBad($"gravity scale {value}");
        }
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y)) _velocity = value;
            else ReportBad($"velocity {value}");
        }
    }

    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal int WorldIndex = -1;
    [NonSerialized] internal Vector2 PendingDelta;
    [NonSerialized] internal readonly List<Collider> Colliders = new();
    [NonSerialized] private bool _badReported;

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    private void ReportBad(string what)
    {
        if (_badReported) return;
        _badReported = true;
        Engine.Log.Warning($"body of '{Name}' was given {what}; kept the previous value");
    }
}
