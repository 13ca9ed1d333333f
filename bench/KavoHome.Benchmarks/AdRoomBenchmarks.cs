using BenchmarkDotNet.Attributes;
using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Benchmarks;

/// <summary>
/// A frame of the busiest room with both simulated ad networks started, an interstitial and a rewarded video
/// loaded on each, and the AdMob banner on the screen: the ad layer's cost in a steady frame. One engine only,
/// since the ad layer's single instances are class-wide.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class AdRoomBenchmarks
{
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = RoomBenchmarks.Room(GameScenes.LivingKitchen, frames: 360);
        var services = _engine.Services;
        if (_engine.Scenes.ActiveScene.Name != GameScenes.LivingKitchen || !services.AdMob.IsStarted || !services.Max.IsInitialized
            || IntitializeAdmobAds_Kavo._instance?.IsShowing != true || IntiizeLovin_Kavo.instance?.HasInterstitalAd() != true
            || IntitializeAdmobAds_Kavo._instance?.HasAdmobInterstialAvaible() != true)
            throw new InvalidOperationException("expected the living room with both networks started, their ads loaded and the banner showing");
    }

    [Benchmark]
    public void FrameWithBothNetworksAndABanner() => _engine.RunFrame(1f / 60);
}
