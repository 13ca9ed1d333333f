using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.effects;

/// <summary>Glides its object to world x 12.78 and back over 30 seconds each way.</summary>
public sealed class CloudMovement : Component
{
    protected override void Start() =>
        EffectMotion.MoveToWorld(Transform, new Vector3(12.78f, 0, 0), 30f, Axes.X).SetEase(Ease.Linear).SetLoops(LoopType.PingPong);
}
