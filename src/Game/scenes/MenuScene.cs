using System.Collections.Immutable;
using System.Numerics;
using KavoHome.Game.effects;
using KavoHome.Game.popups;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.scenes;

/// <summary>Build index 1: the house, the play button, sound and links, the notice and the back-key panels.</summary>
public static class MenuScene
{
    public static readonly ImmutableArray<string> MenuMusic = ["music_menu", "music_menu_2"];

    public static void Build(Engine e)
    {
        SceneKit.MainCamera(e, Palette.Sky);
        var canvas = SceneKit.Canvas(e, "MenuCanvas").Transform;
        SceneKit.Backdrop(e, "Background", canvas, "menu_bg");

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

        BuildPanels(e, canvas);
        preloader.Transform.SetAsLastSibling();
    }

    private static void BuildPanels(Engine e, Transform canvas)
    {
        var buttons = e.CreateObject("MainMenuButtons").AddComponent<MainMenuButtons_Kavo>();

        buttons.GDPRPanel = Card(e, canvas, "GDPRPanel", "panel_gdpr", "About your data",
            "We use your device's data to show ads that fit and to count how the game is played.\nYou can change this at any time in the privacy policy.");
        // Inside the card's white area, whose lower edge is 360 px below the card's centre.
        SceneKit.Button(e, "Close", buttons.GDPRPanel.Transform.GetChild(1), "btn_yes", 0, -250, buttons.CloseGDPRPanel);
        SceneKit.Button(e, "Policy", buttons.GDPRPanel.Transform.GetChild(1), "btn_web", -520, -250, buttons.PrivacyPolicyLink);

        buttons.RateUs = Card(e, canvas, "RateUs", "panel_rate", "Do you like Kavo Home?", "Tell other families with a rating!");
        SceneKit.Button(e, "Rate", buttons.RateUs.Transform.GetChild(1), "btn_rate", -150, -220, buttons.RateUsLink);
        SceneKit.Button(e, "Close", buttons.RateUs.Transform.GetChild(1), "btn_no", 150, -220, buttons.ClosePanel);

        buttons.ExistPanel = Card(e, canvas, "ExistPanel", "panel_exit", "Leave the house?", "");
        SceneKit.Button(e, "Yes", buttons.ExistPanel.Transform.GetChild(1), "btn_yes", -150, -200, buttons.ExitApplication);
        SceneKit.Button(e, "No", buttons.ExistPanel.Transform.GetChild(1), "btn_no", 150, -200, buttons.ClosePanel);
    }

    /// <summary>A dimmed, hidden panel: child 0 the dim layer, child 1 the card with a heading and a body text.</summary>
    internal static GameObject Card(Engine e, Transform canvas, string name, string sprite, string heading, string body)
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
        root.AddComponent<analytics.GAEvents>();
        return root;
    }

    /// <summary>The preloader into the street: hidden until play is pressed, then it starts and loads "OutDoor".</summary>
    private static GameObject BuildPreloader(Engine e, Transform canvas)
    {
        var root = SceneKit.Node(e, "Preloader", canvas);
        SceneKit.Backdrop(e, "Background", root.Transform, "preloader_bg");
        SceneKit.Image(e, "Frame", root.Transform, "progress_bar_frame", 0, -250);
        var slider = SceneKit.Image(e, "slider", root.Transform, "progress_bar_fill", 0, -250);
        var text = SceneKit.Text(e, "sliderText", root.Transform, "0%", 0, -150, 400, 80, 56, Palette.OutlineWarm);
        var indicator = SceneKit.Image(e, "Loading", root.Transform, "loading_dots", 0, 80).GameObject;
        var tap = SceneKit.Image(e, "TapToContinue", root.Transform, "tap_hand", 0, 80).GameObject;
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
