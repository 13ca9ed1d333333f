using KavoHome.Game.promo;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Tests.Services;
using static KavoHome.Game.Tests.Promo.PromoFixtures;
using Gif = KavoHome.Game.promo.GifCrossPromotionHandler_Kavo;

namespace KavoHome.Game.Tests.Promo;

public class GifPromoTests
{
    /// <summary>The launch's first scene: the ad configuration and the loaders, kept across scene loads as in the game.</summary>
    private static void LoadingScene(Engine e, PromoWorld w)
    {
        SceneKit.MainCamera(e, Palette.Sky);
        e.Scenes.DontDestroyOnLoad(PromoWorld.AdConfiguration(e, w).GameObject);
        PromoUi.BuildLoaders(e);
    }

    /// <summary>The menu's promos on their own.</summary>
    private static void MenuScene(Engine e, PromoWorld w)
    {
        SceneKit.MainCamera(e, Palette.Sky);
        PromoUi.MenuPromos(e, SceneKit.Canvas(e, "Canvas").Transform);
    }

    private static PromoWorld World(LocalHttpServer server, string? data = null, Action<PromoWorld>? before = null) =>
        new(LoadingScene, server, data, s =>
        {
            s[PromoSettings.MoreAppsDescriptorUrl.Key] = "";
            s["moreGamesUrl"] = "https://example.com/more-games";
        }, before: before)
        { SecondScene = MenuScene };

    /// <summary>Three apps: PNG icons for 0 and 2, an animated GIF for 1.</summary>
    private static void ServeThree(LocalHttpServer server, int version = 1)
    {
        Serve(server, "/gif.json", Descriptor(version, Apps(server, 3)));
        ServeIcons(server, 3);
        // Must follow ServeIcons, as it replaces the PNG answer already set for icon 1.
        server.Reply("/icon/1.png", 200, TwoFrameGif(), "image/gif");
    }

    /// <summary>
    /// The loader survives the scene change, so two handlers can be alive; the splash flag tells
    /// them apart. Single also fails when no menu has been entered yet.
    /// </summary>
    private static Gif Showing(PromoWorld w)
    {
        var all = new List<Gif>();
        w.Engine.FindObjectsOfType(all);
        return all.Single(g => !g.SplashLoadCrossPromotion);
    }

    private static GameObject PromoImage(PromoWorld w) => Showing(w).PromoImage!;

    /// <summary>
    /// Loading the scene again builds a new showing handler, which makes a fresh decision about
    /// what to show. The two steps let the new objects start before a test looks at them.
    /// </summary>
    private static void EnterMenu(PromoWorld w)
    {
        w.Engine.Scenes.LoadScene("second");
        w.Step(2);
    }

