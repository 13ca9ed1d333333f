using KavoHome.Game.ads;
using KavoHome.Platform;

namespace KavoHome.Game.analytics;

public sealed class TimeToFire
{
    public int Days, Hours, Minutes, Seconds;

    public TimeSpan Delay => TimeSpan.FromDays(Days) + TimeSpan.FromHours(Hours) + TimeSpan.FromMinutes(Minutes) + TimeSpan.FromSeconds(Seconds);
}

public sealed class NotificationData
{
    public string Title = "";
    public string Discription = "";
    public TimeToFire NotificationTime = new();
}

/// <summary>
/// Hands the app's reminders to the platform once per installation, the first time the app loses focus, each
/// with its delay counted from that moment.
/// </summary>
public sealed class SendNotificationScript : Component
{
    public const string SentKey = "NotificationSent";
    public const string SmallIcon = "icon_0";
    public const string LargeIcon = "icon_1";
    public const string CustomData = "Opened from Minimized Notification";

    public List<NotificationData> Data = new();

    protected override void Start()
    {
        // The desktop reminder service needs no start-up and keeps pending reminders; on a low-end device it is not started.
        if (AssignAdIds_Kavo.instance is { SetLowEndDevices: false })
            Log.Info($"Notifications: {Engine.Services.Reminders.Pending.Count} reminder(s) pending, kept");
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) return;
        var prefs = Engine.Services.Prefs;
        if (prefs.GetInt(SentKey, 0) != 0) return;
        // Written first: a failure while scheduling is not retried in a later run.
        prefs.SetInt(SentKey, 1);
        foreach (var entry in Data)
        {
            if (entry == null) continue;
            Engine.Services.Reminders.Schedule(entry.Title ?? "", entry.Discription ?? "", (entry.NotificationTime ?? new TimeToFire()).Delay,
                SmallIcon, LargeIcon, CustomData);
        }
    }
}

/// <summary>Hands the analytics sinks' log lines to the log each frame, and writes for sinks without a worker.</summary>
public sealed class AnalyticsPump : Component
{
    protected override void Update() => AnalyticsLog.For(Engine).Pump();
}
