namespace KavoHome.Platform;

public enum ToastLength { Short, Long }

/// <summary>
/// Short on-screen notices, one at a time; later ones wait their turn. They count down in real time, so they
/// show (and finish) while the game is paused. The renderer draws <see cref="Current"/> with <see cref="Alpha"/>.
/// </summary>
public sealed class ToastLayer : IEngineSystem
{
    public const float LongSeconds = 3.5f;
    public const float ShortSeconds = 2f;
    /// <summary>Fade in and out, inside the shown time.</summary>
    public const float FadeSeconds = 0.25f;

    private readonly Engine _engine;
    private readonly Queue<(string Text, float Seconds)> _queue = new();

    public ToastLayer(Engine engine) => _engine = engine;

    /// <summary>The text showing now, or null.</summary>
    public string? Current { get; private set; }
    public float TimeLeft { get; private set; }
    public float Duration { get; private set; }
    public int QueuedCount => _queue.Count;

    /// <summary>0..1 opacity for the current toast (fades at both ends).</summary>
    public float Alpha
    {
        get
        {
            if (Current == null) return 0;
            float shown = Duration - TimeLeft;
            return Math.Clamp(Math.Min(shown, TimeLeft) / FadeSeconds, 0f, 1f);
        }
    }

    public static float SecondsOf(ToastLength length) => length == ToastLength.Long ? LongSeconds : ShortSeconds;

    public void Show(string text, ToastLength length = ToastLength.Short)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            _engine.Log.Warning("Toasts: ignored an empty toast; pass the text to show");
            return;
        }
        if (length != ToastLength.Short && length != ToastLength.Long) length = ToastLength.Short;
        float seconds = SecondsOf(length);
        if (Current == null) Begin(text, seconds);
        else _queue.Enqueue((text, seconds));
    }

    /// <summary>Removes the current toast and everything queued.</summary>
    public void Clear()
    {
        _queue.Clear();
        Current = null;
        TimeLeft = Duration = 0;
    }

    private void Begin(string text, float seconds)
    {
        Current = text;
        TimeLeft = Duration = seconds;
    }

    void IEngineSystem.BeforeUpdate()
    {
        if (Current == null) return;
        TimeLeft -= _engine.Time.UnscaledDeltaTime;
        if (TimeLeft > 1e-5f) return;
        if (_queue.Count > 0) { var (text, seconds) = _queue.Dequeue(); Begin(text, seconds); }
        else Clear();
    }
}
