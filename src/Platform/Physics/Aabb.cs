using System.Numerics;

namespace KavoHome.Platform.Physics;

/// <summary>An axis-aligned box in world units.</summary>
public struct Aabb
{
    public Vector2 Min, Max;

    public Aabb(Vector2 min, Vector2 max) { Min = min; Max = max; }

    public readonly Vector2 Center => (Min + Max) * 0.5f;
    public readonly Vector2 Size => Max - Min;

    /// <summary>Edges count as inside, so a body resting on a floor keeps touching it.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public readonly bool Overlaps(in Aabb o) => Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y;

    public void Translate(Vector2 d) { Min += d; Max += d; }

    public override readonly string ToString() => $"({Min.X:0.###}, {Min.Y:0.###})..({Max.X:0.###}, {Max.Y:0.###})";
}
