using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.shell;

/// <summary>
/// Marks a control drawn over the room (a way out, the home button): nothing a child lets go may end up hidden
/// behind it. What is let go in the band of the screen above or over such a control, from where it would fall
/// and rest behind it, is moved sideways out of the band, towards the middle of the screen.
/// </summary>
public sealed class PlayClearance : Component
{
    /// <summary>Canvas px kept free around the control.</summary>
    public float Margin = 12f;
    /// <summary>A way into the next room: someone let go on it goes through with the child.</summary>
    public bool LeadsToRoom;
    /// <summary>-1 on the left edge, 1 on the right.</summary>
    public int Side;

    /// <summary>The band a thing let go must be out of, in world units: the control's width, the screen's height.</summary>
    public Aabb Column
    {
        get
        {
            var r = (GetComponent<UIRect>()?.WorldRect) ?? default;
            var canvas = GetComponentInParent<Canvas>();
            float m = Margin * (canvas?.PixelScale ?? 0);
            float bottom = Engine.Input.ScreenToWorld(new Vector2(0, Engine.Screen.Height)).Y;
            float top = Engine.Input.ScreenToWorld(Vector2.Zero).Y;
            return new Aabb(new Vector2(r.XMin - m, Math.Min(bottom, r.YMin)), new Vector2(r.XMax + m, Math.Max(top, r.YMax)));
        }
    }

    /// <summary>Moves <paramref name="thing"/> sideways out of every control's column it lies in; true when it moved.</summary>
    public static bool MoveOut(Engine engine, GameObject thing)
    {
        var box = thing.GetComponent<BoxCollider>();
        if (box == null) return false;
        var controls = new List<PlayClearance>(); // a drop is rare; nothing to keep between them
        engine.FindObjectsOfType(controls);
        float middle = engine.Input.ScreenToWorld(new Vector2(engine.Screen.Width / 2f, 0)).X;
        bool moved = false;
        foreach (var control in controls)
        {
            var column = control.Column;
            var b = box.Bounds;
            if (b.Max.X <= column.Min.X || b.Min.X >= column.Max.X) continue;
            float shift = column.Center.X < middle ? column.Max.X - b.Min.X : column.Min.X - b.Max.X;
            var p = thing.Transform.Position;
            thing.Transform.Position = new Vector3(p.X + shift, p.Y, p.Z);
            moved = true;
        }
        return moved;
    }
}
