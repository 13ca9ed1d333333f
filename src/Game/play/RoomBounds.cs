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

    /// <summary>
    /// Px of the art at each end kept free of what moves: scrolled to an end, the screen's arrow covers that band,
    /// and nothing should come to rest hidden behind it.
    /// </summary>
    public float EndMargin;

    protected override void FixedUpdate()
    {
        var picture = GetComponent<UIRect>();
        if (picture == null) return;
        // Worked out from the content's transform now, not the last layout: the stage may have scrolled since,
        // and a stale rectangle would push everything near an edge by the scroll's distance.
        var size = picture.Size;
        var min = Transform.TransformPoint(-picture.Pivot * size);
        var max = Transform.TransformPoint((Vector2.One - picture.Pivot) * size);
        var art = new Rect(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y));
        if (!(art.Width > 0) || !(size.X > 0)) return;
        float margin = Math.Min(EndMargin, size.X / 4) * art.Width / size.X;
        var room = new Rect(art.XMin + margin, art.YMin, art.XMax - margin, art.YMax);
        var drag = DragAndDrop.Instance;
        GameObject.GetComponentsInChildren(_bodies);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var box = body.GetComponent<BoxCollider>();
            if (box == null || !box.Enabled) continue;
            // In the hand it goes where the finger takes it; it is kept clear once let go.
            if (drag != null && drag.draggingItem && drag.draggedObject == body.GameObject) continue;
            // A rider (the bus's, the wagon's) goes where what carries it goes.
            if (body.BodyType == BodyType.Kinematic) continue;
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
