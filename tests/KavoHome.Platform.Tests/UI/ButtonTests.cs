/*
 * Checks button behaviour from pointer input to listener calls: what counts as a click, which
 * object receives it, how listeners may change while firing, and how a pressed button is drawn.
 * Each test builds a small scene through UiKit's callback, feeds pointer positions given in canvas
 * coordinates, and steps the host so that the engine handles them. Counters or lists captured by
 * the listeners record what was called.
 */
using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Platform.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The points are set so the buttons never overlap: 200 wide around their centres, A spans x
    /// from -300 to -100 and B from 100 to 300, while Outside lies well above both.
    /// </summary>
    private static readonly Vector2 A = new(-200, 0), B = new(200, 0), Outside = new(0, 400);

    public static TheoryData<string, Vector2[], bool, int, int> Cases => new()
    {
        // name, pointer path (down, moves..., up), A interactable, clicks on A, clicks on B
        { "down and up on A", new[] { A, A }, true, 1, 0 },
        { "small wobble inside A", new[] { A, A + new Vector2(20, 10), A }, true, 1, 0 },
        { "down on A, up on B", new[] { A, B }, true, 0, 0 },
        { "down on A, out and back", new[] { A, Outside, A }, true, 0, 0 },
        { "down outside, up on A", new[] { Outside, A }, true, 0, 0 },
        { "A not interactable", new[] { A, A }, false, 0, 0 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_click_is_down_and_up_on_the_same_button(string name, Vector2[] path, bool interactable, int clicksA, int clicksB)
    {
        int a = 0, b = 0;
        var kit = new UiKit(k =>
        {
            var ba = k.Button("A", A, new Vector2(200, 100));
            var bb = k.Button("B", B, new Vector2(200, 100));
            ba.Interactable = interactable;
            ba.OnClick.AddListener(() => a++);
            bb.OnClick.AddListener(() => b++);
        });
        kit.Down(path[0]);
        // Only the points between first and last are moves. A path of two points skips the loop,
        // so the pointer goes up at the second point without a move before it.
        for (int i = 1; i < path.Length - 1; i++) kit.Move(path[i]);
        kit.Up(path[^1]);
        kit.Host.Step();
        // Both counts are compared at once, so a release on B after a press on A must leave B
        // without a click as well.
        Assert.True((a, b) == (clicksA, clicksB), $"{name}: A {a}, B {b}");
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_click()
    {
        int clicks = 0;
        var kit = new UiKit(k => k.Button("A", A, new Vector2(200, 100)).OnClick.AddListener(() => clicks++));
        // Both changes are fed before any step, so a single frame sees the press and the release
        // together. Looking only at whether the pointer is down at the frame's end would miss the
        // tap.
        kit.Engine.Input.Feed(true, UiKit.Screen(A));
        kit.Engine.Input.Feed(false, UiKit.Screen(A));
        kit.Host.Step();
        // The flags describe the frame just run, so they are read before the next step.
        Assert.True(kit.Engine.Input.PressedThisFrame && kit.Engine.Input.ReleasedThisFrame);
        kit.Host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_tapped_button_is_the_current_selection_while_the_handler_runs()
    {
        var seen = new List<string?>();
        var kit = new UiKit(k =>
        {
            // The selection is read inside the handler, as code shared by several buttons would do
            // to learn which one was tapped.
            Action handler = () => seen.Add(k.Engine.Ui.CurrentSelection?.Name);
            k.Button("door1", A, new Vector2(100, 100)).OnClick.AddListener(handler);
            k.Button("door2", B, new Vector2(100, 100)).OnClick.AddListener(handler);
        });
        kit.Tap(B);
        kit.Tap(A);
        Assert.Equal(new[] { "door2", "door1" }, seen);
        kit.Tap(Outside);
        Assert.Null(kit.Engine.Ui.CurrentSelection);
    }

    [Fact]
    public void Listeners_are_added_and_removed_at_run_time_and_a_throwing_one_does_not_stop_the_others()
    {
        var calls = new List<string>();
        // Assigned in the builder callback below. The local functions capture the variable, not
        // its value, so they see the button by the time they run.
        Button button = null!;
        // Changes the list while it is being called: it takes itself out and appends Third, which
        // therefore runs after "last" on the second tap.
        void First() { calls.Add("first"); button.OnClick.RemoveListener(First); button.OnClick.AddListener(Third); }
        void Third() => calls.Add("third");
        var kit = new UiKit(k => button = k.Button("b", A, new Vector2(100, 100)));
        button.OnClick.AddListener(First);
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => calls.Add("last"));

        kit.Tap(A);
        Assert.Equal(new[] { "first", "last" }, calls);   // changes made while firing apply from the next click
        Assert.True(kit.Log.Contains("boom"));
        calls.Clear();
        kit.Tap(A);
        Assert.Equal(new[] { "last", "third" }, calls);
        button.OnClick.RemoveAllListeners();
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_graphic_on_top_blocks_the_button_only_when_it_is_a_raycast_target(bool coverIsTarget, int clicks)
    {
        int n = 0;
        var kit = new UiKit(k =>
        {
            k.Button("button", A, new Vector2(200, 200)).OnClick.AddListener(() => n++);
            // Added after the button and larger than it (300 against 200), so it lies on top and
            // covers the whole button; only RaycastTarget decides whether the tap gets through.
            k.Image("cover", A, new Vector2(300, 300)).RaycastTarget = coverIsTarget;
        });
        kit.Tap(A);
        Assert.Equal(clicks, n);
    }

    [Fact]
    public void A_label_child_of_the_button_passes_the_tap_to_it()
    {
        int n = 0;
        var kit = new UiKit(k =>
        {
            var b = k.Button("button", A, new Vector2(200, 100));
            b.OnClick.AddListener(() => n++);
            var label = k.Add<Text>("label", Vector2.Zero, new Vector2(180, 80), b.Transform);
            label.Value = "Play";
        });
        // Confirms that the label really is the topmost hit, so the click counted below must have
        // reached the button through its child.
        Assert.Equal("label", kit.Engine.Ui.HitTest(UiKit.Screen(A))!.Name);
        kit.Tap(A);
        Assert.Equal(1, n);
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_the_component_it_was_wired_to()
    {
        Counter original = null!;
        Button template = null!;
        var kit = new UiKit(k =>
        {
            template = k.Button("item", A, new Vector2(100, 100));
            original = template.GameObject.AddComponent<Counter>();
            // The listener is bound to a component on the template itself. Instantiating must
            // point it at the copy's own Counter, or tapping the copy would raise the template's
            // count.
            template.OnClick.AddListener(original.Hit);
        });
        var copy = kit.Engine.Instantiate(template.GameObject, kit.Canvas.Transform);
        // A copy starts at the template's place; moving it to B makes sure the tap can reach only
        // the copy.
        copy.Transform.LocalPosition = new Vector3(B, 0);
        kit.Host.Step();
        kit.Tap(B);
        Assert.Equal(0, original.Hits);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Hits);
    }

    [Fact]
    public void A_pressed_button_shrinks_when_drawn_but_keeps_its_transform_and_hit_area()
    {
        Button b = null!;
        var kit = new UiKit(k => b = k.Button("b", A, new Vector2(200, 100)));
        // Taken before the press, to compare with the area while the button is held.
        var rect = b.Rect.WorldRect;
        // The half-width is 100, so at 99 from the centre any shrinking of the hit area by more
        // than 1% would leave the pointer outside.
        kit.Down(A + new Vector2(99, 0));        // near the edge: shrinking must not cancel the press
        kit.Host.Step(10);
        Assert.True(b.IsPressed);
        Assert.Equal(1f, b.PressAmount);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal(rect, b.Rect.WorldRect);
        // M11 carries the horizontal scale here, so a smaller value in the draw matrix shows that
        // the shrinking happens in drawing alone, while the transform keeps its scale of one.
        Assert.True(b.Rect.DrawMatrix.M11 < b.Transform.WorldMatrix.M11);
        Assert.NotEqual(Color.White, ((Graphic)b.GetComponent<Image>()!).DrawColor);
        int n = 0;
        b.OnClick.AddListener(() => n++);
        kit.Up(A + new Vector2(99, 0));
        kit.Host.Step(10);
        Assert.Equal(1, n);
        Assert.Equal(0f, b.PressAmount);
        // Once released and given frames to settle, the button is drawn exactly where its
        // transform puts it again.
        Assert.Equal(b.Transform.WorldMatrix, b.Rect.DrawMatrix);
    }

    /// <summary>
    /// Keeps its count per instance, so the template and its copy can be told apart by which one
    /// was hit.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Hits;
        public void Hit() => Hits++;
    }
}
