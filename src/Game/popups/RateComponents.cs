using System.Collections;
using System.Numerics;
using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.popups;

/// <summary>Whether the rate popup comes up at this start of its scene (every third, until rated), and the way to rate.</summary>
public sealed class PopupHandler_Kavo : Component
{
    public int ratePopupCount;
    public bool showingRatePopup;
    public GameObject? rateUsPopUp;

    protected override void Start()
    {
        showingRatePopup = false;
        var prefs = Engine.Services.Prefs;
        if (GameKeys.IsSet(prefs.GetInt(GameKeys.AppRate, 0))) return;
        ratePopupCount = prefs.GetInt(GameKeys.RatePopupCount, 1);
        if (ratePopupCount % 3 == 0)
        {
            rateUsPopUp?.SetActive(true);
            showingRatePopup = true;
        }
        prefs.SetInt(GameKeys.RatePopupCount, ratePopupCount + 1);
    }

    /// <summary>The desktop is neither the phone nor the editor: the rate link, which is the app's own store page.</summary>
    public void RateUs()
    {
        try
        {
            Engine.Services.Links.Open(AssignAdIds_Kavo.instance?.rates_us ?? Engine.Services.StorePageLink());
            Engine.Services.Prefs.SetInt(GameKeys.AppRate, 1);
        }
        catch (Exception e)
        {
            GeneralScript.SendExceptionEmail(e.Message, nameof(PopupHandler_Kavo) + " : " + nameof(RateUs) + "()");
        }
    }
}

/// <summary>A simpler rate panel: the third start of its scene in a run, then every second one, until sent to the store.</summary>
public sealed class RateUs : Component
{
    public static int counter { get => counterPerLaunch.Value; set => counterPerLaunch.Value = value; }
    private static readonly PerLaunch<int> counterPerLaunch = new(1);
    public GameObject? oth;

    protected override void Start()
    {
        if (GameKeys.IsSet(Engine.Services.Prefs.GetInt(GameKeys.RateUsPanel, 0))) return;
        counter += 1;
        Log.Info(counter.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (counter % 4 == 0)
        {
            counter = 2;
            oth?.SetActive(true);
        }
    }

    /// <summary>Only remembers the choice; the button that calls it opens the store by another listener.</summary>
    public void GoingToStore() => Engine.Services.Prefs.SetInt(GameKeys.RateUsPanel, 1);

    public void HideAllPanel() => oth?.SetActive(false);
}

/// <summary>The star panel: stars, a suggestion box and a thank-you text, always ending in the store page.</summary>
public sealed class RateUsCheckObj : Component
{
    /// <summary>The fixed id the star panel sends the player to.</summary>
    public const string StorePackageId = "com.kavo.home";
    public static readonly Vector3 ThanksScale = new(0.6f, 0.6f, 1f);
    public static readonly Vector3 PanelRestScale = new(0.9f, 0.9f, 1f);

    public GameObject[] SelectedStars_Img = [];
    public Button[] All_StarsBtn = [];
    public GameObject? SuggestionBox;
    public GameObject? ThankYou_Text;
    public GameObject? MainPanel;

    public void StarClick(int i)
    {
        Engine.Services.Prefs.SetInt(GameKeys.AppRate, 1);
        foreach (var b in All_StarsBtn) b.Interactable = false;
        for (int s = 0; s <= i && s < SelectedStars_Img.Length; s++) SelectedStars_Img[s].SetActive(true);
        Log.Info("RatesUs Link");
        ShowThanks(0.5f);
        StartSequence(ThanksShow());
    }

    public void PostClick() => SuggestionSent();

    public void CrossRAteUSClick() => SuggestionSent();

    private void SuggestionSent()
    {
        if (SuggestionBox != null)
        {
            SuggestionBox.SetActive(false);
            SuggestionBox.Transform.ScaleTo(Vector3.Zero, 0.2f).SetDelay(0.3f);
        }
        ShowThanks(0.2f);
        StartSequence(ThanksShow());
    }

    private void ShowThanks(float delay)
    {
        if (ThankYou_Text == null) return;
        ThankYou_Text.SetActive(true);
        ThankYou_Text.Transform.ScaleTo(ThanksScale, 0.2f).SetDelay(delay);
    }

    public IEnumerator ThanksShow()
    {
        yield return new WaitForSeconds(1f);
        foreach (var b in All_StarsBtn) b.Interactable = true;
        foreach (var s in SelectedStars_Img) s.SetActive(false);
        if (ThankYou_Text != null)
        {
            ThankYou_Text.SetActive(false);
            ThankYou_Text.Transform.ScaleTo(Vector3.Zero, 0.2f);
        }
        GameObject.SetActive(false);
        if (MainPanel != null)
        {
            MainPanel.SetActive(false);
            MainPanel.Transform.LocalScale = PanelRestScale;
        }
        Engine.Services.Links.Open(StoreLink.Build(Engine.Services.Settings, StorePackageId));
    }
}
