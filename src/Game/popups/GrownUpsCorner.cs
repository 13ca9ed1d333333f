/*
 * Builds and runs the settings card for adults: Build lays out a hidden panel, a notice and an
 * album on one canvas and wires their buttons to methods. Open passes through ParentalGate to
 * Show, which redraws the toggles from the stored choices. A toggle tap reads the stored choice,
 * writes its opposite through FamilyChoices or House and redraws, so no copy of a setting is kept
 * here. Whether the corner counts as open is read from Panel's active state; ParentalGate uses it
 * to let requests through, and the menu uses it to leave the back key alone.
 */
using KavoHome.Game.ads;
using KavoHome.Game.play;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.popups;

/// <summary>The developer flag of the host (--debug): the corner then offers the ad test panel. Off at every launch.</summary>
public static class DeveloperHooks
{
    /// <summary>
    /// ParentalGate.Ask reads this flag too: when it is set, the right answer is moved to the
    /// middle button.
    /// </summary>
    public static bool Enabled { get => EnabledPerLaunch.Value; set => EnabledPerLaunch.Value = value; }
    private static readonly PerLaunch<bool> EnabledPerLaunch = new(false);
}

/// <summary>
/// The grown-ups' corner, behind the gate: music and sounds, whether the house remembers, play without internet,
/// the photo album, the privacy policy and the data notice, and (developer builds only) the ad test panel.
/// Every switch is stored and takes effect at once.
/// </summary>
public sealed class GrownUpsCorner : Component
{
    public const string ObjectName = "GrownUpsCorner";
    public const int SortOrder = 60;

    /// <summary>
    /// Its active state in the hierarchy is the record of being open. IsOpen, TookBackKey and
    /// Update all read it, so show or hide the corner through this object.
    /// </summary>
    public GameObject? Panel;
    public Button? MusicToggle, SoundsToggle, HouseToggle, OfflineToggle;
    public GameObject? AdTestRow;
    public GameObject? Notice;
    public Text? NoticeText;
    public PhotoAlbum? Album;
    public Sprite? ToggleOn, ToggleOff;

    /// <summary>True while a corner is open in the current scene: a grown-up is there.</summary>
    public static bool IsOpen(Engine e) => e.FindObjectOfType<GrownUpsCorner>() is { Panel.ActiveInHierarchy: true };

    /// <summary>The menu's grown-ups' button: the gate first.</summary>
    public void Open() => ParentalGate.Before(Engine, "the grown-ups' corner", Show);

    public void Show()
    {
        Panel?.SetActive(true);
        Notice?.SetActive(false);
        AdTestRow?.SetActive(DeveloperHooks.Enabled);
        // The toggles are built with the off picture, and choices may have changed since the last
        // opening, so they are redrawn from storage here.
        Refresh();
        Log.Info("Corner: opened");
    }

    /// <summary>
    /// Notice and album hang on the canvas beside the panel, not inside it, so hiding the panel
    /// alone would leave them showing. Album.Close also drops the texture of the picture on view.
    /// </summary>
    public void Close()
    {
        Album?.Close();
        Notice?.SetActive(false);
        Panel?.SetActive(false);
    }

    /// <summary>
    /// Frame in which this component last used the back key; -1 means none yet. Closing hides Panel
    /// at once, so a menu update running later in the same frame would otherwise see a closed
    /// corner and act on the same key press.
    /// </summary>
    [NonSerialized] private long _backFrame = -1;

    /// <summary>True when the corner is open or closed itself by this frame's back key.</summary>
    public static bool TookBackKey(Engine e) =>
        e.FindObjectOfType<GrownUpsCorner>() is { } c && (c.Panel is { ActiveInHierarchy: true } || c._backFrame == e.Time.FrameCount);

    protected override void Update()
    {
        if (Panel is not { ActiveInHierarchy: true } || !Engine.Input.BackReleasedThisFrame) return;
        _backFrame = Engine.Time.FrameCount;
        // One key press undoes one layer: with the album showing, the first press closes the album
        // and the next one closes the corner.
        if (Album is { GameObject.ActiveSelf: true }) Album.Close();
        else if (Notice is { ActiveSelf: true }) Notice.SetActive(false);
        else Close();
    }

    /// <summary>
    /// The stored music choice is a number: zero is off, and other values count as on.
    /// </summary>
    public bool MusicOn => FamilyChoices.Music(Engine) != 0;
    public bool SoundsOn => FamilyChoices.SoundsOn(Engine);
    public bool HouseRemembers => House.RemembersAcrossLaunches(Engine);
    public bool PlaysOffline => FamilyChoices.PlaysOffline(Engine);

