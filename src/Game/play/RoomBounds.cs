using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.play;

/// <summary>
/// Keeps everything that moves in a room within the room's picture sideways: a thing dropped at the edge or pushed
/// along by others is nudged back in, so a child can always reach it again. Sits on the room's content.
/// </summary>
public sealed class RoomBounds : Component
{
    [NonSerialized] private readonly List<Rigidbody> _bodies = new();

    protected override void FixedUpdate()
    {
        var picture = GetComponent<UIRect>();
        if (picture == null) return;
        // Worked out from the content's transform now, not the last layout: the stage may have scrolled since,
        // and a stale rectangle would push everything near an edge by the scroll's distance.
        var size = picture.Size;
        var min = Transform.TransformPoint(-picture.Pivot * size);
        var max = Transform.TransformPoint((Vector2.One - picture.Pivot) * size);
        var room = new Rect(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y));
        if (!(room.Width > 0)) return;
        GameObject.GetComponentsInChildren(_bodies);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var box = body.GetComponent<BoxCollider>();
            if (box == null || !box.Enabled) continue;
            var b = box.Bounds;
            float shift = b.Min.X < room.XMin ? room.XMin - b.Min.X : b.Max.X > room.XMax ? room.XMax - b.Max.X : 0;
            // A thing wider than the room stays centred on it rather than being pushed back and forth.
            if (b.Size.X > room.Width) shift = room.Center.X - b.Center.X;
            if (shift == 0) continue;
            var p = body.Transform.Position;
            body.Transform.Position = new Vector3(p.X + shift, p.Y, p.Z);
            if (body.Velocity.X * shift < 0) body.Velocity = new Vector2(0, body.Velocity.Y);
        }
    }
}
