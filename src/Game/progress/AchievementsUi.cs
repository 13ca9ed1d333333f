using System.Collections.Immutable;
using System.Numerics;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.progress;

/// <summary>
/// The achievements as scene data and the objects that show them: the store and the updater, the "AB" button with
/// its badge, the panel of rows (pages of three, swiped or stepped with arrows), the toast and the unlock notice.
/// All of it lives on the persistent overlay, made once per launch.
/// </summary>
public static class AchievementsUi
{
    public const string PanelName = "AchievementPanel";
    public const string ToastName = "AchievementToast";
    public const string UnlockNoticeName = "AchievementUnlocked";
    public const string ToastChime = "toast_chime";
    public const string UnlockChime = "unlock_chime";
    public const int RowsPerPage = 3;

    /// <summary>The overlay shows its first child at this scale in the rooms; the panel undoes it to work in canvas px.</summary>
    private const float HolderScale = 0.7f;
    /// <summary>Canvas px from the screen edge to the trophy button and to the page arrows.</summary>
    private const float TrophyButtonInset = 110f, PagerInset = 125f;
    private const float RowWidth = 1300f, RowHeight = 190f, RowGap = 35f;
    // The white list area of the panel card: 1400 x 700 px, centred 40 px below the card's centre.
    private const float PageWidth = 1400f, ViewHeight = 700f, ViewY = -40f;

    /// <summary>One achievement of the list; the icons are ach_&lt;key in lower case&gt;_off and _on.</summary>
    public sealed record Entry(string Key, string Name, string Description, float Target, int Reward);

    /// <summary>
    /// Every key the play events score on, in this order. Targets are in points: "Car" scores 50 a ride, so 250 is
    /// five rides; taps that score 50 ask for ten; "BronzeFree" (7 each time the trophies are opened) asks for one
    /// opening. Rewards are hearts (a claim credits them), set so that a child playing at random opens a first corner
    /// in the first minutes and all four (235 hearts) in about half an hour (see the pace test): the bronze trophy,
    /// first in the list so its claim is on the first page, pays for any one corner by itself, and the others come
    /// often enough that no child waits long for the next corner's hearts.
    /// </summary>
    public static readonly ImmutableArray<Entry> List =
    [
        new(TrophyKeys.BronzeFree, "Bronze Trophy", "Open your trophies", 7, 120),
        new(TrophyKeys.Car, "Car Trip", "Let the car drive and stop 5 times", 250, 60),
        new(TrophyKeys.Fire, "Fire Fighter", "Put out the fire 5 times", 50, 60),
        new(TrophyKeys.Clock, "Tick Tock", "Tap the clock 10 times", 500, 60),
        new(TrophyKeys.Chair, "Rock and Roll", "Rock the chair 10 times", 500, 60),
        new(TrophyKeys.WashingMachine, "Laundry Day", "Wash the clothes 5 times", 250, 90),
        new(TrophyKeys.WaterGun, "Splash!", "Squirt the water gun 10 times", 500, 60),
        new(TrophyKeys.Radio, "Quiet Please", "Switch the radio off 5 times", 250, 60),
        new(TrophyKeys.Shower, "Watering Fun", "Pour the watering can 5 times", 250, 90),
        new(TrophyKeys.Bed, "Sweet Dreams", "Tuck someone into bed 5 times", 250, 90),
        new(TrophyKeys.Cart, "Cart Ride", "Give 5 rides in the cart", 150, 60),
        new(TrophyKeys.Dog, "Puppy Pal", "Visit the dog house 5 times", 250, 60),
        new(TrophyKeys.Truck, "Vroom Vroom", "Drive the toy truck 10 times", 500, 60),
        new(TrophyKeys.Rocket, "To the Stars", "Launch the rocket 5 times", 50, 90),
    ];

    public static int PageCount => (List.Length + RowsPerPage - 1) / RowsPerPage;

