using System.Diagnostics;
using System.Numerics;
using KavoHome.Platform.Physics;

namespace KavoHome.Platform.Tests.Core;

/// <summary>Timings: run on their own, so other tests' garbage is not collected in the middle of them.</summary>
[CollectionDefinition(nameof(SceneScaleTests), DisableParallelization = true)]
public sealed class AloneCollection { }

[Collection(nameof(SceneScaleTests))]
public class SceneScaleTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;
    public SceneScaleTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    /// <summary>Things with boxes and bodies resting on floors side by side, made in no order along x, some of them roots.</summary>
    private static void Rooms(Engine e, int things)
    {
        var rnd = new Random(3);
        var slots = Enumerable.Range(0, things).OrderBy(_ => rnd.Next()).ToArray();
        var holder = e.CreateObject("room");
        for (int r = 0; r < things / 500; r++)
        {
            var floor = e.CreateObject("floor", holder.Transform);
            floor.Transform.Position = new Vector3(r * 60, -1, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector2(60, 1);
        }
        for (int i = 0; i < things; i++)
        {
            var o = e.CreateObject("thing" + (i % 40), i % 4 == 0 ? null : holder.Transform);
            o.Tag = i % 3 == 0 ? "character" : "thing";
            o.Transform.Position = new Vector3(slots[i] * 0.12f - 29.9f, -0.2f, 0);
            o.AddComponent<BoxCollider>().Size = new Vector2(0.1f, 0.6f);
            o.AddComponent<Rigidbody>();
        }
    }

    private static (double Build, double Leave) Measure(int things)
    {
        double build = double.MaxValue, leave = double.MaxValue;
        // The best of five: a shared, busy machine only ever makes a run slower.
        for (int run = 0; run < 5; run++)
        {
            var host = new HeadlessHost(new[] { new SceneDefinition("rooms", e => Rooms(e, things)), new SceneDefinition("empty", _ => { }) },
                frameTime: 0.02f, start: false);
            GC.Collect();
            var watch = Stopwatch.StartNew();
            host.Engine.Start();
            build = Math.Min(build, watch.Elapsed.TotalMilliseconds);
            host.Step(3);
            Assert.True(host.Engine.Physics.ContactCount >= things, "things rest on their floors");
            host.Engine.Scenes.LoadScene("empty");
            GC.Collect();
            watch.Restart();
            host.Engine.EndFrame();
            leave = Math.Min(leave, watch.Elapsed.TotalMilliseconds);
            Assert.Equal(0, host.Engine.Physics.ColliderCount);
        }
        return (build, leave);
    }

    [Fact]
    public void Building_and_leaving_a_scene_grow_in_line_with_its_size()
    {
        Measure(500); // warm the code paths up
        var small = Measure(2_000);
        var big = Measure(32_000);

        _output.WriteLine($"build {small.Build:0.00} -> {big.Build:0.00} ms, leave {small.Leave:0.00} -> {big.Leave:0.00} ms");
        // 16 times the objects. Linear work measures 16-20 times here; the limit leaves room for the collector and
        // a busy machine, and searches that grow with the scene (40-200 times before) still fail it.
        Assert.True(big.Build < small.Build * 30, $"building: {small.Build:0.0} ms, 16x: {big.Build:0.0} ms");
        Assert.True(big.Leave < small.Leave * 30, $"leaving: {small.Leave:0.0} ms, 16x: {big.Leave:0.0} ms");
    }
}
