using System.Numerics;
using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.progress;

/// <summary>
/// How high a room's counter (the hearts counter, the star bar) stands: in its corner at the top of the screen, or,
/// while a banner showing would cover it there, down in the strip of floor at the bottom edge, beside the ways out,
/// at the same distance from its edge. Just below a top banner it would hide the stars, pictures and cupboards on
/// the walls; below the floor line nothing a child plays with ever stands. It changes place only while no finger is
/// down and no star flies to the bar, so nothing jumps under a drag and a star lands where the bar is.
/// </summary>
public sealed class CounterPlace : Component
{
    /// <summary>Canvas height of its middle in its corner, and in the floor strip.</summary>
    public float CornerY, StripY;

    /// <summary>True while it stands in the floor strip.</summary>
    public bool InStrip { get; private set; }

    private readonly List<star_gotopos> _stars = new();

    public static CounterPlace Keep(GameObject o, float cornerY, float stripY)
    {
        var place = o.AddComponent<CounterPlace>();
        (place.CornerY, place.StripY) = (cornerY, stripY);
        place.Place(anew: true);
        return place;
    }

    // Shown anew, it takes its place at once.
    protected override void OnEnable() => Place(anew: true);
    protected override void LateUpdate() => Place(anew: false);

    private void Place(bool anew)
    {
        var canvas = GetComponentInParent<Canvas>();
        var rect = GetComponent<UIRect>();
        if (canvas == null || rect == null) return;
        var (offset, chain) = CanvasSpace.OfParents(Transform, canvas);
        if (chain.X == 0 || chain.Y == 0) return; // hidden by a zero scale

        bool inStrip = Covered(rect, offset, chain, CornerY) && !Covered(rect, offset, chain, StripY);
        if (!anew && (inStrip == InStrip || Busy())) return;
        InStrip = inStrip;
        float y = ((inStrip ? StripY : CornerY) - offset.Y) / chain.Y;
        var p = Transform.LocalPosition;
        if (p.Y != y) Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    /// <summary>Whether a banner showing would cover the counter with its middle at canvas height <paramref name="y"/>.</summary>
    private bool Covered(UIRect rect, Vector2 offset, Vector2 chain, float y)
    {
        var local = rect.LocalRect;
        float sx = Math.Abs(chain.X * Transform.LocalScale.X), sy = Math.Abs(chain.Y * Transform.LocalScale.Y);
        float x = offset.X + chain.X * Transform.LocalPosition.X, gap = FitToScreen.BannerGap;
        return BannerSpace.ShowingCovers(Engine, new Rect(x + local.XMin * sx - gap, y + local.YMin * sy - gap,
                                                          x + local.XMax * sx + gap, y + local.YMax * sy + gap), GetComponentInParent<Canvas>());
    }

    /// <summary>A finger is down (a drag, a swipe) or a star's copy is on its way to the bar.</summary>
    private bool Busy() => Engine.Input.Held || star_gotopos.AnyFlying(Engine, _stars);
}
