using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.effects;

/// <summary>Springs its object to 1.1 and back, for ever.</summary>
public sealed class ScaleBtnEffect : Component
{
    protected override void Start() =>
        Transform.ScaleTo(new Vector3(1.1f, 1.1f, 0), 0.5f, Axes.XY).SetEase(Ease.OutElastic).SetLoops(LoopType.PingPong);
}