    /// <summary>Makes the store, the updater with its two notices on <paramref name="overlay"/>, and the button and panel under <paramref name="holder"/>.</summary>
    public static void Build(Engine e, Transform overlay, Transform holder)
    {
        e.CreateObject(nameof(RGF_GameData)).AddComponent<RGF_GameData>();
        var updater = e.CreateObject(nameof(AchievementUpdater)).AddComponent<AchievementUpdater>();

        var ab = SceneKit.Button(e, AchivementButton.ObjectName, holder, "btn_achievements", 850 / HolderScale, 430 / HolderScale, null, 265, 265);
        EdgeAnchor.Keep(ab.GameObject, EdgeAnchor.Right, TrophyButtonInset);
        var panel = BuildPanel(e, holder, out var manager, out var close);
        BuildButton(e, ab, panel, manager, close);

        updater.achivementUpdateNotification = BuildToast(e, overlay, panel);
        updater.achivementUnlockNotification = BuildUnlockNotice(e, overlay, panel);
        // The first score of the launch finds its achievement, whether or not the trophies have been opened.
        manager.FillTables();
    }

    private static void BuildButton(Engine e, Button ab, GameObject panel, AchievementManager manager, Button close)
    {
        var o = ab.GameObject;
        var button = o.AddComponent<AchivementButton>();
        var sizer = o.AddComponent<chking>();
        sizer.achevmentbtn = o;

        var badge = SceneKit.Image(e, "Badge", o.Transform, "ach_badge", 100, 100, 130, 130);
        badge.RaycastTarget = false;
        button.notificationCircle = badge.GameObject;
        button.notificationCircleText = SceneKit.Text(e, "Count", badge.Transform, "0", 0, 0, 130, 130, 80, Color.White);
        badge.GameObject.SetActive(false);

        // Opening the trophies is itself worth the free bronze trophy's points. Scored once the panel is open, so its
        // notice waits behind the panel from the start, and the rows are filled again to show them.
        ab.OnClick.AddListener(() => panel.SetActive(true));
        ab.OnClick.AddListener(button.LevelUp);
        ab.OnClick.AddListener(manager.InitaiteAchivement);
        ab.OnClick.AddListener(button.btn);

        close.OnClick.AddListener(manager.Close);
        close.OnClick.AddListener(sizer.ab_btn);
    }

    private static GameObject BuildPanel(Engine e, Transform holder, out AchievementManager manager, out Button close)
    {
        var root = SceneKit.Node(e, PanelName, holder);
        root.Transform.LocalScale = new Vector3(1 / HolderScale, 1 / HolderScale, 1);
        SceneKit.Veil(e, "Dim", root.Transform, Palette.Dim);
        var card = SceneKit.Image(e, "Card", root.Transform, "ach_panel_bg", 0, 0, 1500, 960).Transform;
        // Room for the page arrows beside it; a 4:3 window shrinks the card rather than cut it.
        var fit = FitToScreen.Keep(card.GameObject, 1500 + 2 * (PagerInset + 90));
        // The header has a trophy in its middle; the title sits to its left.
        SceneKit.Text(e, "Title", card, "My Trophies", -420, 410, 560, 90, 56, Color.White);
        close = SceneKit.Button(e, "Close", card, "ach_close", 700, 430, null, 130, 130);
        fit.TopOverhang = close.Rect.LocalRect.YMax + 430 - 960 / 2f;
        SceneKit.Sound(e, AchievementItem.ClickSoundName, root.Transform, AchievementItem.ClickSoundName);

        var viewport = SceneKit.Node(e, "Rows", card, 0, ViewY, PageWidth, ViewHeight);
        var scroll = viewport.AddComponent<ScrollView>();
        // A clear strip behind the rows, so a swipe that starts between two rows still drags.
        var strip = SceneKit.Panel(e, "Strip", viewport.Transform, Color.Clear, -PageWidth / 2, 0, PageWidth * PageCount, ViewHeight);
        strip.Rect.Pivot = new Vector2(0, 0.5f);
        scroll.Content = strip.Transform;

        manager = root.AddComponent<AchievementManager>();
        manager.achivementContainer = strip.Transform;
        for (int i = 0; i < List.Length; i++)
        {
            var entry = List[i];
            manager.Achievements.Add(new Achievement
            {
                Key = entry.Key,
                Name = entry.Name,
                Description = entry.Description,
                IconIncomplete = e.Assets.GetSprite(IconName(entry.Key, complete: false)),
                IconComplete = e.Assets.GetSprite(IconName(entry.Key, complete: true)),
                RewardPoints = entry.Reward,
                TargetProgress = entry.Target,
            });
            int page = i / RowsPerPage, slot = i % RowsPerPage;
            float x = page * PageWidth + PageWidth / 2;
            float y = (RowsPerPage - 1) / 2f * (RowHeight + RowGap) - slot * (RowHeight + RowGap);
            manager.achievementsRows.Add(BuildRow(e, strip.Transform, entry.Key, x, y));
        }

        var pager = root.AddComponent<AchievementPager>();
        pager.scroll = scroll;
        pager.pageCount = PageCount;
        pager.manager = manager;
        pager.rowsPerPage = RowsPerPage;
        pager.previousButton = SceneKit.Button(e, "Previous", root.Transform, "arrow_left", -835, ViewY, pager.Previous, 150, 150).GameObject;
        pager.nextButton = SceneKit.Button(e, "Next", root.Transform, "arrow_right", 835, ViewY, pager.Next, 150, 150).GameObject;
        EdgeAnchor.Keep(pager.previousButton, EdgeAnchor.Left, PagerInset);
        EdgeAnchor.Keep(pager.nextButton, EdgeAnchor.Right, PagerInset);

        root.SetActive(false);
        // Added while hidden, so it reports showings, not the build.
        root.AddComponent<analytics.GAEvents>();
        return root;
    }

