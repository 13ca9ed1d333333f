using System.Numerics;
using KavoHome.Game.ads;
using KavoHome.Platform;

namespace KavoHome.Game.shell;

/// <summary>
/// Keeps a panel whole on screen: shrinks it evenly when the window is narrower than it needs (a 4:3 window is
/// 1440 canvas px wide), and moves it off a banner that is showing, shrinking it further when the height left is
/// less than its own, so no title or button sits under an ad. At 16:9 and wider, with no banner up, it keeps its
/// own size and place.
/// </summary>
public sealed class FitToScreen : Component
{
    /// <summary>The width the panel needs in canvas px, its margins and side buttons included; 0 for any width.</summary>
    public float NeededWidth = 1920f;
    /// <summary>The object's own scale at full size.</summary>
    public Vector3 BaseScale = Vector3.One;
    /// <summary>The object's own height in its parent at full size; it only moves down or up from there.</summary>
    public float BaseY;
    /// <summary>How far a child (a close button on the corner) reaches above the panel's own top, in its px.</summary>
    public float TopOverhang;

    /// <summary>Canvas px kept free between a panel and the banner.</summary>
    public const float BannerGap = 12f;

    public static FitToScreen Keep(GameObject o, float neededWidth)
    {
        var fit = o.AddComponent<FitToScreen>();
        fit.NeededWidth = neededWidth;
        fit.BaseScale = o.Transform.LocalScale;
        fit.BaseY = o.Transform.LocalPosition.Y;
        fit.Fit();
        return fit;
    }

    // On enable too, so a panel that opens is in place on its first frame.
    protected override void OnEnable() => Fit();
    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null) return;
        float s = NeededWidth > 0 ? Math.Min(1f, canvas.CanvasWidth / NeededWidth) : 1f;

        var (offset, chain) = CanvasSpace.OfParents(Transform, canvas);
        if (chain.X == 0 || chain.Y == 0) return; // hidden by a zero scale; nothing to fit

        var rect = GetComponent<UIRect>();
        if (rect == null) return;
        var local = rect.LocalRect;
        float toCanvasX = Math.Abs(BaseScale.X * chain.X), toCanvasY = Math.Abs(BaseScale.Y * chain.Y);
        float centreX = offset.X + chain.X * Transform.LocalPosition.X;
        float halfWidth = (local.XMax - local.XMin) * toCanvasX * s / 2;
        float localTop = local.YMax + Math.Max(0, TopOverhang);
        float height = (localTop - local.YMin) * toCanvasY * s;
        // From the pivot to the middle of the panel, in canvas px at scale s.
        float pivotToMiddle = (local.YMin + localTop) / 2 * toCanvasY * s;

        float top = Canvas.ReferenceHeight / 2, bottom = -top;
        Span<Rect> banners = stackalloc Rect[2];
        int n = BannerSpace.Showing(Engine, banners, canvas);
        for (int i = 0; i < n; i++)
        {
            var b = banners[i];
            if (b.XMax <= centreX - halfWidth || b.XMin >= centreX + halfWidth) continue;
            if (b.YMin + b.YMax > 0) top = Math.Min(top, b.YMin - BannerGap);
            else bottom = Math.Max(bottom, b.YMax + BannerGap);
        }
        float room = top - bottom;
        if (height > room && height > 0 && room > 0)
        {
            float shrink = room / height;
            s *= shrink; height = room; pivotToMiddle *= shrink;
        }

        float middle = offset.Y + chain.Y * BaseY + pivotToMiddle;
        middle = Math.Clamp(middle, bottom + height / 2, Math.Max(bottom + height / 2, top - height / 2));
        float y = (middle - pivotToMiddle - offset.Y) / chain.Y;

        var scale = new Vector3(BaseScale.X * s, BaseScale.Y * s, BaseScale.Z);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        var p = Transform.LocalPosition;
        if (p.Y != y) Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}
