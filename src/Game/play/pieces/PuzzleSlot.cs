using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.play;

/// <summary>
/// The hole a puzzle piece fits into: let go near it, the piece clicks into place with a chime and stops wiggling;
/// taken out and let go elsewhere, it wiggles again to be found.
/// </summary>
public sealed class PuzzleSlot : Component
{
    /// <summary>How near (world units) the piece's middle must come to the hole's to fit.</summary>
    public const float FitDistance = 0.7f;

    public Drag? piece;
    public AudioSource? fitSound;
    public bool Filled { get; private set; }

    protected override void Start()
    {
        if (piece != null) piece.ActionUpEvent += LetGo;
        Wiggle();
    }

    protected override void OnDestroy()
    {
        if (piece != null) piece.ActionUpEvent -= LetGo;
    }

    private void LetGo()
    {
        if (piece == null) return;
        var p = piece.Transform;
        var hole = Transform.Position;
        bool fits = Vector2.Distance(new Vector2(p.Position.X, p.Position.Y), new Vector2(hole.X, hole.Y)) <= FitDistance;
        if (fits)
        {
            piece.GameObject.StopTweens();
            p.LocalScale = new Vector3(1, 1, 0);
            p.Position = new Vector3(hole.X, hole.Y, p.Position.Z);
            if (!Filled) fitSound?.Play();
            Filled = true;
        }
        else if (Filled)
        {
            Filled = false;
            Wiggle();
        }
    }

    // A slow breath in and out that says "pick me".
    private void Wiggle()
    {
        if (piece == null) return;
        piece.Transform.ScaleTo(new Vector3(1.08f, 1.08f, 0), 0.7f, Axes.XY).SetEase(Ease.OutSine).SetLoops(LoopType.PingPong);
    }
}
