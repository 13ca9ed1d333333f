/*
 * Runs the visual effects frame by frame and compares position, rotation, scale, colour or sprite
 * with values worked out by hand. Each test builds an EffectScene whose callback adds and sets up
 * a component on the target object; Begin starts it, and the target's transform is then read
 * through scene.T. StepTo goes to an absolute frame number, while Host.Step moves on from the
 * present frame, so many expectations are written as sums of waits and legs at 60 frames a second.
 * SlideEffect keeps its done flag in a static member, so that flag belongs to no single scene.
 */
using System.Numerics;
using KavoHome.Game.effects;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.Tests.Effects;

/// <summary>The effects with fields and sequences: clouds, hints, to-and-fro, blink, fire, the configurable mover, the slide.</summary>
public class EffectBehaviourTests
{
    /// <summary>
    /// The length of one frame in seconds. The blink test uses it as its tolerance, since a change
    /// can only show on a frame.
    /// </summary>
    private const float Dt = 1f / 60;

    [Fact]
    public void A_cloud_glides_to_its_final_point_then_starts_again_from_its_initial_point()
    {
        var scene = new EffectScene((_, o) =>
        {
            var c = o.AddComponent<CloudEffect>();
            (c.initialx, c.initialy, c.finalx, c.finaly, c.time) = (10, 3, -10, 4, 2);
        }, at: new Vector3(0, 3, 0)).Begin();

        // First glide from where it was placed: 0 to -10 in 2 s, linear.
        scene.StepTo(60);
        // Frame 60 is 1 s into the 2 s glide, so x is halfway from 0 to -10 and y halfway from 3
        // to 4. The initial point at x = 10 plays no part in this first glide.
        Assert.Equal(-5f, scene.T.Position.X, 2);
        Assert.Equal(3.5f, scene.T.Position.Y, 2);
        // As the glide ends it is back at the initial point and sets off again, the full 20 units in 2 s.
        scene.StepTo(121);
        // The second glide covers 20 units in 120 frames, about 0.17 a frame, so the range leaves
        // room for a step or so after the restart at 10.
        Assert.InRange(scene.T.Position.X, 9.7f, 10f);
        scene.StepTo(180);
        // An hour-glass check of the second glide: 60 frames in, it has covered 10 of its 20
        // units, from 10 to 0.
        Assert.Equal(0f, scene.T.Position.X, 2);
        Assert.Equal(3.5f, scene.T.Position.Y, 1);
        scene.StepTo(600);
        // After some five glides, the exact spot depends on how each restart falls on a frame, so
        // just the range is checked.
        Assert.InRange(scene.T.Position.X, -10f, 10f);
    }

