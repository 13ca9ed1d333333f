/*
 * Measures the engine on a synthetic scene of many objects, where some components look others up
 * each frame and others run endless sequences. BuildBusyScene makes that scene for both benchmark
 * classes: one times a frame of it after a warm-up, the other times building, starting and running
 * its first frame.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using KavoHome.Platform;

namespace KavoHome.Benchmarks;

/// <summary>A component that looks others up every frame, as many behaviours do.</summary>
public sealed class Seeker : Component
{
    public string TargetName = "";
    public string TargetTag = "";
    public int Hits;

    protected internal override void Update()
    {
        if (Engine.Find(TargetName) != null) Hits++;
        if (Engine.FindWithTag(TargetTag) != null) Hits++;
    }
}

public sealed class Ticker : Component
{
    /// <summary>
    /// Shared by every Ticker, so the loop creates no new wait object each time round.
    /// </summary>
    private static readonly WaitForSeconds Pause = new(0.1f);
    protected internal override void Start() => StartSequence(Tick());
    private IEnumerator Tick()
    {
        while (true) { yield return null; yield return Pause; }
    }
}

[MemoryDiagnoser, MedianColumn]
public class EngineFrameBenchmarks
{
    private Engine _engine = null!;

    public static void BuildBusyScene(Engine e, int objects, int seekers)
    {
        var root = e.CreateObject("root");
        for (int i = 0; i < objects; i++)
        {
            // Every tenth object hangs under root and the others have no parent, so the scene
            // mixes children with loose objects.
            var parent = i % 10 == 0 ? root.Transform : null;
            var o = e.CreateObject("obj" + i, parent);
            o.Tag = "tag" + (i % 20);
            if (i < seekers)
            {
                var s = o.AddComponent<Seeker>();
                // Spreads the targets: seeker 300 of 2,000 objects looks for obj100 (2100 % 2000).
                // 7 shares no factor with 1,000 or 2,000, so no two seekers want the same name.
                s.TargetName = "obj" + (i * 7 % objects);
                s.TargetTag = "tag" + (i % 20);
            }
            else if (i < seekers + 100) o.AddComponent<Ticker>();
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Scenes = new[] { new SceneDefinition("busy", e => BuildBusyScene(e, 2000, 500)) } });
        _engine.Start();
        for (int i = 0; i < 120; i++) _engine.RunFrame(1f / 60);
    }

    /// <summary>2,000 objects; 500 components find by name and by tag every frame; 100 running sequences.</summary>
    [Benchmark]
    public void Frame() => _engine.RunFrame(1f / 60);
}

[MemoryDiagnoser, MedianColumn]
public class SceneBuildBenchmarks
{
    /// <summary>Building and starting a 1,000-object scene.</summary>
    [Benchmark]
    public Engine BuildAndStart1000()
    {
        var e = new Engine(new EngineOptions { Scenes = new[] { new SceneDefinition("s", x => EngineFrameBenchmarks.BuildBusyScene(x, 1000, 250)) } });
        e.Start();
        e.RunFrame(1f / 60);
        return e;
    }
}
