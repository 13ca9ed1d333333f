using BenchmarkDotNet.Attributes;
using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Benchmarks;

/// <summary>
/// A steady frame of the baby room with its ad lock (the spinning top's padlock and its count) and the big banner
/// showing, both simulated networks started: what the rooms' ad locks and the big banner cost a frame.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class AdLockRoomBenchmarks
{
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = RoomBenchmarks.Room(GameScenes.BabyRoom, frames: 360);
        BigBannerHandler.instance?.ShowBigBanner();
        for (int i = 0; i < 120; i++) _engine.RunFrame(1f / 60);
        if (!BigBannerHandler.IsShowing || _engine.FindObjectOfType<DestroyableRewardedAdCaller_Kavo>() == null)
            throw new InvalidOperationException("expected the baby room with its ad lock and the big banner showing");
    }

    [Benchmark]
    public void FrameWithAdLocksAndTheBigBanner() => _engine.RunFrame(1f / 60);
}
