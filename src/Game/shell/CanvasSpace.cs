using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Game.shell;

/// <summary>
/// Where a control's local place lands on its canvas: the parents between the two may be moved or scaled (the room
/// overlay's 0.7, the trophies' holder), so canvas = offset + scale × local.
/// </summary>
internal static class CanvasSpace
{
    public static (Vector2 Offset, Vector2 Scale) OfParents(Transform control, Canvas canvas)
    {
        Vector2 offset = Vector2.Zero, scale = Vector2.One;
        for (var t = control.Parent; t != null && t != canvas.Transform; t = t.Parent)
        {
            var s = new Vector2(t.LocalScale.X, t.LocalScale.Y);
            offset = new Vector2(t.LocalPosition.X, t.LocalPosition.Y) + s * offset;
            scale *= s;
        }
        return (offset, scale);
    }
}
