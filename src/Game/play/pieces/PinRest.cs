using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.play;

/// <summary>
/// Once the rolling pin has rolled the dough flat (its <see cref="Drag"/> is gone), it rolls back to where it
/// waited, with a little "ta-da", leaving the dough free for the cutter.
/// </summary>
public sealed class PinRest : Component
{
    public Vector3 restPosition;
    public AudioSource? doneSound;

    // Local: the room scrolls under it.
    protected override void Start() => restPosition = Transform.LocalPosition;

    protected override void Update()
    {
        if (GetComponent<Drag>() != null) return;
        Enabled = false;
        Transform.MoveLocalTo(restPosition, 0.6f).SetEase(Ease.OutBack);
        doneSound?.Play();
    }
}
