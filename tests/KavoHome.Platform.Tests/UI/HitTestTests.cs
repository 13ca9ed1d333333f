/*
 * Checks which graphic the UI reports under a point: the one drawn on top, judged by its real
 * shape and by the order of canvases. UiKit builds the scene and turns canvas pixels into screen
 * points, and the tests then ask the UI's HitTest directly. Changes made after the build are
 * followed by a host step, so that the layout has taken them in.
 */
using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Platform.Tests.UI;

public class HitTestTests
{
    [Fact]
    public void The_top_most_target_takes_the_pointer_later_siblings_and_children_on_top()
    {
        Image back = null!, front = null!, child = null!, ghost = null!;
        var kit = new UiKit(k =>
        {
            back = k.Image("back", Vector2.Zero, new Vector2(400, 400));
            front = k.Image("front", new Vector2(150, 0), new Vector2(200, 200));
            child = k.Image("child", new Vector2(0, 50), new Vector2(50, 50), back.Transform);
            // Created last and larger than the rest, it would win everywhere if its raycast flag
            // were ignored.
            ghost = k.Image("ghost", Vector2.Zero, new Vector2(1000, 1000));
            ghost.RaycastTarget = false;
        });
        var ui = kit.Engine.Ui;
        // x 100 lies in both back (-200 to 200) and front (50 to 250).
        Assert.Same(front, ui.HitTest(UiKit.Screen(100, 0)));     // later sibling over the earlier one
        Assert.Same(child, ui.HitTest(UiKit.Screen(0, 50)));      // child over its parent
        Assert.Same(back, ui.HitTest(UiKit.Screen(-150, -150)));
        Assert.Null(ui.HitTest(UiKit.Screen(450, 0)));            // only the non-target is there
        Assert.True(front.Rect.DrawOrder > child.Rect.DrawOrder && child.Rect.DrawOrder > back.Rect.DrawOrder);

        // With front inactive, the same point must fall through to back.
        front.GameObject.SetActive(false);
        kit.Host.Step();
        Assert.Same(back, ui.HitTest(UiKit.Screen(100, 0)));
    }

    [Fact]
    public void An_element_scaled_to_nothing_is_not_hit_even_at_its_centre()
    {
        Image back = null!, hidden = null!;
        var kit = new UiKit(k =>
        {
            back = k.Image("back", Vector2.Zero, new Vector2(400, 400));
            hidden = k.Image("hidden", Vector2.Zero, new Vector2(200, 200));
            // Scaled to zero, the rectangle shrinks to the very point tested below, so only a rule
            // for empty shapes keeps it from being hit.
            hidden.Transform.LocalScale = Vector3.Zero;
        });
        Assert.Same(back, kit.Engine.Ui.HitTest(UiKit.Screen(0, 0)));
    }

    [Fact]
    public void Canvases_stack_by_sort_order_not_creation_order()
    {
        Image low = null!, high = null!;
        var kit = new UiKit(k =>
        {
            var top = k.Engine.CreateObject("Top").AddComponent<Canvas>();
            top.SortOrder = 5;
            // It is made before low, so by creation order alone low would be on top.
            high = k.Image("high", Vector2.Zero, new Vector2(100, 100), top.Transform);
            low = k.Image("low", Vector2.Zero, new Vector2(100, 100));   // on the first canvas, sort order 0
        });
        Assert.Same(high, kit.Engine.Ui.HitTest(UiKit.Screen(0, 0)));
        var draw = kit.Engine.Ui.DrawList;
        Assert.True(draw.ToList().IndexOf(low) < draw.ToList().IndexOf(high));
        // 10 is now above the other canvas's 5, and the result must turn round without anything
        // being recreated.
        kit.Canvas.SortOrder = 10;
        kit.Host.Step();
        Assert.Same(low, kit.Engine.Ui.HitTest(UiKit.Screen(0, 0)));
    }

    [Fact]
    public void A_rotated_element_is_hit_inside_its_turned_rectangle_only()
    {
        Image bar = null!;
        var kit = new UiKit(k =>
        {
            bar = k.Image("bar", Vector2.Zero, new Vector2(400, 40));
            bar.Transform.LocalRotation = 45;
        });
        var ui = kit.Engine.Ui;
        // This point is about 141 from the centre along the bar, within its half length of 200;
        // the next is as far off sideways, where the half height is only 20.
        Assert.Same(bar, ui.HitTest(UiKit.Screen(100, 100)));    // on the diagonal
        Assert.Null(ui.HitTest(UiKit.Screen(100, -100)));        // inside the bounds, off the bar
    }

    [Fact]
    public void The_pointer_over_ui_flag_follows_the_hit_test()
    {
        var kit = new UiKit(k => k.Image("panel", Vector2.Zero, new Vector2(100, 100)));
        // Feed only hands over the pointer position; the flag is read after the step.
        kit.Engine.Input.Feed(false, UiKit.Screen(0, 0));
        kit.Host.Step();
        Assert.True(kit.Engine.Ui.IsPointerOverUi);
        kit.Engine.Input.Feed(false, UiKit.Screen(300, 0));
        kit.Host.Step();
        Assert.False(kit.Engine.Ui.IsPointerOverUi);
    }
}
