using System.Numerics;

namespace KavoHome.Platform;

/// <summary>
/// Placement of a scene object: local position (x, y and a depth z), rotation in degrees about z and scale,
/// relative to the parent. World values are derived and cached; a change marks the subtree stale.
/// Children are ordered: index 0 is drawn first, the last child in front.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> Children = new();

    private bool _dirty = true;
    private Matrix3x2 _world;
    private float _worldZ;
    private float _worldRotation;
    private Vector3 _lossyScale;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent => _parent;
    public Transform Root => _parent == null ? this : _parent.Root;
    public int ChildCount => Children.Count;
    public Transform GetChild(int index) => Children[index];
    /// <summary>Bumped on every change of this transform or an ancestor, so caches can tell they are stale.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = Sanitize(value, _localPosition); MarkDirty(); } }
    }

    /// <summary>Degrees about the z axis, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation != value && float.IsFinite(value)) { _localRotation = value; MarkDirty(); } }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = Sanitize(value, _localScale); MarkDirty(); } }
    }

    public Vector3 Position
    {
        get { Refresh(); return new Vector3(_world.M31, _world.M32, _worldZ); }
        set
        {
            value = Sanitize(value, Position);
            if (_parent == null) { LocalPosition = value; return; }
            var p = _parent;
            p.Refresh();
            Matrix3x2.Invert(p._world, out var inv);
            var xy = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            float sz = p._lossyScale.Z == 0 ? 1 : p._lossyScale.Z;
            LocalPosition = new Vector3(xy.X, xy.Y, (value.Z - p._worldZ) / sz);
        }
    }

    public float Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (!float.IsFinite(value)) return;
            LocalRotation = _parent == null ? value : value - _parent.Rotation;
        }
    }

    /// <summary>The product of the scales down the hierarchy (rotation ignored).</summary>
    public Vector3 LossyScale { get { Refresh(); return _lossyScale; } }

    public Matrix3x2 WorldMatrix { get { Refresh(); return _world; } }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    public void Translate(Vector3 delta) => LocalPosition += delta;

    public void RotateBy(float degrees) => LocalRotation += degrees;

    /// <summary>Moves this object under <paramref name="parent"/> (null = scene root).</summary>
    /// <param name="worldPositionStays">keep the world placement (true) or keep the local values (false)</param>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant '{parent!.GameObject.Name}'");

        Vector3 worldPos = default, worldScale = default;
        float worldRot = 0;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        if (_parent != null) RemoveKeepingOrder(_parent.Children, this);
        else GameObject.Scene?.RemoveRoot(GameObject);
        _parent = parent;
        if (parent != null) parent.Children.Add(this);
        else GameObject.Scene?.AddRoot(GameObject);
        if (parent != null && parent.GameObject.Scene != GameObject.Scene) GameObject.MoveToScene(parent.GameObject.Scene);

        MarkDirty();
        if (worldPositionStays)
        {
            if (parent != null)
            {
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
                _localRotation = worldRot - parent.Rotation;
                MarkDirty();
            }
            else { _localScale = worldScale; _localRotation = worldRot; MarkDirty(); }
            Position = worldPos;
        }
        GameObject.OnParentChanged();
    }

    /// <summary>
    /// Removes one item from an ordered list, looking from the end: what is torn down back to front (a scene, a
    /// container's children) leaves in O(1) each, so leaving a big scene stays linear.
    /// </summary>
    internal static void RemoveKeepingOrder(List<Transform> list, Transform t)
    {
        int i = list.LastIndexOf(t);
        if (i >= 0) list.RemoveAt(i);
    }

    public int GetSiblingIndex() => _parent != null ? _parent.Children.IndexOf(this) : GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = _parent != null ? _parent.Children : GameObject.Scene?.Roots;
        if (list == null) return;
        RemoveKeepingOrder(list, this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.Children) if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        Version++;
        if (_dirty) { PropagateVersion(); return; }
        _dirty = true;
        for (int i = 0; i < Children.Count; i++) Children[i].MarkDirty();
    }

    private void PropagateVersion()
    {
        for (int i = 0; i < Children.Count; i++) { Children[i].Version++; Children[i].PropagateVersion(); }
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        if (_parent == null)
        {
            _world = local; _worldZ = _localPosition.Z; _worldRotation = _localRotation; _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _world = local * _parent._world;
            _worldZ = _parent._worldZ + _localPosition.Z * _parent._lossyScale.Z;
            _worldRotation = _parent._worldRotation + _localRotation;
            _lossyScale = _localScale * _parent._lossyScale;
        }
        _dirty = false;
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private Vector3 Sanitize(Vector3 value, Vector3 fallback) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) ? value : ReportBad(value, fallback);

    private Vector3 ReportBad(Vector3 value, Vector3 fallback)
    {
        GameObject.Engine.Log.Warning($"'{GameObject.Name}': ignored a non-finite placement {value}; keeping {fallback}");
        return fallback;
    }

    public override string ToString() => $"Transform of {GameObject}";
}
