using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.effects;

/// <summary>What the effects share: moves given in world units, and a wait they keep and re-arm.</summary>
internal static class EffectMotion
{
    /// <summary>
    /// A move to a world point (only <paramref name="axes"/> change) run in the parent's space, so under a still
    /// parent it is the world move itself and under a scrolling room it scrolls along: a hint keeps to its fixture.
    /// </summary>
    public static Tween MoveToWorld(Transform t, Vector3 world, float time, Axes axes)
    {
        var parent = t.Parent;
        if (parent == null) return t.MoveTo(world, time, axes);
        var xy = parent.InverseTransformPoint(new Vector2(world.X, world.Y));
        float sz = parent.LossyScale.Z == 0 ? 1 : parent.LossyScale.Z;
        var local = new Vector3(xy.X, xy.Y, (world.Z - parent.Position.Z) / sz);
        return t.MoveLocalTo(local, time, axes);
    }

    /// <summary>A move by a world offset from where the object is now.</summary>
    public static Tween MoveByWorld(Transform t, Vector2 offset, float time, bool zToZero = false)
    {
        var p = t.Position;
        var target = new Vector3(p.X + offset.X, p.Y + offset.Y, zToZero ? 0 : p.Z);
        return MoveToWorld(t, target, time, zToZero ? Axes.All : Axes.XY);
    }

    public static Ease Curve(this Obj_Movement.easetype ease) => ease switch
    {
        Obj_Movement.easetype.easeInBack => Ease.InBack,
        Obj_Movement.easetype.easeInOutBack => Ease.InOutBack,
        _ => Ease.Linear,
    };

    public static LoopType Repeat(this Obj_Movement.looptype loop) => loop switch
    {
        Obj_Movement.looptype.loop => LoopType.Restart,
        Obj_Movement.looptype.pingPong => LoopType.PingPong,
        _ => LoopType.None,
    };
}

/// <summary>
/// A game-time wait that an effect keeps and re-arms for every pause, so a running effect allocates nothing even
/// when its waits change (a blink's random ones). Resumes like a wait of game seconds: never in the frame it began.
/// </summary>
internal sealed class EffectWait : IPendingOperation
{
    private readonly Clock _clock;
    private double _until;

    public EffectWait(Clock clock) => _clock = clock;

    public EffectWait For(float seconds)
    {
        _until = _clock.Time + (float.IsFinite(seconds) && seconds > 0 ? seconds : 0);
        return this;
    }

    public bool IsDone => _clock.Time >= _until;
}
