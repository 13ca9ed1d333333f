using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.effects;

/// <summary>Pulses its object to 1.06 and back every 0.3 seconds (depth is not drawn, so its 0 scale shows nothing).</summary>
public sealed class PlayButtonTween : Component
{
    protected override void Start() =>
        Transform.ScaleTo(new Vector3(1.06f, 1.06f, 0), 0.3f).SetEase(Ease.Linear).SetLoops(LoopType.PingPong);
}
