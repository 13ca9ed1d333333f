namespace KavoHome.Platform;

/// <summary>
/// Game time. The host passes real elapsed time into each frame; game time is that times <see cref="TimeScale"/>.
/// Inside a physics step <see cref="DeltaTime"/> reads the fixed step, as behaviours written for 50 Hz expect.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;
    internal bool InFixedStep;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>0 pauses game time (no physics steps, no game-second waits); real-time waits go on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 0;
    }

    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since the engine started.</summary>
    public double Time { get; private set; }
    /// <summary>Real seconds since the engine started.</summary>
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Game time left over for the next physics step.</summary>
    internal float FixedAccumulator;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        UnscaledDeltaTime = unscaledDelta;
        FrameDeltaTime = unscaledDelta * _timeScale;
        Time += FrameDeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
        FixedAccumulator += FrameDeltaTime;
    }
}
