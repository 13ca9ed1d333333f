using System.Globalization;
using KavoHome.Platform;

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

public readonly record struct AdEvent(GAAdAction Action, GAAdType Type, string SdkName, string Placement);

/// <summary>One named parameter of a Firebase event: text or a floating-point number.</summary>
public readonly record struct EventParameter(string Name, object Value)
{
    public static EventParameter Text(string name, string? value) => new(name, value ?? "");
    public static EventParameter Number(string name, double value) => new(name, value);

    public override string ToString() =>
        Value is double d ? $"{Name}={d.ToString("0.########", CultureInfo.InvariantCulture)}" : $"{Name}={Value}";
}

public sealed record FirebaseEvent(string Name, IReadOnlyList<EventParameter> Parameters);

/// <summary>
/// The reporting calls the ad layer makes. Each goes to the services' records of the running launch
/// (<see cref="AnalyticsLog"/>) and to the log; sending them on to the services themselves is the analytics
/// services' part, which reads the same records.
/// </summary>
public static class EventReporting
{
    private static Engine? _engine;

    /// <summary>Reports go to <paramref name="engine"/>'s records from now on (one launch, one engine).</summary>
    public static void Bind(Engine? engine) => _engine = engine;

    /// <summary>The GameAnalytics ad event.</summary>
    public static void ReportAdEvent(GAAdAction adAction, GAAdType adType, string sdkName, string placement)
    {
        if (_engine == null) return;
        AnalyticsLog.For(_engine).Add(new AdEvent(adAction, adType, sdkName, placement));
        _engine.Log.Info($"Ads : {adAction} {adType} {sdkName} {placement}");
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
}
