using System.Collections;
using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.effects;

/// <summary>A hint that swings by (<see cref="xAxis"/>, <see cref="yAxis"/>) and back, <see cref="time"/> seconds each way, from a tenth of a second after its scene starts.</summary>
public sealed class IndicatorEffect : Component
{
    public float xAxis, yAxis, time;

    private static readonly WaitForSeconds Settle = new(0.1f);

    protected override void Start() => StartSequence(Swing(), "Swing");

    private IEnumerator Swing()
    {
        yield return Settle;
        EffectMotion.MoveByWorld(Transform, new Vector2(xAxis, yAxis), time).SetEase(Ease.Linear).SetLoops(LoopType.PingPong);
    }
}
