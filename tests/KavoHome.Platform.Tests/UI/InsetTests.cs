using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Platform.Tests.UI;

/// <summary>
/// Canvases drawn beside the UI system's insets: smaller, at the screen's own shape, between the insets; nothing of
/// them shows or takes a touch past their edges; a canvas that does not take them still covers the screen.
/// </summary>
public class InsetTests
{
    public static TheoryData<float, float> Insets() => new()
    {
        { 135, 0 },   // a banner at the top of a 1080 px screen
        { 0, 162 },   // a wider one at the bottom
        { 100, 50 },  // one at each edge
    };

    private static Vector2 ScreenOf(UiKit kit, Graphic g)
    {
        var r = g.Rect.WorldRect;
        return kit.Engine.Input.WorldToScreen(new Vector2((r.XMin + r.XMax) / 2, (r.YMin + r.YMax) / 2));
    }

    [Theory]
    [MemberData(nameof(Insets))]
    public void A_canvas_keeps_its_size_in_px_and_is_drawn_smaller_between_the_insets(float top, float bottom)
    {
        Image inside = null!, past = null!, cover = null!;
        Canvas whole = null!;
        var kit = new UiKit(k =>
        {
            inside = k.Image("inside", new Vector2(300, 200), new Vector2(100, 100));
            // Wholly past the canvas's left edge once it is drawn smaller (the canvas is 1920 px wide).
            past = k.Image("past", new Vector2(-1000, 0), new Vector2(60, 60));
            whole = k.Engine.CreateObject("Whole").AddComponent<Canvas>();
            whole.TakesInsets = false;
            cover = k.Image("cover", Vector2.Zero, new Vector2(1920, 1080), whole.Transform);
            cover.RaycastTarget = false;
        });
        var e = kit.Engine;
        Assert.Equal(UiKit.Screen(300, 200), ScreenOf(kit, inside), new Vector2Comparer(0.01f));

        e.Ui.Insets = (top, bottom);
        kit.Host.Step();
        float free = 1080 - top - bottom, s = free / 1080;
        Assert.True(kit.Canvas.IsInset);
        Assert.Equal(1920, kit.Canvas.CanvasWidth, 3);
        Assert.Equal(new Vector2(1920, 1080), kit.Canvas.Rect.Size);
        var drawn = kit.Canvas.Rect.WorldRect;
        var a = e.Input.WorldToScreen(new Vector2(drawn.XMin, drawn.YMax));
        var b = e.Input.WorldToScreen(new Vector2(drawn.XMax, drawn.YMin));
        Assert.Equal(top, a.Y, 2);
        Assert.Equal(1080 - bottom, b.Y, 2);
        Assert.Equal(1920 * s, b.X - a.X, 2);
        Assert.Equal(960, (a.X + b.X) / 2, 2);

        // A child is where its canvas px say, scaled about the middle of the part between the insets.
        var at = ScreenOf(kit, inside);
        Assert.Equal(960 + 300 * s, at.X, 2);
        Assert.Equal(top + free / 2 - 200 * s, at.Y, 2);
        Assert.Equal(new Vector2(300, 200), kit.Canvas.ScreenToCanvas(at), new Vector2Comparer(0.01f));
        Assert.Same(inside, e.Ui.HitTest(at));
        // What lies past its edges is clipped: not drawn, not hit.
        var beyond = ScreenOf(kit, past);
        Assert.True(beyond.X < a.X, $"the test piece is not past the edge: {beyond.X} of {a.X}");
        Assert.True(past.Rect.HasClip && !past.Rect.ClipRect.Overlaps(past.Rect.WorldRect));
        Assert.Null(e.Ui.HitTest(beyond));
        // The canvas that does not take the insets still covers the whole screen.
        Assert.False(whole.IsInset);
        var w = cover.Rect.WorldRect;
        Assert.Equal(0, e.Input.WorldToScreen(new Vector2(w.XMin, w.YMax)).Y, 2);
        Assert.Equal(1080, e.Input.WorldToScreen(new Vector2(w.XMin, w.YMin)).Y, 2);

        e.Ui.Insets = default;
        kit.Host.Step();
        Assert.False(kit.Canvas.IsInset);
        Assert.Equal(UiKit.Screen(300, 200), ScreenOf(kit, inside), new Vector2Comparer(0.01f));
    }

    [Theory]
    [InlineData(-40, 0)]     // a negative inset counts as none
    [InlineData(600, 600)]   // insets that leave no height are not taken
    public void Insets_out_of_range_leave_the_canvas_on_the_whole_screen(float top, float bottom)
    {
        var kit = new UiKit();
        kit.Engine.Ui.Insets = (top, bottom);
        kit.Host.Step();
        Assert.Equal((Math.Max(0, top), Math.Max(0, bottom)), kit.Engine.Ui.Insets);
        Assert.False(kit.Canvas.IsInset);
        var drawn = kit.Canvas.Rect.WorldRect;
        Assert.Equal(0, kit.Engine.Input.WorldToScreen(new Vector2(drawn.XMin, drawn.YMax)).Y, 2);
        Assert.Equal(1080, kit.Engine.Input.WorldToScreen(new Vector2(drawn.XMin, drawn.YMin)).Y, 2);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;
        public int GetHashCode(Vector2 obj) => 0;
    }
}
