using KavoHome.Platform;

namespace KavoHome.Game.effects;

/// <summary>
/// Turns the loading dots a dot's step (45 degrees, the picture has eight) every eighth of a second, clockwise, on
/// the real clock: a waiting screen that moves tells the child nothing is stuck, even while the game's time is held.
/// </summary>
public sealed class LoadingDotsSpin : Component
{
    public const float StepDegrees = 45f, StepSeconds = 0.125f;

    private float _sinceStep;

    protected override void Update()
    {
        _sinceStep += Time.UnscaledDeltaTime;
        while (_sinceStep >= StepSeconds)
        {
            _sinceStep -= StepSeconds;
            Transform.LocalRotation = (Transform.LocalRotation - StepDegrees) % 360f;
        }
    }
}
