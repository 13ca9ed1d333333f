using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.effects;

/// <summary>Breathes its object's width down to 0.98 and back.</summary>
public sealed class ArrowEffect : Component
{
    protected override void Start() =>
        Transform.ScaleTo(new Vector3(0.98f, 0, 0), 0.1f, Axes.X).SetSpeedBased().SetEase(Ease.Linear).SetLoops(LoopType.PingPong);
}
