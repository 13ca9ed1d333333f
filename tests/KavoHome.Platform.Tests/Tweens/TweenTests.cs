/*
 * Checks the tween engine through a headless host that steps time by hand, so that positions,
 * scales, rotations and callbacks can be compared with worked-out values. A test makes objects,
 * starts tweens on their transforms, advances the host and then reads the transform, the count of
 * live tweens or the log. The host and its engine are fields, and xunit makes a new instance of
 * the class per test case, so no tween carries over. The test for overlapping punches builds its
 * own host because it needs finer frames.
 */
using System.Numerics;
using KavoHome.Platform.Tweens;

namespace KavoHome.Platform.Tests.Tweens;

public class TweenTests
{
    // 1/8 s frames add up exactly, so "after 1 s" means exactly 1 s.
    private readonly HeadlessHost _host = new(Array.Empty<SceneDefinition>(), frameTime: 0.125f);
    private Engine E => _host.Engine;

    /// <summary>
    /// An object at the given place, the origin by default, with the scale left as the engine
    /// creates it; several tests rely on that scale being 1.
    /// </summary>
    private Transform Thing(string name = "thing", Vector3 at = default)
    {
        var t = E.CreateObject(name).Transform;
        t.Position = at;
        return t;
    }

    /// <summary>
    /// Punch is the one ease here that ends at 0: it swings out and returns, so its tween must
    /// finish where it began, not at the target.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 1f)]
    [InlineData(Ease.OutBack, 1f)]
    [InlineData(Ease.InBack, 1f)]
    [InlineData(Ease.InOutBack, 1f)]
    [InlineData(Ease.OutSine, 1f)]
    [InlineData(Ease.OutElastic, 1f)]
    [InlineData(Ease.OutBounce, 1f)]
    [InlineData(Ease.Punch, 0f)]
    public void Each_ease_starts_at_zero_and_lands_on_its_end(Ease ease, float end)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
        Assert.Equal(end, Eases.Evaluate(ease, 1f), 5);
        // Just short of the end the curve is already close: no jump at the last frame.
        Assert.InRange(Eases.Evaluate(ease, 0.999f), end - 0.05f, end + 0.05f);

