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

    protected override void LateUpdate() => Place();

    private void Place()
    {
        // Under the canvas directly or under a node at its centre: the edge is half the canvas's width away.
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null) return;
        float x = Math.Sign(Side) * (canvas.CanvasWidth / 2 - Inset);
        var p = Transform.LocalPosition;
        if (p.X != x) Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
