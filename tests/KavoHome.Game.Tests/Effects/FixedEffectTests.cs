using System.Numerics;
using KavoHome.Game.effects;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.Tests.Effects;

/// <summary>
/// The effects that start one tween when their scene starts: each is sampled over several legs and compared with
/// the curve its target, time (or speed), ease and loop describe. Another value of the object must stay put.
/// </summary>
public class FixedEffectTests
{
    public sealed record Row(string Name, Action<GameObject> Add, Func<Transform, float> Probe, float From, float To,
        double Leg, Ease Ease, LoopType Loop, Func<Transform, float> Untouched)
    {
        public override string ToString() => Name;
    }

    private static readonly Vector3 Start = new(-5f, 2f, 0f);

    public static TheoryData<Row> Rows => new()
    {
        // Rocks from +4 (turned by hand first) to -4 at 45 degrees a second.
        new("ButtonEffect", o => o.AddComponent<ButtonEffect>(), t => t.Rotation, 4, -4, 8 / 45.0, Ease.Linear, LoopType.PingPong, t => t.LocalScale.X),
        new("CloudMovement", o => o.AddComponent<CloudMovement>(), t => t.Position.X, Start.X, 12.78f, 30, Ease.Linear, LoopType.PingPong, t => t.Position.Y),
        // 0.02 scale units at 0.1 a second.
        new("ArrowEffect", o => o.AddComponent<ArrowEffect>(), t => t.LocalScale.X, 1, 0.98f, 0.2, Ease.Linear, LoopType.PingPong, t => t.LocalScale.Y),
        new("LeftArrowEffect", o => o.AddComponent<LeftArrowEffect>(), t => t.Position.X, Start.X, Start.X + 0.2f, 0.5, Ease.OutSine, LoopType.PingPong, t => t.Position.Y),
        new("DownArrowEffect", o => o.AddComponent<DownArrowEffect>(), t => t.Position.Y, Start.Y, Start.Y - 0.2f, 0.5, Ease.OutSine, LoopType.PingPong, t => t.Position.X),
        new("PlayButtonTween x", o => o.AddComponent<PlayButtonTween>(), t => t.LocalScale.X, 1, 1.06f, 0.3, Ease.Linear, LoopType.PingPong, t => t.Rotation),
        new("PlayButtonTween z", o => o.AddComponent<PlayButtonTween>(), t => t.LocalScale.Z, 1, 0, 0.3, Ease.Linear, LoopType.PingPong, t => t.Position.X),
        new("ScaleBtnEffect", o => o.AddComponent<ScaleBtnEffect>(), t => t.LocalScale.Y, 1, 1.1f, 0.5, Ease.OutElastic, LoopType.PingPong, t => t.LocalScale.Z),
        // Turned by +5 first; 15000 is taken to the nearest whole turn from there (42 turns), at 200 degrees a second.
        new("Rotation", o => o.AddComponent<Rotation>(), t => t.Rotation, 5, 5 + 42 * 360, 42 * 360 / 200.0, Ease.Linear, LoopType.Restart, t => t.LocalScale.X),
        // 360 whole turns clockwise at 65 degrees a second.
        new("RotationAnim", o => o.AddComponent<RotationAnim>(), t => t.Rotation, 0, -360 * 360, 360 * 360 / 65.0, Ease.Linear, LoopType.Restart, t => t.Position.X),
        new("punchScale", o => { var p = o.AddComponent<punchScale>(); p.x = 0.2f; p.y = 0.3f; p.time = 0.5f; }, t => t.LocalScale.Y, 1, 1.3f, 0.5, Ease.Punch, LoopType.Restart, t => t.Rotation),
    };

    private static float Expected(Row r, double t)
    {
        double legs = t / r.Leg;
        long n = (long)Math.Floor(legs);
        float u = (float)(legs - n);
        if (r.Loop == LoopType.PingPong && (n & 1) == 1) u = 1 - u;
        return r.From + (r.To - r.From) * Eases.Evaluate(r.Ease, u);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_fixed_effect_follows_its_target_time_ease_and_loop(Row r)
    {
        float dt = r.Leg < 2 ? 1f / 60 : (float)(r.Leg / 128);
        var scene = new EffectScene((_, o) => r.Add(o), dt, at: Start).Begin();
        float untouched = r.Untouched(scene.T);
        float tolerance = 1e-4f * Math.Max(1, Math.Abs(r.To - r.From)) + 1e-3f;
        foreach (double fraction in new[] { 0.3, 0.75, 1.4, 2.2, 2.9 })
        {
            // Sample on whole frames, away from the turning points where one frame of rounding changes the leg.
            scene.StepTo((long)Math.Round(fraction * r.Leg / dt));
            double t = scene.Elapsed;
            Assert.True(Math.Abs(r.Probe(scene.T) - Expected(r, t)) <= tolerance,
                $"{r.Name} at {t:0.###} s: {r.Probe(scene.T)}, expected {Expected(r, t)}");
        }
        Assert.Equal(untouched, r.Untouched(scene.T), 4);
    }

    [Fact]
    public void Rotation_spins_on_across_each_restart_of_its_loop_without_a_jump()
    {
        var scene = new EffectScene((_, o) => o.AddComponent<Rotation>(), 0.25f).Begin();
        foreach (double t in new[] { 75.0, 75.5, 75.75, 76.0, 151.5, 152.0 })
        {
            scene.StepTo((long)(t / 0.25));
            double spun = 5 + 200 * scene.Elapsed;
            double off = ((scene.T.Rotation - spun) % 360 + 540) % 360 - 180;
            Assert.True(Math.Abs(off) < 0.05, $"at {scene.Elapsed} s the picture is {off:0.00} degrees off a steady spin");
        }
    }

    [Theory]
    [InlineData(5, 15000, 15125)]
    [InlineData(0, -1500, -1440)]
    [InlineData(0, 100, 360)]
    [InlineData(10, 10, 10)]
    public void A_spin_target_goes_to_a_whole_number_of_turns_from_the_start(float from, float target, float seamless) =>
        Assert.Equal(seamless, Rotation.SeamlessTarget(from, target), 3);

    [Fact]
    public void punchScale_starts_at_its_first_enable_only()
    {
        punchScale? punch = null;
        var scene = new EffectScene((_, o) =>
        {
            punch = o.AddComponent<punchScale>();
            punch.x = punch.y = 0.5f;
            punch.time = 1f;
            punch.Enabled = false;
        }).Begin();
        scene.Host.Step(10);
        Assert.Equal(1f, scene.T.LocalScale.X);

        punch!.Enabled = true;
        scene.Host.Step(6);
        Assert.NotEqual(1f, scene.T.LocalScale.X);
        // Enabled again: the punch already running goes on, no second one joins it.
        punch.Enabled = false;
        punch.Enabled = true;
        Assert.Equal(1, scene.Engine.Tweens.CountOf(scene.Target));
    }
}
