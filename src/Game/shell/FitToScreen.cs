using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Game.shell;

/// <summary>
/// Shrinks a panel evenly when the window is narrower than the panel needs (a 4:3 window is 1440 canvas px wide),
/// so its buttons stay on screen; at 16:9 and wider it keeps its own size.
/// </summary>
public sealed class FitToScreen : Component
{
    /// <summary>The width the panel needs in canvas px, its margins and side buttons included.</summary>
    public float NeededWidth = 1920f;
    /// <summary>The object's own scale at full size.</summary>
    public Vector3 BaseScale = Vector3.One;

    public static FitToScreen Keep(GameObject o, float neededWidth)
    {
        var fit = o.AddComponent<FitToScreen>();
        fit.NeededWidth = neededWidth;
        fit.BaseScale = o.Transform.LocalScale;
        return fit;
    }

    protected override void LateUpdate()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null || !(NeededWidth > 0)) return;
        float s = Math.Min(1f, canvas.CanvasWidth / NeededWidth);
        var scale = new Vector3(BaseScale.X * s, BaseScale.Y * s, BaseScale.Z);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}
