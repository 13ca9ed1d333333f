using System.Numerics;

namespace KavoHome.Platform;

/// <summary>
/// A horizontal scroll view: its own rectangle is the viewport, <see cref="Content"/> (a child, directly or under
/// an unrotated viewport object) is the wider strip that moves. Dragging follows the pointer with a rubber band
/// past the edges; on release the content glides on (<see cref="Inertia"/>) and springs back inside.
/// <see cref="Horizontal"/> may be switched by other code every frame: while it is off nothing moves, and a drag
/// in progress stops following (it picks up again from where the pointer is when switched back on).
/// Movement runs in the UI's late update, after the game's updates have set the flag for the frame.
/// </summary>
public sealed class ScrollView : Component
{
    [NonSerialized] private UIRect? _rect;
    [NonSerialized] private float _dragStartPointer, _dragStartLeft;
    [NonSerialized] private bool _reanchor;
    [NonSerialized] private bool _warnedContent;
    [NonSerialized] private Vector2 _pointerScreen, _anchorScreen;

    public Transform? Content { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Time to spring back inside the edges, in seconds; 0 = hard edges.</summary>
    public float Elasticity { get; set; } = 0.1f;
    /// <summary>Whether content outside the viewport is hidden (and not hit).</summary>
    public bool ClipContent { get; set; } = true;

    /// <summary>Content speed in viewport pixels per second (positive = content moving right).</summary>
    public float Velocity { get; private set; }
    public bool IsDragging { get; private set; }

    public UIRect Viewport => _rect is { IsDestroyed: false } ? _rect : _rect = UIRect.Of(GameObject);

    /// <summary>0 = content's left edge at the viewport's left, 1 = its right edge at the viewport's right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!Bounds(out float viewL, out float viewR, out float left, out float right)) return 0;
            float range = (right - left) - (viewR - viewL);
            return range <= 0 ? 0 : Math.Clamp((viewL - left) / range, 0f, 1f);
        }
        set
        {
            if (float.IsNaN(value)) { Log.Warning($"ScrollView on {GameObject}: normalized position NaN ignored; use 0..1"); return; }
            if (!Bounds(out float viewL, out float viewR, out float left, out float right)) return;
            float range = Math.Max(0, (right - left) - (viewR - viewL));
            float target = viewL - Math.Clamp(value, 0f, 1f) * range;
            MoveContent(target - left);
            Velocity = 0;
            if (IsDragging) Reanchor();
        }
    }

    protected internal override void Awake() => _ = Viewport;

    protected internal override void OnEnable()
    {
        Viewport.ScrollView = this;
        Engine.Ui.AddScrollView(this);
    }

    protected internal override void OnDisable()
    {
        if (_rect != null && _rect.ScrollView == this) _rect.ScrollView = null;
        Engine.Ui.RemoveScrollView(this);
        IsDragging = false;
        Velocity = 0;
    }

    /// <summary>Starts a drag anchored where the press began, so the content keeps under the finger.</summary>
    internal void BeginDrag(Vector2 pressScreen, Vector2 screen)
    {
        IsDragging = true;
        _anchorScreen = pressScreen;
        _pointerScreen = screen;
        _reanchor = true;
    }

    private void Reanchor()
    {
        _reanchor = true;
        _anchorScreen = _pointerScreen;
    }

    internal void EndDrag()
    {
        IsDragging = false;
        if (!Horizontal) Velocity = 0;
    }

    internal void PointerMoved(Vector2 screen) => _pointerScreen = screen;

    internal void Step(float dt)
    {
        if (!Bounds(out float viewL, out float viewR, out float left, out float right)) return;
        float viewW = viewR - viewL, contentW = right - left;
        float maxLeft = viewL;
        float minLeft = contentW > viewW ? viewR - contentW : viewL;

        if (IsDragging)
        {
            if (!Horizontal) { Reanchor(); Velocity = 0; return; }
            float px = PointerViewX(_pointerScreen);
            if (_reanchor) { _dragStartPointer = PointerViewX(_anchorScreen); _dragStartLeft = left; _reanchor = false; }
            float desired = _dragStartLeft + (px - _dragStartPointer);
            if (Elasticity <= 0) desired = Math.Clamp(desired, minLeft, maxLeft);
            else if (desired > maxLeft) desired = maxLeft + Rubber(desired - maxLeft, viewW);
            else if (desired < minLeft) desired = minLeft - Rubber(minLeft - desired, viewW);
            if (dt > 0) Velocity += ((desired - left) / dt - Velocity) * Math.Min(1, dt * 10);
            MoveContent(desired - left);
            return;
        }

        if (!Horizontal) { Velocity = 0; return; }
        if (dt <= 0) return;
        float outside = left > maxLeft ? maxLeft - left : left < minLeft ? minLeft - left : 0;
        if (outside != 0)
        {
            float target = left + outside;
            if (Elasticity <= 0) { MoveContent(outside); Velocity = 0; return; }
            float v = Velocity;
            float next = SmoothDamp(left, target, ref v, Elasticity, dt);
            if (MathF.Abs(next - target) < 0.5f) { next = target; v = 0; }
            Velocity = v;
            MoveContent(next - left);
        }
        else if (Velocity != 0)
        {
            if (!Inertia) { Velocity = 0; return; }
            Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (MathF.Abs(Velocity) < 1) { Velocity = 0; return; }
            float move = Velocity * dt;
            // Gliding stops at the edge; the spring takes over only for a drag's overshoot or a fling past it.
            MoveContent(move);
        }
    }

    /// <summary>Viewport edges and content edges, in the viewport's local pixels.</summary>
    private bool Bounds(out float viewL, out float viewR, out float left, out float right)
    {
        viewL = viewR = left = right = 0;
        var content = Content;
        if (content == null || content.GameObject.IsDestroyed) return false;
        var rect = content.GameObject.GetComponent<UIRect>();
        if (rect == null)
        {
            if (!_warnedContent) { _warnedContent = true; Log.Warning($"ScrollView on {GameObject}: content {content.GameObject} has no UIRect; give it one with the strip's size"); }
            return false;
        }
        var vr = Viewport.LocalRect;
        viewL = vr.XMin; viewR = vr.XMax;
        if (!Matrix3x2.Invert(Transform.WorldMatrix, out var toView)) return false;
        var m = content.WorldMatrix * toView;
        var r = rect.LocalRect;
        float a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m).X, b = Vector2.Transform(new Vector2(r.XMax, r.YMin), m).X;
        float c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m).X, d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m).X;
        left = MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
        right = MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
        return true;
    }

    private float PointerViewX(Vector2 screen)
    {
        var world = Engine.Input.ScreenToWorld(screen);
        return Matrix3x2.Invert(Transform.WorldMatrix, out var inv) ? Vector2.Transform(world, inv).X : 0;
    }

    /// <summary>Moves the content by <paramref name="dx"/> viewport pixels.</summary>
    private void MoveContent(float dx)
    {
        if (dx == 0 || !float.IsFinite(dx)) return;
        var content = Content!;
        var world = Vector2.TransformNormal(new Vector2(dx, 0), Transform.WorldMatrix);
        var local = world;
        if (content.Parent != null && Matrix3x2.Invert(content.Parent.WorldMatrix, out var inv)) local = Vector2.TransformNormal(world, inv);
        content.LocalPosition += new Vector3(local.X, local.Y, 0);
    }

    private static float Rubber(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (over * 0.55f / viewSize + 1)) * viewSize;

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if ((target - current > 0) == (output > target)) { output = target; velocity = (output - target) / dt; }
        return output;
    }
}
