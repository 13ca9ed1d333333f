using System.Collections;
using System.Collections.Concurrent;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.analytics;

/// <summary>
/// Starts Firebase once the network is reachable: at scene start, or at a later look every
/// <see cref="RetrySeconds"/> of real time. The check's completion may run on a pool thread; it only switches
/// collection on and queues its one line, which the next frame writes (the log belongs to the main thread).
/// </summary>
public sealed class InitializeFirebase_Kavo : Component
{
    public const float RetrySeconds = 60;
    public const string EnabledLine = "Enabling firebase Analytics";

    public static InitializeFirebase_Kavo? _Instance { get => _InstancePerLaunch.Value; set => _InstancePerLaunch.Value = value; }
    private static readonly PerLaunch<InitializeFirebase_Kavo?> _InstancePerLaunch = new(null);
    private readonly ConcurrentQueue<string> _lines = new();

    protected override void Awake() => _Instance = this;

    protected override void Start() => Look();

    protected override void Update()
    {
        while (_lines.TryDequeue(out var line)) Log.Info(line);
    }

    private void Look()
    {
        if (!Engine.Services.Network.IsReachable)
        {
            StartSequence(LookAgainLater());
            return;
        }
        try
        {
            // Whatever the status, collection is enabled.
            FirebaseAnalytics.CheckAndFixDependenciesAsync().ContinueWith(_ =>
            {
                FirebaseAnalytics.SetAnalyticsCollectionEnabled(true);
                _lines.Enqueue(EnabledLine);
            }, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Log.Info(e.Message);
        }
    }

    private IEnumerator LookAgainLater()
    {
        yield return Wait.RealSeconds(RetrySeconds);
        Look();
    }
}
