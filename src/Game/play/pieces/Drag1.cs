using System.Numerics;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.play;

/// <summary>
/// A piece that slides sideways only (a bead on its rod): it keeps its height whatever the finger does and its
/// local x within -<see cref="limit"/>..<see cref="limit"/>, the ends of what it slides on.
/// </summary>
public sealed class Drag1 : DragPiece
{
    /// <summary>Where a piece of this class was at its last grab.</summary>
    public static Vector2 setPosOnUP { get => setPosOnUPPerLaunch.Value; set => setPosOnUPPerLaunch.Value = value; }
    private static readonly PerLaunch<Vector2> setPosOnUPPerLaunch = new(Vector2.Zero);

    [MayBeEmpty("a slider copies nothing")] public GameObject? mask;
    /// <summary>How far either way from its parent's origin the piece may go, in local units.</summary>
    public float limit = 6;

    // The pointer's world point at the fixed screen height, so only its x counts.
    private Vector3 PointerAtHeight()
    {
        var screen = new Vector2(Engine.Input.ScreenPosition.X, screenPoint.Y);
        return new Vector3(Engine.Input.ScreenToWorld(screen), screenPoint.Z);
    }

    protected override void OnPointerDown()
    {
        RecordGrabAt(PointerAtHeight());
        RaiseDown();
    }

    protected override void OnPointerDrag()
    {
        Transform.Position = PointerAtHeight() + offset;
        var local = Transform.LocalPosition;
        if (local.X > limit || local.X < -limit)
            Transform.LocalPosition = local with { X = Math.Clamp(local.X, -limit, limit) };
        RaiseMove();
    }

    protected override void GrabbedAt(Vector2 at) => setPosOnUP = at;

    protected override void OnPointerUp() => RaiseUp();
}
