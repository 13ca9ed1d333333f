using KavoHome.Game.ads;
using KavoHome.Platform;

namespace KavoHome.Game.analytics;

public enum AnalyticsEventType { RewardedAd = 0 }

/// <summary>Reports a tap on a reward button as the engine-analytics custom event "RewardedAd".</summary>
public sealed class SendAnalyticsDetails : Component
{
    public string SceneName = "MainMenu";
    public string ReasonForCallingAd = "Get Coins";
    public AnalyticsEventType eventType = AnalyticsEventType.RewardedAd;
    public Button? CurrentButton;

    protected override void Start()
    {
        CurrentButton = GetComponent<Button>();
        if (CurrentButton == null)
        {
            Log.Warning($"SendAnalyticsDetails on '{GameObject.Name}' has no button to listen to");
            return;
        }
        CurrentButton.OnClick.AddListener(ReportClickedEvent);
    }

    public void ReportClickedEvent()
    {
        if (eventType != AnalyticsEventType.RewardedAd) return;
        // The configuration object sends it; without one (a scene run alone) the same event goes straight to the log.
        if (AssignAdIds_Kavo.instance is { } ads) ads.SendAnalytics("RewardedAd", SceneName, ReasonForCallingAd);
        else AnalyticsLog.For(Engine).Custom("RewardedAd", SceneName, ReasonForCallingAd);
    }
}
