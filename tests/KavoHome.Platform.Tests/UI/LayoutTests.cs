/*
 * Checks where canvas elements land, what gets drawn and what a steady frame costs, by running a
 * headless engine. Most scenes are built in the callback given to the UiKit constructor, which
 * runs it and then steps the host once, so the first frame is over when the constructor returns.
 * Later changes to transforms, sizes or the screen are followed by another step before world
 * rectangles or the canvas size are read again. The expected numbers rest on 1080 canvas pixels
 * spanning 10 world units, so 108 pixels make one unit.
 */
using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Platform.Tests.UI;

public class LayoutTests
{
    [Fact]
    public void The_canvas_maps_1080_pixels_to_10_units_follows_the_camera_and_the_aspect()
    {
        // The null is only a placeholder: the constructor runs the callback before it returns, so
        // the variable is set by the time the asserts use it.
        Image img = null!;
        var kit = new UiKit(k =>
        {
            var cam = k.Engine.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            cam.Transform.LocalPosition = new Vector3(3, 1, -10);
            img = k.Image("img", new Vector2(108, 0), new Vector2(216, 108));
            // With the pivot in the lower left corner, the element's position is that corner and
            // the rectangle grows right and up from it.
            img.Rect.Pivot = new Vector2(0, 0);
        });
        Assert.Equal(10f / 1080f, kit.Canvas.Transform.LocalScale.X, 6);
        Assert.Equal(new Vector2(3, 1), new Vector2(kit.Canvas.Transform.Position.X, kit.Canvas.Transform.Position.Y));
        // The camera's x of 3 plus 108 / 108 gives a left edge of 4, and 216 pixels add 2 units.
        // The bottom sits at the camera's y of 1, and 108 pixels add 1.
        var r = img.Rect.WorldRect;
        Assert.Equal(4f, r.XMin, 4);
        Assert.Equal(6f, r.XMax, 4);
        Assert.Equal(1f, r.YMin, 4);
        Assert.Equal(2f, r.YMax, 4);

        kit.Engine.Screen.SetSize(1000, 1000);
        kit.Host.Step();
        // The height stays at 1080 and the width follows the aspect: a square screen gives 1080 *
        // 1 = 1080.
        Assert.Equal(1080f, kit.Canvas.CanvasWidth, 3);
        Assert.Equal(new Vector2(1080, 1080), kit.Canvas.Rect.Size);
    }

    private sealed class StartReader : Component
    {
        /// <summary>
        /// Stays at zero until Start runs, so the non-zero values expected below also prove that it
        /// ran.
        /// </summary>
        public Vector3 SeenAtStart;
        protected internal override void Start() => SeenAtStart = Transform.Position;
    }

    [Fact]
    public void A_canvas_is_in_place_from_its_enable_so_a_child_reads_its_world_place_right_in_its_first_start()
    {
        StartReader reader = null!;
        new UiKit(k =>
        {
            var cam = k.Engine.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            cam.Transform.LocalPosition = new Vector3(2, 0, -10);
            // This canvas is made after the camera has been moved and before any frame has run, so
            // the child's Start can read the right place only if the canvas is already positioned
            // and scaled by then.
            var late = k.Engine.CreateObject("LateCanvas").AddComponent<Canvas>();
            var child = k.Engine.CreateObject("child", late.Transform);
            child.Transform.LocalPosition = new Vector3(216, 108, 0);
            reader = child.AddComponent<StartReader>();
        });
        // 2 from the camera plus 216 / 108 gives 4, and 0 plus 108 / 108 gives 1.
        Assert.Equal(4f, reader.SeenAtStart.X, 4);
        Assert.Equal(1f, reader.SeenAtStart.Y, 4);
    }

    [Fact]
    public void World_rectangles_follow_moves_of_the_element_and_its_parents()
    {
        Image parent = null!, child = null!;
        var kit = new UiKit(k =>
        {
            parent = k.Image("parent", Vector2.Zero, new Vector2(100, 100));
            child = k.Image("child", new Vector2(54, 0), new Vector2(108, 108), parent.Transform);
        });
        // The child's centre is at 54 and half its width is 54, so its left edge starts at 0.
        Assert.Equal(0f, child.Rect.WorldRect.XMin, 4);
        parent.Transform.LocalPosition = new Vector3(108, 0, 0);
        kit.Host.Step();
        Assert.Equal(1f, child.Rect.WorldRect.XMin, 4);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        kit.Host.Step();
        // The parent's scale of 2 doubles the child's 108 pixels, or 1 unit, to 2 units; halving
        // its size below brings it back to 1.
        Assert.Equal(2f, child.Rect.WorldRect.Width, 4);
        child.Rect.Size = new Vector2(54, 54);
        kit.Host.Step();
        Assert.Equal(1f, child.Rect.WorldRect.Width, 4);
    }

