/*
 * AnalyticsLog reads these settings when it creates a service's sink, so a changed value reaches a
 * service only once its sink is created again.
 */
using KavoHome.Platform.Services;

namespace KavoHome.Game.analytics;

/// <summary>Where the three analytics services' events go, and how much of them is kept.</summary>
public static class AnalyticsSettings
{
    /// <summary>
    /// An address that fails HttpRequest.CheckUrl, or any file system but DesktopFileSystem, also
    /// makes AnalyticsLog fall back to the file, with a warning in the log.
    /// </summary>
    public static readonly Setting<string> GameAnalyticsCollector = new("gameAnalyticsCollector", "",
        "HTTP(S) address GameAnalytics events are POSTed to in batches; empty: JSON lines in gameanalytics.jsonl in the data folder.");
    public static readonly Setting<string> FirebaseCollector = new("firebaseCollector", "",
        "HTTP(S) address Firebase events are POSTed to in batches; empty: JSON lines in firebase.jsonl in the data folder.");
    public static readonly Setting<string> EngineAnalyticsCollector = new("engineAnalyticsCollector", "",
        "HTTP(S) address the engine analytics' custom events are POSTed to in batches; empty: JSON lines in analytics.jsonl in the data folder.");
    /// <summary>
    /// Passed only to FileEventSink; the range runs from 16384 bytes (16 KiB) to 268435456 (256
    /// MiB).
    /// </summary>
    public static readonly Setting<long> FileRotateBytes = new("analyticsFileBytes", JsonLinesFile.DefaultRotateBytes,
        "Size past which an analytics file is renamed NAME.1.jsonl and a new one started.")
    { Range = (16 * 1024, 256L * 1024 * 1024) };
    public static readonly Setting<int> CollectorBatchSize = new("collectorBatchSize", CollectorEventSink.DefaultBatchSize,
        "Events per batch sent to a collector.")
    { Range = (1, 1000) };
    /// <summary>
    /// Like the batch size, set only on a CollectorEventSink, so it changes nothing while events go
    /// to a file.
    /// </summary>
    public static readonly Setting<int> CollectorMaxStoredEvents = new("collectorMaxStoredEvents", CollectorEventSink.DefaultMaxStoredEvents,
        "Events kept on disk for a collector that cannot be reached; past it the oldest are dropped.")
    { Range = (100, 1_000_000) };
}
