using BenchmarkDotNet.Attributes;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Benchmarks;

/// <summary>
/// A steady frame of each room as the real game builds it, headless (engine, physics, UI layout and the game's
/// behaviours): the allocation column must read 0 B in every row.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class SteadyRoomBenchmarks
{
    private Engine _engine = null!;

    [Params(GameScenes.OutDoor, GameScenes.LivingKitchen, GameScenes.MomDadRoom, GameScenes.BathRoom, GameScenes.BabyRoom)]
    public string Room { get; set; } = GameScenes.OutDoor;

    [GlobalSetup]
    public void Setup() => _engine = RoomBenchmarks.Room(Room, colliders: 5);

    [Benchmark]
    public void SteadyFrame() => _engine.RunFrame(1f / 60);
}
