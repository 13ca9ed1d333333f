using System.Numerics;
using KavoHome.Game.ads;
using KavoHome.Platform;

namespace KavoHome.Game.shell;

/// <summary>
/// Keeps a room's stage in the part of the screen the banners leave it: exactly as wide as the window (narrower
/// windows included, so the stage shows what the window shows), and as tall as the height between a banner at the
/// top edge and one at the bottom, the whole room scaled to fit there, as a letterbox beside the banner would. So no
/// banner lies over a wall or the floor of the room however it is scrolled, and the controls of the floor strip
/// (<see cref="FloorStrip"/>) move with the stage. The fit changes only while no finger is down, so nothing jumps
/// under a drag, and the view stays at the same point of its scroll (an end stays an end).
/// </summary>
public sealed class StageFit : Component
{
    /// <summary>The stage's scale on the canvas: 1 with no banner at an edge.</summary>
    public float Scale { get; private set; } = 1;
    /// <summary>The canvas height of the stage's middle: 0 with no banner at an edge.</summary>
    public float Middle { get; private set; }

    /// <summary>The canvas height of a height given in the stage's own px (the floor strip's, say).</summary>
    public float CanvasY(float stageY) => Middle + Scale * stageY;

    /// <summary>The stage of the room loaded now, kept in <paramref name="cache"/>; null outside the rooms.</summary>
    public static StageFit? Of(Engine engine, ref StageFit? cache) =>
        cache is { IsDestroyed: false } ? cache : cache = engine.FindObjectOfType<StageFit>();

    // On enable too, so a room entered with a banner up shows its first frame fitted.
    protected override void OnEnable() => Fit(anew: true);
    protected override void LateUpdate() => Fit(anew: false);

    private void Fit(bool anew)
    {
        var canvas = GetComponentInParent<Canvas>();
        var rect = GetComponent<UIRect>();
        if (canvas == null || rect == null) return;
        float height = Canvas.ReferenceHeight;
        var (top, bottom) = BannerSpace.EdgeStrips(Engine);
        float free = height - top - bottom;
        float scale = free > 0 ? free / height : 1, middle = free > 0 ? (bottom - top) / 2 : 0;
        bool refit = scale != Scale || middle != Middle;
        if (refit && !anew && Engine.Input.Held) (scale, middle, refit) = (Scale, Middle, false);

        var scroll = GetComponent<ScrollView>();
        float? at = refit && scroll != null ? scroll.HorizontalNormalizedPosition : null;
        (Scale, Middle) = (scale, middle);
        var t = Transform;
        var localScale = new Vector3(scale, scale, 1);
        if (t.LocalScale != localScale) t.LocalScale = localScale;
        var p = t.LocalPosition;
        if (p.X != 0 || p.Y != middle) t.LocalPosition = new Vector3(0, middle, p.Z);
        var size = new Vector2(canvas.CanvasWidth / scale, height);
        if (rect.Size != size) rect.Size = size;
        if (at is { } position) scroll!.HorizontalNormalizedPosition = position;
    }
}
