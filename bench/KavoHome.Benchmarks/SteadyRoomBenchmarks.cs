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
    private KavoHome.Game.play.Expressions[] _faces = [];
    private int _frame;

    [Params(GameScenes.OutDoor, GameScenes.LivingKitchen, GameScenes.MomDadRoom, GameScenes.BathRoom, GameScenes.BabyRoom)]
    public string Room { get; set; } = GameScenes.OutDoor;

    [GlobalSetup]
    public void Setup()
    {
        _engine = RoomBenchmarks.Room(Room, colliders: 5);
        _faces = _engine.FindGameObjectsWithTag(KavoHome.Game.play.PlayNames.CharacterTag)
            .Select(p => p.GetComponent<KavoHome.Game.play.Expressions>()).OfType<KavoHome.Game.play.Expressions>().ToArray();
    }

    [Benchmark]
    public void SteadyFrame() => _engine.RunFrame(1f / 60);

    /// <summary>A frame of a room whose people blink on their own and are tickled in turn, one every 30 frames.</summary>
    [Benchmark]
    public void FrameWithFacesChanging()
    {
        if (_faces.Length > 0 && ++_frame % 30 == 0) _faces[_frame / 30 % _faces.Length].Tickle();
        _engine.RunFrame(1f / 60);
    }
}