    [Fact]
    public void The_loading_role_caches_every_icon_as_JPEG_and_the_showing_role_rotates_through_them_every_30_seconds()
    {
        var server = new LocalHttpServer();
        ServeThree(server);
        using var w = World(server);
        // Each icon is re-encoded on a worker; it is stored (and listed) once that is done.
        w.RunUntil(() => Gif.videoLinks?.Count == 3 && Enumerable.Range(0, 3).All(i => w.Exists($"StaticAds_{i}.jpg")), what: "the three icons cached");
        w.Settle();
        for (int i = 0; i < 3; i++)
        {
            var bytes = w.Bytes($"StaticAds_{i}.jpg");
            Assert.Equal(new byte[] { 0xFF, 0xD8, 0xFF }, bytes[..3]); // JPEG, whatever the server sent
        }
        Assert.Equal(3, Gif.videoLinks!.Count);
        Assert.Equal(new[] { "com.maker.a0", "com.maker.a1", "com.maker.a2" }, Gif.imagesList!.Select(x => x.bundleId));
        Assert.False(Gif.isLooding);

        EnterMenu(w);
        var showing = Showing(w);
        var raw = PromoImage(w).GetComponent<RawImage>()!;
        // The cached icon is decoded off the main thread; the picture shows once it is in.
        bool Showing_chosen() => raw.Texture?.Name == $"StaticAds_{Gif.randomNumberofApps}.jpg" && PromoImage(w).ActiveSelf;
        w.RunUntil(Showing_chosen, what: "the first picture");
        Assert.True(showing.GameLogo!.ActiveSelf); // the first choice leaves the logo up
        var shown = new List<int> { Gif.randomNumberofApps };
        w.Host.Advance(0.1f); // the tap action comes with the picture, 0.05 s after it
        w.Click(showing.PlayBtn!);
        Assert.Equal($"https://play.google.com/store/apps/details?id=com.maker.a{Gif.randomNumberofApps}", w.Launcher.Opened.Last());

        for (int turn = 0; turn < 6; turn++)
        {
            w.Host.Advance(Gif.RotateSeconds + 0.1f); // the wait follows the picture's own 0.05 s
            w.RunUntil(Showing_chosen, what: "the next picture");
            w.Host.Advance(0.1f);
            shown.Add(Gif.randomNumberofApps);
            Assert.NotEqual(shown[^2], shown[^1]); // a rotation never repeats the app just shown
            Assert.False(showing.GameLogo.ActiveSelf);
            Assert.False(showing.MoreGames!.ActiveSelf);
            Assert.True(PromoImage(w).ActiveSelf);
        }
        Assert.True(shown.Distinct().Count() >= 2);
        Assert.DoesNotContain(w.Problems, p => !p.Contains("Links:"));
    }

    [Fact]
    public void A_menu_entered_while_the_loader_still_fetches_shows_no_promo_until_it_is_entered_again()
    {
        var server = new LocalHttpServer();
        ServeThree(server);
        var slow = System.Text.Encoding.UTF8.GetBytes(Descriptor(1, Apps(server, 3)));
        server.Map("/gif.json", async (s, t) => { await Task.Delay(600, t); await LocalHttpServer.Write(s, 200, slow, "application/json", t); });
        // Icons slower than the menu's 0.2 s poll, so the poll finds the loading flag down before any icon is in.
        var icon = Png(1, 2, 3);
        for (int i = 0; i < 3; i++)
            server.Map($"/icon/{i}.png", async (s, t) => { await Task.Delay(300, t); await LocalHttpServer.Write(s, 200, icon, "image/png", t); });
        using var w = World(server);
        EnterMenu(w);
        Assert.True(Gif.isLooding);
        Assert.False(PromoImage(w).ActiveSelf);
        w.RunUntil(() => Gif.videoLinks?.Count == 3 && !Gif.isLooding, what: "the loader's icons");
        w.Settle();
        Assert.False(PromoImage(w).ActiveSelf);
        Assert.True(Showing(w).MoreGames!.ActiveSelf);

        EnterMenu(w); // enabled again, after the loader finished
        w.RunUntil(() => PromoImage(w).ActiveSelf, what: "the promo shown");
    }

