/*
 * Plays the two single-app promos, the promo window and the native picture, inside a PromoWorld. A
 * test prepares a LocalHttpServer and mostly a data folder with a cached descriptor, hands
 * PromoWorld a callback that builds the scene, then steps frames or time and reads the handler,
 * the opened pages, the logged problems and the request count. Cache, remote flag and network
 * state go in before the scene is built, because the handler has already made its choice when some
 * tests first look at it.
 */
using System.Text;
using KavoHome.Game.promo;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Tests.Services;
using static KavoHome.Game.Tests.Promo.PromoFixtures;

namespace KavoHome.Game.Tests.Promo;

public class SinglePromoTests
{
    /// <summary>A cache of three apps with their icons, in the family given, written before the run.</summary>
    private static string CacheOfThree(LocalHttpServer server, string settingsFile, string iconPrefix)
    {
        var data = PromoWorld.NewDataFolder();
        File.WriteAllText(Path.Combine(data, settingsFile), Descriptor(2, Apps(server, 3)));
        // Icon i is 4 + i pixels wide, so 4, 5 and 6: a sprite's width tells which app it belongs
        // to. The shade 60 * i reaches 120 at most and fits the byte.
        for (int i = 0; i < 3; i++) File.WriteAllBytes(Path.Combine(data, $"{iconPrefix}{i}.png"), Png((byte)(60 * i), 10, 10, size: 4 + i));
        return data;
    }

    /// <summary>
    /// The world parameter goes unused; it is there to fit the scene callback that PromoWorld
    /// takes.
    /// </summary>
    private static void WindowScene(Engine e, PromoWorld w)
    {
        SceneKit.MainCamera(e, Palette.Sky);
        PromoUi.PromoWindow(e, SceneKit.Canvas(e, "Canvas").Transform);
    }

    /// <summary>
    /// Passed as the "before" step, so the flag is published by the time the handler starts.
    /// </summary>
    private static void ShowAds(PromoWorld w, bool on)
    {
        w.Remote.Set("showAds", on);
        w.Remote.Publish();
    }

    /// <summary>
    /// The cache holds three usable apps, so only the flag can account for the hidden window.
    /// Settling first gives a late window or request the time to show itself.
    /// </summary>
    [Fact]
    public void With_advertising_switched_off_remotely_the_promo_window_stays_hidden_and_asks_for_nothing()
    {
        var server = new LocalHttpServer();
        using var w = new PromoWorld(WindowScene, server, CacheOfThree(server, "Ostrell_SelfCrossPromo.json", "SelfCrossPromo_"), before: x => ShowAds(x, false));
        w.Settle();
        Assert.Null(w.Engine.Find(PromoUi.PromoWindowName));
        Assert.Equal(0, server.RequestCount);
    }

    /// <summary>
    /// The app is picked at random, so the test reads the pick and derives the rest from it: pick 1
    /// must give the id com.maker.a1, a sprite 5 pixels wide and the store page of com.maker.a1.
    /// </summary>
    [Fact]
    public void The_promo_window_shows_one_cached_app_whose_play_and_ok_buttons_open_its_store_page()
    {
        var server = new LocalHttpServer();
        var data = CacheOfThree(server, "Ostrell_SelfCrossPromo.json", "SelfCrossPromo_");
        // The function returned tells how often /self.json has been requested so far.
        var asked = Counted(server, "/self.json", Encoding.UTF8.GetBytes(Descriptor(2, Apps(server, 3))), "application/json");
        using var w = new PromoWorld(WindowScene, server, data, before: x => ShowAds(x, true));
        var handler = w.Engine.FindObjectOfType<SelfCrossPromotionHandler>()!;
        Assert.NotNull(w.Engine.Find(PromoUi.PromoWindowName));
        int chosen = handler.randomNumberofApps;
        Assert.InRange(chosen, 0, 2);
        Assert.Equal($"com.maker.a{chosen}", handler.id);
        // The chosen app's cached icon, decoded off the main thread: the placeholder shows until it is in.
        w.RunUntil(() => handler.PromoImage!.Sprite?.Width == 4 + chosen, what: "the chosen icon");

        w.Click(handler.PlayBtn!);
        w.Click(handler.OkBtn!);
        var page = $"https://play.google.com/store/apps/details?id=com.maker.a{chosen}";
        Assert.Equal(new[] { page, page }, w.Launcher.Opened);

        w.Settle();
        Assert.Equal(1, asked()); // once per run ...
        // The load rebuilds the window and its handler, so the memory of having asked has to
        // outlive the scene's objects.
        w.Engine.Scenes.LoadScene("first");
        w.Step(2);
        w.Settle();
        Assert.Equal(1, asked()); // ... not again on the next visit
        Assert.Empty(w.Problems);

        // The cross closes the window and opens nothing.
        w.Click(w.Engine.Find("Close")!.GetComponent<Button>()!);
        Assert.Null(w.Engine.Find(PromoUi.PromoWindowName));
        Assert.Equal(2, w.Launcher.Opened.Count);
    }

