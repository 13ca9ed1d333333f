/*
 * Shorthands that reach the engine's one tween runner through the transform's or object's own
 * engine, so all the tweens share its step, replacement rules and pooling.
 */
using System.Numerics;

namespace KavoHome.Platform.Tweens;

/// <summary>The tweens a behaviour starts on its own transform, e.g. <c>Transform.MoveTo(p, 0.5f).SetEase(Ease.OutBack)</c>.</summary>
public static class TweenExtensions
{
    public static Tween MoveTo(this Transform t, Vector3 to, float time, Axes axes = Axes.All) =>
        t.GameObject.Engine.Tweens.Move(t, to, time, axes);

    /// <summary>
    /// SetLocal only works before the tween begins; here it has just been made.
    /// </summary>
    public static Tween MoveLocalTo(this Transform t, Vector3 to, float time, Axes axes = Axes.All) =>
        t.GameObject.Engine.Tweens.Move(t, to, time, axes).SetLocal();

    /// <summary>
    /// The name is looked up when the tween begins, so the path may be registered after this call.
    /// </summary>
    public static Tween MovePath(this Transform t, string path, float time) =>
        t.GameObject.Engine.Tweens.MovePath(t, path, time);

    /// <summary>
    /// Takes no shortest way: from a rotation of 350, a target of 10 turns back 340 degrees.
    /// </summary>
    public static Tween RotateTo(this Transform t, float degrees, float time) =>
        t.GameObject.Engine.Tweens.RotateTo(t, degrees, time);

    /// <summary>
    /// Counts whole turns, not degrees: 0.25 adds 90 to the angle read at the start.
    /// </summary>
    public static Tween RotateBy(this Transform t, float turns, float time) =>
        t.GameObject.Engine.Tweens.RotateBy(t, turns, time);

    public static Tween ScaleTo(this Transform t, Vector3 to, float time, Axes axes = Axes.All) =>
        t.GameObject.Engine.Tweens.ScaleTo(t, to, time, axes);

    /// <summary>
    /// A later SetEase replaces the punch shape, and the scale then stays enlarged by the amount.
    /// </summary>
    public static Tween PunchScale(this Transform t, Vector3 amount, float time) =>
        t.GameObject.Engine.Tweens.PunchScale(t, amount, time);

    /// <summary>
    /// Reaches only tweens that exist now; one made afterwards runs.
    /// </summary>
    public static void PauseTweens(this GameObject o) => o.Engine.Tweens.Pause(o);
    public static void ResumeTweens(this GameObject o) => o.Engine.Tweens.Resume(o);
    public static void StopTweens(this GameObject o) => o.Engine.Tweens.Stop(o);
}
