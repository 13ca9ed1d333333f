using System.Numerics;
using KavoHome.Platform.Physics;

namespace KavoHome.Platform.Tests.Core;

/// <summary>
/// Scene costs grow in line with the scene, checked by what building and leaving allocate on this thread: exact and
/// the same on every run, however busy the machine. The times themselves are in bench/ (SceneScaleBenchmarks).
/// </summary>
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

    /// <summary>Bytes this thread allocates building a scene of <paramref name="things"/> things, and leaving it.</summary>
    private static (long Build, long Leave) MeasureOnce(int things)
    {
        var host = new HeadlessHost(new[] { new SceneDefinition("rooms", e => Rooms(e, things)), new SceneDefinition("empty", _ => { }) },
            frameTime: 0.02f, start: false);
        long start = GC.GetAllocatedBytesForCurrentThread();
        host.Engine.Start();
        long build = GC.GetAllocatedBytesForCurrentThread() - start;
        host.Step(3);
        Assert.True(host.Engine.Physics.ContactCount >= things, "things rest on their floors");
        host.Engine.Scenes.LoadScene("empty");
        start = GC.GetAllocatedBytesForCurrentThread();
        host.Engine.EndFrame();
        long leave = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.Equal(0, host.Engine.Physics.ColliderCount);
        return (build, leave);
    }

    [Fact]
    public void Building_and_leaving_a_scene_allocate_in_line_with_its_size()
    {
        MeasureOnce(500); // the first use of each code path allocates once for good
        var small = MeasureOnce(2_000);
        var big = MeasureOnce(32_000);
        double build = (double)big.Build / small.Build, leave = (double)big.Leave / Math.Max(1, small.Leave);
        _output.WriteLine($"build {small.Build} -> {big.Build} B ({build:0.00}x), leave {small.Leave} -> {big.Leave} B ({leave:0.00}x)");
        // 16 times the things: 15.9 times the bytes both ways. A copy of a list for every object made or removed
        // (a snapshot to walk, a rebuilt index) makes it grow with the square of the size: 100 times and more.
        Assert.InRange(build, 14, 18);
        Assert.InRange(leave, 14, 18);
    }

    [Fact]
    public void Building_a_scene_visits_each_component_once_and_links_each_collider_to_its_body()
    {
        (long Visits, int Components) Build(int things)
        {
            var host = new HeadlessHost(new[] { new SceneDefinition("rooms", e => Rooms(e, things)) }, frameTime: 0.02f, start: false);
            long before = host.Engine.Lifecycle.BatchVisits;
            host.Engine.Start();
            var colliders = new List<BoxCollider>();
            host.Engine.FindObjectsOfType(colliders);
            // Bodies added after their colliders still take them: every thing's box moves with its body.
            Assert.All(colliders.Where(c => c.GameObject.Name != "floor"), c => Assert.NotNull(c.Body));
            int components = colliders.Count + things; // the boxes and the bodies
            return (host.Engine.Lifecycle.BatchVisits - before, components);
        }
        var small = Build(2_000);
        var big = Build(32_000);
        // Exactly one visit a component: the batch is walked once, in place, however big the scene.
        Assert.Equal(big.Visits, 16 * small.Visits);
        Assert.Equal(small.Components, small.Visits);
    }
}