    /// <summary>
    /// The fields are filled after AddComponent, so this works only while the handler leaves them
    /// alone at the moment it is added. The button sits on the picture's own object, and the
    /// loading flag picks between the showing and the fetching role.
    /// </summary>
    private static void NativeScene(Engine e, PromoWorld w, bool loading)
    {
        SceneKit.MainCamera(e, Palette.Sky);
        var canvas = SceneKit.Canvas(e, "Canvas").Transform;
        var image = SceneKit.Image(e, "NativePromoImage", canvas, "app_icon_placeholder", 0, 0, 240, 240);
        var native = e.CreateObject("NativePromo").AddComponent<NativeAdsHandler>();
        native.PromoImage = image;
        native.PlayBtn = image.GameObject.AddComponent<Button>();
        native.SplashLoadCrossPromotion = loading;
    }

    /// <summary>
    /// A turn may repeat an app, so the test asks only that two different ones turn up in eight
    /// turns.
    /// </summary>
    [Fact]
    public void The_native_promo_switches_app_every_10_seconds_from_the_cache_with_the_network_off()
    {
        var server = new LocalHttpServer();
        var data = CacheOfThree(server, "Ostrell_NativeAds.json", "NativeAds_");
        using var w = new PromoWorld((e, x) => NativeScene(e, x, loading: false), server, data, before: x => { ShowAds(x, true); x.Network.IsReachable = false; });
        var handler = w.Engine.FindObjectOfType<NativeAdsHandler>()!;
        var seen = new List<int>();
        for (int turn = 0; turn < 8; turn++)
        {
            seen.Add(handler.randomNumberofApps);
            Assert.True(handler.PromoImage!.GameObject.ActiveSelf);
            w.RunUntil(() => handler.PromoImage.Sprite?.Width == 4 + handler.randomNumberofApps, what: "the chosen icon");
            // Each switch has to replace the tap listener; if listeners piled up, a tap on the
            // third turn would open three pages.
            Assert.Equal(1, handler.PlayBtn!.OnClick.ListenerCount);
            w.Host.Advance(NativeAdsHandler.SwitchSeconds);
        }
        Assert.True(seen.Distinct().Count() > 1, $"the picture never changed: {string.Join(",", seen)}");
        // The last advance has switched the app once more, so the expected page comes from the
        // handler's current index and not from the last one in the list.
        w.Click(handler.PlayBtn!);
        Assert.Equal($"https://play.google.com/store/apps/details?id=com.maker.a{handler.randomNumberofApps}", Assert.Single(w.Launcher.Opened));
        Assert.Equal(0, server.RequestCount);
    }

    /// <summary>
    /// No data folder is given, so the descriptor and both icons have to come from the server.
    /// </summary>
    [Fact]
    public void The_native_promo_in_its_loading_role_fetches_icons_and_leaves_the_picture_alone()
    {
        var server = new LocalHttpServer();
        Serve(server, "/native.json", Descriptor(1, Apps(server, 2)));
        ServeIcons(server, 2);
        using var w = new PromoWorld((e, x) => NativeScene(e, x, loading: true), server, before: x => ShowAds(x, true));
        var image = w.Engine.FindObjectOfType<NativeAdsHandler>()!.PromoImage!;
        var placeholder = image.Sprite;
        w.RunUntil(() => w.Exists("NativeAds_0.png") && w.Exists("NativeAds_1.png") && w.Exists("Ostrell_NativeAds.json"), what: "the descriptor and both icons cached");
        w.Settle();
        Assert.True(image.GameObject.ActiveSelf);
        // Compared by identity, so even an equal picture put in its place would fail.
        Assert.Same(placeholder, image.Sprite);
        Assert.Empty(w.Problems);
    }

    /// <summary>
    /// The descriptor names one app, which makes the pick certain; its icon is not in the cache and
    /// the network is off, so the fetch must fail.
    /// </summary>
    [Fact]
    public void A_chosen_app_whose_icon_could_not_be_fetched_shows_the_placeholder_picture()
    {
        var server = new LocalHttpServer();
        var data = PromoWorld.NewDataFolder();
        File.WriteAllText(Path.Combine(data, "Ostrell_SelfCrossPromo.json"), Descriptor(1, Apps(server, 1)));
        using var w = new PromoWorld(WindowScene, server, data, before: x => { ShowAds(x, true); x.Network.IsReachable = false; });
        var handler = w.Engine.FindObjectOfType<SelfCrossPromotionHandler>()!;
        w.Step(3); // the failed fetch takes its frames before the choice
        Assert.NotNull(w.Engine.Find(PromoUi.PromoWindowName));
        Assert.Equal("app_icon_placeholder", handler.PromoImage!.Sprite!.Name);
        // Matched letter for letter, so a change to the handler's message has to be made here too.
        Assert.Contains(w.Problems, p => p == "SelfCrossPromo: Failded to load image");
    }
}
