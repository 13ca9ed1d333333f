namespace KavoHome.Platform;

/// <summary>
/// What a timed sequence may yield: <c>null</c> (next frame), <see cref="WaitForSeconds"/> (game seconds, stopped
/// while the time scale is 0), <see cref="WaitForSecondsRealtime"/>, <see cref="Wait.EndOfFrame"/>, any
/// <see cref="IPendingOperation"/> (a download, a scene load, another <see cref="Sequence"/>), or an IEnumerator,
/// which runs nested until it ends. A wait object holds no state of its own and may be kept and re-yielded.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

public sealed class WaitForEndOfFrame
{
    internal WaitForEndOfFrame() { }
}

/// <summary>Resumes on the first frame the condition holds.</summary>
public sealed class WaitUntil : IPendingOperation
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    public bool IsDone => _condition();
}

public static class Wait
{
    public static readonly WaitForEndOfFrame EndOfFrame = new();
    /// <summary>Same as yielding null.</summary>
    public static readonly object? NextFrame = null;
    public static WaitForSeconds Seconds(float s) => new(s);
    public static WaitForSecondsRealtime RealSeconds(float s) => new(s);
}