    public void ToggleMusic()
    {
        bool on = !MusicOn;
        FamilyChoices.SetMusic(Engine, on);
        // The menu's own music follows at once.
        var menu = Engine.FindObjectOfType<shell.uiManager>();
        // With no uiManager in the scene the choice is still stored; just the live follow-up is
        // skipped.
        menu?.FollowFamilyMusic();
        Refresh();
    }

    public void ToggleSounds() { FamilyChoices.SetSounds(Engine, !SoundsOn); Refresh(); }
    public void ToggleHouse() { House.SetRemembers(Engine, !HouseRemembers); Refresh(); }
    public void ToggleOffline() { FamilyChoices.SetPlayOffline(Engine, !PlaysOffline); Refresh(); }

    public void ShowAlbum() => Album?.Show();

    /// <summary>
    /// A null or empty address from AssignAdIds_Kavo falls back to the one in the settings. Once
    /// GrownUpGate.Install has wrapped the links service, the open corner lets the link through
    /// without a second question.
    /// </summary>
    public void PrivacyPolicy() => Engine.Services.Links.Open(AssignAdIds_Kavo.instance?.privacypolicy is { Length: > 0 } url
        ? url : Engine.Services.Settings.Get(Platform.Services.KnownSettings.PrivacyPolicyUrl));

    public void ShowNotice()
    {
        // The text is made anew at each showing from the current child tag, replacing the blank
        // body that Build put in.
        if (NoticeText != null) NoticeText.Value = FamilyChoices.DataNotice(FamilyChoices.TaggedForChildren(Engine));
        Notice?.SetActive(true);
    }

    public void HideNotice() => Notice?.SetActive(false);

    /// <summary>Developer builds only: the ad test panel, over the menu, the corner closed.</summary>
    public void OpenAdTestPanel()
    {
        if (!DeveloperHooks.Enabled) return;
        // Closing comes first, so IsOpen is already false when the test panel opens and gate
        // requests made from then on ask again.
        Close();
        AdTestPanel.Open(Engine);
    }

    private void Refresh()
    {
        Set(MusicToggle, MusicOn);
        Set(SoundsToggle, SoundsOn);
        Set(HouseToggle, HouseRemembers);
        Set(OfflineToggle, PlaysOffline);
    }

    private void Set(Button? toggle, bool on)
    {
        // The picture belongs to the Image on the button's own object. A missing button or Image
        // is passed over, so Refresh also works on a partly wired corner.
        if (toggle?.GetComponent<Image>() is { } image) image.Sprite = on ? ToggleOn : ToggleOff;
    }

    /// <summary>The corner, its album and the data notice, hidden, on a canvas above the menu's panels.</summary>
    public static GrownUpsCorner Build(Engine e)
    {
        var canvas = SceneKit.Canvas(e, ObjectName, SortOrder);
        var corner = canvas.GameObject.AddComponent<GrownUpsCorner>();
        corner.ToggleOn = e.Assets.GetSprite("toggle_on");
        corner.ToggleOff = e.Assets.GetSprite("toggle_off");
        var panel = SceneKit.Node(e, "CornerPanel", canvas.Transform);
        corner.Panel = panel;
        SceneKit.Veil(e, "Dim", panel.Transform, Palette.Dim);
        var card = SceneKit.Image(e, "Card", panel.Transform, "panel_corner", 0, 0, 1700, 1000).Transform;
        // The width handed over is the card's 1700 plus 60, so 1760; change it together with the
        // card's width.
        shell.FitToScreen.Keep(card.GameObject, 1700 + 60);
        SceneKit.Text(e, "Heading", card, "For grown-ups", 0, 428, 1100, 100, 60, Palette.Cream);
        SceneKit.Button(e, "CornerClose", card, "btn_close", 760, 400, corner.Close, 120, 120);

        // Two columns of rows inside the white area (x -800..800, y -410..330).
        corner.MusicToggle = Row(e, card, "Music", "btn_music", "Music", -400, 190, corner.ToggleMusic);
        // Rows are 150 high and step down by 160 (190, 30, -130, -290), which leaves 10 between
        // neighbours. The right column uses the same heights.
        corner.SoundsToggle = Row(e, card, "Sounds", "btn_sound_on", "Sounds", -400, 30, corner.ToggleSounds);
        corner.HouseToggle = Row(e, card, "House", "btn_house", "The house remembers", -400, -130, corner.ToggleHouse);
        corner.OfflineToggle = Row(e, card, "Offline", "btn_offline", "Play without internet", -400, -290, corner.ToggleOffline);
        Link(e, card, "Album", "btn_album", "Photo album", 400, 190, corner.ShowAlbum);
        Link(e, card, "CornerPolicy", "btn_privacy", "Privacy policy", 400, 30, corner.PrivacyPolicy);
        Link(e, card, "DataNotice", "btn_data", "About your data", 400, -130, corner.ShowNotice);
        corner.AdTestRow = Link(e, card, "AdTest", "btn_adtest", "Ad test panel", 400, -290, corner.OpenAdTestPanel).GameObject;

        corner.Notice = MenuScene.Card(e, canvas.Transform, "CornerNotice", "panel_gdpr", "About your data", " ", report: false);
        // This and the button below count on MenuScene.Card placing the card as its second child.
        // If no Body is found, NoticeText stays null and ShowNotice leaves the text as built.
        corner.NoticeText = corner.Notice.Transform.GetChild(1).Find("Body")?.GameObject.GetComponent<Text>();
        SceneKit.Button(e, "NoticeClose", corner.Notice.Transform.GetChild(1), "btn_yes", 0, -245, corner.HideNotice, 170, 170);

        corner.Album = BuildAlbum(e, canvas.Transform);
        // The component lives on the canvas object, not on the panel, so hiding the panel does not
        // switch off Update.
        panel.SetActive(false);
        return corner;
    }

