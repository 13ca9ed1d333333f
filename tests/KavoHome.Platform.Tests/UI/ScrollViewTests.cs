/*
 * Exercises horizontal scrolling in ScrollView through a headless engine: dragging, gliding, edge
 * stretch, switching off, normalized position and clipping. Each test builds its own Rooms, feeds
 * pointer input through UiKit, which runs a frame per input, then reads Left or the view's state.
 * The strip is 2000 px wider than the viewport, so Left rests between 0 and -2000.
 */
using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Platform.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 1000 px viewport at the canvas centre over a 3000 px strip whose left edge starts at the viewport's.</summary>
    private sealed class Rooms
    {
        public readonly UiKit Kit;
        public ScrollView View = null!;
        public Image Strip = null!;
        public Button Fixture = null!;
        public int Clicks;

        /// <summary>
        /// The callback runs inside UiKit's constructor, before Kit is assigned, so it must build
        /// through k. View comes first because the strip is parented to it.
        /// </summary>
        public Rooms()
        {
            Kit = new UiKit(k =>
            {
                View = k.Add<ScrollView>("rooms", Vector2.Zero, new Vector2(1000, 600));
                Strip = k.Image("content", new Vector2(-500, 0), new Vector2(3000, 600), View.Transform);
                // With the pivot on the left edge, the strip's local X is that edge's position,
                // which Left relies on.
                Strip.Rect.Pivot = new Vector2(0, 0.5f);
                View.Content = Strip.Transform;
                Fixture = k.Button("cabinet", new Vector2(700, 0), new Vector2(200, 200), Strip.Transform);
                Fixture.OnClick.AddListener(() => Clicks++);
            });
        }

        /// <summary>Content left edge relative to the viewport's left edge, in px (0 = aligned, negative = scrolled right).</summary>
        public float Left => Strip.Transform.LocalPosition.X + 500;
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_and_a_press_that_drags_is_no_click()
    {
        var r = new Rooms();
        // The press at x 200 lands on the cabinet, which spans 100 to 300, so zero clicks shows
        // that the drag cancelled one.
        r.Kit.Drag(new Vector2(200, 0), new Vector2(-100, 0), 10, release: false);
        Assert.Equal(-300f, r.Left, 1);
        Assert.True(r.View.IsDragging);
        r.Kit.Up(new Vector2(-100, 0));
        Assert.Equal(0, r.Clicks);
        Assert.False(r.View.IsDragging);
    }

    [Fact]
    public void Released_in_motion_it_glides_on_slows_down_and_stops()
    {
        var r = new Rooms();
        r.Kit.Drag(new Vector2(300, 0), new Vector2(0, 0), 5);  // 60 px a frame, about 3,600 px/s
        float atRelease = r.Left;
        // Leftward motion is negative. The release repeats the last position, so the speed has to
        // survive a frame without movement.
        Assert.True(r.View.Velocity < -500, $"velocity {r.View.Velocity}");
        r.Kit.Host.Step(10);
        float later = r.Left;
        Assert.True(later < atRelease - 100, $"{atRelease} -> {later}");
        r.Kit.Host.Advance(5);
        Assert.Equal(0f, r.View.Velocity);
        float still = r.Left;
        r.Kit.Host.Step(10);
        Assert.Equal(still, r.Left);
        Assert.InRange(r.View.HorizontalNormalizedPosition, 0f, 1f);
        Assert.InRange(r.Left, -2000.5f, 0.5f);
    }

    [Theory]
    [InlineData(300f)]     // past the left edge
    [InlineData(-2600f)]   // past the right edge (the strip has 2000 px to give)
    public void Past_an_edge_it_stretches_less_than_the_pointer_and_springs_back(float pull)
    {
        var r = new Rooms();
        r.Kit.Drag(new Vector2(0, 0), new Vector2(pull, 0), 20, release: false);
        float edge = pull > 0 ? 0 : -2000;
        float over = MathF.Abs(r.Left - edge);
        // The pointer goes 300 px beyond the edge in the first case and 2600 - 2000 = 600 px in
        // the second; the stretch must stay below that.
        Assert.True(over > 10 && over < MathF.Abs(pull) - MathF.Abs(edge), $"overshoot {over}");
        r.Kit.Up(new Vector2(pull, 0));
        r.Kit.Host.Advance(1.5f);
        Assert.Equal(edge, r.Left, 1);
        Assert.Equal(pull > 0 ? 0f : 1f, r.View.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Switched_off_mid_drag_the_content_stops_following_and_resumes_without_a_jump()
    {
        var r = new Rooms();
        var blocker = r.View.GameObject.AddComponent<Blocker>();
        r.Kit.Host.Step();
        r.Kit.Drag(new Vector2(200, 0), new Vector2(100, 0), 5, release: false);
        Assert.Equal(-100f, r.Left, 1);

        blocker.Block = true;                       // e.g. a character picked up: switched off every frame
        for (int i = 1; i <= 5; i++) r.Kit.Move(new Vector2(100 - i * 40, 0));
        Assert.Equal(-100f, r.Left, 1);
        Assert.Equal(0f, r.View.Velocity);

        blocker.Block = false;
        // The pointer rests at -100 for a frame while Blocker turns scrolling back on. The next
        // move adds 50 px, taking Left from -100 to -150; counting from the press at 200 would
        // give -350.
        r.Kit.Move(new Vector2(-100, 0));
        r.Kit.Move(new Vector2(-150, 0));
        Assert.Equal(-150f, r.Left, 1);             // only the 50 px moved while on
        r.Kit.Up(new Vector2(-150, 0));
        Assert.Equal(0, r.Clicks);
    }

    [Fact]
    public void Switched_off_when_released_it_does_not_glide()
    {
        var r = new Rooms();
        var blocker = r.View.GameObject.AddComponent<Blocker>();
        r.Kit.Drag(new Vector2(300, 0), new Vector2(0, 0), 5, release: false);
        blocker.Block = true;
        r.Kit.Up(new Vector2(0, 0));
        float at = r.Left;
        // Scrolling is on again before these frames run, so any leftover velocity would show up as
        // movement.
        blocker.Block = false;
        r.Kit.Host.Step(20);
        Assert.Equal(at, r.Left, 1);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, -1000f)]
    [InlineData(1f, 1f, -2000f)]
    [InlineData(-3f, 0f, 0f)]
    [InlineData(7f, 1f, -2000f)]
    public void The_normalized_position_reads_and_sets_0_to_1(float set, float read, float left)
    {
        var r = new Rooms();
        // Values outside 0 to 1 are clamped: -3 reads back as 0 and 7 as 1. Left is -2000 times
        // the result, so 0.5 gives -1000.
        r.View.HorizontalNormalizedPosition = set;
        Assert.Equal(read, r.View.HorizontalNormalizedPosition, 4);
        Assert.Equal(left, r.Left, 2);
        r.Kit.Host.Step(30);
        Assert.Equal(left, r.Left, 2);
    }

    [Fact]
    public void A_tap_on_a_fixture_in_the_strip_clicks_and_content_outside_the_viewport_is_not_hit()
    {
        var r = new Rooms();
        r.Kit.Tap(new Vector2(200, 0));            // the cabinet sits at strip x 700 = canvas x 200
        Assert.Equal(1, r.Clicks);
        var far = r.Kit.Image("far", new Vector2(1100, 0), new Vector2(100, 100), r.Strip.Transform);   // canvas x 600: right of the viewport
        r.Kit.Host.Step();
        Assert.True(far.Rect.HasClip);
        Assert.Null(r.Kit.Engine.Ui.HitTest(UiKit.Screen(600, 0)));
        // The same point now hits the image, which shows that clipping caused the null result
        // above.
        r.View.ClipContent = false;
        r.Kit.Host.Step();
        Assert.Same(far, r.Kit.Engine.Ui.HitTest(UiKit.Screen(600, 0)));
    }

    private sealed class Blocker : Component
    {
        public bool Block;
        /// <summary>
        /// Overwrites Horizontal on every update, so tests set Block instead. It needs a ScrollView
        /// on the same object.
        /// </summary>
        protected internal override void Update() => GetComponent<ScrollView>()!.Horizontal = !Block;
    }
}
