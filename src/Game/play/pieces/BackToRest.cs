using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.play;

/// <summary>
/// A tool of the play wall (the rolling pin, the cutter) that, let go anywhere but over the board "rct1", goes back
/// to where it waited instead of hanging in the air where the finger left it.
/// </summary>
public sealed class BackToRest : Component
{
    public const float Seconds = 0.4f;

    public Vector3 restPosition;
    [NonSerialized] private DragPiece? _piece;
    [NonSerialized] private Tween _back;

    // Local: the room scrolls under it.
    protected override void Start()
    {
        restPosition = Transform.LocalPosition;
        _piece = GetComponent<DragPiece>();
        if (_piece == null) return;
        _piece.ActionUpEvent += LetGo;
        // Taken again on its way back: the finger has it.
        _piece.ActionDownEvent += Taken;
        _piece.ActionMoveEvent += Taken;
    }

    protected override void OnDestroy()
    {
        if (_piece == null) return;
        _piece.ActionUpEvent -= LetGo;
        _piece.ActionDownEvent -= Taken;
        _piece.ActionMoveEvent -= Taken;
    }

    private void Taken() => _back.Stop();

    private void LetGo()
    {
        if (!Enabled || DragPiece.StrictlyInside(Engine, Drag.Board, Transform.Position)) return;
        _back = Transform.MoveLocalTo(restPosition, Seconds).SetEase(Ease.OutBack);
    }
}
