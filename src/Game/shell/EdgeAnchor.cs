using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Game.shell;

/// <summary>
/// Keeps a control a fixed distance from the left or right edge of its canvas, whatever the window's shape
/// (4:3 to 2.4:1): arrows, the chooser, the trophies, counters. The canvas is always 1080 px tall, so only the
/// sideways place depends on the window.
/// </summary>
public sealed class EdgeAnchor : Component
{
    public const int Left = -1, Right = 1;

    /// <summary><see cref="Left"/> or <see cref="Right"/>.</summary>
    public int Side = Right;
    /// <summary>From the edge to the element's pivot, in canvas px.</summary>
    public float Inset = 130f;

    /// <summary>Anchors <paramref name="o"/> and puts it in place at once, so it is right on the first frame too.</summary>
    public static EdgeAnchor Keep(GameObject o, int side, float inset)
    {
        var anchor = o.GetComponent<EdgeAnchor>() ?? o.AddComponent<EdgeAnchor>();
        anchor.Side = side;
        anchor.Inset = inset;
        anchor.Place();
        return anchor;
    }

    // On enable too, so a panel that opens has its controls in place before the first tap on them.
    protected override void OnEnable() => Place();
    protected override void LateUpdate() => Place();

    private void Place()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null) return;
        float target = Math.Sign(Side) * (canvas.CanvasWidth / 2 - Inset);
        var (offset, scale) = CanvasSpace.OfParents(Transform, canvas);
        if (scale.X == 0) return; // hidden by a zero scale; nothing to place
        float x = (target - offset.X) / scale.X;
        var p = Transform.LocalPosition;
        if (p.X != x) Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