    public static string IconName(string key, bool complete) => $"ach_{key.ToLowerInvariant()}_{(complete ? "on" : "off")}";

    public static string RowName(string key) => "Row_" + key;

    private static GameObject BuildRow(Engine e, Transform strip, string key, float x, float y)
    {
        var bg = SceneKit.Image(e, RowName(key), strip, "ach_row_bg", x, y, RowWidth, RowHeight);
        var row = bg.Transform;
        var item = bg.GameObject.AddComponent<AchievementItem>();

        // The row card has a round well for the icon at its left.
        item.image = SceneKit.Image(e, "Icon", row, IconName(key, false), -550, 7, 160, 160);
        item.image.PreserveAspect = true;
        item.image.RaycastTarget = false;
        item.name = SceneKit.Text(e, "Name", row, "", -250, 42, 420, 60, 44, Palette.OutlineWarm, TextAlign.MiddleLeft);
        item.Description = SceneKit.Text(e, "Description", row, "", -250, -32, 420, 80, 28, Palette.OutlineCool, TextAlign.MiddleLeft);

        var frame = SceneKit.Image(e, "BarFrame", row, "ach_progress_frame", 170, 20, 460, 56);
        frame.RaycastTarget = false;
        item.progressSlider = SceneKit.Image(e, "BarFill", row, "ach_progress_fill", 170, 20, 440, 36);
        item.progressSlider.RaycastTarget = false;
        item.progressSlider.FillAmount = 0;
        item.curentProgress = SceneKit.Text(e, "Progress", row, "0", 130, -45, 180, 50, 34, Palette.OutlineCool, TextAlign.MiddleRight);
        SceneKit.Text(e, "Slash", row, "/", 235, -45, 30, 50, 34, Palette.OutlineCool);
        item.target = SceneKit.Text(e, "Target", row, "0", 340, -45, 180, 50, 34, Palette.OutlineCool, TextAlign.MiddleLeft);

        // A claim pays its reward in hearts (they open the rooms' locked corners): the row shows a heart beside it.
        var heart = SceneKit.Image(e, "RewardHeart", row, "heart", 470, 58, 48, 48);
        heart.RaycastTarget = false;
        item.rewardText = SceneKit.Text(e, "Reward", row, "0", 550, 58, 100, 50, 36, Palette.OutlineWarm, TextAlign.MiddleLeft);

        // The waiting reward, then in the same place the claim button and, once claimed, the mark.
        var waiting = SceneKit.Image(e, "RewardImage", row, "heart", 520, -25, 100, 100);
        waiting.Color = new Color(1, 1, 1, 0.45f);
        waiting.RaycastTarget = false;
        item.rewardImage = waiting.GameObject;
        var claim = SceneKit.Button(e, "Claim", row, "ach_claim_btn", 520, -25, item.ClaimBtn, 220, 110);
        item.claimBtn = claim.GameObject;
        claim.GameObject.SetActive(false);
        var claimed = SceneKit.Image(e, "Claimed", row, "ach_claimed", 520, -20, 140, 119);
        claimed.RaycastTarget = false;
        item.claimedImage = claimed.GameObject;
        claimed.GameObject.SetActive(false);

        bg.GameObject.SetActive(false);
        return bg.GameObject;
    }

