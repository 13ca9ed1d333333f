using BenchmarkDotNet.Attributes;
using KavoHome.Game.rooms.BathRoom;
using KavoHome.Game.rooms.MomDad;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Benchmarks;

/// <summary>
/// A frame of the parents' room and the bathroom with every fixture running: the truck driving with its wheels
/// and smoke, the chair rocking; the shower and sink pouring, the drum turning. The allocation column must read 0 B.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class BusyRoomBenchmarks
{
    private Engine _engine = null!;

    [Params(GameScenes.MomDadRoom, GameScenes.BathRoom)]
    public string Room { get; set; } = GameScenes.MomDadRoom;

    [GlobalSetup]
    public void Setup()
    {
        _engine = RoomBenchmarks.Room(Room, colliders: 5);
        if (Room == GameScenes.MomDadRoom)
        {
            var ui = _engine.FindObjectOfType<MomDadui>()!;
            _engine.Ui.SetSelectedGameObject(_engine.Find("chair"));
            ui.ChaitAnimation();
            _engine.Find("truck_body")!.GetComponent<Button>()!.OnClick.Invoke();
            var pad = _engine.Find("toyTruck_remote")!.GetComponent<remote>()!;
            pad.ONoff();
            pad.leftbtndown();
        }
        else
        {
            var ui = BathRoomUi.Instance!;
            ui.sinkfunc();
            ui.machineRun();
        }
        for (int i = 0; i < 120; i++) _engine.RunFrame(1f / 60);
    }

    [Benchmark]
    public void BusyFrame() => _engine.RunFrame(1f / 60);
}
