using System.Diagnostics;

namespace KavoHome.Platform.Services;

/// <summary>
/// What both simulated networks share: a seeded draw for fill and revenue, the failing ids of the settings, and a
/// queue of events with the time each becomes due. Nothing waits: a load only notes when its answer is due, and
/// the frame pump delivers what is due, so every event reaches the game on the main thread, between frames,
/// never inside the call that caused it.
/// </summary>
public abstract class SimulatedAdNetwork : IFrameService
{
    private readonly List<(double Due, long Order, Action Deliver)> _queue = new();
    private readonly Random _random;
    private readonly Func<bool> _reachable;
    private long _order;

    protected SimulatedAdNetwork(string name, AdSimulationSettings settings, TestAdScreen screen, Func<bool> reachable, Log log, Func<double>? clock)
    {
        Name = name;
        Settings = settings;
        Screen = screen;
        _reachable = reachable;
        Log = log;
        // Each network draws from its own sequence, so what one does never changes the other's answers.
        _random = new Random(HashCode.Combine(settings.SeedValue, name.Length, name[0]));
        Clock = clock ?? RealClock();
    }

    public string Name { get; }
    public AdSimulationSettings Settings { get; }
    public TestAdScreen Screen { get; }
    protected Log Log { get; }
    /// <summary>Seconds: the wall until a host sets its own (the window's frame clock, a headless engine's real-time clock).</summary>
    public Func<double> Clock { get; set; }

    public static Func<double> RealClock()
    {
        long start = Stopwatch.GetTimestamp();
        return () => Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>Delivers <paramref name="deliver"/> at the first pump <paramref name="delay"/> seconds from now or later.</summary>
    protected void After(double delay, Action deliver)
    {
        var item = (Clock() + Math.Max(0, delay), _order++, deliver);
        int i = _queue.Count;
        while (i > 0 && _queue[i - 1].Due > item.Item1) i--;
        _queue.Insert(i, item);
    }

    /// <summary>Delivers what is due. Events queued by a handler during this pump wait for the next one.</summary>
    public void Pump()
    {
        if (_queue.Count == 0) return;
        double now = Clock();
        long before = _order;
        for (int i = 0; i < _queue.Count;)
        {
            var (due, order, deliver) = _queue[i];
            if (due > now) break;
            if (order >= before) { i++; continue; }
            _queue.RemoveAt(i);
            try { deliver(); }
            catch (Exception e) { Log.Error($"{Name} (simulated): an event handler failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>Why a load of <paramref name="adUnitId"/> fails now, or null when it fills.</summary>
    protected AdError? LoadFailure(string adUnitId, TestAdKind? kind, string? sdkKey = null)
    {
        if (!_reachable()) return new AdError(NoNetworkCode, "Network error: no connection");
        if (string.IsNullOrWhiteSpace(adUnitId)) return new AdError(InvalidCode, "Invalid request: no ad-unit id");
        if (sdkKey != null && (sdkKey.Length == 0 || Settings.Failing.Contains(sdkKey))) return new AdError(InvalidKeyCode, "Invalid SDK key");
        if (Settings.Failing.Contains(adUnitId)) return new AdError(InvalidCode, $"Invalid request: ad unit {adUnitId} is set to fail");
        if (_random.NextDouble() >= Settings.FillOf(kind)) return new AdError(NoFillCode, "No fill");
        return null;
    }

    protected abstract int NoNetworkCode { get; }
    protected abstract int InvalidCode { get; }
    protected abstract int InvalidKeyCode { get; }
    protected abstract int NoFillCode { get; }

    /// <summary>What an impression earns, in micro-units of a dollar.</summary>
    protected long DrawMicros(TestAdKind? kind) => kind switch
    {
        TestAdKind.Interstitial => _random.NextInt64(2_000, 20_000),
        TestAdKind.Rewarded => _random.NextInt64(5_000, 40_000),
        _ => _random.NextInt64(100, 2_000),
    };

    protected TestFullScreenAd? Present(TestAdKind kind, string adUnitId, Action<TestFullScreenAd> closed, Action<TestFullScreenAd> clicked)
    {
        double length = kind == TestAdKind.Rewarded ? Settings.RewardedLength : Settings.InterstitialClose;
        var ad = new TestFullScreenAd(Name, kind, adUnitId, length, Clock, a =>
        {
            Screen.Dismiss(a);
            closed(a);
        }, clicked);
        return Screen.TryPresent(ad) ? ad : null;
    }
}
