/*
 * Checks that a mouse wheel or trackpad moves a horizontal ScrollView's content directly and
 * within its limits. Stage builds a headless scene with the strip and the button and hands back
 * the host, the view and the strip. The tests then give WheelScroller a pointer position and a
 * delta, and check the returned view and how far the strip's local X has moved.
 */
using System.Numerics;
using KavoHome.Desktop.Input;
using KavoHome.Platform;

namespace KavoHome.Desktop.Tests;

public class WheelScrollerTests
{
    /// <summary>A full-screen stage 1920 px wide with a 3840 px strip, centred, and a button beside it.</summary>
    private static HeadlessHost Stage(out ScrollView view, out Transform content)
    {
        // A lambda can't assign out parameters, so the scene's builder fills these locals and they
        // are copied out after the steps.
        ScrollView? v = null;
        Transform? c = null;
        var host = new HeadlessHost(new[]
        {
            new SceneDefinition("stage", e =>
            {
                var cam = e.CreateObject("Main Camera");
                cam.Tag = Camera.MainCameraTag;
                cam.AddComponent<Camera>();
                var canvas = e.CreateObject("Canvas").AddComponent<Canvas>().Transform;
                var stage = e.CreateObject("Stage", canvas);
                stage.AddComponent<UIRect>().Size = new Vector2(1920, 900);
                // The stage spans -360 to 540 from the canvas centre and the button -540 to -360,
                // so a pointer is over one or the other.
                stage.Transform.LocalPosition = new Vector3(0, 90, 0);
                v = stage.AddComponent<ScrollView>();
                var strip = e.CreateObject("Content", stage.Transform);
                var image = strip.AddComponent<Image>();
                image.Rect.Size = new Vector2(3840, 900);
                v.Content = strip.Transform;
                c = strip.Transform;
                var button = e.CreateObject("Button", canvas);
                button.Transform.LocalPosition = new Vector3(0, -450, 0);
                button.AddComponent<Image>().Rect.Size = new Vector2(400, 180);
            }),
        });
        host.Step(2);
        view = v!;
        content = c!;
        return host;
    }

    /// <summary>
    /// One unit of delta moves 150 px: -2 gives -300. The centred strip sticks out (3840 - 1920) /
    /// 2 = 960 px on each side, so -100 stops at -960 rather than -15000.
    /// </summary>
    [Theory]
    [InlineData(0, -2, -300)]  // two notches down: the view moves right, the strip left
    [InlineData(0, 1, 150)]    // a notch up: back to the left
    [InlineData(3, 0, -450)]   // a trackpad swipe to the right
    [InlineData(0, -100, -960)] // far past the end: held at the strip's edge
    public void The_wheel_moves_the_strip_under_the_pointer(float dx, float dy, float moved)
    {
        var host = Stage(out var view, out var content);
        float before = content.LocalPosition.X;
        var scroller = new WheelScroller(host.Engine);
        Assert.Same(view, scroller.Scroll(new Vector2(960, 400), new Vector2(dx, dy)));
        Assert.Equal(moved, content.LocalPosition.X - before, 1);
        host.Step();
        Assert.Equal(moved, content.LocalPosition.X - before, 1); // no glide or spring-back afterwards
    }

    [Fact]
    public void Nothing_moves_off_the_stage_or_while_the_stage_is_locked()
    {
        var host = Stage(out var view, out var content);
        var scroller = new WheelScroller(host.Engine);
        float before = content.LocalPosition.X;
        Assert.Null(scroller.Scroll(new Vector2(960, 1040), new Vector2(0, -2))); // over the button
        // The pointer is back over the stage in the next call, so the lock alone accounts for the
        // null.
        view.Horizontal = false;
        Assert.Null(scroller.Scroll(new Vector2(960, 400), new Vector2(0, -2)));
        Assert.Null(scroller.Scroll(new Vector2(960, 400), Vector2.Zero));
        Assert.Equal(before, content.LocalPosition.X);
    }
}
