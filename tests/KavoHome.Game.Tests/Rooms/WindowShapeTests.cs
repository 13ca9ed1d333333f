/*
 * Starts the game at each listed window size and checks that the privacy gate, the menu, its
 * panels and a room's trophy panel keep their controls on screen. At and MenuWithEveryLink prepare
 * a host through its saved preferences and window size, and OnScreen gathers the controls that
 * fall outside. The last tests measure the gap between the menu's play button and its links over
 * several frames, because the button pulses, and again after the window changes size.
 */
using KavoHome.Game.popups;
using KavoHome.Game.progress;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>The screens outside the rooms at every window shape the game accepts: nothing to tap lies off screen.</summary>
public class WindowShapeTests
{
    public static IEnumerable<object[]> Shapes() => Window.All.Select(w => new object[] { w.Shape });

    /// <summary>
    /// Without consent the preference is left unset, so the host stops at the privacy gate. The
    /// size is set before the two steps so that the screen is laid out for it.
    /// </summary>
    private static GameHost At(string shape, bool consent = true)
    {
        var window = Window.All.Single(w => w.Shape == shape);
        var prefs = new MemoryPreferenceStore();
        if (consent) prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        var game = new GameHost(prefs);
        game.Engine.Screen.SetSize(window.Width, window.Height);
        game.Step(2);
        return game;
    }

    private static void OnScreen(GameHost game, string what)
    {
        // The full list of faults goes into the message, so one run names each control that lies
        // outside.
        var faults = RoomContract.ControlsOffScreen(game.Engine);
        Assert.True(faults.Count == 0, what + ":\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_privacy_gate_and_every_menu_panel_keep_their_buttons_in_the_window(string shape)
    {
        var game = At(shape, consent: false);
        OnScreen(game, $"privacy gate at {shape}");

        game = At(shape);
        game.Engine.Scenes.LoadScene(GameScenes.Menu);
        game.Step(90); // the play button has slid in
        OnScreen(game, $"menu at {shape}");
        var panels = game.Engine.FindObjectOfType<MainMenuButtons_Kavo>()!;
        // Each panel is switched on directly, given a frame to take its place, and switched off
        // again, so that its buttons are checked without another panel's.
        foreach (var panel in new[] { panels.GDPRPanel!, panels.RateUs!, panels.ExistPanel! })
        {
            panel.SetActive(true);
            game.Step();
            OnScreen(game, $"{panel.Name} at {shape}");
            panel.SetActive(false);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_trophy_panel_in_a_room_keeps_its_rows_close_and_page_arrows_in_the_window(string shape)
    {
        var room = new PlayRoom(GameScenes.BathRoom, window: Window.All.Single(w => w.Shape == shape));
        room.Game.Click(AchivementButton.ObjectName);
        // The panel gets two frames after the click before its pager is looked up and its controls
        // are measured.
        room.Game.Step(2);
        var pager = room.Engine.FindObjectOfType<AchievementPager>()!;
        Assert.True(pager.GameObject.ActiveInHierarchy);
        OnScreen(room.Game, $"trophy panel at {shape}");
        // The arrows really work where they are drawn.
        room.Game.Click(pager.nextButton!.GetComponent<Button>()!);
        Assert.Equal(1, pager.Page);
    }

    /// <summary>
    /// The two preferences and the setting bring up all the links that PlayGapToLinks looks for by
    /// name. Reaching the menu is asserted, so a start that stops elsewhere fails here and not in a
    /// later lookup.
    /// </summary>
    private static GameHost MenuWithEveryLink(Window window)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        prefs.SetInt(GameKeys.PrivacyNotice, 1);
        var game = new GameHost(prefs, configure: s => s.Settings = JsonSettings.FromJson("""{"moreGamesUrl":"https://example.com/more-games"}"""));
        game.Engine.Screen.SetSize(window.Width, window.Height);
        Assert.True(game.RunUntilScene(GameScenes.Menu, 5));
        game.Advance(2); // the play button has slid in
        return game;
    }

    /// <summary>The least gap, in canvas px, between the play button and the link buttons over one beat of its pulse.</summary>
    private static float PlayGapToLinks(GameHost game)
    {
        var canvas = game.Find("MenuCanvas").GetComponent<Canvas>()!;
        float least = float.MaxValue;
        for (int frame = 0; frame < 40; frame++)
        {
            game.Step();
            game.Engine.Ui.Layout();
            var play = game.Find("play").GetComponent<Button>()!.Rect.WorldRect;
            foreach (var link in new[] { "Sound", "Privacy", "MoreGames" })
                least = Math.Min(least, (play.XMin - game.Find(link).GetComponent<Button>()!.Rect.WorldRect.XMax) / canvas.PixelScale);
        }
        return least;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_menu_play_button_rests_clear_of_the_link_buttons_and_where_it_slides_to_where_there_is_room(string shape)
    {
        var window = Window.All.Single(w => w.Shape == shape);
        var game = MenuWithEveryLink(window);
        Assert.True(PlayGapToLinks(game) >= 16, $"the play button lies against the links at {shape}");
        // The width is scaled to a height of 1080: 1920 by 1080 stays 1920 and must rest at -400,
        // while 1024 by 768 gives 1440 and is held only to the gap of 16.
        if (window.Width * 1080 / window.Height >= 1728)
            Assert.Equal(-400, game.Find("play").Transform.LocalPosition.X, 0.01);
    }

    [Fact]
    public void The_menu_play_button_stays_clear_of_the_links_when_the_window_is_narrowed()
    {
        var game = MenuWithEveryLink(Window.Wide16x9);
        // The window shrinks after the button has come to rest. Measuring begins with the very
        // next frame, so the button must already be clear then and not only after a while.
        game.Engine.Screen.SetSize(Window.Classic4x3.Width, Window.Classic4x3.Height);
        Assert.True(PlayGapToLinks(game) >= 16);
    }
}
