using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Desktop.Input;

/// <summary>
/// The mouse wheel and trackpad scroll the horizontal scroll view under the pointer (a room's stage): a wheel
/// notch down, or a swipe to the right, moves the view right by <see cref="CanvasPixelsPerNotch"/>. A view that is
/// locked (<see cref="ScrollView.Horizontal"/> off) or being dragged is left alone.
/// </summary>
public sealed class WheelScroller
{
    public const float CanvasPixelsPerNotch = 150f;

    private readonly Engine _engine;

    public WheelScroller(Engine engine) => _engine = engine;

    /// <summary>
    /// Scrolls by <paramref name="notches"/> (x to the right, y up/away, as the wheel reports) at a screen position.
    /// Returns the scroll view moved, or null when there was none to move.
    /// </summary>
    public ScrollView? Scroll(Vector2 screen, Vector2 notches)
    {
        float steps = notches.X - notches.Y;
        if (steps == 0 || !float.IsFinite(steps)) return null;
        var view = ViewUnder(screen);
        if (view == null || !view.Horizontal || view.IsDragging || view.Content == null) return null;

        var viewport = view.Viewport;
        var content = view.Content.GameObject.GetComponent<UIRect>();
        if (content == null || viewport.Height <= 0) return null;
        float range = content.WorldRect.Width - viewport.WorldRect.Width;
        if (range <= 0) return null;
        float worldPerPixel = viewport.WorldRect.Height / viewport.Height;
        float before = view.HorizontalNormalizedPosition;
        view.HorizontalNormalizedPosition = Math.Clamp(before + steps * CanvasPixelsPerNotch * worldPerPixel / range, 0f, 1f);
        return view;
    }

    private ScrollView? ViewUnder(Vector2 screen)
    {
        for (var t = _engine.Ui.HitTest(screen)?.Transform; t != null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<ScrollView>();
            if (s != null && s.IsActiveAndEnabled) return s;
        }
        return null;
    }
}
