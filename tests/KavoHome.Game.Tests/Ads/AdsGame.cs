using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Ads;

/// <summary>
/// The real game with consent already given, a settings file, simulated networks timed by the engine's clock, a
/// stub network and remote configuration the test controls.
/// </summary>
internal sealed class AdsGame
{
    public AdsGame(string settingsJson = "{}", long availableMb = 2048, long totalMb = 4096, bool reachable = true,
                   Action<StubRemoteConfig>? remote = null, bool consent = true, IPreferenceStore? store = null)
    {
        var prefs = new MemoryPreferenceStore();
        if (consent) prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        if (consent) store?.SetInt(GameKeys.PrivacyPolicy, 1);
        Remote = new StubRemoteConfig();
        remote?.Invoke(Remote);
        Remote.Publish();
        Network = new StubNetwork { IsReachable = reachable };
        Game = new GameHost(prefs, configure: s =>
        {
            var settings = JsonSettings.FromJson(settingsJson, s.Log);
            s.Settings = settings;
            s.RemoteConfig = Remote;
            s.Network = Network;
            s.Device = new FixedDeviceInfo { AvailableMemoryKb = availableMb * 1024, TotalMemoryKb = totalMb * 1024 };
            var simulation = AdSimulationSettings.Read(settings, s.Log);
            s.AdMob = new SimulatedAdMob(simulation, s.AdScreen, () => s.Network.IsReachable, s.Log);
            s.Max = new SimulatedMax(simulation, s.AdScreen, () => s.Network.IsReachable, s.Log);
            s.Toast = Toasts;
            // A real store in place of the memory one, for what must outlive a restart.
            if (store != null) s.Prefs = store;
        });
    }

    public GameHost Game { get; }
    public StubRemoteConfig Remote { get; }
    public StubNetwork Network { get; }
    public RecordingToastSink Toasts { get; } = new();
    public Engine Engine => Game.Engine;
    public PlatformServices Services => Engine.Services;
    public SimulatedAdMob AdMob => (SimulatedAdMob)Services.AdMob;
    public SimulatedMax Max => (SimulatedMax)Services.Max;
    public IntitializeAdmobAds_Kavo AdMobAdapter => IntitializeAdmobAds_Kavo._instance!;
    public IntiizeLovin_Kavo MaxAdapter => IntiizeLovin_Kavo.instance!;
    public AssignAdIds_Kavo Ids => AssignAdIds_Kavo.instance!;

    public void Advance(float seconds) => Game.Advance(seconds);

    /// <summary>Runs until both networks had time to start and load (1 s wait, starts, loads, the banner's 1 s).</summary>
    public AdsGame Started(float seconds = 4f)
    {
        Game.Advance(seconds);
        return this;
    }

    /// <summary>An object that records the named messages the adapters send it.</summary>
    public MessageRecorder Waiter(string name = "Waiter")
    {
        var o = Engine.CreateObject(name);
        Engine.Scenes.DontDestroyOnLoad(o);
        var r = o.AddComponent<MessageRecorder>();
        Game.Step();
        return r;
    }

    /// <summary>
    /// A room in a window of this size, its banner settings given, no banner asked for yet. With
    /// <paramref name="cornersPaid"/> the corners that hold the stage still are open, so the whole room scrolls.
    /// </summary>
    public static AdsGame InRoom(string room, int width, int height, int position = 0, int type = 1, bool cornersPaid = false)
    {
        var ads = new AdsGame($$"""{ "adSimLatencySeconds": 0.1, "bannerPosition": {{position}}, "bannerType": {{type}} }""").Started(3);
        if (cornersPaid)
            foreach (var corner in new[] { GameKeys.BathRoom, GameKeys.BabyPart }) ads.Game.Prefs.SetInt(corner, 1);
        ads.Engine.Screen.SetSize(width, height);
        ads.Engine.Scenes.LoadScene(room);
        ads.Advance(1);
        return ads;
    }

    /// <summary>The same with the simulated banner showing (the street shows it only from its handler, so it is asked for here).</summary>
    public static AdsGame RoomWithBanner(string room, int width, int height, int position = 0, int type = 1, bool cornersPaid = false)
    {
        var ads = InRoom(room, width, height, position, type, cornersPaid);
        ads.Ids.ShowBanner();
        ads.Advance(0.5f);
        if (!ads.AdMobAdapter.IsShowing) throw new Xunit.Sdk.XunitException($"no banner shows in {room}");
        return ads;
    }

    /// <summary>The preference store the game uses (the real one when a test gave it).</summary>
    public IPreferenceStore Store => Services.Prefs;

    /// <summary>Lets the waiting ask reach a video, watches it to the end and closes it.</summary>
    public void WatchVideoToTheEnd()
    {
        Advance(0.5f);
        var card = Card;
        if (card.Kind != TestAdKind.Rewarded) throw new Xunit.Sdk.XunitException($"a {card.Kind} shows, not a rewarded video");
        Advance((float)card.Length + 0.1f);
        card.Close();
        Advance(0.3f);
    }

    public TestFullScreenAd Card => Services.AdScreen.FullScreen ?? throw new Xunit.Sdk.XunitException("no full-screen ad is showing");
}

/// <summary>Keeps the messages "VideoWatches", "RewardedVideoFailed" and "AdWatched" in the order they came.</summary>
public sealed class MessageRecorder : Component
{
    public readonly List<string> Received = new();
    public void VideoWatches() => Received.Add(nameof(VideoWatches));
    public void RewardedVideoFailed() => Received.Add(nameof(RewardedVideoFailed));
    public void AdWatched() => Received.Add(nameof(AdWatched));
}
