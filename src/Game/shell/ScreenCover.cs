using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Game.shell;

/// <summary>
/// Keeps a full-screen picture covering its canvas whatever the window's shape: at 16:9 it is drawn at its own
/// size; a wider window scales it up (cropping a little at the top and bottom) rather than showing bars.
/// </summary>
public sealed class ScreenCover : Component
{
    /// <summary>The picture's own size in canvas px.</summary>
    public Vector2 DesignSize = new(1920, 1080);
    /// <summary>A plain layer (a dimming panel) may stretch; a picture keeps its aspect.</summary>
    public bool KeepAspect = true;
    /// <summary>Exactly the canvas's width, narrower windows included: a room's stage shows what the window shows.</summary>
    public bool MatchWidth;

    protected override void LateUpdate()
    {
        var canvas = GetComponentInParent<Canvas>();
        var rect = GetComponent<UIRect>();
        if (canvas == null || rect == null || DesignSize.X <= 0 || DesignSize.Y <= 0) return;
        float width = MatchWidth ? canvas.CanvasWidth : Math.Max(DesignSize.X, canvas.CanvasWidth);
        var size = KeepAspect
            ? new Vector2(width, width * DesignSize.Y / DesignSize.X)
            : new Vector2(width, Math.Max(DesignSize.Y, Canvas.ReferenceHeight));
        if (rect.Size != size) rect.Size = size;
    }
}
