using System.Numerics;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.play;

/// <summary>
/// What the pieces that follow the finger by themselves share: the grab offset, the pointer's world point at a
/// depth and the three events. Each class keeps its own class-wide <c>setPosOnUP</c>, the grab position.
/// The desktop cursor is never hidden, so "make the cursor visible" on release has nothing to do.
/// </summary>
public abstract class DragPiece : Component
{
    /// <summary>Its z is the depth of the pointer's world point; <see cref="Drag1"/> also takes its y as the fixed screen height.</summary>
    public Vector3 screenPoint;
    public Vector3 offset;
    [MayBeEmpty("not read by the pieces")] public GameObject? Rect1;
    public event Action? ActionDownEvent, ActionMoveEvent, ActionUpEvent;

    /// <summary>Only one touch is reported from now on, for the whole game.</summary>
    protected override void Awake() => Engine.Input.MultiTouchEnabled = false;

    /// <summary>The pointer's world point at the depth of <see cref="screenPoint"/>.</summary>
    protected Vector3 PointerWorld() => new(Engine.Input.WorldPosition, screenPoint.Z);

    /// <summary>Takes the offset from <paramref name="pointer"/> and the grab position.</summary>
    protected void RecordGrabAt(Vector3 pointer)
    {
        var at = Transform.Position;
        offset = at - pointer;
        GrabbedAt(new Vector2(at.X, at.Y));
    }

    /// <summary>Keeps the grab position in the class's own <c>setPosOnUP</c> (not read by the pieces).</summary>
    protected abstract void GrabbedAt(Vector2 at);

    protected void RaiseDown() => ActionDownEvent?.Invoke();
    protected void RaiseMove() => ActionMoveEvent?.Invoke();
    protected void RaiseUp() => ActionUpEvent?.Invoke();

    /// <summary>Whether <paramref name="p"/> lies strictly inside the drawn rectangle of the object named <paramref name="area"/>.</summary>
    protected bool StrictlyInside(string area, Vector3 p) => StrictlyInside(Engine, area, p);

    /// <summary>Whether <paramref name="p"/> lies strictly inside the drawn rectangle of the object named <paramref name="area"/>.</summary>
    public static bool StrictlyInside(Engine engine, string area, Vector3 p)
    {
        var rect = engine.Find(area)?.GetComponent<UIRect>();
        if (rect == null) return false;
        var r = rect.WorldRect;
        return p.X > r.XMin && p.X < r.XMax && p.Y > r.YMin && p.Y < r.YMax;
    }

    /// <summary>Sets the box collider's trigger flag, when there is one.</summary>
    protected void SetTrigger(bool trigger)
    {
        var box = GetComponent<Platform.Physics.BoxCollider>();
        if (box != null) box.IsTrigger = trigger;
    }
}