    private static Button Row(Engine e, Transform card, string name, string icon, string label, float x, float y, Action toggle)
    {
        var row = SceneKit.Node(e, name + "Row", card, x, y, 760, 150);
        SceneKit.Image(e, "Icon", row.Transform, icon, -300, 0, 120, 120).RaycastTarget = false;
        SceneKit.Text(e, "Label", row.Transform, label, -20, 0, 420, 120, 44, Palette.OutlineCool, TextAlign.MiddleLeft);
        return SceneKit.Button(e, name + "Toggle", row.Transform, "toggle_off", 270, 0, toggle, 200, 110);
    }

    private static Button Link(Engine e, Transform card, string name, string icon, string label, float x, float y, Action tap)
    {
        var row = SceneKit.Node(e, name + "Row", card, x, y, 760, 150);
        var button = SceneKit.Button(e, name, row.Transform, icon, -300, 0, tap, 120, 120);
        SceneKit.Text(e, "Label", row.Transform, label, 60, 0, 560, 120, 44, Palette.OutlineCool, TextAlign.MiddleLeft);
        return button;
    }

    private static PhotoAlbum BuildAlbum(Engine e, Transform canvas)
    {
        var root = SceneKit.Node(e, "Album", canvas);
        SceneKit.Veil(e, "Dim", root.Transform, Palette.Dim);
        var card = SceneKit.Image(e, "Card", root.Transform, "panel_album", 0, 0, 1700, 1000).Transform;
        shell.FitToScreen.Keep(card.GameObject, 1700 + 60);
        // Added to the root because PhotoAlbum shows and hides its own object: veil, card and
        // picture then go together.
        var album = root.AddComponent<PhotoAlbum>();
        SceneKit.Text(e, "Heading", card, "Photo album", 0, 428, 1100, 100, 60, Palette.Cream);
        album.Counter = SceneKit.Text(e, "Counter", card, "", 560, 428, 240, 80, 44, Palette.Cream);
        SceneKit.Button(e, "AlbumClose", card, "btn_close", 760, 400, album.Close, 120, 120);
        var pictureObject = e.CreateObject("Picture", card);
        pictureObject.Transform.LocalPosition = new System.Numerics.Vector3(0, 30, 0);
        album.Picture = pictureObject.AddComponent<RawImage>();
        album.Picture.RaycastTarget = false;
        // Pictures are scaled to fit inside this. A 1920 x 1080 shot gets the smaller of 1300/1920
        // and 500/1080, about 0.463, and shows at about 889 x 500.
        album.Frame = new System.Numerics.Vector2(1300, 500);
        album.Message = SceneKit.Text(e, "Message", card, "", 0, 30, 1200, 300, 46, Palette.OutlineCool);
        var prev = SceneKit.Button(e, "AlbumPrevious", card, "arrow_left", -730, 30, album.Previous, 130, 130);
        var next = SceneKit.Button(e, "AlbumNext", card, "arrow_right", 730, 30, album.Next, 130, 130);
        var delete = SceneKit.Button(e, "AlbumDelete", card, "btn_trash", -120, -320, album.DeleteCurrent, 130, 130);
        var share = SceneKit.Button(e, "AlbumShare", card, "btn_share", 120, -320, album.ShareCurrent, 130, 130);
        // PhotoAlbum hides these four while it has no pictures. The close button is left out so
        // that an empty album can still be closed.
        album.NeedPicture = [prev.GameObject, next.GameObject, delete.GameObject, share.GameObject];
        root.SetActive(false);
        return album;
    }
}
