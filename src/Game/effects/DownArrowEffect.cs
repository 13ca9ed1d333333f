using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.effects;

/// <summary>Nudges its object 0.2 units below where it starts and back, for ever.</summary>
public sealed class DownArrowEffect : Component
{
    protected override void Start() =>
        EffectMotion.MoveByWorld(Transform, new Vector2(0, -0.2f), 0.5f, zToZero: true).SetEase(Ease.OutSine).SetLoops(LoopType.PingPong);
}
