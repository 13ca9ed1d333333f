using KavoHome.Game;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests;

/// <summary>
/// The real game, headless: the real scenes, in-memory services (a preference store that can be carried over to
/// a "next launch"), frames of 1/60 s. Its simulated networks fill no banner: a banner lays the room out anew when it
/// comes, a few seconds in, which only the tests that ask for one (<c>AdsGame</c>, with networks of its own) look at.
/// </summary>
public sealed class GameHost
{
    public GameHost(MemoryPreferenceStore? prefs = null, int seed = 1, Action<PlatformServices>? configure = null, TimeProvider? clock = null)
    {
        Host = new HeadlessHost(KavoGame.Scenes(), seed, start: false);
        if (clock != null) Engine.Services = PlatformServices.CreateInMemory(Engine.Log, clock);
        Prefs = prefs ?? new MemoryPreferenceStore();
        var services = Engine.Services;
        services.Prefs = Prefs;
        var noBanners = new AdSimulationSettings { BannerFill = 0 };
        services.AdMob = new SimulatedAdMob(noBanners, services.AdScreen, () => services.Network.IsReachable, services.Log);
        services.Max = new SimulatedMax(noBanners, services.AdScreen, () => services.Network.IsReachable, services.Log);
        configure?.Invoke(services);
        // The networks keep the engine's clock, so what they do comes at the same frame however busy the machine is.
        services.UseAdClock(() => Engine.Time.UnscaledTime);
        KavoGame.PrepareLaunch(Engine);
        Engine.Start();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public MemoryPreferenceStore Prefs { get; }
    public MemoryLogSink Log => Host.LogSink;
    public string Scene => Engine.Scenes.ActiveScene.Name;

    public void Step(int frames = 1) => Host.Step(frames);
    public void Advance(float seconds) => Host.Advance(seconds);

    /// <summary>Steps until the named scene is loaded (at most <paramref name="maxSeconds"/> of game time).</summary>
    public bool RunUntilScene(string scene, float maxSeconds = 30) =>
        Host.StepUntil(() => Scene == scene, (int)(maxSeconds * 60));

    public GameObject Find(string name) => Engine.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object named '{name}' in {Scene}");

    /// <summary>Clicks a button the way a finger does: down on it, up on it, one frame apart.</summary>
    public void Click(string buttonName) => Click(Find(buttonName).GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"'{buttonName}' has no button"));

    public void Click(Button button)
    {
        Engine.Ui.Layout();
        var rect = button.Rect.WorldRect;
        var centre = new System.Numerics.Vector2((rect.XMin + rect.XMax) / 2, (rect.YMin + rect.YMax) / 2);
        var screen = Engine.Input.WorldToScreen(centre);
        if (screen.X < 0 || screen.Y < 0 || screen.X > Engine.Screen.Width || screen.Y > Engine.Screen.Height)
            throw new Xunit.Sdk.XunitException($"'{button.Name}' is off the screen at {screen}; a finger cannot reach it");
        Engine.Input.Feed(true, screen);
        Step();
        Engine.Input.Feed(false, screen);
        Step();
    }

    /// <summary>Answers the grown-ups' gate showing now, as a grown-up does.</summary>
    public void PassGate()
    {
        var gate = popups.ParentalGate.Showing(Engine) ?? throw new Xunit.Sdk.XunitException($"no grown-ups' gate is showing in {Scene}");
        Click(gate.Answers[gate.CorrectIndex]);
    }

    /// <summary>Answers the gate wrongly, as a child guessing does.</summary>
    public void FailGate()
    {
        var gate = popups.ParentalGate.Showing(Engine) ?? throw new Xunit.Sdk.XunitException($"no grown-ups' gate is showing in {Scene}");
        Click(gate.Answers[(gate.CorrectIndex + 1) % gate.Answers.Length]);
    }

    public void Back()
    {
        Engine.Input.FeedBackKey(true);
        Engine.Input.FeedBackKey(false);
        Step();
    }
}
