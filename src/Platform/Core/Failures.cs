namespace KavoHome.Platform;

/// <summary>What threw, where and what it was: a component's lifecycle call, a sequence, a named message.</summary>
public sealed record ComponentFailure(Component? Component, string Where, Exception Exception);

public sealed partial class Engine
{
    /// <summary>
    /// Told every failure the engine caught in a component (after its log line), on the main thread, so a game can
    /// keep a crash log and recover. A listener that throws is logged and does not stop the others.
    /// </summary>
    public event Action<ComponentFailure>? Failed;

    internal void ReportFailure(Component? component, string where, Exception e)
    {
        var listeners = Failed;
        if (listeners == null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try { ((Action<ComponentFailure>)listener)(new ComponentFailure(component, where, e)); }
            catch (Exception inner) { Log.Error($"a failure listener threw {inner.GetType().Name}: {inner.Message}"); }
        }
    }
}

public sealed partial class Engine
{
    /// <summary>
    /// For a host whose frame threw past the engine (drawing, an engine system): logged with its stack and told to
    /// the <see cref="Failed"/> listeners. False when nobody listens, so the host can decide to stop.
    /// </summary>
    public bool ReportUnhandled(Exception e, string where)
    {
        Log.Error($"{where} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        if (Failed == null) return false;
        ReportFailure(null, where, e);
        return true;
    }
}
