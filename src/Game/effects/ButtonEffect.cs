using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.effects;

/// <summary>Rocks its object between +4 and −4 degrees, for ever.</summary>
public sealed class ButtonEffect : Component
{
    protected override void Start()
    {
        Transform.RotateBy(4f);
        Transform.RotateTo(-4f, 45f).SetSpeedBased().SetEase(Ease.Linear).SetLoops(LoopType.PingPong);
    }
}