    [Fact]
    public void A_cloud_with_time_0_never_drifts()
    {
        var scene = new EffectScene((_, o) =>
        {
            var c = o.AddComponent<CloudEffect>();
            (c.initialx, c.initialy, c.finalx, c.finaly, c.time) = (10, 0, -10, 0, 0);
        }, at: new Vector3(3, 0, 0)).Begin();
        for (int i = 0; i < 120; i++)
        {
            scene.Host.Step();
            float x = scene.T.Position.X;
            // The object was placed at x = 3, so this also demands that it has left its starting
            // place by the first frame. A glide of no length must jump from point to point and
            // show nothing in between.
            Assert.True(x == 10 || x == -10, $"frame {i}: the cloud is at {x}, between its two points");
        }
        Assert.DoesNotContain(scene.Host.LogSink.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void An_indicator_waits_a_tenth_of_a_second_then_swings_there_and_back()
    {
        var scene = new EffectScene((_, o) =>
        {
            var fx = o.AddComponent<IndicatorEffect>();
            (fx.xAxis, fx.yAxis, fx.time) = (0, 0.3f, 0.5f);
        }, at: new Vector3(1, 2, 0)).Begin();
        scene.StepTo(5);
        // The wait of 0.1 s lasts 6 frames, so at frame 5 nothing may have moved.
        Assert.Equal(2f, scene.T.Position.Y);
        // Its tween is made when the 0.1 s wait is over (frame 7) and takes its first step then: linear, 0.5 s a half swing.
        scene.StepTo(6 + 15);
        // A half swing of 0.5 s is 30 frames, so 15 frames in, half of the 0.3 is covered: 2.15.
        Assert.Equal(2.15f, scene.T.Position.Y, 3);
        scene.StepTo(6 + 30);
        Assert.Equal(2.3f, scene.T.Position.Y, 3);
        scene.StepTo(6 + 45);
        Assert.Equal(2.15f, scene.T.Position.Y, 3);
        scene.StepTo(6 + 61);
        // At 60 frames the hint is back at 2; one frame later it is already rising again by 0.3 /
        // 30 = 0.01.
        Assert.Equal(2.01f, scene.T.Position.Y, 2);
        Assert.Equal(1f, scene.T.Position.X);
    }

    [Fact]
    public void An_indicator_under_a_scrolling_room_keeps_to_the_room()
    {
        GameObject? room = null;
        var scene = new EffectScene((e, o) =>
        {
            // A canvas-like parent: 108 px a unit.
            room = e.CreateObject("room");
            room.Transform.LocalScale = new Vector3(1 / 108f, 1 / 108f, 1);
            // Keeping the local values on attaching means the position set next is in the room's
            // pixels, not in world units.
            o.Transform.SetParent(room.Transform, worldPositionStays: false);
            o.Transform.LocalPosition = new Vector3(200, 100, 0);
            var fx = o.AddComponent<IndicatorEffect>();
            (fx.xAxis, fx.yAxis, fx.time) = (0, 0.5f, 1f);
        }).Begin();
        scene.StepTo(6 + 30);
        // The room scrolls 4 units to the left while the hint swings.
        room!.Transform.Position = new Vector3(-4, 0, 0);
        scene.StepTo(6 + 60);
        // The offset is given in world units: 0.5 of them is 54 px in this room, so the hint peaks
        // at 154. Its local x stays at 200 and its world x moves with the room; a tween that held
        // on to world positions would have left the hint behind.
        Assert.Equal(200f, scene.T.LocalPosition.X, 2);
        Assert.Equal(100f + 0.5f * 108, scene.T.LocalPosition.Y, 1);
        Assert.Equal(-4 + 200 / 108f, scene.T.Position.X, 3);
    }

    [Fact]
    public void ToAndFro_measures_each_leg_from_where_it_is_so_a_cut_leg_shifts_the_swing()
    {
        var scene = new EffectScene((_, o) =>
        {
            var fx = o.AddComponent<ToAndFro>();
            (fx.xAxis, fx.yAxis, fx.time) = (1, 0, 1);
        }).Begin();
        // Leg one is made after 0.1 s (frame 7) and runs 1 s, leg two 1 s after it; then 0.1 s and again.
        scene.StepTo(6 + 30);
        // Frame 36 is 30 frames into the first leg, halfway along its 1 unit.
        Assert.Equal(0.5f, scene.T.Position.X, 2);
        scene.StepTo(6 + 60);
        Assert.Equal(1f, scene.T.Position.X, 2);
        scene.StepTo(6 + 120);
        Assert.Equal(0f, scene.T.Position.X, 2);

        // The third leg is cut halfway: the fourth goes back its full length from there.
        scene.StepTo(6 + 120 + 6 + 30);
        // Frame 162 is 30 frames into the third leg, which began at 6 + 120 + 6 = 132. Stopping
        // the tween leaves the object about halfway, near 0.5, while the effect's own timing runs
        // on.
        scene.Target.StopTweens();
        float cut = scene.T.Position.X;
        Assert.Equal(0.5f, cut, 1);
        // The fourth leg starts at frame 192 and ends at 252, and the next one is due at 258, so
        // frame 257 falls in the pause between them. The object rests at about -0.5, a full unit
        // back from the cut.
        scene.StepTo(6 + 120 + 6 + 125);
        Assert.Equal(cut - 1, scene.T.Position.X, 2);
        Assert.Equal(0f, scene.T.Position.Y);
        // Nothing is checked after this call: it just has to return without throwing.
        scene.Target.GetComponent<ToAndFro>()!.onGems(3);
    }

    [Fact]
    public void A_blink_alternates_hidden_and_shown_white_for_random_times_from_the_seeded_source()
    {
        Image? image = null;
        var scene = new EffectScene((e, o) =>
        {
            image = o.AddComponent<Image>();
            image.Color = Color.FromHex("#E76F51");
            o.AddComponent<BlinkEffect>();
        }, seed: 42).Begin();
        var blink = scene.Target.GetComponent<BlinkEffect>()!;
        // A second generator with the scene's seed foretells the waits. This holds as long as the
        // effect draws one NextSingle per change and nothing else in the scene draws from the same
        // source.
        var same = new Random(42);

        // Frame 1 hides it and draws the first wait; then every change comes the first frame that wait is over.
        Assert.Equal(new Color(1, 1, 1, 0), image!.Color);
        double changedAt = scene.Engine.Time.Time;
        float alpha = 0;
        for (int change = 0; change < 12; change++)
        {
            float wait = same.NextSingle();
            Assert.Equal(wait, blink.time);
            while (image.Color.A == alpha) scene.Host.Step();
            double held = scene.Engine.Time.Time - changedAt;
            // A change can come no earlier than the drawn wait and must come within a frame of it.
            // A wait of 0.5 s may thus last up to about 0.517 s, and one shorter than a frame
            // still takes a whole frame, hence the Math.Max. The 1e-4 absorbs rounding in the
            // clock.
            Assert.True(held >= wait - 1e-4 && held < Math.Max(wait, Dt) + Dt + 1e-4, $"change {change}: held {held:0.000} s for a wait of {wait:0.000} s");
            alpha = image.Color.A;
            // It begins hidden, so the changes with even numbers show it and the odd ones hide it.
            // The colour stays white throughout, not the orange set at the start.
            Assert.Equal(change % 2 == 0 ? 1f : 0f, alpha);
            Assert.Equal((1f, 1f, 1f), (image.Color.R, image.Color.G, image.Color.B));
            changedAt = scene.Engine.Time.Time;
        }
    }

    [Fact]
    public void Fire_shows_its_frames_ten_a_second_and_starts_from_the_first_on_each_enable()
    {
        FireAnimation? fire = null;
        Sprite[] frames = Array.Empty<Sprite>();
        var scene = new EffectScene((e, o) =>
        {
            frames = new[] { "f1", "f2", "f3" }.Select(n => { e.Assets.RegisterSprite(n, 10, 10); return e.Assets.GetSprite(n); }).ToArray();
            fire = o.AddComponent<FireAnimation>();
            fire.fire1 = o.AddComponent<Image>();
            fire.fireSprites.AddRange(frames);
        }).Begin();
        var image = fire!.fire1!;
        Assert.Same(frames[0], image.Sprite);
        var seen = new List<string>();
        // Ten pictures a second is one every 6 frames. Five turns go past the third picture and so
        // check the wrap back to f1.
        for (int i = 0; i < 5; i++) { scene.Host.Step(6); seen.Add(image.Sprite!.Name); }
        Assert.Equal(new[] { "f2", "f3", "f1", "f2", "f3" }, seen);

        scene.Target.SetActive(false);
        scene.Host.Step(3);
        scene.Target.SetActive(true);
        // The first picture must be back at once, with no frame stepped in between, and the next
        // one a full 6 frames later, whatever was showing when the object was switched off.
        Assert.Same(frames[0], image.Sprite);
        scene.Host.Step(6);
        Assert.Same(frames[1], image.Sprite);
        // Turning the component off and on also starts again, without a second runner doubling the pace.
        fire.Enabled = false;
        fire.Enabled = true;
        Assert.Same(frames[0], image.Sprite);
        scene.Host.Step(6);
        Assert.Same(frames[1], image.Sprite);
        scene.Host.Step(6);
        Assert.Same(frames[2], image.Sprite);
    }

    [Fact]
    public void Fire_with_no_frames_leaves_the_picture_as_drawn_and_says_so_once()
    {
        FireAnimation? fire = null;
        var scene = new EffectScene((e, o) =>
        {
            e.Assets.RegisterSprite("logs", 10, 10);
            fire = o.AddComponent<FireAnimation>();
            fire.fire1 = o.AddComponent<Image>();
            fire.fire1.Sprite = e.Assets.GetSprite("logs");
        }).Begin();
        scene.Host.Step(30);
        fire!.Enabled = false;
        fire.Enabled = true;
        scene.Host.Step(30);
        Assert.Equal("logs", fire.fire1!.Sprite!.Name);
        // The component was enabled twice and ran for 60 frames, yet the message must appear a
        // single time.
        Assert.Equal(1, scene.Host.LogSink.Count("has no fireSprites"));
    }

    /// <summary>
    /// Each row names a kind of movement, how to read its result from the transform, and the value
    /// expected at each of the five frames the test visits.
    /// </summary>
    public static TheoryData<string, Obj_Movement.TransForm, Func<Transform, float>, float[]> Movements => new()
    {
        // waitTime 0.5 s, then delay 0.25 s, then one second from 0 to the target (linear, no loop).
        { "move x", Obj_Movement.TransForm.move, t => t.Position.X, new[] { 0f, 0f, 1.5f, 3f, 3f } },
        { "rotateTo", Obj_Movement.TransForm.rotateTo, t => t.Rotation, new[] { 0f, 0f, 45f, 90f, 90f } },
        { "scale", Obj_Movement.TransForm.scale, t => t.LocalScale.X, new[] { 1f, 1f, 1.5f, 2f, 2f } },
    };

    [Theory]
    [MemberData(nameof(Movements))]
    public void Obj_Movement_waits_then_delays_then_runs_its_one_tween(string name, Obj_Movement.TransForm kind, Func<Transform, float> probe, float[] expected)
    {
        var scene = new EffectScene((_, o) =>
        {
            // The three kinds get identical settings and each reads its own: move takes x = 3,
            // rotateTo takes z = 90, scale takes f_scale. A kind that read the wrong field would
            // miss its row's numbers.
            var m = o.AddComponent<Obj_Movement>();
            (m.x, m.y, m.z, m.time, m.waitTime, m.delay) = (3, 0, 90, 1, 0.5f, 0.25f);
            m.f_scale = new Vector3(2, 2, 1);
            m.transforms = kind;
            m.EaseType = Obj_Movement.easetype.linear;
            m.LoopType = Obj_Movement.looptype.none;
        }).Begin();
        // Enabled as the scene is built: the wait ends at frame 30, the tween's delay a quarter second later.
        long[] at = { 29, 30 + 15, 30 + 15 + 30, 30 + 15 + 60, 30 + 15 + 120 };
        for (int i = 0; i < at.Length; i++)
        {
            // The five frames are the end of the wait, the end of the delay, the middle of the
            // tween, its end, and a second beyond, where the value must hold because nothing
            // loops. The tolerance is 2 % of the whole travel, 0.06 for the move to 3, against the
            // 1.7 % covered in one frame.
            scene.StepTo(at[i]);
            // Within about a frame's worth of the move.
            Assert.True(Math.Abs(probe(scene.T) - expected[i]) <= 0.02f * Math.Abs(expected[^1] - expected[0]), $"{name} at frame {at[i]}: {probe(scene.T)}, expected {expected[i]}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Obj_Movement_rotateBy_reads_its_time_as_degrees_a_second(bool local)
    {
        var scene = new EffectScene((_, o) =>
        {
            // Here z counts whole turns, so -2 means -720 degrees, and at 90 degrees a second a
            // pass takes 8 s or 480 frames.
            var m = o.AddComponent<Obj_Movement>();
            (m.z, m.time, m.islocal) = (-2, 90, local);
            m.transforms = Obj_Movement.TransForm.rotateBy;
            m.EaseType = Obj_Movement.easetype.linear;
            m.LoopType = Obj_Movement.looptype.loop;
        }).Begin();
        // Enabled as the scene is built, it starts in the first frame; two whole turns clockwise at 90 degrees a second.
        scene.StepTo(120);
        Assert.Equal(-180f, scene.T.Rotation, 1);
        scene.StepTo(450);
        // 7.5 s at 90 degrees a second; the angle is not folded back into one turn.
        Assert.Equal(-675f, scene.T.Rotation, 1);
        scene.StepTo(540);
        // 9 s is one full pass of 8 s and 1 s of the next, which starts again from 0.
        Assert.Equal(-90f, scene.T.Rotation, 1);
    }

    [Fact]
    public void Obj_Movement_starts_again_from_its_wait_each_time_it_is_enabled()
    {
        var scene = new EffectScene((_, o) =>
        {
            var m = o.AddComponent<Obj_Movement>();
            (m.x, m.time, m.waitTime) = (6, 1, 1);
            m.transforms = Obj_Movement.TransForm.move;
            m.EaseType = Obj_Movement.easetype.easeInOutBack;
            m.LoopType = Obj_Movement.looptype.pingPong;
        }).Begin();
        scene.StepTo(90);
        // Frame 90 is 30 frames past the one-second wait, so the tween is under way and x has left
        // 0.
        float x = scene.T.Position.X;
        Assert.NotEqual(0f, x);
        scene.Target.SetActive(false);
        scene.Target.SetActive(true);
        // A second of wait again (to frame 150) before a new tween replaces the one still swinging.
        scene.Host.Step(55);
        // At frame 145 the old tween is stopped by hand, so any movement after this must come from
        // a new one. None may come by frame 148, but by frame 154 the second wait is over and the
        // object moves again.
        scene.Target.StopTweens();
        float held = scene.T.Position.X;
        scene.Host.Step(3);
        Assert.Equal(held, scene.T.Position.X);
        scene.Host.Step(6);
        Assert.NotEqual(held, scene.T.Position.X);
    }

    [Fact]
    public void A_slide_turns_after_half_a_second_marks_itself_done_and_removes_itself()
    {
        SlideEffect? slide = null;
        var scene = new EffectScene((_, o) => slide = o.AddComponent(typeof(SlideEffect)) as SlideEffect).Begin();
        // With no slide begun the flag already reads true, so it means that none is running rather
        // than that one has finished.
        Assert.True(SlideEffect.isSlideEffectDone);
        // This instance is attached to nothing; it checks just that the constructor puts its four
        // arguments into the right fields.
        var made = new SlideEffect(30, 2, 0, "z");
        Assert.Equal((30f, 2f, 0f, "z"), (made.angle, made.time, made.speed, made.axis));

        slide!.StartSequence(slide.slideEffect(90, 1, 0, "z"));
        // The flag falls before any frame is stepped, so the sequence runs as far as its first
        // wait inside StartSequence.
        Assert.False(SlideEffect.isSlideEffectDone);
        scene.Host.Step(29);
        Assert.Equal(0f, scene.T.Rotation);
        // One frame completes the half-second wait of 30 frames, and 60 more make up the turn of 1
        // s.
        scene.Host.Step(1 + 60);
        Assert.Equal(90f, scene.T.Rotation, 1);
        Assert.True(SlideEffect.isSlideEffectDone);
        // Removed 1 s after the turn began (at the end of that frame).
        scene.Host.Step(2);
        Assert.Null(scene.Target.GetComponent<SlideEffect>());
    }

    [Theory]
    [InlineData("y", 180f, -1f, 1f, false)]
    [InlineData("x", 60f, 1f, 0.5f, false)]
    [InlineData("w", 90f, 1f, 1f, true)]
    public void A_slide_about_x_or_y_shows_as_foreshortening_and_an_unknown_axis_is_reported(string axis, float angle, float sx, float sy, bool warns)
    {
        SlideEffect? slide = null;
        var scene = new EffectScene((_, o) => slide = o.AddComponent<SlideEffect>()).Begin();
        slide!.StartSequence(slide.slideEffect(angle, 0.5f, 0, axis));
        // Half a second of wait and half a second of turn, with a frame to spare for each.
        scene.Host.Step(31 + 31);
        // The scale across the axis is the cosine of the angle: 180 degrees about y gives -1 in x,
        // and 60 degrees about x gives 0.5 in y. The unknown axis leaves both at 1.
        Assert.Equal(sx, scene.T.LocalScale.X, 3);
        Assert.Equal(sy, scene.T.LocalScale.Y, 3);
        // The flag must come back even for the unknown axis, where nothing turned.
        Assert.True(SlideEffect.isSlideEffectDone);
        Assert.Equal(warns, scene.Host.LogSink.Contains("only \"x\", \"y\" and \"z\" turn"));
    }
}
