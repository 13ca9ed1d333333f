using System.Globalization;
using System.Text;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.popups;

/// <summary>
/// A failure nothing caught in a frame: written with its stack to the crash log in the data folder (the last
/// <see cref="KeptLogs"/> kept), handed to the error-report hook, and the game goes back to the menu. A second one
/// within <see cref="RepeatSeconds"/> means the menu cannot help: the game closes with the store saved.
/// </summary>
public sealed class CrashGuard
{
    public const string LogName = "crash.log";
    public const int KeptLogs = 3;
    public const double RepeatSeconds = 5;
    public const string ClosingLine = "Kavo Home closes: it failed twice in a few seconds; the crash log in the data folder says why";

    private readonly Engine _engine;
    private double _lastAt = double.NegativeInfinity;
    private bool _closing;

    private CrashGuard(Engine engine) => _engine = engine;

    public int Crashes { get; private set; }

    /// <summary>Listens to the engine's failures for this launch.</summary>
    public static CrashGuard Install(Engine engine)
    {
        var guard = new CrashGuard(engine);
        engine.Failed += guard.OnFailed;
        return guard;
    }

    public static string LogPath(Engine e, int generation = 0) =>
        Path.Combine(e.Services.Files.PersistentDataPath, generation == 0 ? LogName : $"crash.{generation}.log");

    private void OnFailed(ComponentFailure failure)
    {
        if (_closing) return;
        Crashes++;
        double now = _engine.Time.UnscaledTime;
        bool again = now - _lastAt < RepeatSeconds;
        _lastAt = now;
        Write(failure);
        GeneralScript.SendExceptionEmail(failure.Exception.Message, failure.Where);
        if (again)
        {
            _closing = true;
            _engine.Services.Prefs.Save();
            _engine.Log.Error(ClosingLine);
            _engine.Quit();
            return;
        }
        // Before consent the splash is where the game stands; after it the menu.
        bool consented = GameKeys.IsSet(_engine.Services.Prefs.GetInt(GameKeys.PrivacyPolicy, 0));
        _engine.Log.Warning($"Crash: {failure.Where} failed; back to the {(consented ? "menu" : "start")}");
        _engine.Scenes.LoadScene(consented ? GameScenes.MenuIndex : GameScenes.SplashIndex);
    }

    private void Write(ComponentFailure failure)
    {
        var files = _engine.Services.Files;
        // Oldest out first: crash.log becomes crash.1.log, and so on up to the last one kept.
        for (int g = KeptLogs - 1; g >= 1; g--)
        {
            var from = LogPath(_engine, g - 1);
            if (files.FileExists(from)) files.Move(from, LogPath(_engine, g));
        }
        var text = new StringBuilder()
            .Append(_engine.Services.Clock.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture))
            .Append(" in scene ").Append(_engine.Scenes.ActiveScene?.Name ?? "(none)").Append('\n')
            .Append(failure.Where).Append(failure.Component != null ? $" on {failure.Component.GameObject}" : "").Append('\n')
            .Append(failure.Exception.ToString()).Append('\n')
            .ToString();
        if (!files.WriteAllText(LogPath(_engine), text))
            _engine.Log.Warning($"Crash: the crash log could not be written to {LogPath(_engine)}");
    }
}
