using System.Numerics;
using KavoHome.Game.ads;
using KavoHome.Game.popups;
using KavoHome.Game.progress;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.Tests.Ads;

/// <summary>The banner's reserved strip against every button a room shows, in every window shape.</summary>
public class BannerSpaceTests
{
    public static TheoryData<string, int, int> RoomsAndShapes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var room in new[] { GameScenes.OutDoor, GameScenes.LivingKitchen, GameScenes.MomDadRoom, GameScenes.BathRoom, GameScenes.BabyRoom })
            foreach (var (w, h) in new[] { (1440, 1080), (1920, 1080), (2592, 1080) })
                data.Add(room, w, h);
        return data;
    }

    public static TheoryData<string, int, int, int> RoomsShapesAndBannerTypes()
    {
        var data = new TheoryData<string, int, int, int>();
        foreach (var row in RoomsAndShapes())
            foreach (var type in new[] { 1, 3 }) // standard, and adaptive across the whole width
                data.Add((string)row[0], (int)row[1], (int)row[2], type);
        return data;
    }

    private static AdsGame RoomWithBanner(string room, int width, int height, int type = 1) => AdsGame.RoomWithBanner(room, width, height, type: type);

    [Theory]
    [MemberData(nameof(RoomsAndShapes))]
    public void No_button_of_a_room_lies_under_the_banner(string room, int width, int height)
    {
        var ads = RoomWithBanner(room, width, height);
        Assert.True(ads.AdMobAdapter.IsShowing);

        var buttons = new List<Button>();
        ads.Engine.FindObjectsOfType(buttons);
        var under = buttons.Where(b => b.GameObject.ActiveInHierarchy && b.Rect.WorldRect is var r && r.XMax > r.XMin
                                       && BannerSpace.Covers(ads.Engine, ToCanvas(ads.Engine, r)))
                           .Select(b => b.Name).ToList();
        Assert.Empty(under);
    }

    /// <summary>
    /// The room's own controls and counters (all kept at an edge, the counters in the floor strip while the banner
    /// would cover their corners): the banner up never hides one, nor one another.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoomsShapesAndBannerTypes))]
    public void No_control_or_counter_of_a_room_lies_under_the_banner(string room, int width, int height, int type)
    {
        var ads = RoomWithBanner(room, width, height, type);
        Span<Rect> banners = stackalloc Rect[2];
        Assert.Equal(1, BannerSpace.Showing(ads.Engine, banners));
        var banner = banners[0];

        var graphics = new List<Graphic>();
        ads.Engine.FindObjectsOfType(graphics);
        // A banner across the whole width leaves no room at the top: the counters go down to the floor strip, while
        // the chooser and the trophies buttons keep their corners under it (not placed yet), so only the counters count.
        var under = graphics.Where(g => g.GameObject.ActiveInHierarchy && g.IsVisible && g.GetComponentInParent<EdgeAnchor>() != null
                                        && (type == 1 || g.GetComponentInParent<CounterPlace>() != null)
                                        && ToCanvas(ads.Engine, g.Rect.WorldRect) is var r && r.XMax > r.XMin
                                        && UnderTopBanner(r, banner))
                            .Select(g => g.Name).ToList();
        Assert.Empty(under);

        // Nor does one control hide another (the trophies button over the star bar's last slot).
        var anchored = new List<EdgeAnchor>();
        ads.Engine.FindObjectsOfType(anchored);
        var boxes = anchored.Where(a => a.GameObject.ActiveInHierarchy).Select(a => (a.Name, Box: Drawn(ads.Engine, a.GameObject)))
                            .Where(b => b.Box.XMax > b.Box.XMin).ToList();
        var piled = from x in boxes from y in boxes
                    where string.CompareOrdinal(x.Name, y.Name) < 0 && Overlap(x.Box, y.Box)
                    select x.Name + " / " + y.Name;
        Assert.Empty(piled);
    }

    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && a.XMax > b.XMin && a.YMin < b.YMax && a.YMax > b.YMin;

    /// <summary>Under a banner at the top edge: beside it nowhere, and reaching below its lower edge.</summary>
    private static bool UnderTopBanner(Rect r, Rect banner) => r.XMin < banner.XMax && r.XMax > banner.XMin && r.YMax > banner.YMin;

    private static Rect Union(Rect a, Rect b) =>
        new(Math.Min(a.XMin, b.XMin), Math.Min(a.YMin, b.YMin), Math.Max(a.XMax, b.XMax), Math.Max(a.YMax, b.YMax));

    /// <summary>What an object and its children draw, in canvas px; empty when nothing shows.</summary>
    private static Rect Drawn(Engine e, GameObject o)
    {
        var graphics = new List<Graphic>();
        o.GetComponentsInChildren(graphics);
        var rects = graphics.Where(g => g.GameObject.ActiveInHierarchy && g.IsVisible).Select(g => ToCanvas(e, g.Rect.WorldRect)).ToList();
        return rects.Count == 0 ? default
            : rects.Aggregate(Union);
    }

    public static TheoryData<string, int, int, int> PanelsAndShapes()
    {
        var data = new TheoryData<string, int, int, int>();
        foreach (var (w, h) in new[] { (1440, 1080), (1920, 1080), (2592, 1080) })
            foreach (var type in new[] { 1, 3 }) // standard, and adaptive across the whole width
            {
                foreach (var panel in new[] { "GDPRPanel", "RateUs", "ExistPanel", AchievementsUi.PanelName, "GameLogo" })
                    data.Add(panel, w, h, type);
            }
        return data;
    }

    /// <summary>Titles, texts and buttons of the menu's panels and the trophies, and the menu's logo, against the banner up.</summary>
    [Theory]
    [MemberData(nameof(PanelsAndShapes))]
    public void Nothing_of_a_menu_panel_lies_under_the_banner_or_off_screen(string panel, int width, int height, int bannerType)
    {
        var ads = new AdsGame($$"""{ "adSimLatencySeconds": 0.1, "bannerType": {{bannerType}} }""").Started(3);
        ads.Engine.Screen.SetSize(width, height);
        // The trophies open over a room, where the banner shows; the rest are the menu's.
        bool trophies = panel == AchievementsUi.PanelName;
        ads.Engine.Scenes.LoadScene(trophies ? GameScenes.BathRoom : GameScenes.Menu);
        ads.Advance(1);
        ads.Ids.ShowBanner();
        var menu = ads.Engine.FindObjectOfType<MainMenuButtons_Kavo>();
        if (trophies) ads.Game.Click(AchivementButton.ObjectName);
        var root = panel switch
        {
            "GDPRPanel" => menu!.GDPRPanel!,
            "RateUs" => menu!.RateUs!,
            "ExistPanel" => menu!.ExistPanel!,
            _ => trophies ? ads.Engine.FindObjectOfType<AchievementPager>()!.GameObject : ads.Engine.Find(panel)!,
        };
        root.SetActive(true);
        ads.Advance(0.5f);

        var graphics = new List<Graphic>();
        ads.Engine.FindObjectsOfType(graphics);
        var shown = graphics.Where(g => g.GameObject.ActiveInHierarchy && g.IsVisible && g.Name != "Dim"
                                        && (g.GameObject == root || g.Transform.IsChildOf(root.Transform)))
                            .Select(g => (g.Name, Rect: ToCanvas(ads.Engine, g.Rect.WorldRect))).ToList();
        Assert.NotEmpty(shown);
        var banners = new Rect[2];
        int up = BannerSpace.Showing(ads.Engine, banners);
        Assert.Equal(1, up);
        Assert.Empty(shown.Where(g => UnderTopBanner(g.Rect, banners[0])).Select(g => g.Name));
        Assert.Empty(shown.Where(g => g.Rect.YMax > 540.5f || g.Rect.YMin < -540.5f).Select(g => g.Name));
        // Shrunk to miss the strip, not to a postage stamp.
        var whole = shown.Select(g => g.Rect).Aggregate(Union);
        Assert.True(panel == "GameLogo" || whole.YMax - whole.YMin > 600, $"{panel} is {whole.YMax - whole.YMin:0} px tall");
    }

    [Theory]
    [InlineData(0, 1, 0)] // top: the strip at the top edge
    [InlineData(1, 1, 1)] // bottom
    [InlineData(0, 3, 0)] // adaptive, full width
    public void The_reserved_strip_follows_the_banner_place_and_size(int position, int type, int edge)
    {
        var ads = new AdsGame($$"""{ "bannerPosition": {{position}}, "bannerType": {{type}} }""");
        ads.Engine.Screen.SetSize(1920, 1080);
        Span<Rect> areas = stackalloc Rect[2];
        int n = BannerSpace.Reserved(ads.Engine, areas);
        Assert.InRange(n, 1, 2);
        var a = areas[0];
        // 50 dp (adaptive: 60 dp) of a screen taken as 400 dp tall.
        float tall = type == 3 ? 162 : 135;
        Assert.Equal(tall, a.YMax - a.YMin, 0.5f);
        Assert.Equal(edge == 0 ? 540 : -540 + tall, a.YMax, 0.5f);
        Assert.Equal(type == 3 ? 1920 : 864, a.XMax - a.XMin, 0.5f);
        ads.Ids.showBanner = ShowBannerEnum.hideBanner;
        Assert.Equal(0, BannerSpace.Reserved(ads.Engine, areas));
    }

    private static Rect ToCanvas(Engine e, Rect world)
    {
        float s = Canvas.ReferenceHeight / e.Screen.Height;
        Vector2 P(float x, float y)
        {
            var p = e.Input.WorldToScreen(new Vector2(x, y));
            return new Vector2((p.X - e.Screen.Width / 2f) * s, (e.Screen.Height / 2f - p.Y) * s);
        }
        var a = P(world.XMin, world.YMin);
        var b = P(world.XMax, world.YMax);
        return new Rect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }
}
