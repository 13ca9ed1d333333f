using System.Numerics;

namespace KavoHome.Platform;

/// <summary>An axis-aligned rectangle by its edges (y up).</summary>
public readonly record struct Rect(float XMin, float YMin, float XMax, float YMax)
{
    public float Width => XMax - XMin;
    public float Height => YMax - YMin;
    public Vector2 Center => new((XMin + XMax) * 0.5f, (YMin + YMax) * 0.5f);
    public Vector2 Size => new(Width, Height);
    public Vector2 Min => new(XMin, YMin);
    public Vector2 Max => new(XMax, YMax);

    /// <summary>Edges count as inside, so a tap on the seam of two buttons goes to the top one.</summary>
    public bool Contains(Vector2 p) => p.X >= XMin && p.X <= XMax && p.Y >= YMin && p.Y <= YMax;

    public bool Overlaps(Rect o) => o.XMin <= XMax && o.XMax >= XMin && o.YMin <= YMax && o.YMax >= YMin;

    public Rect Intersect(Rect o) =>
        new(MathF.Max(XMin, o.XMin), MathF.Max(YMin, o.YMin), MathF.Max(MathF.Max(XMin, o.XMin), MathF.Min(XMax, o.XMax)), MathF.Max(MathF.Max(YMin, o.YMin), MathF.Min(YMax, o.YMax)));

    public override string ToString() => $"({XMin:0.###}, {YMin:0.###})..({XMax:0.###}, {YMax:0.###})";
}
