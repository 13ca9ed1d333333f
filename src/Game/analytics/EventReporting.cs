using System.Globalization;
using System.Text.Json;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.analytics;

/// <summary>GameAnalytics' ad actions (the service's own numbering).</summary>
public enum GAAdAction
{
    Undefined = 0,
    Clicked = 1,
    Show = 2,
    FailedShow = 3,
    RewardReceived = 4,
    Request = 5,
    Loaded = 6,
}

/// <summary>GameAnalytics' ad types (the service's own numbering).</summary>
public enum GAAdType
{
    Undefined = 0,
    Video = 1,
    RewardedVideo = 2,
    Playable = 3,
    Interstitial = 4,
    OfferWall = 5,
    Banner = 6,
}

public readonly record struct AdEvent(GAAdAction Action, GAAdType Type, string SdkName, string Placement) : IJsonEvent
{
    public void WriteFields(Utf8JsonWriter w)
    {
        w.WriteString("category", "ads");
        w.WriteString("action", Action.ToString());
        w.WriteString("ad_type", Type.ToString());
        w.WriteString("sdk_name", SdkName ?? "");
        w.WriteString("placement", Placement ?? "");
    }
}

/// <summary>One named parameter of a Firebase event: text or a floating-point number.</summary>
public readonly record struct EventParameter(string Name, object Value)
{
    public static EventParameter Text(string name, string? value) => new(name, value ?? "");
    public static EventParameter Number(string name, double value) => new(name, value);

    public override string ToString() =>
        Value is double d ? $"{Name}={d.ToString("0.########", CultureInfo.InvariantCulture)}" : $"{Name}={Value}";
}

public sealed record FirebaseEvent(string Name, IReadOnlyList<EventParameter> Parameters) : IJsonEvent
{
    public void WriteFields(Utf8JsonWriter w)
    {
        w.WriteString("event", Name);
        w.WriteStartObject("params");
        foreach (var p in Parameters)
        {
            if (p.Value is double d) w.WriteNumber(p.Name, d);
            else w.WriteString(p.Name, p.Value?.ToString() ?? "");
        }
        w.WriteEndObject();
    }
}

/// <summary>
/// The reporting calls the ad layer and the UI make. Each is kept in the launch's records (<see cref="AnalyticsLog"/>)
/// and handed to its service's sink. GameAnalytics refuses ad events until <see cref="GameAnalytics.Initialize"/>
/// was called, with an error in the log, as the service does.
/// </summary>
public static class EventReporting
{
    private static Engine? _engine { get => _enginePerLaunch.Value; set => _enginePerLaunch.Value = value; }
    private static readonly PerLaunch<Engine?> _enginePerLaunch = new(null);

    /// <summary>Reports go to <paramref name="engine"/>'s records from now on (one launch, one engine).</summary>
    public static void Bind(Engine? engine) => _engine = engine;

    /// <summary>The GameAnalytics ad event.</summary>
    public static void ReportAdEvent(GAAdAction adAction, GAAdType adType, string sdkName, string placement)
    {
        if (_engine == null) return;
        var e = new AdEvent(adAction, adType, sdkName, placement);
        var log = AnalyticsLog.For(_engine);
        log.Add(e);
        _engine.Log.Info($"Ads : {adAction} {adType} {sdkName} {placement}");
        if (GameAnalytics.IsInitialized) log.SendAd(e);
        else _engine.Log.Error("GameAnalytics: ad event refused, GameAnalytics.Initialize() has not been called");
    }

    /// <summary>The placements' outcome labels; no service receives them.</summary>
    public static void MaxOrAdmob(GAAdType adType, string failOrSHow) { }

    /// <summary>A Firebase Analytics event with its parameters in order.</summary>
    public static void LogFirebaseEvent(string name, params EventParameter[] parameters)
    {
        if (_engine == null) return;
        AnalyticsLog.For(_engine).Add(new FirebaseEvent(name, parameters));
        _engine.Log.Info($"Firebase : {name} {string.Join(", ", parameters)}");
    }

    /// <summary>A GameAnalytics design event; skipped silently before the service is initialised.</summary>
    public static void ReportDesignEvent(string eventId)
    {
        if (_engine == null || !GameAnalytics.IsInitialized) return;
        AnalyticsLog.For(_engine).Design(eventId ?? "");
    }
}

/// <summary>The GameAnalytics service's start: events go to its sink once it has been initialised this launch.</summary>
public static class GameAnalytics
{
    public static bool IsInitialized { get => IsInitializedPerLaunch.Value; private set => IsInitializedPerLaunch.Value = value; }
    private static readonly PerLaunch<bool> IsInitializedPerLaunch = new(false);

    public static void Initialize() => IsInitialized = true;
}
