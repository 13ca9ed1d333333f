using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.effects;

/// <summary>Turns its object clockwise at 65 degrees a second, for ever (360 whole turns a loop).</summary>
public sealed class RotationAnim : Component
{
    protected override void Start() =>
        Transform.RotateBy(-360f, 65f).SetSpeedBased().SetEase(Ease.Linear).SetLoops(LoopType.Restart);
}
