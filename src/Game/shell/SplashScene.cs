using System.Numerics;
using KavoHome.Game.ads;
using KavoHome.Game.popups;
using KavoHome.Platform;

namespace KavoHome.Game.shell;

/// <summary>Build index 0: the title, the loading bar and the privacy gate.</summary>
public static class SplashScene
{
    /// <summary>The middle of the backdrop's sky gradient (splash_bg), for the host's launch screen.</summary>
    public static readonly Color LaunchColor = Color.FromHex("#C2E7F5");

    public static void Build(Engine e)
    {
        SceneKit.MainCamera(e, Palette.Sky);
        var adsStarter = PersistentObjects.Build(e);
        e.CreateObject("Logs").AddComponent<DisableLogs>();

        var canvas = SceneKit.Canvas(e, "SplashCanvas").Transform;
        SceneKit.Backdrop(e, "Background", canvas, "splash_bg");
        var title = SceneKit.Image(e, "title", canvas, "title", 0, 160).GameObject;
        title.SetActive(false);

        var loading = SceneKit.Node(e, "loading", canvas, 0, -300, 1000, 100);
        SceneKit.Image(e, "Frame", loading.Transform, "loading_bar_frame", 0, 0);
        var fill = SceneKit.Image(e, "fill", loading.Transform, "loading_bar_fill", -486, 0);
        fill.Rect.Pivot = new Vector2(0, 0.5f); // grows from the left as its x scale goes to 1
        fill.Transform.LocalScale = new Vector3(0, 1, 1);
        loading.SetActive(false);

        var controller = e.CreateObject("splash").AddComponent<splash>();
        controller.loading = loading;
        controller.title = title;
        controller.fill = fill.GameObject;

        BuildPrivacyPanel(e, controller, adsStarter);
    }

    private static void BuildPrivacyPanel(Engine e, splash controller, AdsInitilizer adsStarter)
    {
        var canvas = SceneKit.Canvas(e, "PrivacyCanvas", sortOrder: 10).Transform;
        var panelRoot = SceneKit.Node(e, "PPPanel", canvas);
        SceneKit.Veil(e, "Dim", panelRoot.Transform, Palette.Dim);
        var card = SceneKit.Image(e, "Card", panelRoot.Transform, "panel_privacy", 0, 0).Transform;
        FitToScreen.Keep(card.GameObject, 1400 + 80);
        SceneKit.Text(e, "Heading", card, "Hello, grown-ups!", 0, 235, 1200, 90, 64, Palette.OutlineCool);
        SceneKit.Text(e, "Body", card,
            FamilyChoices.ConsentText(FamilyChoices.TaggedForChildren(e)),
            0, 60, 1200, 360, 40, Palette.OutlineCool);

        var panel = e.CreateObject("PrivacyPanel").AddComponent<PrivacyPanel_Kavo>();
        panel.PPPanel = panelRoot;
        panel.OnAcceptPolicy = controller.policyAccepted;
        // The ad networks start once the privacy step is passed.
        panel.OnAcceptPolicy += adsStarter.CallAdsNow;
        // Inside the card's white area, whose lower edge is 360 px below the card's centre.
        SceneKit.Button(e, "Accept", card, "btn_yes", 220, -245, panel.AcceptOurPrivacyPolicy);
        SceneKit.Button(e, "Website", card, "btn_web", -220, -245, panel.VisitWebsite);
    }
}
