using System.Numerics;
using BenchmarkDotNet.Attributes;
using KavoHome.Platform;
using KavoHome.Platform.Physics;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;

namespace KavoHome.Benchmarks;

/// <summary>Does a little every frame, as the many small behaviours of a room do.</summary>
public sealed class Bobber : Component
{
    private float _t;
    protected internal override void Update() => _t += Engine.Time.DeltaTime;
}

/// <summary>
/// How scene costs grow with the scene: building it, leaving it, a steady frame and a physics step, at 1×, 4× and
/// 16× the objects. One "room" is ~1,000 objects: a canvas with a stage, furniture and item layers, 250 things with
/// pictures, boxes and bodies resting on shelves and the floor, 150 trigger zones, 100 fixtures with a per-frame
/// component, names and tags repeated as rooms repeat them, and 50 loose root objects. Rooms stand side by side, so
/// the work per object stays the same and any growth beyond linear is the engine's: at 16× linear work measures
/// 16-28 times the 1× figure (the bigger scene no longer fits the caches of a shared machine), while searches that
/// grow with the scene measured 169 and 329 times. The tests check the same growth by what is allocated.
/// </summary>
[MemoryDiagnoser, MedianColumn]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 9, id: "scene")]
public class SceneScaleBenchmarks
{
    public const int Things = 250, Zones = 150, Fixtures = 100, LooseRoots = 50;

    [Params(1, 4, 16)]
    public int Scale;

    private Engine _engine = null!;

    public static void BuildRooms(Engine e, int rooms)
    {
        var canvas = e.CreateObject("RoomCanvas");
        canvas.AddComponent<Canvas>();
        // Made in no particular order along x, as authored scenes are.
        var rnd = new Random(12);
        for (int r = 0; r < rooms; r++)
        {
            var stage = e.CreateObject("Stage", canvas.Transform);
            stage.Transform.LocalPosition = new Vector3((r * 7 % rooms) * 4000, 0, 0);
            stage.AddComponent<Image>().Rect.Size = new Vector2(3840, 1080);
            var furniture = e.CreateObject("Furniture", stage.Transform);
            var items = e.CreateObject("Items", stage.Transform);
            var floor = e.CreateObject("floor", furniture.Transform);
            floor.Tag = "surface";
            floor.Transform.LocalPosition = new Vector3(0, -500, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector2(3840, 100);
            for (int i = 0; i < Fixtures; i++)
            {
                var f = e.CreateObject("fixture" + (i % 25), furniture.Transform);
                f.Tag = "surface";
                f.Transform.LocalPosition = new Vector3(-1900 + rnd.Next(100) * 38, i % 2 == 0 ? -100 : 200, 0);
                var image = f.AddComponent<Image>();
                image.RaycastTarget = false;
                image.Rect.Size = new Vector2(30, 30);
                var box = f.AddComponent<BoxCollider>();
                box.Size = new Vector2(30, 10);
                box.OneWay = true;
                f.AddComponent<Bobber>();
            }
            for (int i = 0; i < Zones; i++)
            {
                var z = e.CreateObject("zone" + (i % 30), furniture.Transform);
                z.Transform.LocalPosition = new Vector3(-1900 + rnd.Next(150) * 25, 350, 0);
                var box = z.AddComponent<BoxCollider>();
                box.Size = new Vector2(20, 20);
                box.IsTrigger = true;
            }
            for (int i = 0; i < Things; i++)
            {
                var t = e.CreateObject("thing" + (i % 50), items.Transform);
                t.Tag = i % 5 == 0 ? "character" : "Untagged";
                t.Transform.LocalPosition = new Vector3(-1900 + rnd.Next(250) * 15, -440, 0);
                var image = t.AddComponent<Image>();
                image.RaycastTarget = false;
                image.Rect.Size = new Vector2(12, 20);
                t.AddComponent<BoxCollider>().Size = new Vector2(12, 20);
                t.AddComponent<Rigidbody>();
            }
            for (int i = 0; i < LooseRoots; i++) e.CreateObject("loose" + (i % 10)).Tag = "marker";
        }
    }

    private Engine NewEngine() => new(new EngineOptions
    {
        Scenes = new[] { new SceneDefinition("rooms", e => BuildRooms(e, Scale)), new SceneDefinition("empty", _ => { }) },
    });

    private void Settle()
    {
        _engine.Start();
        for (int i = 0; i < 60; i++) _engine.RunFrame(1f / 60);
    }

    [IterationSetup(Targets = new[] { nameof(Build) })]
    public void BeforeBuild() => _engine = NewEngine();

    /// <summary>Loading the scene: every object, component and collider made, created and enabled.</summary>
    [Benchmark]
    public void Build() => _engine.Start();

    [IterationSetup(Targets = new[] { nameof(Leave) })]
    public void BeforeLeave()
    {
        _engine = NewEngine();
        Settle();
    }

    /// <summary>Replacing the settled scene with an empty one: everything disabled, destroyed and unregistered.</summary>
    [Benchmark]
    public void Leave()
    {
        _engine.Scenes.LoadScene("empty");
        _engine.EndFrame();
    }

    [GlobalSetup(Targets = new[] { nameof(Frame), nameof(PhysicsStep) })]
    public void SetupSteady()
    {
        _engine = NewEngine();
        Settle();
    }

    /// <summary>A whole steady frame at 60 fps (about one physics step, the updates, the layout).</summary>
    [Benchmark]
    public void Frame() => _engine.RunFrame(1f / 60);

    /// <summary>One physics step of the settled rooms.</summary>
    [Benchmark]
    public void PhysicsStep() => ((IEngineSystem)_engine.Physics).FixedStep(0.02f);
}
