/*
 * Runs the whole game on in-memory preferences and drives the promotions by clicking named
 * buttons. Each test starts at the menu with its own settings JSON and, where needed, replaced
 * services, then checks which objects exist and which links the recording launcher received. Links
 * sit behind a gate that has to be passed before the launcher is called.
 */
using KavoHome.Game.promo;
using KavoHome.Game.shell;
using KavoHome.Platform.Services;
using static KavoHome.Game.Tests.Promo.PromoFixtures;

namespace KavoHome.Game.Tests.Promo;

/// <summary>The promotions where the real game puts them: the menu and its preloader.</summary>
public class PromoInGameTests
{
    private static GameHost AtMenu(string settingsJson, Action<PlatformServices>? configure = null)
    {
        // Both privacy keys are stored before the game is created, so it starts as if they had
        // been answered.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        prefs.SetInt(GameKeys.PrivacyNotice, 1);
        var game = new GameHost(prefs, configure: s =>
        {
            // Settings are replaced first, so a test's own configure step sees them and has the
            // last word on each service.
            s.Settings = JsonSettings.FromJson(settingsJson);
            configure?.Invoke(s);
        });
        Assert.True(game.RunUntilScene(GameScenes.Menu, 5));
        game.Advance(1.2f);
        return game;
    }

    /// <summary>
    /// The cast throws if a test's configure step swaps in another kind of launcher.
    /// </summary>
    private static List<string> Opened(GameHost game) => ((RecordingLauncher)game.Engine.Services.Launcher).Opened;

    [Fact]
    public void With_a_more_games_address_the_menu_button_opens_the_more_apps_page_which_links_on_to_the_address()
    {
        var game = AtMenu("""{"moreGamesUrl":"https://example.com/more-games"}""");
        Assert.Null(game.Engine.Find(PromoUi.MoreAppsPageName));
        game.Click("MoreGames");
        game.Step();
        Assert.NotNull(game.Engine.Find(PromoUi.MoreAppsPageName));
        var titles = new List<ItemView>();
        game.Engine.FindObjectsOfType(titles);
        // Entries are sorted by x position because the search promises no order; this compares
        // what the player sees from left to right.
        Assert.Equal(PromoUi.BuiltInApps.Select(a => a.Name), titles.OrderBy(v => v.Transform.LocalPosition.X).Select(v => v.appName!.Value));
        Assert.True(game.Engine.Find("Empty") == null);

        // The leftmost entry opens the farm app's store page, which is why that link comes first
        // in the list checked below.
        game.Click(titles.OrderBy(v => v.Transform.LocalPosition.X).First().btn!);
        Assert.Empty(Opened(game)); // a grown-up first
        game.PassGate();
        game.Click("AllGames");
        game.PassGate();
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.kavohome.farm", "https://example.com/more-games" }, Opened(game));

        game.Click("Close");
        Assert.Null(game.Engine.Find(PromoUi.MoreAppsPageName));
        game.Click("play"); // the menu works again under the closed page
        Assert.True(uiManager.test);
    }

    [Fact]
    public void Without_a_more_games_address_there_is_no_button_and_no_page()
    {
        var game = AtMenu("{}");
        Assert.Null(game.Engine.Find("MoreGames"));
        Assert.Null(ShowCrossPromotion_Kavo.instance);
    }

    [Fact]
    public void With_advertising_on_the_preloader_shows_a_cached_app_in_the_promo_window_and_still_goes_on_to_the_street()
    {
        var game = AtMenu("{}", s =>
        {
            // With the network unreachable, the promo can come only from the two files written
            // below. They must be in place before the game starts, and the 0 in the picture's name
            // is the app's index in the descriptor.
            var remote = new StubRemoteConfig();
            remote.Set("showAds", true);
            remote.Publish();
            s.RemoteConfig = remote;
            s.Network = new StubNetwork { IsReachable = false };
            var data = s.Files.PersistentDataPath;
            s.Files.WriteAllText(data + "/Ostrell_SelfCrossPromo.json", Descriptor(1, new App("com.maker.only", "Only", "https://cdn.example/only.png")));
            s.Files.WriteAllBytes(data + "/SelfCrossPromo_0.png", Png(200, 80, 40));
        });
        game.Click("play");
        game.Step();
        Assert.NotNull(game.Engine.Find(PromoUi.PromoWindowName));
        game.Click("OK");
        game.PassGate();
        game.Click("Play");
        game.PassGate();
        // OK and Play each open the link of the single cached app, so it is recorded twice.
        Assert.Equal(Enumerable.Repeat("https://play.google.com/store/apps/details?id=com.maker.only", 2), Opened(game));
        game.Click("Close");
        Assert.Null(game.Engine.Find(PromoUi.PromoWindowName));
        Assert.True(game.RunUntilScene(GameScenes.OutDoor, 20));
    }
}
