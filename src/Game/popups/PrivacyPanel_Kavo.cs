using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.popups;

/// <summary>Shows the privacy-policy panel until it was accepted once, and tells its listeners when consent is given.</summary>
public sealed class PrivacyPanel_Kavo : Component
{
    public GameObject? PPPanel;
    public bool yesFlag;
    /// <summary>Listeners are set in the scene (the splash's <c>policyAccepted</c>).</summary>
    public Action? OnAcceptPolicy;

    protected override void Awake() => ShowPolicy();

    public void ShowPolicy()
    {
        yesFlag = true;
        AdsInitilizer.PersonlizedAds = true;
        if (GameKeys.IsSet(Engine.Services.Prefs.GetInt(GameKeys.PrivacyPolicy, 0)))
        {
            OnAcceptPolicy?.Invoke();
            PPPanel?.SetActive(false);
        }
        else
        {
            PPPanel?.SetActive(true);
        }
    }

    public void AcceptOurPrivacyPolicy()
    {
        OnAcceptPolicy?.Invoke();
        Engine.Services.Prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        PPPanel?.SetActive(false);
    }

    public void VisitWebsite() => Engine.Services.Links.Open(AssignAdIds_Kavo.instance?.privacypolicy ?? "");
}
