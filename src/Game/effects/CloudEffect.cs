using System.Collections;
using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.effects;

/// <summary>
/// Glides its object to (<see cref="finalx"/>, <see cref="finaly"/>) in <see cref="time"/> seconds, jumps back to
/// (<see cref="initialx"/>, <see cref="initialy"/>) as the glide ends and glides again, for ever (world units).
/// The first glide starts from wherever the cloud was placed.
/// </summary>
public sealed class CloudEffect : Component
{
    public float finalx, finaly, initialx, initialy, time;

    protected override void Start() => moveLeft();

    public void moveLeft()
    {
        StopSequence(nameof(moveLeft));
        StartSequence(Drift(new EffectWait(Time)), nameof(moveLeft));
    }

    // One sequence that loops rather than a new one per glide, so a drifting sky allocates nothing.
    private IEnumerator Drift(EffectWait wait)
    {
        while (true)
        {
            var glide = EffectMotion.MoveToWorld(Transform, new Vector3(finalx, finaly, 0), time, Axes.XY).SetEase(Ease.Linear);
            yield return wait.For(time);
            // A glide still in its last frame would land after the jump and start the next glide from the end.
            glide.Stop();
            Transform.Position = new Vector3(initialx, initialy, 0);
        }
    }
}
