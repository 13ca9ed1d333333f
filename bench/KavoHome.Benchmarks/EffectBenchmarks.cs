/*
 * Times one frame of two engines that hold the same 200 pictures on a canvas, one with a motion
 * effect on each picture and one with none. Build makes either engine and runs it for 600 frames,
 * so the benchmarks only step scenes that are already moving. Setup keeps both engines for the
 * whole run and throws if too few tweens are running.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KavoHome.Game.effects;
using KavoHome.Platform;

namespace KavoHome.Benchmarks;

/// <summary>
/// 200 of the game's motion effects running at once on pictures of a canvas, as rooms place them: every kind, the
/// sequence-driven ones (clouds, hints, to-and-fro, blinks, fire) included. The same canvas with no effects is the
/// baseline, so the difference is what the effects cost.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class EffectBenchmarks
{
    public const int Count = 200;
    private Engine _effects = null!, _still = null!;

    /// <summary>
    /// Build picks an entry by picture number modulo 16, so with 200 pictures the first eight kinds
    /// get 13 each and the rest 12. The number passed in only varies the cloud's time: picture 11
    /// gets 2.5, picture 27 gets 3.5.
    /// </summary>
    private static readonly Action<GameObject, int>[] Kinds =
    {
        (o, i) => o.AddComponent<ButtonEffect>(),
        (o, i) => o.AddComponent<CloudMovement>(),
        (o, i) => o.AddComponent<ArrowEffect>(),
        (o, i) => o.AddComponent<LeftArrowEffect>(),
        (o, i) => o.AddComponent<DownArrowEffect>(),
        (o, i) => o.AddComponent<PlayButtonTween>(),
        (o, i) => o.AddComponent<ScaleBtnEffect>(),
        (o, i) => o.AddComponent<Rotation>(),
        (o, i) => o.AddComponent<RotationAnim>(),
        (o, i) => { var p = o.AddComponent<punchScale>(); p.x = p.y = 0.1f; p.time = 0.6f; },
        (o, i) => o.AddComponent<BlinkEffect>(),
        (o, i) => { var c = o.AddComponent<CloudEffect>(); (c.initialx, c.initialy, c.finalx, c.finaly, c.time) = (14, 3, -14, 3, 1.5f + i % 5); },
        (o, i) => { var h = o.AddComponent<IndicatorEffect>(); (h.yAxis, h.time) = (0.2f, 0.5f); },
        (o, i) => { var t = o.AddComponent<ToAndFro>(); (t.xAxis, t.time) = (0.3f, 0.4f); },
        (o, i) => { var m = o.AddComponent<Obj_Movement>(); (m.z, m.time) = (-1, 90); m.transforms = Obj_Movement.TransForm.rotateBy; },
        (o, i) =>
        {
            // Relies on Build having registered the three fire sprites and added the Image before
            // this entry runs.
            var f = o.AddComponent<FireAnimation>();
            f.fire1 = o.GetComponent<Image>();
            foreach (var n in new[] { "fire_1", "fire_2", "fire_3" }) f.fireSprites.Add(o.Engine.Assets.GetSprite(n));
        },
    };

    private static Engine Build(bool withEffects)
    {
        var e = new Engine(new EngineOptions { Seed = 3 });
        e.Log.Enabled = false;
        foreach (var n in new[] { "fx", "fire_1", "fire_2", "fire_3" }) e.Assets.RegisterSprite(n, 100, 100);
        e.Start();
        var canvas = e.CreateObject("Canvas").AddComponent<Canvas>().Transform;
        for (int i = 0; i < Count; i++)
        {
            var o = e.CreateObject($"fx{i}", canvas);
            // A grid of 20 columns and 10 rows, 90 apart, so the 80-unit pictures start out not
            // overlapping: picture 0 is at (-900, -450), picture 199 at (810, 360).
            o.Transform.LocalPosition = new Vector3(-900 + i % 20 * 90, -450 + i / 20 * 90, 0);
            var image = o.AddComponent<Image>();
            image.Sprite = e.Assets.GetSprite("fx");
            image.Rect.Size = new Vector2(80, 80);
            if (withEffects) Kinds[i % Kinds.Length](o, i);
        }
        // Past every first wait and into the steady swing, with pools and caches grown.
        for (int i = 0; i < 600; i++) e.RunFrame(1f / 60);
        return e;
    }

    [GlobalSetup]
    public void Setup()
    {
        _effects = Build(withEffects: true);
        _still = Build(withEffects: false);
        int tweens = _effects.Tweens.Count;
        // Guards the comparison: with few tweens alive the two benchmarks would time nearly the
        // same work.
        if (tweens < 150) throw new InvalidOperationException($"expected the effects' tweens to be running, found {tweens}");
        Console.WriteLine($"// {tweens} tweens running");
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutEffects() => _still.RunFrame(1f / 60);

    [Benchmark]
    public void FrameWith200Effects() => _effects.RunFrame(1f / 60);
}