        var t = Thing();
        bool done = false;
        // The target is multiplied by the ease's end value below, so an ease ending at 1 lands on
        // (4, 2, 0) and Punch on (0, 0, 0).
        t.MoveTo(new Vector3(4, 2, 0), 1f).SetEase(ease).OnComplete(() => done = true);
        _host.Advance(1f);
        Assert.True(done);
        Assert.Equal(new Vector3(4 * end, 2 * end, 0), t.Position);
    }

    [Theory]
    [InlineData(Ease.OutBack, true, 1.05f, 1.2f)]   // overshoots on the way out
    [InlineData(Ease.InBack, false, -0.2f, -0.05f)] // pulls back first
    [InlineData(Ease.Punch, true, 0.9f, 1.1f)]      // swings out by about the full amount
    public void Overshooting_eases_leave_the_range_as_they_should(Ease ease, bool highest, float low, float high)
    {
        // Starting from the opposite extreme lets the first sample replace it, whichever way the
        // search goes.
        float extreme = highest ? float.MinValue : float.MaxValue;
        // 1001 samples, both ends included, are enough to come near the peak; the bounds are loose
        // because the exact height is not the point.
        for (int i = 0; i <= 1000; i++)
        {
            float v = Eases.Evaluate(ease, i / 1000f);
            extreme = highest ? MathF.Max(extreme, v) : MathF.Min(extreme, v);
        }
        Assert.InRange(extreme, low, high);
    }

    [Fact]
    public void Ping_pong_turns_at_the_target_and_comes_back_for_ever()
    {
        var t = Thing();
        // No loop count is given, so the tween runs on without end and is still counted as live
        // after 2.25 s.
        t.MoveTo(new Vector3(2, 0, 0), 1f, Axes.X).SetEase(Ease.Linear).SetLoops(LoopType.PingPong);

        _host.Advance(1f);
        Assert.Equal(2f, t.Position.X, 4);
        _host.Advance(0.5f);
        Assert.Equal(1f, t.Position.X, 4);   // on the way back
        _host.Advance(0.5f);
        Assert.Equal(0f, t.Position.X, 4);
        _host.Advance(0.25f);
        Assert.Equal(0.5f, t.Position.X, 4); // and out again
        Assert.Equal(1, E.Tweens.CountOf(t.GameObject));
    }

    [Fact]
    public void Restart_loops_run_the_given_count_from_the_start_value_then_complete_once()
    {
        var t = Thing(at: new Vector3(1, 0, 0));
        int completions = 0;
        // The scale goes from 1 to 3 in each run. At 1.5 s the second run is half done: 1 + 2 *
        // 0.5 = 2.
        t.ScaleTo(new Vector3(3, 3, 1), 1f).SetEase(Ease.Linear).SetLoops(LoopType.Restart, 2).OnComplete(() => completions++);

        _host.Advance(1.5f);
        Assert.Equal(2f, t.LocalScale.X, 4); // second run, half way from 1 again
        // Now at 2.5 s, past both runs: the scale must hold the end value, and the callback must
        // have fired once, not once per run.
        _host.Advance(1f);
        Assert.Equal(3f, t.LocalScale.X, 4);
        Assert.Equal(1, completions);
        Assert.Equal(0, E.Tweens.Count);
    }

    [Fact]
    public void Pause_and_resume_reach_every_tween_of_one_object_only()
    {
        var a = Thing("a");
        var b = Thing("b");
        // The numbers make each tween move 1 per second: x from 0 to 4, and scale from 1 to 5,
        // both in 4 s. A paused second therefore shows as exactly 1 missing.
        a.MoveTo(new Vector3(4, 0, 0), 4f, Axes.X).SetEase(Ease.Linear);
        a.ScaleTo(new Vector3(5, 5, 5), 4f).SetEase(Ease.Linear);
        b.MoveTo(new Vector3(4, 0, 0), 4f).SetEase(Ease.Linear);
        _host.Advance(1f);

        a.GameObject.PauseTweens();
        _host.Advance(1f);
        Assert.Equal(1f, a.Position.X, 4);
        Assert.Equal(2f, a.LocalScale.X, 4);
        Assert.Equal(2f, b.Position.X, 4);

        // Resuming carries on from the held values, without catching up on the paused second: x
        // goes from 1 to 2 while b, never paused, is at 3.
        a.GameObject.ResumeTweens();
        _host.Advance(1f);
        Assert.Equal(2f, a.Position.X, 4);
        Assert.Equal(3f, a.LocalScale.X, 4);

        // Stopping leaves the object where it is, neither jumping to the target nor going back to
        // the start.
        a.GameObject.StopTweens();
        _host.Advance(1f);
        Assert.Equal(2f, a.Position.X, 4);
        Assert.Equal(0, E.Tweens.CountOf(a.GameObject));
        Assert.Equal(4f, b.Position.X, 4);
    }

    [Fact]
    public void Speed_partial_axes_local_and_delay_combine()
    {
        // The parent is away from the origin so that a mix-up of local and world positions would
        // show in the result.
        var parent = Thing("parent", new Vector3(10, 0, 0));
        var t = E.CreateObject("child", parent).Transform;
        t.LocalPosition = new Vector3(0, 3, 7);
        bool done = false;
        // With SetSpeedBased the 200 is units per second, so the move takes 861 / 200 = 4.305 s
        // after the delay. The 99s must be ignored, as only the X axis is asked for.
        t.MoveLocalTo(new Vector3(861, 99, 99), 200f, Axes.X).SetSpeedBased().SetEase(Ease.Linear).SetDelay(0.5f)
            .OnComplete(() => done = true);

        _host.Advance(0.5f);
        Assert.Equal(0f, t.LocalPosition.X);            // still waiting
        // 4.305 s is not a whole number of frames, so the end is bracketed: not done at about 4.18
        // s of movement, done a quarter of a second later.
        _host.Advance(861f / 200f - 0.125f);
        Assert.False(done);
        _host.Advance(0.25f);
        Assert.True(done);
        Assert.Equal(new Vector3(861, 3, 7), t.LocalPosition); // y and z untouched
    }

    [Fact]
    public void Rotations_count_whole_turns()
    {
        var wheel = Thing("wheel");
        var arm = Thing("arm");
        // -1500 degrees in 3 s is -500 per second, so half way reads -750. The angle must not be
        // wrapped into one turn, or both checks fail.
        wheel.RotateTo(-1500f, 3f).SetEase(Ease.Linear);
        // RotateBy counts in turns, so -2 is -720 degrees; 1.5 s at 65 degrees per second gives
        // -97.5.
        arm.RotateBy(-2f, 65f).SetSpeedBased().SetEase(Ease.Linear); // two turns clockwise at 65°/s

        _host.Advance(1.5f);
        Assert.Equal(-750f, wheel.Rotation, 2);
        Assert.Equal(-97.5f, arm.Rotation, 2);
        _host.Advance(1.5f);
        Assert.Equal(-1500f, wheel.Rotation, 2);
        // This is the arm's whole travel time, added to the 3 s already run, so it is surely
        // finished whatever the frame rounding.
        _host.Advance(720f / 65f);
        Assert.Equal(-720f, arm.Rotation, 2);
    }

    [Fact]
    public void Punch_scale_swells_and_settles_back_each_loop()
    {
        var t = Thing();
        t.PunchScale(new Vector3(0.5f, 0.5f, 0), 1f).SetLoops(LoopType.Restart);
        float biggest = 1;
        // Eight frames of 1/8 s make up exactly one run, so the last step ends on the loop's
        // boundary, where the scale is back at rest.
        for (int i = 0; i < 8; i++) { _host.Step(); biggest = MathF.Max(biggest, t.LocalScale.X); }
        Assert.True(biggest > 1.1f, $"the punch peaked at {biggest}");
        Assert.Equal(1f, t.LocalScale.X, 2); // back where it was at the end of each run
        Assert.Equal(1, E.Tweens.CountOf(t.GameObject));
    }

    [Theory]
    [InlineData(1f, 0.07f)]      // a child tapping twice quickly
    [InlineData(1f, 0.01f)]
    [InlineData(0.7f, 0.3f)]     // something already shrunk on a shelf keeps its own size
    public void A_punch_during_a_punch_settles_back_to_the_scale_before_both(float rest, float gap)
    {
        // Frames of 0.01 s make gaps as short as 0.01 s and 0.07 s possible, which the shared
        // host's 0.125 s frames could not show.
        var host = new HeadlessHost(Array.Empty<SceneDefinition>(), frameTime: 0.01f);
        var t = host.Engine.CreateObject("star").Transform;
        t.LocalScale = new Vector3(rest, rest, 1);
        t.PunchScale(new Vector3(0.2f, 0.2f, 0), 0.5f);
        host.Advance(gap);
        // The first punch lasts 0.5 s and every gap is shorter, so this one starts on a swollen
        // scale. Taking that scale as the rest value would leave the object at the wrong size for
        // good.
        t.PunchScale(new Vector3(0.2f, 0.2f, 0), 0.5f);
        host.Advance(0.3f);
        // A third punch, 0.3 s into the second, checks that the rest scale is handed on through a
        // chain and not just once.
        t.PunchScale(new Vector3(0.2f, 0.2f, 0), 0.5f);
        host.Advance(1f);

        Assert.Equal(rest, t.LocalScale.X, 4);
        Assert.Equal(rest, t.LocalScale.Y, 4);
        Assert.Equal(0, host.Engine.Tweens.CountOf(t.GameObject));
    }

    [Fact]
    public void A_scale_tween_replacing_a_running_one_starts_from_where_it_is()
    {
        var t = Thing();
        t.ScaleTo(new Vector3(3, 3, 1), 1f).SetEase(Ease.Linear);
        _host.Advance(0.5f);
        // The scale is 2 at this moment. One more frame of the first tween brings it to 1 + 2 *
        // 0.625 = 2.25, so the start value is taken when the new tween first runs, not in this
        // call.
        t.ScaleTo(new Vector3(1, 1, 1), 1f).SetEase(Ease.Linear);
        _host.Step();
        // The first runs on to 2.25 in that frame, then the second takes over from there, an eighth of the way to 1.
        Assert.Equal(2.25f - 1.25f * 0.125f, t.LocalScale.X, 3);
    }

    [Fact]
    public void A_path_runs_from_where_the_object_is_through_its_points()
    {
        // The path lists only the points to pass; the object's own place, here the origin, is the
        // start. Both legs are equally long, so half the time falls near (2, 2).
        E.Tweens.RegisterPath("star_path1", new[] { new Vector3(2, 2, 0), new Vector3(4, 0, 0) });
        var t = Thing();
        t.MovePath("star_path1", 2f).SetEase(Ease.Linear);

        _host.Advance(1f);
        Assert.InRange(t.Position.Y, 1.5f, 2.5f); // near the middle point
        _host.Advance(1f);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
    }

    [Fact]
    public void A_new_tween_replaces_one_on_the_same_axes_but_not_on_others()
    {
        var t = Thing();
        var first = t.MoveTo(new Vector3(10, 0, 0), 1f, Axes.X).SetEase(Ease.Linear);
        t.MoveTo(new Vector3(0, 5, 0), 1f, Axes.Y).SetEase(Ease.Linear);
        _host.Advance(0.5f);
        Assert.True(first.IsAlive);
        // At 0.5 s x is about 5 and the first tween still wants 10. Ending at -10 shows that it no
        // longer writes x, while the Y tween goes on to 5 undisturbed.
        t.MoveTo(new Vector3(-10, 0, 0), 1f, Axes.X).SetEase(Ease.Linear);
        _host.Advance(1f);

        Assert.False(first.IsAlive);
        Assert.Equal(-10f, t.Position.X, 3);
        Assert.Equal(5f, t.Position.Y, 3);
    }

    [Fact]
    public void Real_time_tweens_run_through_a_game_pause()
    {
        var game = Thing("game");
        var real = Thing("real");
        game.MoveTo(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear);
        real.MoveTo(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).SetRealTime();
        // A time scale of 0 stops game time for tweens already made; only the one marked real time
        // keeps moving.
        E.Time.TimeScale = 0;
        _host.Advance(1f);

        Assert.Equal(0f, game.Position.X);
        Assert.Equal(1f, real.Position.X);
    }

    [Fact]
    public void Zero_second_tweens_land_and_complete_in_the_frame_they_were_made()
    {
        var t = Thing();
        int done = 0;
        t.MoveTo(new Vector3(3, 3, 0), 0f).OnComplete(() => done++);
        // A negative duration is handled like zero. An endless loop without length could never
        // finish, so it must land and complete once as well.
        t.ScaleTo(Vector3.Zero, -1f).SetLoops(LoopType.PingPong).OnComplete(() => done++);
        _host.Step();

        Assert.Equal(2, done);
        Assert.Equal(new Vector3(3, 3, 0), t.Position);
        Assert.Equal(Vector3.Zero, t.LocalScale);
        Assert.Equal(0, E.Tweens.Count);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_quietly_and_its_handle_goes_dead()
    {
        var t = Thing();
        bool done = false;
        var tween = t.MoveTo(new Vector3(3, 0, 0), 1f).OnComplete(() => done = true);
        _host.Step();
        // Destroying the object in mid-tween must drop the tween without its completion callback
        // and without a warning in the log.
        E.Destroy(t.GameObject);
        _host.Advance(2f);

        Assert.False(done);
        Assert.False(tween.IsAlive);
        Assert.DoesNotContain(_host.LogSink.Lines, l => l.Level >= LogLevel.Warning);

        // The recycled state now serves a new tween; the old handle must not reach it.
        var other = Thing("other");
        var fresh = other.MoveTo(new Vector3(1, 0, 0), 1f);
        tween.Stop();
        Assert.True(fresh.IsAlive);
    }

    [Theory]
    [InlineData("missing", "asks for the path 'missing', which is not registered")]
    [InlineData("nan", "has a target that is not a number")]
    [InlineData("speed0", "has speed 0; it jumps to its end")]
    public void Bad_tweens_end_with_a_log_line_and_still_complete(string kind, string line)
    {
        var t = Thing(at: new Vector3(1, 1, 0));
        bool done = false;
        // The last arm serves "speed0": with SetSpeedBased its 0 is a speed, not a duration.
        var tween = kind switch
        {
            "missing" => t.MovePath("missing", 1f),
            "nan" => t.MoveTo(new Vector3(float.NaN, 0, 0), 1f),
            _ => t.MoveTo(new Vector3(5, 1, 0), 0f).SetSpeedBased(),
        };
        tween.OnComplete(() => done = true);
        _host.Step();

        Assert.True(done);
        Assert.Equal(1, _host.LogSink.Count(line));
        // Only the zero speed has a usable target to jump to; the missing path and the NaN leave
        // the object where it was.
        Assert.Equal(kind == "speed0" ? new Vector3(5, 1, 0) : new Vector3(1, 1, 0), t.Position);
    }

    [Fact]
    public void A_path_of_fewer_than_two_points_is_reported_when_registered()
    {
        // Both paths are reported, but they differ in use: the single point stays registered and
        // can be run, the empty one is not kept.
        E.Tweens.RegisterPath("short", new[] { new Vector3(3, 0, 0) });
        E.Tweens.RegisterPath("empty", Array.Empty<Vector3>());
        Assert.Equal(1, _host.LogSink.Count("tween path 'short' has 1 point; a path needs at least two"));
        Assert.Equal(1, _host.LogSink.Count("tween path 'empty' has 0 points"));
        Assert.False(E.Tweens.HasPath("empty"));

        var t = Thing();
        t.MovePath("short", 1f).SetEase(Ease.Linear); // one point still makes a straight move from here
        _host.Advance(1f);
        Assert.Equal(new Vector3(3, 0, 0), t.Position);
    }
}
