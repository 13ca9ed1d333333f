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
