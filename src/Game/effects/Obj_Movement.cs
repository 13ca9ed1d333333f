using System.Collections;
using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.effects;

/// <summary>
/// One tween chosen by its fields, started <see cref="waitTime"/> seconds after each enable and
/// <see cref="delay"/> seconds more before it moves. For <see cref="TransForm.rotateBy"/>, <see cref="z"/> counts
/// whole turns and <see cref="time"/> is read as degrees a second.
/// </summary>
public sealed class Obj_Movement : Component
{
    public enum looptype { loop = 0, pingPong = 1, none = 2 }
    public enum easetype { easeInBack = 0, easeInOutBack = 1, linear = 2 }
    public enum TransForm { move = 0, rotateTo = 1, rotateBy = 2, scale = 3 }

    public float x, y, z, time, delay, waitTime;
    public Vector3 f_scale;
    public bool islocal;
    public looptype LoopType;
    public easetype EaseType;
    public TransForm transforms;

    private Sequence? _work;

    protected override void OnEnable()
    {
        StopSequence(_work);
        _work = StartSequence(startWork(), nameof(startWork));
    }

    private IEnumerator startWork()
    {
        yield return new WaitForSeconds(waitTime);
        var tween = transforms switch
        {
            TransForm.move when islocal => Transform.MoveLocalTo(new Vector3(x, y, 0), time, Axes.XY),
            TransForm.move => EffectMotion.MoveToWorld(Transform, new Vector3(x, y, 0), time, Axes.XY),
            TransForm.rotateTo => Transform.RotateTo(z, time),
            TransForm.rotateBy => Transform.RotateBy(z, time).SetSpeedBased().SetLocal(islocal),
            _ => Transform.ScaleTo(f_scale, time),
        };
        tween.SetEase(EaseType.Curve()).SetLoops(LoopType.Repeat()).SetDelay(delay);
    }
}
