using System.Numerics;

namespace KavoHome.Platform.Physics;

/// <summary>
/// A shape in the physics world. It takes part while it is enabled on an active object; its body is the
/// <see cref="Rigidbody"/> on the same object (none = static). Flags and sizes may change at any time:
/// the world reads them at its next step.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger passes through everything and reports overlaps instead of contacts.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>
    /// A platform (a table top, a shelf): solid only to a body whose middle is above its top. A body lower than that
    /// passes in front of it, with no contact, and falls on to whatever is under it.
    /// </summary>
    public bool OneWay { get; set; }

    /// <summary>
    /// Seen only by queries (rays, point overlaps: where a finger is): it makes no contacts and no overlaps, so a
    /// piece moved about by hand (a rolling pin, a bead) holds nothing up wherever it is left, trigger or not.
    /// </summary>
    public bool QueryOnly { get; set; }

    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal int WorldIndex = -1;
    [NonSerialized] internal int Id;
    [NonSerialized] internal Rigidbody? Body;
    [NonSerialized] internal Aabb Box, PrevBox;
    [NonSerialized] internal int CachedVersion = -1;
    [NonSerialized] internal bool ShapeDirty = true;
    [NonSerialized] internal bool HasBox;
    /// <summary>Has a usable box and no switched-off body: seen by pairs and queries this step.</summary>
    [NonSerialized] internal bool InWorld;
    /// <summary>0 static, 1 kinematic, 2 dynamic, refreshed each sync.</summary>
    [NonSerialized] internal byte Mobility;
    [NonSerialized] internal bool BadReported;
    /// <summary>Contacts and overlaps this collider is in now (swap-removed; order kept by the records' serials).</summary>
    [NonSerialized] internal List<PhysicsWorld.ContactRecord>? Contacts;
    /// <summary>Slot in the world's x-sorted list, -1 when out of it.</summary>
    [NonSerialized] internal int SortedIndex = -1;

    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>The world box as of now (refreshed if the transform moved); empty when the shape is unusable.</summary>
    public Aabb Bounds
    {
        get
        {
            Refresh();
            return HasBox ? Box : default;
        }
    }

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    /// <summary>Recomputes the world box when the shape or the transform changed since the last look.</summary>
    internal void Refresh()
    {
        int v = Transform.Version;
        if (!ShapeDirty && v == CachedVersion) return;
        ShapeDirty = false;
        CachedVersion = v;
        HasBox = ComputeBox(out Box);
    }

    /// <summary>Fills the world box; false when the shape cannot collide (bad size, or scaled to nothing).</summary>
    internal abstract bool ComputeBox(out Aabb box);
}

/// <summary>
/// A box, <see cref="Size"/> wide and high around <see cref="Offset"/>, both in the object's local units.
/// The world box follows the transform's position and scale; a rotated object uses the box around the
/// rotated corners.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector2 _offset;
    private Vector2 _size = Vector2.One;

    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset != value) { _offset = value; ShapeDirty = true; World?.Invalidate(WorldIndex); } }
    }

    public Vector2 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; ShapeDirty = true; World?.Invalidate(WorldIndex); } }
    }

    internal override bool ComputeBox(out Aabb box)
    {
        box = default;
        if (!(_size.X > 0 && _size.Y > 0 && float.IsFinite(_size.X) && float.IsFinite(_size.Y)
              && float.IsFinite(_offset.X) && float.IsFinite(_offset.Y)))
        {
            if (!BadReported)
            {
                BadReported = true;
                Engine.Log.Warning(float.IsFinite(_offset.X) && float.IsFinite(_offset.Y)
                    ? $"collider of '{Name}' has size {FormatSize(_size)}; give its box a size"
                    : $"collider of '{Name}' has offset {_offset}; give its box a finite offset");
            }
            return false;
        }
        BadReported = false;

        var m = Transform.WorldMatrix;
        var half = _size * 0.5f;
        var centre = Vector2.Transform(_offset, m);
        // Half extents of the transformed box: each axis gathers the absolute contributions of both local axes.
        float hx = MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y;
        float hy = MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y;
        if (!(hx > 0 && hy > 0) || !float.IsFinite(hx) || !float.IsFinite(hy) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y))
            return false;
        box = new Aabb(new Vector2(centre.X - hx, centre.Y - hy), new Vector2(centre.X + hx, centre.Y + hy));
        return true;
    }

    private static string FormatSize(Vector2 s) =>
        s.X == s.Y ? s.X.ToString(System.Globalization.CultureInfo.InvariantCulture)
                   : FormattableString.Invariant($"{s.X} x {s.Y}");
}
