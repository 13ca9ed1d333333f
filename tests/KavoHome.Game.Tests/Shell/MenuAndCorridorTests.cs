/*
 * Walks the way a player does, from the menu through the preloader into the rooms and back,
 * checking scene, stored flags, music, panels and the ad pacing count. AtMenu brings a host to the
 * settled menu, and the tests then drive it by clicks, back key, raw touches or direct scene
 * loads. Tests that click a room's exit first wait for Settle, because an exit ignores taps while
 * its room has only just appeared. Scenes loaded directly leave the pacing count alone; the arrows
 * between rooms raise it.
 */
using KavoHome.Game.ads;
using KavoHome.Game.popups;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Shell;

public class MenuAndCorridorTests
{
    /// <summary>The menu after consent; the data-protection notice (which covers the menu) closed unless asked for.</summary>
    private static GameHost AtMenu(Action<MemoryPreferenceStore>? seed = null, bool notice = false)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        if (!notice) prefs.SetInt(GameKeys.PrivacyNotice, 1);
        // The seed runs last, so a test can override the flags set above, and before the host
        // exists, so that the game starts with them.
        seed?.Invoke(prefs);
        var game = new GameHost(prefs);
        Assert.True(game.RunUntilScene(GameScenes.Menu, 5));
        game.Advance(1.2f); // the play button has slid in
        return game;
    }

    [Fact]
    public void Music_off_in_the_menu_then_play_starts_rooms_without_music_and_the_menu_switches_it_on_again()
    {
        var game = AtMenu();
        var ui = game.Engine.FindObjectOfType<uiManager>()!;
        Assert.True(ui.bg!.IsPlaying);
        // The menu has written the flag by itself; the default of -1 would show that it had not.
        Assert.Equal(1, game.Prefs.GetInt(GameKeys.Sound, -1));
        game.Click("Sound");
        Assert.Equal(0, game.Prefs.GetInt(GameKeys.Sound, -1));
        Assert.False(ui.bg.IsPlaying);

        game.Click("play");
        Assert.True(uiManager.test);
        Assert.True(game.RunUntilScene(GameScenes.OutDoor, 20));
        game.Step();
        // With music off the lookup no longer finds the room's music object.
        Assert.Null(game.Engine.Find("snd"));

        game.Engine.Scenes.LoadScene(GameScenes.MenuIndex);
        game.Step(2);
        // Entering the menu stores 1 again, so switching the music off lasts only until the next
        // visit.
        Assert.Equal(1, game.Prefs.GetInt(GameKeys.Sound, -1));
        game.Engine.Scenes.LoadScene(GameScenes.OutDoor);
        game.Step(2);
        Assert.True(game.Find("snd").ActiveInHierarchy);
    }

    [Theory]
    [InlineData(2, true)]   // "snd" other than 0 and 1 leaves the room's music object as the scene has it
    [InlineData(0, false)]
    public void Room_music_follows_the_stored_flag(int stored, bool active)
    {
        var game = AtMenu();
        // The flag is set after the menu has started, since the menu writes 1 on its way in and
        // would overwrite an earlier value.
        game.Prefs.SetInt(GameKeys.Sound, stored);
        game.Engine.Scenes.LoadScene(GameScenes.BathRoom);
        game.Step(2);
        Assert.Equal(active, game.Engine.Find("snd") != null);
    }

    [Fact]
    public void The_preloader_needs_100_steps_offers_tap_3_s_after_full_and_goes_on_by_itself_10_s_later()
    {
        var game = AtMenu();
        game.Click("play");
        var loader = game.Engine.FindObjectOfType<LoadingHandeler_Kavo>()!;
        var bar = loader.slider!;
        var text = loader.sliderText!;
        game.Step(); // the preloader starts in the frame after it was shown
        Assert.InRange(bar.FillAmount, 0f, 0.011f);
        // The load is done at once, yet every step adds 0.01 and waits 0.022 s (two 60 fps frames).
        int steps = 0;
        float last = bar.FillAmount;
        double start = game.Engine.Time.UnscaledTime;
        // The 10 s limit ends the loop when the bar never fills, and the assertions below then
        // fail.
        while (bar.FillAmount < 1f && game.Engine.Time.UnscaledTime - start < 10)
        {
            game.Step();
            if (bar.FillAmount != last) { steps++; last = bar.FillAmount; }
            Assert.True(int.Parse(text.Value.TrimEnd('%')) <= 100);
        }
        double full = game.Engine.Time.UnscaledTime;
        // One step of slack either way covers float rounding of the repeated 0.01 and a step
        // already taken before counting began.
        Assert.InRange(steps, 99, 101);
        // 100 waits of 0.022 s make 2.2 s. At 60 fps each wait takes two frames, or 0.033 s, which
        // makes about 3.3 s.
        Assert.InRange(full - start, 2.2, 3.6);
        Assert.Equal("100%", text.Value);
        Assert.False(loader.loadingButton!.Interactable);

        // The advances bracket both moments. Counted from the full bar, the tap is absent at 2.9 s
        // and offered at 3.1 s; the menu is still there at 12.9 s and gone at 13.2 s.
        game.Advance(2.9f);
        Assert.False(loader.tapToContinue!.ActiveSelf);
        game.Advance(0.2f);
        Assert.True(loader.tapToContinue.ActiveSelf);
        Assert.True(loader.loadingButton.Interactable);
        Assert.False(loader.loadingIndicator!.ActiveSelf);
        game.Advance(9.8f);
        Assert.Equal(GameScenes.Menu, game.Scene);
        game.Advance(0.3f);
        Assert.Equal(GameScenes.OutDoor, game.Scene);
    }

    [Fact]
    public void A_tap_on_the_ready_preloader_continues_at_once()
    {
        var game = AtMenu();
        game.Click("play");
        // The bar needs about 3.3 s and the offer 3 s more, so at 7 s the tap is ready while the
        // automatic change is still far off.
        game.Advance(7f);
        Assert.True(game.Find("TapToContinue").ActiveInHierarchy);
        game.Click("TapArea");
        game.Step();
        Assert.Equal(GameScenes.OutDoor, game.Scene);
    }

    /// <summary>
    /// The rooms form a row, so the last one has no Forward entry. The street's Back button is left
    /// out because it leads to the menu and is not counted.
    /// </summary>
    public static TheoryData<string, string, string> Moves => new()
    {
        { GameScenes.OutDoor, "Forward", GameScenes.LivingKitchen },
        { GameScenes.LivingKitchen, "Forward", GameScenes.MomDadRoom },
        { GameScenes.LivingKitchen, "Back", GameScenes.OutDoor },
        { GameScenes.MomDadRoom, "Forward", GameScenes.BathRoom },
        { GameScenes.MomDadRoom, "Back", GameScenes.LivingKitchen },
        { GameScenes.BathRoom, "Forward", GameScenes.BabyRoom },
        { GameScenes.BathRoom, "Back", GameScenes.MomDadRoom },
        { GameScenes.BabyRoom, "Back", GameScenes.BathRoom },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Every_room_button_calls_the_pacing_counter_once_and_loads_the_right_scene(string from, string button, string to)
    {
        var game = AtMenu();
        game.Engine.Scenes.LoadScene(from);
        game.Advance(Settle);
        // The component is fetched before the click and read after the scene has changed, so it
        // must outlive the room it was found in.
        var counter = game.Find(ads_sequence.ObjectName).GetComponent<ads_sequence>()!;
        game.Log.Clear();
        game.Click(button);
        Assert.Equal(to, game.Scene);
        Assert.Equal(1, game.Log.Count("ads counter ka number hai 1"));
        Assert.Equal(1, counter.ads_counter);
    }

    [Fact]
    public void The_pacing_count_runs_across_the_walk_so_every_second_move_asks_for_an_interstitial()
    {
        var game = AtMenu();
        game.Engine.Scenes.LoadScene(GameScenes.OutDoor);
        game.Advance(Settle);
        game.Click("Forward");   // 1: into the living room
        game.Advance(Settle);
        game.Click("Forward");   // 2: into the parents' room
        // The logged texts carry the running count, so requests are expected at moves 2 and 4 and
        // none is checked for at 1 and 3.
        Assert.Equal(1, game.Log.Count("static ad 1oosri bar 2"));
        game.Advance(Settle);
        game.Click("Back");      // 3
        game.Advance(Settle);
        game.Click("Back");      // 4
        Assert.Equal(1, game.Log.Count("static ad 2oosri bar 4"));
        Assert.Equal(4, game.Find(ads_sequence.ObjectName).GetComponent<ads_sequence>()!.ads_counter);
    }

    /// <summary>A room's ways out take taps once it has been on screen a moment.</summary>
    private const float Settle = 0.5f;

    [Theory]
    [InlineData(0.25f, GameScenes.LivingKitchen)] // a triple tap: one room on
    [InlineData(0.15f, GameScenes.LivingKitchen)]
    [InlineData(0.7f, GameScenes.BathRoom)]       // three taps a child means one by one walk three rooms
    public void Quick_taps_on_the_forward_arrow_walk_one_room_and_deliberate_ones_walk_on(float apart, string expected)
    {
        var game = AtMenu();
        game.Engine.Scenes.LoadScene(GameScenes.OutDoor);
        game.Advance(Settle);
        var counter = game.Find(ads_sequence.ObjectName).GetComponent<ads_sequence>()!;
        game.Engine.Ui.Layout();
        var rect = game.Find("Forward").GetComponent<Button>()!.Rect.WorldRect;
        var at = game.Engine.Input.WorldToScreen(rect.Center); // the same place on every room's screen
        // Raw touches are fed in so that each tap lands on whatever is at that place by then.
        // Presses at 0, 0.25 and 0.5 s find the second room too new to react; at 0.7 s intervals
        // all three count.
        for (int tap = 0; tap < 3; tap++)
        {
            game.Engine.Input.Feed(true, at);
            game.Advance(0.1f);
            game.Engine.Input.Feed(false, at);
            game.Advance(apart - 0.1f);
        }
        game.Step();
        Assert.Equal(expected, game.Scene);
        // Ignored taps must not raise the pacing count either.
        Assert.Equal(expected == GameScenes.LivingKitchen ? 1 : 3, counter.ads_counter);
    }

    [Fact]
    public void The_street_home_button_goes_to_the_menu_without_pacing()
    {
        var game = AtMenu();
        game.Engine.Scenes.LoadScene(GameScenes.OutDoor);
        game.Advance(Settle);
        game.Log.Clear();
        game.Click("Back");
        Assert.Equal(GameScenes.Menu, game.Scene);
        Assert.Equal(0, game.Log.Count("ads counter"));
    }

    [Fact]
    public void Escape_in_the_menu_first_clears_the_notice_flag_then_opens_and_closes_the_rate_panel()
    {
        var game = AtMenu(notice: true);
        var buttons = game.Engine.FindObjectOfType<MainMenuButtons_Kavo>()!;
        Assert.True(buttons.GDPRPanel!.ActiveSelf);
        Assert.True(buttons.ispanel);

        // The three presses depend on each other: the first only clears ispanel, the second can
        // then open the rate panel, and the third closes it.
        game.Back();
        Assert.True(buttons.GDPRPanel.ActiveSelf); // the notice stays
        Assert.False(buttons.ispanel);

        game.Back();
        Assert.True(buttons.RateUs!.ActiveSelf);
        Assert.False(buttons.ExistPanel!.ActiveSelf);

        game.Back();
        Assert.False(buttons.RateUs.ActiveSelf);
        Assert.False(buttons.ispanel);
    }

    [Fact]
    public void With_rateus_set_the_back_key_opens_the_exit_panel_and_yes_quits()
    {
        var game = AtMenu(p => p.SetInt(GameKeys.RateUs, 1));
        var buttons = game.Engine.FindObjectOfType<MainMenuButtons_Kavo>()!;
        Assert.False(buttons.GDPRPanel!.ActiveSelf);
        // The notice was already closed in the stored flags, so the very first press reaches the
        // panel choice.
        game.Back();
        Assert.True(buttons.ExistPanel!.ActiveSelf);
        game.Click("Yes");
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void Closing_the_notice_is_remembered()
    {
        var game = AtMenu(notice: true);
        game.Click("play"); // the notice covers the menu: the play button cannot be reached
        // The flag turns true when play is clicked, so false shows that the notice took the tap.
        Assert.False(uiManager.test);
        game.Click("Close");
        Assert.Equal(1, game.Prefs.GetInt(GameKeys.PrivacyNotice, 0));
        Assert.False(game.Engine.FindObjectOfType<MainMenuButtons_Kavo>()!.GDPRPanel!.ActiveSelf);
    }

    [Fact]
    public void The_more_games_button_is_left_out_while_its_address_is_empty()
    {
        var game = AtMenu();
        Assert.Null(game.Engine.Find("MoreGames"));
        // Finding the Privacy button shows that the links were built, so the missing one was left
        // out on purpose.
        Assert.NotNull(game.Engine.Find("Privacy"));
    }
}
