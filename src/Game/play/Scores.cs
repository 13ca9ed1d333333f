using KavoHome.Platform;

namespace KavoHome.Game.play;

/// <summary>
/// Where play events send their achievement points. The achievements side points <see cref="Sink"/> at its
/// updater when a launch starts; until then a score is only written to the log.
/// </summary>
public static class Scores
{
    public static Action<string, float>? Sink;

    public static void Add(Engine engine, string key, float points)
    {
        var sink = Sink;
        if (sink != null) sink(key, points);
        else engine.Log.Debug($"score {key} +{points} (no achievement updater)");
    }

    internal static void ResetForNewLaunch() => Sink = null;
}
