using System.Numerics;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.play;

/// <summary>
/// A stamp (a cookie cutter): a press on it moves it to the finger, and when that is inside the board "rct1" it
/// leaves a copy of <see cref="mask"/> there. It follows a drag too, and let go over the board it stamps there: a
/// child takes the cutter from its place, carries it over the dough and lets go.
/// </summary>
public sealed class Drag2 : DragPiece
{
    /// <summary>Where a piece of this class was at its last grab.</summary>
    public static Vector2 setPosOnUP { get => setPosOnUPPerLaunch.Value; set => setPosOnUPPerLaunch.Value = value; }
    private static readonly PerLaunch<Vector2> setPosOnUPPerLaunch = new(Vector2.Zero);

    /// <summary>The oldest copy goes when a new one would pass this many, so endless stamping cannot pile up objects.</summary>
    public const int MaxCopies = 16;

    /// <summary>What a stamp leaves, where the template is (it rides on the stamp).</summary>
    public GameObject? mask;

    [NonSerialized] private readonly Queue<GameObject> _copies = new(MaxCopies);
    [NonSerialized] private bool _dragged;

    protected override void OnPointerDown()
    {
        var to = PointerWorld() + offset;
        Transform.Position = to;
        if (StrictlyInside(Drag.Board, to)) Stamp();
        RaiseMove();
    }

    protected override void GrabbedAt(Vector2 at) => setPosOnUP = at;

    protected override void OnPointerDrag()
    {
        Transform.Position = PointerWorld() + offset;
        _dragged = true;
        RaiseMove();
    }

    protected override void OnPointerUp()
    {
        if (_dragged && StrictlyInside(Drag.Board, Transform.Position)) Stamp();
        _dragged = false;
        RaiseUp();
    }

    /// <summary>Records a grab as the others do on a press; nothing calls it on a press here, so until then the offset is zero.</summary>
    public void RecordGrab()
    {
        RecordGrabAt(PointerWorld());
        RaiseDown();
    }

    // The copy lies on the board, not on the stamp: a copy with no parent would be on no canvas, and nothing off a
    // canvas is drawn.
    private void Stamp()
    {
        var board = Engine.Find(Drag.Board);
        if (mask == null || mask.IsDestroyed || board == null) return;
        while (_copies.Count >= MaxCopies)
        {
            var old = _copies.Dequeue();
            if (!old.IsDestroyed) Destroy(old);
        }
        var copy = Instantiate(mask, board.Transform);
        copy.Transform.Position = mask.Transform.Position;
        copy.SetActive(true);
        _copies.Enqueue(copy);
    }
}
