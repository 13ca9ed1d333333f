using KavoHome.Platform;

namespace KavoHome.Game.analytics;

/// <summary>
/// Reports a UI panel shown or hidden, or a button tapped, as a GameAnalytics design event
/// "UI: scene: panel: " (+ "button_" for a button) followed by the suffix.
/// </summary>
public sealed class GAEvents : Component
{
    public const string MainScene = "Main Scene";

    public string? EventString;
    public bool customSceen;
    public bool customPanel;
    public bool customButton;
    public string? CustomSceenName, customPanelName, customButtonName;
    public string? TempPanelname;
    public string OpenString = "Opens";
    public string closeString = "close";
    public string clickString = "ButtonClick";

    protected override void OnEnable()
    {
        var button = GetComponent<Button>();
        // Added at every enable: a button enabled twice reports each click twice, as the service's own component does.
        if (button != null) button.OnClick.AddListener(ButtonEvent);
        else if (GameAnalytics.IsInitialized) EventReporting.ReportDesignEvent(GetEventString() + OpenString);
    }

    protected override void OnDisable()
    {
        if (GetComponent<Button>() == null && GameAnalytics.IsInitialized)
            EventReporting.ReportDesignEvent(GetEventString() + closeString);
    }

    public void ButtonEvent()
    {
        if (GameAnalytics.IsInitialized) EventReporting.ReportDesignEvent(GetEventString() + clickString);
    }

    public string GetEventString()
    {
        string scene = (customSceen ? CustomSceenName : Engine.Scenes.ActiveScene.Name) ?? "";
        string button = (customButton ? customButtonName : GameObject.Name) ?? "";
        string panel;
        string result;
        if (GetComponent<Button>() != null)
        {
            panel = customPanel ? customPanelName ?? "" : NearestAbove()?.TempPanelname ?? MainScene;
            result = "UI: " + scene + ": " + panel + ": " + button + "_";
        }
        else
        {
            panel = customPanel ? customPanelName ?? "" : (GameObject.Name ?? "").Contains("Canvas") ? MainScene : GameObject.Name ?? "";
            result = "UI: " + scene + ": " + panel + ": ";
        }
        TempPanelname = panel;
        EventString = result;
        return result;
    }

    private GAEvents? NearestAbove()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<GAEvents>() is { } found) return found;
        return null;
    }
}
