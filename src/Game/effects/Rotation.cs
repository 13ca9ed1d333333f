using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.effects;

/// <summary>Spins its object counter-clockwise at 200 degrees a second, for ever.</summary>
public sealed class Rotation : Component
{
    public const float Target = 15000f;

    protected override void Start()
    {
        Transform.RotateBy(5f);
        Transform.RotateTo(SeamlessTarget(Transform.Rotation, Target), 200f).SetSpeedBased().SetEase(Ease.Linear).SetLoops(LoopType.Restart);
    }

    /// <summary>
    /// The target moved to the nearest whole number of turns from the start, so each restart of the loop lands
    /// where the spin already is: 5 to 15000 degrees is 41.65 turns, and the literal target would snap the
    /// picture back by 125 degrees every 75 seconds.
    /// </summary>
    internal static float SeamlessTarget(float from, float target)
    {
        float turns = MathF.Round((target - from) / 360f);
        if (turns == 0) turns = MathF.Sign(target - from);
        return turns == 0 ? target : from + turns * 360f;
    }
}
