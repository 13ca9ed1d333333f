using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.ads;

/// <summary>
/// The grown-ups' panel of ad buttons (<see cref="TestAdCalls"/>), made the first time it is opened and kept for the
/// launch. The grown-ups' corner opens it with <see cref="Open"/>; until then the window's --ad-test does.
/// </summary>
public static class AdTestPanel
{
    public const string CanvasName = "AdTestCanvas";
    public const string PanelName = "AdTestPanel";
    public const string CloseName = "AdTestClose", RewardedScoreName = "RewardedScore";
    /// <summary>Under the no-internet cover, over everything else.</summary>
    public const int SortOrder = 85;
    /// <summary>The panel's buttons sit on the left; the big banner it shows stands at the right.</summary>
    public const AdAnchor BigBannerAt = AdAnchor.BottomRight;

    /// <summary>Shows the panel (making it on first use) and returns it.</summary>
    public static GameObject Open(Engine e)
    {
        var panel = Existing(e) ?? Build(e);
        panel.SetActive(true);
        return panel;
    }

    public static void Close(Engine e) => Existing(e)?.SetActive(false);

    // The canvas stays active for the launch; the panel under it comes and goes.
    private static GameObject? Existing(Engine e) =>
        e.Find(CanvasName) is { } canvas && canvas.Transform.ChildCount > 0 ? canvas.Transform.GetChild(0).GameObject : null;

    private static GameObject Build(Engine e)
    {
        var canvas = SceneKit.Canvas(e, CanvasName, SortOrder);
        e.Scenes.DontDestroyOnLoad(canvas.GameObject);
        var root = SceneKit.Node(e, PanelName, canvas.Transform);
        root.SetActive(false);
        SceneKit.Veil(e, "Dim", root.Transform, Palette.Dim);
        // Kept at the left edge, under a top banner and clear of the big banner at the bottom right at every shape.
        var card = SceneKit.Panel(e, "Card", root.Transform, Palette.Cream, 0, CardY, CardWidth, CardHeight);
        EdgeAnchor.Keep(card.GameObject, EdgeAnchor.Left, 20 + CardWidth / 2);
        var calls = root.AddComponent<TestAdCalls>();
        var activator = root.AddComponent<BigBannerActivator>();
        activator.NewBannerPosition = BigBannerAt;
        SceneKit.Text(e, "Heading", card.Transform, "Ad test", -60, CardHeight / 2 - 55, 400, 80, 56, Palette.OutlineCool);
        calls.RewardedText = SceneKit.Text(e, "Score", card.Transform, "0", 190, CardHeight / 2 - 55, 200, 80, 48, Palette.Teal);

        (string Name, string Label, Action Do)[] buttons =
        {
            ("ShowBanner", "Show banner", calls.ShowBanner),
            ("HideBanner", "Hide banner", calls.HideBanner),
            ("InterStitial", "Interstitial", calls.InterStitial),
            ("GamePause", "Pause ad", calls.GamePause),
            ("GameEnd", "End ad", calls.GameEnd),
            ("Selection", "Selection ad", calls.Selection),
            ("VideoAd", "Menu ad", calls.VideoAd),
            ("VideoAdLovin", "MAX interstitial", calls.VideoAdLovin),
            ("ShowPromotion", "Promotion", calls.ShowPromotion),
            ("AddReward", "Score +300", calls.AddReward),
            ("TakeScreenShotAndShare", "Share screen", calls.TakeScreenShotAndShare),
            (CloseName, "Close", () => Close(e)),
        };
        for (int i = 0; i < buttons.Length; i++)
            LabelledButton(e, buttons[i].Name, card.Transform, buttons[i].Label, ColumnX(i), RowY(i), buttons[i].Do);

        // A video for the score: the reward button, its handlers wired here.
        var video = LabelledButton(e, RewardedScoreName, card.Transform, "Video: +300", ColumnX(buttons.Length), RowY(buttons.Length), null);
        var reward = video.GameObject.AddComponent<RewardVideoAdCaller_Kavo>();
        reward.RewardInteger = 1;
        reward.OnWatchVideoSuccess = calls.AddReward;
        reward.OnWatchVideoFailed = calls.RewardMissed;
        video.OnClick.AddListener(reward.CallRewardedVideo);
        return root;
    }

    private const float CardWidth = 600, CardHeight = 900, CardY = -60, ButtonWidth = 280, ButtonHeight = 96;

    private static float ColumnX(int i) => i % 2 == 0 ? -145 : 145;
    private static float RowY(int i) => CardHeight / 2 - 150 - (i / 2) * 110;

    /// <summary>A grown-ups' button: words on a plain box, at least as tall as a child's button.</summary>
    private static Button LabelledButton(Engine e, string name, Transform parent, string label, float x, float y, Action? onClick)
    {
        var back = SceneKit.Panel(e, name, parent, Palette.Teal, x, y, ButtonWidth, ButtonHeight);
        var button = back.GameObject.AddComponent<Button>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        SceneKit.Text(e, "Label", back.Transform, label, 0, 0, ButtonWidth - 16, ButtonHeight, 34, Color.White);
        return button;
    }
}
