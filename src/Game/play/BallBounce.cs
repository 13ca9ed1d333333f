using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.play;

/// <summary>
/// The ball's springiness: landing on a floor sends it back up with part of its speed, so it bounces a few
/// times and settles. Other surfaces catch it as they catch anything.
/// </summary>
public sealed class BallBounce : Component
{
    public float bounciness = 0.6f;
    /// <summary>Slower landings than this (world units per second) just stop.</summary>
    public float minSpeed = 1f;

    [NonSerialized] private Rigidbody? _body;
    [NonSerialized] private float _fallSpeed;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    // Read before the step that may land it, since the landing stops the body.
    protected override void FixedUpdate()
    {
        if (_body == null) return;
        float g = Engine.Physics.Gravity.Y * _body.GravityScale * Time.FixedDeltaTime;
        _fallSpeed = -(_body.Velocity.Y + g);
    }

    protected override void OnContactBegin(Collision collision)
    {
        if (_body == null || collision.GameObject.GetComponent<FloorCollider>() == null) return;
        if (collision.Normal.Y <= 0 || _fallSpeed < minSpeed) return;
        _body.Velocity = new Vector2(_body.Velocity.X, _fallSpeed * bounciness);
    }
}
