using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Game.shell;

/// <summary>Keeps a button a fixed distance from the left or right edge of its canvas, whatever the window's width.</summary>
public sealed class EdgeAnchor : Component
{
    /// <summary>-1 = the left edge, 1 = the right edge.</summary>
    public int Side = 1;
    /// <summary>From the edge to the element's centre, in canvas px.</summary>
    public float Inset = 130f;

    protected override void LateUpdate()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null) return;
        float x = Math.Sign(Side) * (canvas.CanvasWidth / 2 - Inset);
        var p = Transform.LocalPosition;
        if (p.X != x) Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
