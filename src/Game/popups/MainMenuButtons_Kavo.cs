/*
 * Drives the main menu's pop-up panels. Start raises the data notice until a stored flag says it
 * was closed. Update turns a back-key release into opening or closing a panel, and ispanel, shared
 * by these methods, decides which of the two comes next.
 */
using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.popups;

/// <summary>The menu's data-protection notice, back-key panels, exit and outward links.</summary>
public sealed class MainMenuButtons_Kavo : Component
{
    public GameObject? ExistPanel;
    public GameObject? RateUs;
    public GameObject? GDPRPanel;
    public bool ispanel;

    protected override void Start()
    {
        try
        {
            // A missing key reads as 0, so the notice comes up on a first launch and returns until
            // CloseGDPRPanel has stored 1.
            if (Engine.Services.Prefs.GetInt(GameKeys.PrivacyNotice, 0) == 0)
            {
                GDPRPanel?.SetActive(true);
                ispanel = true;
            }
        }
        catch (Exception e)
        {
            GeneralScript.SendExceptionEmail(e.Message, "function not set");
        }
    }

    protected override void Update()
    {
        if (!Engine.Input.BackReleasedThisFrame) return;
        // The gate and the corner take the back key for themselves.
        if (Engine.FindObjectOfType<ParentalGate>() != null || GrownUpsCorner.TookBackKey(Engine)) return;
        if (ispanel)
        {
            ClosePanel();
            return;
        }
        ispanel = true;
        // A stored non-zero value leads to the exit panel; with 0 or no value the rating panel
        // comes up instead.
        if (Engine.Services.Prefs.GetInt(GameKeys.RateUs, 0) != 0) ExistPanel?.SetActive(true);
        else RateUs?.SetActive(true);
    }

    /// <summary>
    /// Hides both panels without checking which is up, then clears ispanel so that the next back
    /// key opens one again.
    /// </summary>
    public void ClosePanel()
    {
        try
        {
            RateUs?.SetActive(false);
            ExistPanel?.SetActive(false);
            ispanel = false;
        }
        catch (Exception e)
        {
            GeneralScript.SendExceptionEmail(e.Message, "function not set");
        }
    }

    public void ExitApplication() => Engine.Quit();

    /// <summary>Closing the notice leaves <see cref="ispanel"/> as it was: the next back key only clears it.</summary>
    public void CloseGDPRPanel()
    {
        try
        {
            Engine.Services.Prefs.SetInt(GameKeys.PrivacyNotice, 1);
            GDPRPanel?.SetActive(false);
        }
        catch (Exception e)
        {
            GeneralScript.SendExceptionEmail(e.Message, "function not set");
        }
    }

    /// <summary>
    /// A null instance or address becomes an empty string. After GrownUpGate.Install, link calls
    /// from the menu raise the gate first.
    /// </summary>
    public void MoreGames() => Engine.Services.Links.Open(AssignAdIds_Kavo.instance?.moreGames ?? "");
    public void RateUsLink() => Engine.Services.Links.Open(AssignAdIds_Kavo.instance?.rates_us ?? "");
    public void PrivacyPolicyLink() => Engine.Services.Links.Open(AssignAdIds_Kavo.instance?.privacypolicy ?? "");
}