    [Fact]
    public void A_missing_sprite_shows_nothing_and_logs_once_naming_the_object()
    {
        Image img = null!;
        var kit = new UiKit(k =>
        {
            img = k.Image("lamp", Vector2.Zero, new Vector2(100, 100));
            img.Sprite = k.Engine.Assets.GetSprite("no_such_art");
        });
        // Several frames are run so that a message repeated per frame would push the counts below
        // past 1.
        kit.Host.Step(5);
        Assert.DoesNotContain(img, kit.Engine.Ui.DrawList);
        Assert.Equal(1, kit.Log.Count("'Canvas/lamp'"));
        Assert.Equal(1, kit.Log.Count("no_such_art"));

        kit.Engine.Assets.RegisterSprite("no_such_art", 50, 50);   // the host fills it in late: the same handle comes alive
        kit.Host.Step();
        Assert.Contains(img, kit.Engine.Ui.DrawList);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0f)]
    [InlineData(2.5f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_held_in_range(float given, float expected)
    {
        var kit = new UiKit();
        var img = kit.Image("bar", Vector2.Zero, new Vector2(200, 20));
        img.FillAmount = given;
        Assert.Equal(expected, img.FillAmount);
        // Filling crops rather than squashes: at 0.3 the drawn width is 60 of 200 and the
        // texture's right edge moves to 0.3 as well.
        Assert.Equal(200 * expected, img.DrawRect.Width, 3);
        Assert.Equal(expected, img.UvRect.XMax);
    }

    [Fact]
    public void Native_size_and_preserve_aspect_follow_the_sprite()
    {
        var kit = new UiKit();
        var sprite = kit.Engine.Assets.RegisterSprite("chair", 216, 108, pixelsPerUnit: 54);
        var img = kit.Image("chair", Vector2.Zero, new Vector2(10, 10));
        img.Sprite = sprite;
        // 216 / 54 by 108 / 54 is 4 by 2 world units, which at 108 canvas pixels a unit makes 432
        // by 216.
        img.SetNativeSize();
        Assert.Equal(new Vector2(432, 216), img.Rect.Size);   // 2 world units by 1 at its own pixels per unit
        img.Rect.Size = new Vector2(400, 400);
        img.PreserveAspect = true;
        // The 2:1 sprite fills the 400 width and takes only 200 of the height, centred on the
        // pivot; the four numbers are the left, bottom, right and top edges.
        Assert.Equal(new Rect(-200, -100, 200, 100), img.DrawRect);
    }

    [Fact]
    public void The_draw_list_is_hierarchy_order_and_holds_canvas_borne_particles_in_place()
    {
        var kit = new UiKit(k =>
        {
            var panel = k.Image("panel", Vector2.Zero, new Vector2(400, 400));
            k.Add<Text>("title", new Vector2(0, 150), new Vector2(300, 60), panel.Transform).Value = "Stars";
            var sparkles = k.Engine.CreateObject("sparkles", panel.Transform);
            UIRect.Of(sparkles);
            sparkles.AddComponent<ParticleEffect>();
            k.Add<Text>("empty", Vector2.Zero, new Vector2(10, 10), panel.Transform);   // no text: nothing to draw
            k.Image("front", Vector2.Zero, new Vector2(50, 50));
        });
        // A parent comes before its children and siblings keep creation order, so the particles
        // fall between the title and the later image instead of after all the images.
        Assert.Equal(new[] { "panel", "title", "sparkles", "front" }, kit.Engine.Ui.DrawList.Select(c => c.Name));
    }

    [Fact]
    public void A_steady_frame_of_layout_and_hit_tests_allocates_nothing()
    {
        var kit = new UiKit(k =>
        {
            for (int i = 0; i < 50; i++)
            {
                // Centres are 10 pixels apart and buttons 40 wide, so neighbours overlap and a
                // probe in the row meets several candidates.
                var b = k.Button("b" + i, new Vector2(i * 10 - 250, 0), new Vector2(40, 40));
                k.Add<Text>("t", Vector2.Zero, new Vector2(30, 30), b.Transform).Value = "x";
            }
        });
        var ui = kit.Engine.Ui;
        // One unmeasured pass first, so that one-time costs such as JIT compilation or growing
        // buffers don't count against the steady state.
        ui.Layout();
        ui.HitTest(UiKit.Screen(0, 0));
        var (bytes, _) = SteadyAllocation.Of(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                ui.Layout();
                // The probe moves from x 0 to 99, within the row's span of -270 to 260, so the hit
                // test doesn't keep repeating a single point.
                ui.HitTest(UiKit.Screen(i, 0));
            }
        });
        Assert.Equal(0, bytes);
    }
}
