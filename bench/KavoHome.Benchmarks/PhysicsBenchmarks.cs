using System.Numerics;
using BenchmarkDotNet.Attributes;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Benchmarks;

/// <summary>Counts stays, as a landing surface's handler would look at them.</summary>
internal sealed class StayListener : Component
{
    public int Stays;
    protected internal override void OnContactStay(Collision collision) => Stays++;
    protected internal override void OnTriggerStay(Collider other) => Stays++;
}

/// <summary>
/// A house of five rooms with 1,000 box colliders: per room a floor, shelves, furniture blocks and trigger
/// zones (seats, beds), and 40 dynamic bodies dropped onto shelves and the floor. Every object sits under a
/// room container, as scene content does.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class PhysicsBenchmarks
{
    private Engine _engine = null!;
    private PhysicsWorld _world = null!;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Vector3> _drops = new();
    private readonly List<RaycastHit> _hits = new(64);
    private Vector2[] _probes = null!;
    private int _step, _probe;

    public const int Rooms = 5, BodiesPerRoom = 40, ShelvesPerRoom = 15, BlocksPerRoom = 64, ZonesPerRoom = 80;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Seed = 7 });
        _engine.Start();
        _world = _engine.Physics;
        _engine.Touch.IsCarryable = static o => o.GetComponent<Rigidbody>() != null;
        var rnd = new Random(7);
        for (int r = 0; r < Rooms; r++)
        {
            float x0 = r * 30f;
            var room = _engine.CreateObject($"room{r}").Transform;
            room.Position = new Vector3(x0, 0, 0);
            Solid(room, "floor", new Vector2(12, -4.5f), new Vector2(24, 1));
            for (int s = 0; s < ShelvesPerRoom; s++)
                Solid(room, $"shelf{s}", new Vector2(1.5f + (s % 5) * 4.8f, -2.5f + (s / 5) * 2.2f), new Vector2(3, 0.2f));
            for (int b = 0; b < BlocksPerRoom; b++) // wall pictures, cabinets: solid but nothing falls on them
                Solid(room, $"block{b}", new Vector2(0.4f + (b % 32) * 0.75f, 4.2f + (b / 32) * 0.6f), new Vector2(0.5f, 0.4f));
            for (int z = 0; z < ZonesPerRoom; z++)
            {
                var zone = Solid(room, $"zone{z}", new Vector2((float)rnd.NextDouble() * 24, -4f + (float)rnd.NextDouble() * 8), new Vector2(1.2f, 1f));
                zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            }
            for (int d = 0; d < BodiesPerRoom; d++)
            {
                var o = Solid(room, $"item{d}", new Vector2(0.4f + d * 0.6f, 1f + (d % 7) * 0.5f), new Vector2(0.4f, 0.4f));
                var body = o.AddComponent<Rigidbody>();
                if (d % 2 == 0) o.AddComponent<StayListener>();
                _bodies.Add(body);
                _drops.Add(o.Transform.Position);
            }
        }
        for (int i = 0; i < 300; i++) _world.Step(0.02f); // let everything land
        _probes = new Vector2[256];
        for (int i = 0; i < _probes.Length; i++)
            _probes[i] = new Vector2((float)rnd.NextDouble() * Rooms * 30, -5 + (float)rnd.NextDouble() * 10);
        if (_world.ColliderCount != 1000) throw new InvalidOperationException($"expected 1000 colliders, built {_world.ColliderCount}");
        // Every body must have landed on a shelf or the floor, not fallen through.
        foreach (var b in _bodies)
            if (b.Transform.Position.Y < -4.01f || MathF.Abs(b.Velocity.Y) > 0.5f)
                throw new InvalidOperationException($"{b.GameObject} did not come to rest: y {b.Transform.Position.Y}, v {b.Velocity}");
        Console.WriteLine($"// world: {_world.ColliderCount} colliders, {_world.BodyCount} bodies, {_world.ContactCount} contacts and overlaps");
    }

    private GameObject Solid(Transform parent, string name, Vector2 local, Vector2 size)
    {
        var o = _engine.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(local, 0);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>All 200 bodies resting on shelves and floors (200 contacts, many trigger overlaps).</summary>
    [Benchmark]
    public void StepResting() => _world.Step(0.02f);

    /// <summary>Every 100 steps all bodies are lifted back up: falling, landing and resting, on average.</summary>
    [Benchmark]
    public void StepDropCycle()
    {
        if (++_step % 100 == 0)
            for (int i = 0; i < _bodies.Count; i++)
            {
                _bodies[i].Transform.Position = _drops[i];
                _bodies[i].Velocity = Vector2.Zero;
            }
        _world.Step(0.02f);
    }

    /// <summary>The pick-up probe: a 0.5-unit ray under the finger.</summary>
    [Benchmark]
    public int RaycastPick()
    {
        var p = _probes[_probe++ & 255];
        return _world.RaycastAll(p, p, 0.5f, _hits);
    }

    /// <summary>A ray across a whole room.</summary>
    [Benchmark]
    public int RaycastAcrossRoom()
    {
        var p = _probes[_probe++ & 255];
        return _world.RaycastAll(p, Vector2.UnitX, 30f, _hits);
    }

    /// <summary>What a press asks: who is drawn in front under the finger.</summary>
    [Benchmark]
    public TouchOwner PointerTopMost()
    {
        var p = _probes[_probe++ & 255];
        return _engine.Touch.At(_engine.Input.WorldToScreen(p)).Owner;
    }
}
