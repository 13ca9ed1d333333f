using System.Collections;
using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.effects;

/// <summary>
/// Goes by (<see cref="xAxis"/>, <see cref="yAxis"/>) and back, <see cref="time"/> seconds a leg, for ever. Each
/// leg is measured from where the object is when it begins, so a leg cut short shifts the swing.
/// </summary>
public sealed class ToAndFro : Component
{
    public float xAxis, yAxis, time;

    private static readonly WaitForSeconds Settle = new(0.1f);

    protected override void Start() => StartSequence(Swing(new EffectWait(Time)), "Swing");

    /// <summary>Takes a number and does nothing with it.</summary>
    public void onGems(int gems) { }

    private IEnumerator Swing(EffectWait wait)
    {
        while (true)
        {
            yield return Settle;
            EffectMotion.MoveByWorld(Transform, new Vector2(xAxis, yAxis), time).SetEase(Ease.Linear);
            yield return wait.For(time);
            EffectMotion.MoveByWorld(Transform, new Vector2(-xAxis, -yAxis), time).SetEase(Ease.Linear);
            yield return wait.For(time);
        }
    }
}
