namespace KavoHome.Platform.Tweens;

/// <summary>
/// A handle to one tween, for setting its options in the frame it is made and for controlling it later.
/// Once the tween has ended the handle goes quiet: every call does nothing, even after the runner reuses it.
/// </summary>
public readonly struct Tween
{
    private readonly TweenState? _state;
    private readonly int _id;

    internal Tween(TweenState state)
    {
        _state = state;
        _id = state.Id;
    }

    internal TweenState State => _state!;

    private TweenState? Live => _state != null && _state.Id == _id && !_state.Dead ? _state : null;

    /// <summary>Still waiting or running (paused counts).</summary>
    public bool IsAlive => Live != null;
    public bool IsPaused => Live?.Paused ?? false;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>How it repeats; <paramref name="count"/> is the number of runs (ping-pong legs), below 0 for ever.</summary>
    public Tween SetLoops(LoopType type, int count = -1)
    {
        if (Live is { } s)
        {
            s.Loop = type;
            s.Legs = type == LoopType.None ? 1 : count < 0 ? -1 : Math.Max(count, 1);
        }
        return this;
    }

    /// <summary>Seconds to wait before it begins (and takes its start value).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } s && !s.Started) s.Delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        return this;
    }

    /// <summary>Local position or rotation instead of world (scale is always local).</summary>
    public Tween SetLocal(bool local = true)
    {
        if (Live is { } s && !s.Started) s.Local = local;
        return this;
    }

    /// <summary>Reads the time given at creation as a speed: units (or degrees) per second.</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        if (Live is { } s && !s.Started) s.SpeedBased = speedBased;
        return this;
    }

    /// <summary>Runs on real time, through pauses of game time.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        if (Live is { } s) s.RealTime = realTime;
        return this;
    }

    /// <summary>Called once when the last loop ends (never for endless loops, nor when stopped or destroyed).</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } s) s.OnComplete = callback;
        return this;
    }

    /// <summary>The same with a context object, so callers need not capture one in a closure.</summary>
    public Tween OnComplete(Action<object?>? callback, object? state)
    {
        if (Live is { } s) { s.OnCompleteWithState = callback; s.CallbackState = state; }
        return this;
    }

    public void Pause() { if (Live is { } s) s.Paused = true; }
    public void Resume() { if (Live is { } s) s.Paused = false; }
    /// <summary>Ends it where it stands, without the completion callback.</summary>
    public void Stop() { if (Live is { } s) s.Dead = true; }
}