    /// <summary>
    /// The notices' places, in the middle of the screen's width: the toast high, under the row of the star bar and the
    /// hearts counter in their corners, the unlock notice below it, above the floor strip where the counters stand
    /// while a banner covers their corners. Neither covers the other, a counter or the trophy button at any shape
    /// from 4:3 to 2.4:1; while the trophy panel is open they wait (it fills the screen and they would hide its rows).
    /// </summary>
    public const float ToastY = 270f, UnlockNoticeY = -105f;

    private static GameObject BuildToast(Engine e, Transform overlay, GameObject panel)
    {
        var bg = SceneKit.Image(e, ToastName, overlay, "ach_toast_bg", 0, ToastY, 760, 170);
        bg.RaycastTarget = false; // play goes on under it
        var toast = bg.GameObject.AddComponent<AchivementUnlockNotification>();
        // The achievement's icon in the round well at the toast's left end, the texts right of it.
        toast.icon = Icon(e, bg.Transform, -296, 5, 96);
        toast.iconFor = (key, complete) => IconSprite(e, key, complete);
        toast.descriptionText = SceneKit.Text(e, "Description", bg.Transform, "", 65, 35, 560, 60, 40, Palette.OutlineWarm);
        toast.alreadyPoints = SceneKit.Text(e, "Already", bg.Transform, "", 20, -40, 220, 60, 40, Palette.OutlineCool, TextAlign.MiddleRight);
        toast.addingPoints = SceneKit.Text(e, "Adding", bg.Transform, "", 250, -40, 200, 60, 44, Palette.Teal, TextAlign.MiddleLeft);
        Hold(e, toast, bg.Transform, panel, ToastChime);
        bg.GameObject.SetActive(false);
        return bg.GameObject;
    }

    private static void Hold(Engine e, AchivementUnlockNotification notice, Transform bg, GameObject panel, string chime)
    {
        var sound = SceneKit.Sound(e, "Chime", bg, chime);
        sound.PlayOnEnable = false;
        notice.chime = sound;
        notice.heldBack = () => panel.ActiveInHierarchy;
    }

    private static GameObject BuildUnlockNotice(Engine e, Transform overlay, GameObject panel)
    {
        var bg = SceneKit.Image(e, UnlockNoticeName, overlay, "ach_unlock_bg", 0, UnlockNoticeY, 1000, 420);
        bg.RaycastTarget = false;
        var notice = bg.GameObject.AddComponent<AchivementUnlockNotification>();
        // The achievement's icon in the medallion at the top, the text below it in the card's cream box.
        notice.icon = Icon(e, bg.Transform, 0, 100, 140);
        notice.iconFor = (key, complete) => IconSprite(e, key, complete);
        notice.descriptionText = SceneKit.Text(e, "Description", bg.Transform, "", 0, -30, 760, 90, 52, Palette.OutlineWarm);
        // Under the title the points, as on the toast.
        notice.alreadyPoints = SceneKit.Text(e, "Already", bg.Transform, "", -20, -115, 240, 60, 44, Palette.OutlineCool, TextAlign.MiddleRight);
        notice.addingPoints = SceneKit.Text(e, "Adding", bg.Transform, "", 230, -115, 220, 60, 48, Palette.Teal, TextAlign.MiddleLeft);
        Hold(e, notice, bg.Transform, panel, UnlockChime);
        bg.GameObject.SetActive(false);
        return bg.GameObject;
    }

    private static Image Icon(Engine e, Transform notice, float x, float y, float size)
    {
        var icon = SceneKit.Image(e, "Icon", notice, IconName(List[0].Key, false), x, y, size, size);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return icon;
    }

    /// <summary>The icon of a listed key; null for a key the list does not hold (its notice then shows no icon).</summary>
    private static Sprite? IconSprite(Engine e, string key, bool complete) =>
        List.Any(a => a.Key == key) ? e.Assets.GetSprite(IconName(key, complete)) : null;
}
