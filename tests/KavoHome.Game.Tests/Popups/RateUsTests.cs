/*
 * Covers the ways the game asks for a rating: the popup at menu starts, the star panel and the
 * street's counter panel. Two kinds of count are involved: the menu's lives in the preference
 * store and carries across launches, while RateUs.counter is static and lasts as long as the
 * process. The star, suggestion and rate-button tests follow one path, from the click to the
 * parental gate to a single store page in the recording launcher. What is stored on the way
 * decides whether the game asks again.
 */
using System.Numerics;
using KavoHome.Game.popups;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Popups;

public class RateUsTests
{
    /// <summary>Menu starts over several launches, the counts kept in a real SQLite store between them.</summary>
    [Fact]
    public void The_rate_popup_comes_up_on_every_third_menu_start_across_launches_until_rated()
    {
        var folder = Directory.CreateTempSubdirectory("kavo-rate-").FullName;
        try
        {
            var path = Path.Combine(folder, SqlitePreferenceStore.FileName);
            var shown = new List<bool>();
            for (int launch = 1; launch <= 4; launch++)
            {
                // Closed at the end of each round, so the next launch has to read its counts back
                // from the file.
                using var store = SqlitePreferenceStore.Open(path, new Log());
                // Written once; later launches reach the menu because the consent was kept in the
                // store.
                if (launch == 1) { store.SetInt(GameKeys.PrivacyPolicy, 1); store.SetInt(GameKeys.PrivacyNotice, 1); }
                var game = new GameHost(configure: s => s.Prefs = store);
                Assert.True(game.RunUntilScene(GameScenes.Menu, 5));
                game.Step();
                var handler = game.Engine.FindObjectOfType<PopupHandler_Kavo>()!;
                shown.Add(handler.showingRatePopup);
                // The flag and the visible popup have to agree, on the launches that show it and
                // on those that do not.
                Assert.Equal(handler.showingRatePopup, handler.rateUsPopUp!.ActiveSelf);
                if (launch == 3)
                {
                    Assert.Equal(3, handler.ratePopupCount);
                    // The handler worked with 3 and left the next value behind. Launch 4 then uses
                    // 4, shows nothing and leaves 5.
                    Assert.Equal(4, store.GetInt(GameKeys.RatePopupCount, 0));
                }
            }
            Assert.Equal(new[] { false, false, true, false }, shown);

            // Rated: never again, and the count stands still.
            using (var store = SqlitePreferenceStore.Open(path, new Log())) store.SetInt(GameKeys.AppRate, 1);
            // Three more launches include the sixth, where the popup would be due again had the
            // game not been rated.
            for (int launch = 5; launch <= 7; launch++)
            {
                using var store = SqlitePreferenceStore.Open(path, new Log());
                var game = new GameHost(configure: s => s.Prefs = store);
                Assert.True(game.RunUntilScene(GameScenes.Menu, 5));
                game.Step();
                Assert.False(game.Engine.FindObjectOfType<PopupHandler_Kavo>()!.showingRatePopup);
                // Still the 5 that launch 4 left, so a rated game does not count its starts.
                Assert.Equal(5, store.GetInt(GameKeys.RatePopupCount, 0));
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)] // beyond the last star: all five lit
    public void A_star_lights_the_stars_up_to_it_thanks_and_ends_in_the_store_page(int star)
    {
        var game = PopupsWorld.AtMenu();
        var menu = game.Engine.FindObjectOfType<MainMenuButtons_Kavo>()!;
        // Opened directly, so the test depends on the panel and not on the button or key that
        // brings it up.
        menu.RateUs!.SetActive(true);
        game.Step();
        var rate = menu.RateUs.GetComponent<RateUsCheckObj>()!;
        rate.StarClick(star);
        Assert.Equal(1, game.Prefs.GetInt(GameKeys.AppRate, 0));
        // The stars are locked once one is chosen, so a second tap cannot change the rating while
        // the thanks plays.
        Assert.All(rate.All_StarsBtn, b => Assert.False(b.Interactable));
        // Star 1 gives true, true, false, false, false. Star 7 gives five times true, because each
        // index is below it.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i <= star), rate.SelectedStars_Img.Select(s => s.ActiveSelf));
        Assert.True(game.Log.Contains("RatesUs Link"));
        var thanks = rate.ThankYou_Text!.Transform;
        // The waits add up: 0.45 s is before the growth, 0.75 s is after it, and 1.1 s is past the
        // end of the whole sequence.
        game.Advance(0.45f);
        Assert.Equal(0f, thanks.LocalScale.X, 3); // grows from 0.5 s
        game.Advance(0.3f);
        Assert.Equal(0.6f, thanks.LocalScale.X, 2); // to 0.6 by 0.7 s
        Assert.Empty(PopupsWorld.Launcher(game).Opened);
        game.Advance(0.35f);

        // Back to its first look, closed, and the store page of the fixed id behind the grown-ups' gate.
        Assert.False(menu.RateUs.ActiveSelf);
        Assert.Equal(RateUsCheckObj.PanelRestScale, rate.MainPanel!.Transform.LocalScale);
        Assert.All(rate.All_StarsBtn, b => Assert.True(b.Interactable));
        Assert.All(rate.SelectedStars_Img, s => Assert.False(s.ActiveSelf));
        Assert.False(rate.ThankYou_Text.ActiveSelf);
        // The sequence is over, yet the link still waits for the gate; the page opens after
        // PassGate.
        Assert.Empty(PopupsWorld.Launcher(game).Opened);
        game.PassGate();
        Assert.Equal("https://play.google.com/store/apps/details?id=com.kavo.home", Assert.Single(PopupsWorld.Launcher(game).Opened));
    }

    [Theory]
    [InlineData("Post")]
    [InlineData("CrossRateUs")]
    public void Sending_a_suggestion_or_the_cross_thanks_and_ends_in_the_store_page_too(string button)
    {
        var game = PopupsWorld.AtMenu();
        game.Back(); // the back key's panel is the star panel
        var rate = game.Engine.FindObjectOfType<RateUsCheckObj>()!;
        Assert.True(rate.GameObject.ActiveSelf);
        game.Click(button);
        Assert.False(rate.SuggestionBox!.ActiveSelf);
        Assert.True(rate.ThankYou_Text!.ActiveSelf);
        Assert.Equal(0, game.Prefs.GetInt(GameKeys.AppRate, 0)); // only a star counts as rated
        // The same 1.1 s as for a star, enough for the thanks to finish and raise the gate.
        game.Advance(1.1f);
        game.PassGate();
        Assert.Equal("https://play.google.com/store/apps/details?id=com.kavo.home", Assert.Single(PopupsWorld.Launcher(game).Opened));
    }

    [Fact]
    public void The_stars_are_big_enough_for_a_small_finger_and_inside_the_card()
    {
        var game = PopupsWorld.AtMenu();
        game.Back();
        // The star and card rectangles are compared below, so they are laid out first.
        game.Engine.Ui.Layout();
        var rate = game.Engine.FindObjectOfType<RateUsCheckObj>()!;
        var card = rate.MainPanel!.GetComponent<UIRect>()!.WorldRect;
        // That is 108, so a star needs about 0.89 world units to reach 96 px.
        float px = 1080f / (2 * 5f); // canvas px a world unit
        foreach (var star in rate.All_StarsBtn)
        {
            var r = star.Rect.WorldRect;
            Assert.True((r.XMax - r.XMin) * px >= 96, $"{star.Name} is {(r.XMax - r.XMin) * px:0} px wide");
            // Touching the card's edge is allowed, since the comparisons include equality.
            Assert.True(r.XMin >= card.XMin && r.XMax <= card.XMax && r.YMin >= card.YMin && r.YMax <= card.YMax);
        }
    }

    [Fact]
    public void The_handlers_rate_action_opens_the_rate_link_behind_the_gate_and_remembers_it()
    {
        var game = PopupsWorld.AtMenu();
        game.Engine.FindObjectOfType<PopupHandler_Kavo>()!.RateUs();
        // Stored before the gate is passed: pressing the button counts as rated, whatever the
        // grown-up then does.
        Assert.Equal(1, game.Prefs.GetInt(GameKeys.AppRate, 0));
        game.PassGate();
        // Compared with the service's own link, where the star tests expect one fixed address.
        Assert.Equal(game.Engine.Services.StorePageLink(), Assert.Single(PopupsWorld.Launcher(game).Opened));
    }

    [Fact]
    public void The_streets_counter_panel_comes_on_the_third_start_in_a_run_then_every_second()
    {
        var game = PopupsWorld.AtMenu();
        var shownAt = new List<int>();
        var counters = new List<int>();
        for (int start = 1; start <= 6; start++)
        {
            PopupsWorld.Enter(game, GameScenes.OutDoor);
            // Looked up again on each start, because loading the street anew brings new objects.
            var panel = game.Engine.FindObjectOfType<RateUs>()!.oth!;
            if (panel.ActiveSelf) shownAt.Add(start);
            // The first value expected is 2, so the static counter has to stand at 1 when this run
            // begins.
            counters.Add(RateUs.counter);
            panel.SetActive(false);
        }
        // counter 2, 3, 4 -> 2, 3, 4 -> 2, ...
        Assert.Equal(new[] { 2, 3, 2, 3, 2, 3 }, counters);
        // Start 3 takes the count to 4, which shows the panel and sets it back to 2. From there
        // two starts are enough, so the next one is start 5.
        Assert.Equal(new[] { 3, 5 }, shownAt);
    }

    [Fact]
    public void The_counter_panels_rate_button_stops_it_for_good_and_opens_the_store_behind_the_gate()
    {
        var game = PopupsWorld.AtMenu();
        // One short of the showing value, so the next street start brings the panel up without a
        // run of visits.
        RateUs.counter = 3;
        PopupsWorld.Enter(game, GameScenes.OutDoor);
        game.Click("RatePanelRate");
        Assert.Equal(1, game.Prefs.GetInt(GameKeys.RateUsPanel, 0));
        Assert.False(game.Engine.FindObjectOfType<RateUs>()!.oth!.ActiveSelf);
        game.PassGate();
        Assert.Single(PopupsWorld.Launcher(game).Opened);

        // Put back to the value that showed the panel a moment ago. It stays at 3 and the panel
        // stays hidden, so the stored choice stops the counting as well as the showing.
        RateUs.counter = 3;
        PopupsWorld.Enter(game, GameScenes.LivingKitchen);
        PopupsWorld.Enter(game, GameScenes.OutDoor);
        Assert.Equal(3, RateUs.counter); // counts no more
        Assert.False(game.Engine.FindObjectOfType<RateUs>()!.oth!.ActiveSelf);
    }
}
