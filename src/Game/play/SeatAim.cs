using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.play;

/// <summary>
/// Where a child aims to seat someone: over the chair, with the body over the seat rather than the feet exactly
/// on it. A character let go with its body in a free seat's aim area is set down with its feet on that seat, and
/// the seat's own rules (<see cref="characterSitting"/>) take it from there. Sits beside the seat on its object.
/// </summary>
public sealed class SeatAim : Component
{
    /// <summary>How far above the seat's top the aim area reaches, in the seat's local px.</summary>
    public float AimHeight = 260f;
    /// <summary>
    /// A seat no carry code switches back on (the sofa's) comes back on itself when its sitter has left.
    /// The chairs "chair", "chair1" and "chair2" are switched by the finger, as they always were.
    /// </summary>
    public bool ReopensItself;

    protected override void Update()
    {
        if (!ReopensItself) return;
        var seat = GetComponent<characterSitting>();
        var box = GetComponent<BoxCollider>();
        if (seat == null || box == null || box.Enabled || seat.IsTaken) return;
        if (DragAndDrop.InFinger(seat.sitter)) return;
        box.Enabled = true;
    }

    /// <summary>The aim area in world units: the seat's width, from a little below its top to <see cref="AimHeight"/> above.</summary>
    public Aabb AimArea
    {
        get
        {
            var b = GetComponent<BoxCollider>()!.Bounds; // kept current while the seat is switched off too
            float unit = MathF.Abs(Transform.LossyScale.Y);
            return new Aabb(b.Min, new Vector2(b.Max.X, b.Max.Y + AimHeight * unit));
        }
    }

    /// <summary>
    /// Sets a character that was just let go down on the free seat its body is over, if any: its feet on the
    /// seat's top, in the seat's middle. True when it was placed.
    /// </summary>
    public static bool PlaceOnAimedSeat(Engine engine, GameObject character)
    {
        var body = character.GetComponent<BoxCollider>();
        if (body == null) return false;
        var centre = body.Bounds.Center;
        var seats = new List<SeatAim>(); // a drop is rare; nothing to keep between them
        engine.FindObjectsOfType(seats);
        SeatAim? best = null;
        float bestDistance = float.MaxValue;
        foreach (var aim in seats)
        {
            var seat = aim.GetComponent<characterSitting>();
            var box = aim.GetComponent<BoxCollider>();
            // Passing through in the hand may have sat it here already; that is no other sitter.
            if (seat == null || box == null || (seat.IsTaken && seat.sitter != character)) continue;
            var area = aim.AimArea;
            if (!area.Contains(centre)) continue;
            float d = MathF.Abs(centre.X - area.Center.X);
            if (d < bestDistance) { best = aim; bestDistance = d; }
        }
        if (best == null) return false;

        var top = best.GetComponent<BoxCollider>()!;
        top.Enabled = true;
        var seatBox = top.Bounds;
        var b = body.Bounds;
        var p = character.Transform.Position;
        character.Transform.Position = new Vector3(p.X + seatBox.Center.X - b.Center.X, p.Y + seatBox.Max.Y - b.Min.Y, p.Z);
        return true;
    }
}
