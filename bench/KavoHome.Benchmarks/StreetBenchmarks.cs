using BenchmarkDotNet.Attributes;
using KavoHome.Game.rooms.OutDoor;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Benchmarks;

/// <summary>
/// A frame of the street as the game builds it, headless: the sky's clouds and sun turning, the door's hint
/// bobbing, the arrows swinging, the family and things at rest; and the same with the bus driving round.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class StreetBenchmarks
{
    private Engine _still = null!, _driving = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The street's colliders: the boy, the ball, the wagon and its bed, the dog house step, the floor.
        _still = RoomBenchmarks.Room(GameScenes.OutDoor, colliders: 6);
        _driving = RoomBenchmarks.Room(GameScenes.OutDoor, colliders: 6);
        var ui = _driving.FindObjectOfType<OutDoorUi>()!;
        ui.TrainMovement();
        // Keep it driving: its scheduled stop would end the drive after 7.4 s of benchmark frames.
        ui.CancelInvoke(nameof(OutDoorUi.StoptheCar));
        for (int i = 0; i < 120; i++) _driving.RunFrame(1f / 60);
        if (!ui.carActive) throw new InvalidOperationException("the bus is not driving");
        Console.WriteLine($"// {_still.Tweens.Count} tweens, {_still.Ui.DrawList.Count} graphics drawn in the street");
    }

    [Benchmark]
    public void StreetFrame() => _still.RunFrame(1f / 60);

    [Benchmark]
    public void StreetFrameWithTheBusDriving() => _driving.RunFrame(1f / 60);
}