    [Fact]
    public void On_a_low_end_device_nothing_loads_and_the_menu_keeps_its_logo_and_more_games_tile()
    {
        var server = new LocalHttpServer();
        ServeThree(server);
        // 2100 MB, given in KB, falls on the low-end side. It is set before the scenes start
        // because the loader decides at launch.
        using var w = World(server, before: x => x.Device.TotalMemoryKb = 2100L * 1024);
        w.Settle();
        EnterMenu(w);
        w.Settle();
        // Not even the descriptor is asked for, so a low-end device spends no traffic on promos.
        Assert.Equal(0, server.RequestCount);
        Assert.False(PromoImage(w).ActiveSelf);
        Assert.True(Showing(w).GameLogo!.ActiveSelf);
        Assert.True(Showing(w).MoreGames!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)] // no network on the next run
    [InlineData(true)]  // the network is there but the descriptor server fails
    public void After_one_good_run_the_cached_icons_show_without_the_descriptor(bool serverFails)
    {
        var data = PromoWorld.NewDataFolder();
        var first = new LocalHttpServer();
        ServeThree(first);
        using (var w1 = World(first, data))
        {
            w1.RunUntil(() => Enumerable.Range(0, 3).All(i => w1.Exists($"StaticAds_{i}.jpg")), what: "the three icons cached");
            w1.Settle();
        }

        var second = new LocalHttpServer();
        if (serverFails) second.Reply("/gif.json", 500, "down");
        using var w = World(second, data, before: x => x.Network.IsReachable = serverFails);
        w.Settle();
        EnterMenu(w);
        // The cached icon is decoded on a worker; the promo shows once it is in.
        w.RunUntil(() => PromoImage(w).ActiveSelf, what: "the cached promo shown");
        if (serverFails) w.RunUntil(() => second.RequestCount > 0, what: "the descriptor asked for");
        w.Settle();
        Assert.Equal(3, Gif.videoLinks!.Count);
        Assert.Equal(serverFails ? 1 : 0, second.RequestCount);
    }

    [Fact]
    public void A_GIF_plays_its_frames_by_their_own_delays_in_real_time()
    {
        var server = new LocalHttpServer();
        // Offline with an empty cache, the loader adds no pictures, so the last entry in the list
        // below is the test's own GIF.
        using var w = World(server, before: x => x.Network.IsReachable = false);
        w.Write("promo.gif", TwoFrameGif());
        EnterMenu(w);
        var showing = Showing(w);
        showing.PromoImageVisibility(true);
        showing.LoadGifImage(w.File("promo.gif"), "com.maker.gif");
        // The flag is up from the call until decoding ends, which happens over later frames; the
        // frames may be read only once it drops.
        Assert.True(showing.m_mutex);
        w.RunUntil(() => !showing.m_mutex, what: "the GIF decoded");
        var entry = Gif.imagesList!.Last();
        Assert.Equal("com.maker.gif", entry.bundleId);
        Assert.Equal(2, entry.m_gifTextureList!.Count);
        var raw = showing.gifPlayer!.target!;

        (byte R, byte B) Pixel() { var px = raw.Texture!.Pixels.Span; return (px[0], px[2]); }
        // Frames of 10 ms put the checks close to the 200 ms and 300 ms delays: red at 0.15 s,
        // blue at 0.25 s and 0.5 s, red again at 0.6 s.
        w.Host.FrameTime = 0.01f;
        Assert.Equal((255, 0), Pixel());     // red for 200 ms
        w.Host.Advance(0.15f);
        Assert.Equal((255, 0), Pixel());
        w.Host.Advance(0.1f);
        Assert.Equal((0, 255), Pixel());     // then blue for 300 ms
        w.Host.Advance(0.25f);
        Assert.Equal((0, 255), Pixel());
        w.Host.Advance(0.1f);
        Assert.Equal((255, 0), Pixel());     // and round again
        w.Engine.Time.TimeScale = 0;          // a paused game still animates its promo
        w.Host.Advance(0.25f);
        Assert.Equal((0, 255), Pixel());
    }

    [Fact]
    public void A_file_that_is_not_a_GIF_is_logged_and_plays_nothing()
    {
        var server = new LocalHttpServer();
        using var w = World(server, before: x => x.Network.IsReachable = false);
        w.Write("broken.gif", "GIF89a but not really");
        EnterMenu(w);
        var showing = Showing(w);
        showing.LoadGifImage(w.File("broken.gif"), "com.maker.gif");
        // The flag must drop after a failed decode too; otherwise this wait would never end and
        // later GIFs would be held up.
        w.RunUntil(() => !showing.m_mutex, what: "the decode ended");
        Assert.Contains(w.Problems, p => p.StartsWith("Gif Ads: ") && p.Contains("broken.gif is not an animation"));
        Assert.Null(showing.gifPlayer!.frames);
    }
}
