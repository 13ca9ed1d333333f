using System.Numerics;
using BenchmarkDotNet.Attributes;
using KavoHome.Game;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Benchmarks;

/// <summary>
/// A frame of the busiest room (the living room and kitchen with every fixture: five of the family with their
/// mouths, thirteen cabinets, fridge, oven, cupboards, clock, food, hearts, the locked corners, seats, surfaces
/// and the floor) as the real game builds it, headless: at rest, and while a finger carries a character about.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class RoomBenchmarks
{
    private Engine _rest = null!, _carry = null!;
    private Vector2 _from, _to;
    private int _frame;

    /// <summary>The real game headless in <paramref name="scene"/>, run for <paramref name="frames"/> frames.</summary>
    internal static Engine Room(string scene, int frames = 240, int colliders = 15)
    {
        var engine = new Engine(new EngineOptions { Seed = 1, Scenes = KavoGame.Scenes() });
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        engine.Services.Prefs = prefs;
        engine.Log.Enabled = false;
        // KAVO_ASSETS may name an assets folder with the full art, so every picture counts in the layout.
        KavoGame.PrepareLaunch(engine, Environment.GetEnvironmentVariable("KAVO_ASSETS"));
        engine.Start();
        engine.Scenes.LoadScene(scene);
        for (int i = 0; i < frames; i++) engine.RunFrame(1f / 60);
        if (engine.Scenes.ActiveScene.Name != scene || engine.Physics.ColliderCount < colliders)
            throw new InvalidOperationException($"expected {scene} with its furniture, found '{engine.Scenes.ActiveScene.Name}' with {engine.Physics.ColliderCount} colliders");
        return engine;
    }

    [GlobalSetup]
    public void Setup()
    {
        _rest = Room(GameScenes.LivingKitchen);
        _carry = Room(GameScenes.LivingKitchen);
        var grandpa = _carry.Find("grandpa")!;
        var p = grandpa.Transform.Position;
        _from = _carry.Input.WorldToScreen(new Vector2(p.X, p.Y + 2));
        _to = _from + new Vector2(-300, -150);
        _carry.Input.Feed(true, _from);
        _carry.RunFrame(1f / 60);
        if (KavoHome.Game.play.DragAndDrop.Instance?.draggedObject != grandpa) throw new InvalidOperationException("the finger did not pick grandpa up");
        Console.WriteLine($"// {_rest.Physics.ColliderCount} colliders, {_rest.Ui.DrawList.Count} graphics drawn, {_rest.Physics.ContactCount} contacts at rest");
    }

    [Benchmark]
    public void FrameAtRest() => _rest.RunFrame(1f / 60);

    [Benchmark]
    public void FrameCarryingACharacter()
    {
        // Back and forth over the sofa and the coffee table, never letting go.
        float t = (_frame++ % 120) / 60f;
        _carry.Input.Feed(true, Vector2.Lerp(_from, _to, t <= 1 ? t : 2 - t));
        _carry.RunFrame(1f / 60);
    }
}
