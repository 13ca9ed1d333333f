using System.Collections.Immutable;
using KavoHome.Game.effects;
using KavoHome.Game.popups;
using KavoHome.Game.promo;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.shell;

/// <summary>Build index 1: the house, the play button, sound and links, the notice and the back-key panels.</summary>
public static class MenuScene
{
    public static readonly ImmutableArray<string> MenuMusic = ["music_menu", "music_menu_2"];

    public static void Build(Engine e)
    {
        SceneKit.MainCamera(e, Palette.Sky);
        var canvas = SceneKit.Canvas(e, "MenuCanvas").Transform;
        // Drawn to the widest window, so a wide one is not shown a cut-off sky and house.
        SceneKit.Backdrop(e, "Background", canvas, "menu_bg", SceneKit.WidestWidth);

        var ui = e.CreateObject("uiManager").AddComponent<uiManager>();
        foreach (var clip in MenuMusic) ui.bgClips.Add(e.Assets.GetClip(clip));
        ui.bg = SceneKit.Sound(e, "bg", canvas, MenuMusic[0], loop: true, volume: 0.6f);
        ui.ButtonClick = SceneKit.Sound(e, "ButtonClick", canvas, "click");
        ui.soundOn = e.Assets.GetSprite("btn_sound_on");
        ui.soundOff = e.Assets.GetSprite("btn_sound_off");

        var preloader = BuildPreloader(e, canvas);
        PromoUi.PromoWindow(e, preloader.Transform);
        PromoUi.MenuPromos(e, canvas);

        // Starts off to the right; the menu slides it in.
        var play = SceneKit.Button(e, "play", canvas, "btn_play", 1300, -45, ui.level1);
        play.GameObject.AddComponent<PlayButtonTween>();
        play.GameObject.AddComponent<analytics.GAEvents>();
        play.OnClick.AddListener(() => preloader.SetActive(true));

        // A column down the left edge, under the sun and clear of the house.
        var corner = SceneKit.Node(e, "Corner", canvas, -850, 250);
        EdgeAnchor.Keep(corner, EdgeAnchor.Left, 110);
        ui.soundbtn = SceneKit.Button(e, "Sound", corner.Transform, "btn_sound_on", 0, 0, ui.soundToggle);
        SceneKit.Button(e, "Privacy", corner.Transform, "btn_privacy", 0, -180, ui.PrivacyPolicy);
        // The more-games address is empty unless the settings give one; no button then, rather than a dead one.
        // The button opens the more-apps page, which links on to the address.
        if (!string.IsNullOrWhiteSpace(e.Services.Settings.Get(KnownSettings.MoreGamesUrl)))
            SceneKit.Button(e, "MoreGames", corner.Transform, "btn_more_games", 0, -360, PromoUi.MoreAppsPage(e, canvas, ui.Moregames).ShowCrossPromo);
        // In a narrow window the play button's place is against this column: it stops short of it.
        play.GameObject.AddComponent<KeepRightOf>().Column = corner.Transform;

        BuildPanels(e, canvas);
        preloader.Transform.SetAsLastSibling();
    }

    private static void BuildPanels(Engine e, Transform canvas)
    {
        var buttons = e.CreateObject("MainMenuButtons").AddComponent<MainMenuButtons_Kavo>();

        buttons.GDPRPanel = Card(e, canvas, "GDPRPanel", "panel_gdpr", "About your data", FamilyChoices.DataNotice(FamilyChoices.TaggedForChildren(e)));
        // The card's white area ends 360 px below its centre; the rate and exit cards' 260 px.
        ButtonPair(buttons.GDPRPanel, -245, ("Policy", "btn_web", buttons.PrivacyPolicyLink), ("Close", "btn_yes", buttons.CloseGDPRPanel));

        buttons.RateUs = PopupsUi.Menu(e, canvas);

        buttons.ExistPanel = Card(e, canvas, "ExistPanel", "panel_exit", "Leave the house?", "");
        ButtonPair(buttons.ExistPanel, -145, ("Yes", "btn_yes", buttons.ExitApplication), ("No", "btn_no", buttons.ClosePanel));

        void ButtonPair(GameObject panel, float y, (string Name, string Sprite, Action Tap) left, (string Name, string Sprite, Action Tap) right)
        {
            // One size for both, side by side about the card's middle, so neither reads as the lesser choice.
            var card = panel.Transform.GetChild(1);
            SceneKit.Button(e, left.Name, card, left.Sprite, -PairSpacing / 2, y, left.Tap, PairButtonSize, PairButtonSize);
            SceneKit.Button(e, right.Name, card, right.Sprite, PairSpacing / 2, y, right.Tap, PairButtonSize, PairButtonSize);
        }
    }

