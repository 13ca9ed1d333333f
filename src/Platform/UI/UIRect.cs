using System.Numerics;

namespace KavoHome.Platform;

/// <summary>
/// The rectangle of a UI element in canvas pixels: <see cref="Size"/> around the <see cref="Pivot"/> (0..1 of the
/// size; 0.5, 0.5 = centred). The element's position is its transform's local position, in the parent's canvas
/// pixels; the canvas root's scale turns pixels into world units. Graphics, buttons and scroll views add one
/// to their object when it has none.
///
/// The layout pass (<see cref="UiSystem"/>, each LateUpdate) fills in the world corners and bounds, the draw
/// order, the canvas and the clip rectangle; the renderer and the hit test read them.
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 _size = new(100, 100);
    private Vector2 _pivot = new(0.5f, 0.5f);

    [NonSerialized] internal int ShapeVersion;
    [NonSerialized] internal int CachedTransformVersion = -1, CachedShapeVersion = -1;
    [NonSerialized] internal Graphic? Graphic;
    [NonSerialized] internal Button? Button;
    [NonSerialized] internal ScrollView? ScrollView;
    [NonSerialized] internal ParticleEffect? Particles;
    [NonSerialized] private bool _warnedSize;
    [NonSerialized] private Vector2 _bl, _tl, _tr, _br;

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) { Warn($"ignored the non-finite size {value}"); return; }
            if (value.X < 0 || value.Y < 0) { Warn($"size {value} is negative; held at 0"); value = Vector2.Max(value, Vector2.Zero); }
            if (_size == value) return;
            _size = value;
            ShapeVersion++;
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) { Warn($"ignored the non-finite pivot {value}"); return; }
            if (_pivot == value) return;
            _pivot = value;
            ShapeVersion++;
        }
    }

    public float Width => _size.X;
    public float Height => _size.Y;

    /// <summary>The rectangle in this element's own canvas pixels (origin at the pivot).</summary>
    public Rect LocalRect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, (1 - _pivot.X) * _size.X, (1 - _pivot.Y) * _size.Y);

    // ---- written by the layout pass ----

    /// <summary>Bounds of the element in world units, from its transform (press feedback not included).</summary>
    public Rect WorldRect { get; private set; }
    /// <summary>Local canvas pixels to world units, including a pressed button's feedback scale: what to draw with.</summary>
    public Matrix3x2 DrawMatrix { get; internal set; } = Matrix3x2.Identity;
    /// <summary>The canvas this element was laid out under (null when it is under none, or inactive).</summary>
    public Canvas? Canvas { get; internal set; }
    /// <summary>Position in the frame's draw order (0 first).</summary>
    public int DrawOrder { get; internal set; }
    /// <summary>Whether a scroll view clips this element, and to which world rectangle.</summary>
    public bool HasClip { get; internal set; }
    public Rect ClipRect { get; internal set; }
    /// <summary>Frame number of the last layout that reached this element.</summary>
    public long LaidOutFrame { get; internal set; } = -1;
    /// <summary>True when the world corners are an axis-aligned box (no rotation), so the bounds are exact.</summary>
    public bool IsAxisAligned { get; private set; } = true;

    /// <summary>World corners: bottom left, top left, top right, bottom right.</summary>
    public Vector2 BottomLeft => _bl;
    public Vector2 TopLeft => _tl;
    public Vector2 TopRight => _tr;
    public Vector2 BottomRight => _br;

    /// <summary>Exact test of a world point against the (possibly rotated) rectangle and its clip.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        // A rectangle squashed to nothing (scale 0 hides an element) covers no point, not even its centre.
        var r = WorldRect;
        if (!(r.Width > 0 && r.Height > 0)) return false;
        if (!r.Contains(world)) return false;
        if (HasClip && !ClipRect.Contains(world)) return false;
        if (IsAxisAligned) return true;
        if (!Matrix3x2.Invert(Transform.WorldMatrix, out var inv)) return false;
        return LocalRect.Contains(Vector2.Transform(world, inv));
    }

    /// <summary>Recomputes the world geometry when the transform or the shape changed since last time.</summary>
    internal void RefreshGeometry()
    {
        var t = Transform;
        int version = t.Version;
        if (version == CachedTransformVersion && ShapeVersion == CachedShapeVersion) return;
        CachedTransformVersion = version;
        CachedShapeVersion = ShapeVersion;
        var m = t.WorldMatrix;
        var r = LocalRect;
        _bl = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        _tl = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        _tr = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        _br = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        WorldRect = new Rect(
            MathF.Min(MathF.Min(_bl.X, _tl.X), MathF.Min(_tr.X, _br.X)),
            MathF.Min(MathF.Min(_bl.Y, _tl.Y), MathF.Min(_tr.Y, _br.Y)),
            MathF.Max(MathF.Max(_bl.X, _tl.X), MathF.Max(_tr.X, _br.X)),
            MathF.Max(MathF.Max(_bl.Y, _tl.Y), MathF.Max(_tr.Y, _br.Y)));
        IsAxisAligned = m.M12 == 0 && m.M21 == 0;
    }

    // A particle effect added before its UIRect finds it here.
    protected internal override void OnEnable()
    {
        if (Particles == null && GetComponent<ParticleEffect>() is { IsActiveAndEnabled: true } p) Particles = p;
    }

    private void Warn(string what)
    {
        if (_warnedSize) return;
        _warnedSize = true;
        Engine.Log.Warning($"UIRect on {GameObject}: {what}; give it a finite, non-negative size");
    }

    /// <summary>The UIRect of <paramref name="owner"/>, added when it has none.</summary>
    internal static UIRect Of(GameObject owner) => owner.GetComponent<UIRect>() ?? owner.AddComponent<UIRect>();
}
