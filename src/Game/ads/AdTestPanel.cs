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
    public const string CloseName = "AdTestClose";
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
        var card = SceneKit.Panel(e, "Card", root.Transform, Palette.Cream, -420, 0, 960, 1000);
        var calls = root.AddComponent<TestAdCalls>();
        var activator = root.AddComponent<BigBannerActivator>();
        activator.NewBannerPosition = BigBannerAt;
        SceneKit.Text(e, "Heading", card.Transform, "Ad test", 0, 430, 800, 90, 60, Palette.OutlineCool);
        calls.RewardedText = SceneKit.Text(e, "Score", card.Transform, "0", 300, 430, 240, 90, 52, Palette.Teal);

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
        {
            float x = i % 2 == 0 ? -220 : 220, y = 300 - (i / 2) * 130;
            LabelledButton(e, buttons[i].Name, card.Transform, buttons[i].Label, x, y, buttons[i].Do);
        }
        return root;
    }

    /// <summary>A grown-ups' button: words on a plain box, at least as tall as a child's button.</summary>
    private static Button LabelledButton(Engine e, string name, Transform parent, string label, float x, float y, Action onClick)
    {
        var back = SceneKit.Panel(e, name, parent, Palette.Teal, x, y, 400, 110);
        var button = back.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        SceneKit.Text(e, "Label", back.Transform, label, 0, 0, 380, 100, 40, Color.White);
        return button;
    }
}