    private const float PairButtonSize = 170f, PairSpacing = 320f;

    /// <summary>A dimmed, hidden panel: child 0 the dim layer, child 1 the card with a heading and a body text.</summary>
    /// <param name="report">Whether showing and hiding it is reported to analytics (the menu's panels are).</param>
    internal static GameObject Card(Engine e, Transform canvas, string name, string sprite, string heading, string body, bool report = true)
    {
        var root = SceneKit.Node(e, name, canvas);
        SceneKit.Veil(e, "Dim", root.Transform, Palette.Dim);
        var card = SceneKit.Image(e, "Card", root.Transform, sprite, 0, 0);
        FitToScreen.Keep(card.GameObject, card.Rect.Size.X + 80);
        float top = card.Rect.Size.Y / 2;
        // Just below the card's coloured band, which holds its icon.
        SceneKit.Text(e, "Heading", card.Transform, heading, 0, top - 215, card.Rect.Size.X - 120, 90, 60, Palette.OutlineCool);
        if (body.Length > 0) SceneKit.Text(e, "Body", card.Transform, body, 0, 20, card.Rect.Size.X - 160, 300, 38, Palette.OutlineCool);
        root.SetActive(false);
        // Added while hidden, so it reports showings, not the build.
        if (report) root.AddComponent<analytics.GAEvents>();
        return root;
    }

    /// <summary>The preloader into the street: hidden until play is pressed, then it starts and loads "OutDoor".</summary>
    private static GameObject BuildPreloader(Engine e, Transform canvas)
    {
        var root = SceneKit.Node(e, "Preloader", canvas);
        SceneKit.Backdrop(e, "Background", root.Transform, "preloader_bg");
        // Dressed like the splash the child already knows: the title under the sun, among clouds.
        SceneKit.Image(e, "Sun", root.Transform, "sun", 720, 370, 220, 220).RaycastTarget = false;
        SceneKit.Image(e, "Cloud1", root.Transform, "cloud_1", -690, 400).RaycastTarget = false;
        SceneKit.Image(e, "Cloud2", root.Transform, "cloud_2", 420, 455).RaycastTarget = false;
        SceneKit.Image(e, "Title", root.Transform, "title", 0, 330, 960, 300).RaycastTarget = false;
        SceneKit.Image(e, "Frame", root.Transform, "progress_bar_frame", 0, -250);
        var slider = SceneKit.Image(e, "slider", root.Transform, "progress_bar_fill", 0, -250);
        var text = SceneKit.Text(e, "sliderText", root.Transform, "0%", 0, -150, 400, 80, 56, Palette.OutlineWarm);
        var indicator = SceneKit.Image(e, "Loading", root.Transform, "loading_dots", 0, 40).GameObject;
        indicator.AddComponent<LoadingDotsSpin>();
        var tap = SceneKit.Image(e, "TapToContinue", root.Transform, "tap_hand", 0, 40).GameObject;
        tap.SetActive(false);

        // The whole screen is the tap-to-continue button.
        var hit = SceneKit.Veil(e, "TapArea", root.Transform, Color.Clear);
        var loader = hit.GameObject.AddComponent<LoadingHandeler_Kavo>();
        var button = hit.GameObject.AddComponent<Button>();
        button.PressedScale = 1f;
        button.OnClick.AddListener(loader.LoadNextScene);
        loader.sceneUnloking = SceneUnlocking.FromSceneString;
        loader.sceneName = GameScenes.OutDoor;
        loader.slider = slider;
        loader.sliderText = text;
        loader.loadingIndicator = indicator;
        loader.tapToContinue = tap;
        root.SetActive(false);
        return root;
    }
}
