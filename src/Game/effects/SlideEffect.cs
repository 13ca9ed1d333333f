using System.Collections;
using System.Numerics;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.effects;

/// <summary>
/// A turn that a caller may run once (<see cref="slideEffect"/>); the component then removes itself. The class-wide
/// <see cref="isSlideEffectDone"/> is false from the start of a turn until it completes.
/// </summary>
public sealed class SlideEffect : Component
{
    public static bool isSlideEffectDone { get => isSlideEffectDonePerLaunch.Value; set => isSlideEffectDonePerLaunch.Value = value; }
    private static readonly PerLaunch<bool> isSlideEffectDonePerLaunch = new(true);

    public float angle, time, speed;
    public string axis = "z";

    public SlideEffect() { }

    public SlideEffect(float angle, float time, float speed, string axis)
    {
        this.angle = angle;
        this.time = time;
        this.speed = speed;
        this.axis = axis;
    }

    /// <summary>
    /// Waits half a second, turns to <paramref name="angle"/> degrees about <paramref name="axis"/> (at
    /// <paramref name="speed"/> degrees a second when above 0, else over <paramref name="time"/> seconds), and
    /// <paramref name="time"/> seconds after the turn began removes this component.
    /// </summary>
    public IEnumerator slideEffect(float angle, float time, float speed, string axis)
    {
        isSlideEffectDone = false;
        yield return new WaitForSeconds(0.5f);
        var turn = Turn(angle, speed > 0 ? speed : time, speed > 0, axis);
        if (turn is { } t) t.OnComplete(rotateDone);
        else rotateDone();
        yield return new WaitForSeconds(time);
        Destroy(this);
    }

    public void rotateDone() => isSlideEffectDone = true;

    /// <summary>
    /// About z the picture turns in its plane. The flat picture cannot lean about x or y, so those turns are drawn
    /// as the foreshortening they would show: the height (about x) or width (about y) times the cosine of the angle.
    /// </summary>
    private Tween? Turn(float degrees, float timeOrSpeed, bool speedBased, string turnAxis)
    {
        Tween tween;
        switch (turnAxis)
        {
            case "z":
                tween = Transform.RotateTo(degrees, timeOrSpeed);
                break;
            case "x":
            case "y":
            {
                var s = Transform.LocalScale;
                float c = MathF.Cos(degrees * MathF.PI / 180f);
                bool aboutX = turnAxis == "x";
                // A speed in degrees a second becomes the time the turn from flat would take.
                float seconds = speedBased ? MathF.Abs(degrees) / timeOrSpeed : timeOrSpeed;
                tween = aboutX
                    ? Transform.ScaleTo(new Vector3(s.X, s.Y * c, s.Z), seconds, Axes.Y)
                    : Transform.ScaleTo(new Vector3(s.X * c, s.Y, s.Z), seconds, Axes.X);
                break;
            }
            default:
                Log.Warning($"SlideEffect on {GameObject} was asked to turn about '{turnAxis}'; only \"x\", \"y\" and \"z\" turn, so nothing moves");
                return null;
        }
        return turnAxis == "z" ? tween.SetSpeedBased(speedBased) : tween;
    }
}
