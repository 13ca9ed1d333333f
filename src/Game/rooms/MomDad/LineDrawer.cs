using System.Numerics;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.MomDad;

/// <summary>
/// A drawn line's points. Drawing is switched off when the room starts and nothing switches it on; on the first
/// release of the pointer the line is tidied (when <see cref="simplifyLine"/> is set) and the drawer stops.
/// </summary>
public sealed class LineDrawer : Component
{
    private static LineDrawer? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<LineDrawer?> instancePerLaunch = new(null);
    public static LineDrawer? Instacne => instance;

    [MayBeEmpty("holds only what is drawn")]
    public List<Vector2> line = new();
    public bool simplifyLine;
    public float simplifyTolerance = 0.02f;
    public Vector2 mousePosition;
    public bool isDraw;

    protected override void Start()
    {
        instance = this;
        isDraw = false;
    }

    protected override void Update()
    {
        if (isDraw && Engine.Input.Held)
        {
            mousePosition = Engine.Input.WorldPosition;
            line.Add(mousePosition);
        }
        if (!Engine.Input.ReleasedThisFrame) return;
        if (simplifyLine) Simplify(line, simplifyTolerance);
        Enabled = false;
    }

    /// <summary>Drops the points that lie within <paramref name="tolerance"/> of the line through their neighbours kept.</summary>
    public static void Simplify(List<Vector2> points, float tolerance)
    {
        if (points.Count < 3) return;
        var keep = new bool[points.Count];
        keep[0] = keep[^1] = true;
        Mark(points, 0, points.Count - 1, tolerance, keep);
        int w = 0;
        for (int i = 0; i < points.Count; i++) if (keep[i]) points[w++] = points[i];
        points.RemoveRange(w, points.Count - w);
    }

    private static void Mark(List<Vector2> p, int first, int last, float tolerance, bool[] keep)
    {
        if (last - first < 2) return;
        int far = -1;
        float farthest = tolerance;
        for (int i = first + 1; i < last; i++)
        {
            float d = DistanceToLine(p[i], p[first], p[last]);
            if (d > farthest) { farthest = d; far = i; }
        }
        if (far < 0) return;
        keep[far] = true;
        Mark(p, first, far, tolerance, keep);
        Mark(p, far, last, tolerance, keep);
    }

    private static float DistanceToLine(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.Length();
        if (len < 1e-6f) return Vector2.Distance(p, a);
        return MathF.Abs(ab.X * (p.Y - a.Y) - ab.Y * (p.X - a.X)) / len;
    }
}
