using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.popups;

/// <summary>Where the popups meet the scenes: the persistent screenshot service, the menu's panels, each room's.</summary>
public static class PopupsUi
{
    public const string GrownUpsButtonName = "GrownUps";
    public const string CameraName = "Camera";
    public const int RoomPopupSortOrder = 55;
    /// <summary>From the left edge: past the hearts counter's place in the floor strip (370 ± 120 px).</summary>
    public const float CameraInset = 570;

    /// <summary>The screenshot and error-report service, one for the launch.</summary>
    public static void Persistent(Engine e)
    {
        var o = e.CreateObject(nameof(GeneralScript));
        o.AddComponent<GeneralScript>();
        e.Scenes.DontDestroyOnLoad(o);
    }

    /// <summary>
    /// The star panel (the back key's rate panel and the popup of every third menu visit), the popup's handler, and
    /// the grown-ups' button with their corner. Answers the star panel.
    /// </summary>
    public static GameObject Menu(Engine e, Transform canvas)
    {
        var stars = StarPanel(e, canvas);
        var handler = e.CreateObject(nameof(PopupHandler_Kavo)).AddComponent<PopupHandler_Kavo>();
        handler.rateUsPopUp = stars;

        var corner = GrownUpsCorner.Build(e);
        // Small, dark and in the top corner, with its purpose in words: a button for grown-ups, not a toy.
        var place = SceneKit.Node(e, GrownUpsButtonName + "Place", canvas, 0, -430);
        shell.EdgeAnchor.Keep(place, shell.EdgeAnchor.Right, 110);
        SceneKit.Button(e, GrownUpsButtonName, place.Transform, "btn_grownups", 0, 0, corner.Open, 110, 110);
        SceneKit.Text(e, "GrownUpsLabel", place.Transform, "Grown-ups", 0, -78, 220, 46, 30, Palette.OutlineCool);
        return stars;
    }

    /// <summary>Five stars, a suggestion box and a thank-you, on the rate card; every way out ends in the store.</summary>
    public static GameObject StarPanel(Engine e, Transform canvas)
    {
        var root = MenuScene.Card(e, canvas, "RateUs", "panel_rate", "Do you like Kavo Home?", "");
        var card = root.Transform.GetChild(1);
        var rate = root.AddComponent<RateUsCheckObj>();
        rate.MainPanel = card.GameObject;
        const int count = 5;
        const float size = 130, gap = 165;
        rate.All_StarsBtn = new Button[count];
        rate.SelectedStars_Img = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            int index = i;
            var star = SceneKit.Button(e, "Star" + i, card, "star_unlit", (i - 2) * gap, 70, null, size, size);
            star.OnClick.AddListener(() => rate.StarClick(index));
            rate.All_StarsBtn[i] = star;
            var lit = SceneKit.Image(e, "Lit", star.Transform, "star", 0, 0, size, size);
            lit.RaycastTarget = false;
            lit.GameObject.SetActive(false);
            rate.SelectedStars_Img[i] = lit.GameObject;
        }
        var box = SceneKit.Node(e, "SuggestionBox", card, 0, -140, 900, 160);
        SceneKit.Text(e, "Ask", box.Transform, "Something to make better? Tell us in the store.", -80, 0, 700, 140, 36, Palette.OutlineCool);
        SceneKit.Button(e, "Post", box.Transform, "btn_yes", 360, 0, rate.PostClick, 130, 130);
        rate.SuggestionBox = box;
        var thanks = SceneKit.Text(e, "ThankYou", card, "Thank you!", 0, -40, 900, 220, 110, Palette.Teal);
        thanks.Transform.LocalScale = System.Numerics.Vector3.Zero;
        thanks.GameObject.SetActive(false);
        rate.ThankYou_Text = thanks.GameObject;
        SceneKit.Button(e, "CrossRateUs", card, "btn_close", 490, 290, rate.CrossRAteUSClick, 110, 110);
        return root;
    }

    /// <summary>
    /// A room's camera, and in the street (where every walk through the house starts) the counter rate panel, above
    /// the room and its overlay. One room only, so a child walking on is not stopped at every door.
    /// </summary>
    public static void Room(Engine e, string scene)
    {
        var canvas = SceneKit.Canvas(e, "PopupsCanvas", RoomPopupSortOrder).Transform;
        // In the floor strip, clear of the way back and of the hearts counter when a wide banner sends it down there.
        var buttons = SceneKit.Node(e, CaptureScrn.ButtonsName, canvas, 0, rooms.layout.RoomBuilder.NavButtonY);
        shell.EdgeAnchor.Keep(buttons, shell.EdgeAnchor.Left, CameraInset);
        var share = buttons.AddComponent<ShareScreenScript_Kavo>();
        var capture = buttons.AddComponent<CaptureScrn>();
        var camera = SceneKit.Button(e, CameraName, buttons.Transform, "btn_camera", 0, 0, capture.CaptureButtonUp, 2 * rooms.layout.RoomBuilder.ArrowHalfWidth, 2 * rooms.layout.RoomBuilder.ArrowHalfWidth);
        camera.OnClick.AddListener(share.ShareScreenShot);

        if (scene != shell.GameScenes.OutDoor) return;
        var panel = MenuScene.Card(e, canvas, "RatePanel", "panel_rate", "Do you like Kavo Home?", "Tell other families with a rating!", report: false);
        // On an object of its own: the panel starts hidden, and the count is made when the room starts.
        var rate = e.CreateObject(nameof(RateUs)).AddComponent<RateUs>();
        rate.oth = panel;
        var card = panel.Transform.GetChild(1);
        var go = SceneKit.Button(e, "RatePanelRate", card, "btn_rate", -160, -145, rate.GoingToStore, 170, 170);
        go.OnClick.AddListener(rate.HideAllPanel);
        go.OnClick.AddListener(() => e.Services.Links.Open(ads.AssignAdIds_Kavo.instance?.rates_us is { Length: > 0 } url ? url : e.Services.StorePageLink()));
        SceneKit.Button(e, "RatePanelClose", card, "btn_no", 160, -145, rate.HideAllPanel, 170, 170);
    }
}
