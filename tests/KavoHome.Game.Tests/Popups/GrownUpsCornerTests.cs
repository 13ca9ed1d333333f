/*
 * Drives the grown-ups' corner from the menu by clicking named objects in a simulated game, then
 * reads back preferences, audio volumes and popups. The tests start at PopupsWorld.AtMenu, and
 * most go through Open, which solves the parental gate and hands back the corner. A switch is
 * checked twice: at once in the running game, and again after Restart, which builds a second host
 * over the same preference store. What still holds in that second host must have come from the
 * store and not from live objects. Several reads pass -1 as the fallback, so that a key nobody
 * wrote is told apart from a stored 0.
 */
using KavoHome.Game.ads;
using KavoHome.Game.play;
using KavoHome.Game.popups;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Popups;

public class GrownUpsCornerTests
{
    /// <summary>
    /// Needs the menu on screen with no corner open. The corner must still be closed after the
    /// click and open after the gate, so a button that skipped the gate would fail every test that
    /// calls this.
    /// </summary>
    private static GrownUpsCorner Open(GameHost game)
    {
        game.Click(PopupsUi.GrownUpsButtonName);
        Assert.False(GrownUpsCorner.IsOpen(game.Engine));
        game.PassGate();
        Assert.True(GrownUpsCorner.IsOpen(game.Engine));
        return game.Engine.FindObjectOfType<GrownUpsCorner>()!;
    }

    /// <summary>The next launch on the same store, at the menu.</summary>
    private static GameHost Restart(GameHost game, Action<PlatformServices>? configure = null) => PopupsWorld.AtMenu(game.Prefs, configure);

    [Fact]
    public void The_corner_opens_only_past_the_gate_and_a_child_guessing_goes_back_to_the_menu()
    {
        var game = PopupsWorld.AtMenu();
        game.Click(PopupsUi.GrownUpsButtonName);
        game.FailGate();
        Assert.False(GrownUpsCorner.IsOpen(game.Engine));
        var corner = Open(game);
        Assert.False(corner.AdTestRow!.ActiveSelf); // no developer flag
        game.Click("CornerClose");
        Assert.False(GrownUpsCorner.IsOpen(game.Engine));
        // With the corner shut, the menu has to take taps again; uiManager.test is read as the
        // sign that play was pressed.
        game.Click("play");
        Assert.True(uiManager.test);
    }

    [Fact]
    public void Music_off_stops_the_music_at_once_keeps_rooms_quiet_and_stays_off_after_a_restart()
    {
        var game = PopupsWorld.AtMenu();
        var ui = game.Engine.FindObjectOfType<uiManager>()!;
        Assert.True(ui.bg!.IsPlaying);
        Open(game);
        game.Click("MusicToggle");
        Assert.False(ui.bg.IsPlaying);
        Assert.Equal(0f, game.Engine.Audio.MusicVolume);
        // Music and effects have separate volumes, so switching off the music must leave the
        // effects at full.
        Assert.Equal(1f, game.Engine.Audio.EffectsVolume);
        Assert.Equal(0, game.Prefs.GetInt(GameKeys.FamilyMusic, -1));
        PopupsWorld.Enter(game, GameScenes.BathRoom);
        // The room's "snd" object must not be found while the family choice is off. The end of
        // this test finds it active once the choice is on, so the name is known to be right.
        Assert.Null(game.Engine.Find("snd"));
        // The menu's visit no longer switches it back on.
        PopupsWorld.Enter(game, GameScenes.Menu);
        Assert.Equal(0, game.Prefs.GetInt(GameKeys.Sound, -1));

        // AtMenu writes just the two privacy keys into the store it is given, so the family's
        // music choice reaches the second launch untouched.
        var next = Restart(game);
        Assert.Equal(0f, next.Engine.Audio.MusicVolume);
        Assert.False(next.Engine.FindObjectOfType<uiManager>()!.bg!.IsPlaying);
        Assert.Equal(0, next.Prefs.GetInt(GameKeys.Sound, -1));

        // On again from the corner: at once, and the rooms play theirs.
        Open(next);
        // The same button works both ways: it starts here from the stored "off" and has to turn
        // the music on, where the first click turned it off.
        next.Click("MusicToggle");
        Assert.True(next.Engine.FindObjectOfType<uiManager>()!.bg!.IsPlaying);
        Assert.Equal(1f, next.Engine.Audio.MusicVolume);
        PopupsWorld.Enter(next, GameScenes.BathRoom);
        Assert.True(next.Find("snd").ActiveInHierarchy);
    }

    [Fact]
    public void Without_a_family_choice_the_menu_still_switches_the_music_on_at_every_visit()
    {
        var game = PopupsWorld.AtMenu();
        game.Click("Sound");
        Assert.Equal(0, game.Prefs.GetInt(GameKeys.Sound, -1));
        // The fallback -1 comes back, so the menu's own sound button wrote Sound but no family
        // choice. That difference is what lets the next menu visit set Sound from 0 to 1 again.
        Assert.Equal(-1, game.Prefs.GetInt(GameKeys.FamilyMusic, -1));
        // The menu has to be left and loaded again, because the switching on happens when a visit
        // starts.
        PopupsWorld.Enter(game, GameScenes.OutDoor);
        PopupsWorld.Enter(game, GameScenes.Menu);
        Assert.Equal(1, game.Prefs.GetInt(GameKeys.Sound, -1));
        Assert.Equal(1f, game.Engine.Audio.MusicVolume);
    }

    [Fact]
    public void Sounds_off_silences_every_other_sound_at_once_and_after_a_restart()
    {
        var game = PopupsWorld.AtMenu();
        Open(game);
        game.Click("SoundsToggle");
        Assert.Equal(0f, game.Engine.Audio.EffectsVolume);
        Assert.Equal(1f, game.Engine.Audio.MusicVolume);
        // One source of each kind is checked, since IsMusic decides which volume applies: the
        // click falls under the silenced effects, the background under the music that stays at 1.
        var click = game.Engine.FindObjectOfType<uiManager>()!.ButtonClick!;
        var bg = game.Engine.FindObjectOfType<uiManager>()!.bg!;
        Assert.False(click.IsMusic);
        Assert.True(bg.IsMusic);

        var next = Restart(game);
        Assert.Equal(0f, next.Engine.Audio.EffectsVolume);
        Open(next);
        next.Click("SoundsToggle");
        Assert.Equal(1f, next.Engine.Audio.EffectsVolume);
        // A third launch on the same store shows that switching back on is kept too, not just
        // switching off.
        Assert.Equal(1f, Restart(next).Engine.Audio.EffectsVolume);
    }

    [Fact]
    public void The_house_remembers_switch_overrides_the_setting_at_once_and_after_a_restart()
    {
        var game = PopupsWorld.AtMenu();
        Assert.False(House.RemembersAcrossLaunches(game.Engine)); // the setting's default
        Open(game);
        game.Click("HouseToggle");
        Assert.True(House.RemembersAcrossLaunches(game.Engine));
        // Going through a room and back gives the house something to save. The switch alone is not
        // expected to fill the key.
        PopupsWorld.Enter(game, GameScenes.LivingKitchen);
        PopupsWorld.Enter(game, GameScenes.Menu);
        Assert.NotEqual("", game.Prefs.GetString(House.PreferenceKey, ""));

        var next = Restart(game);
        Assert.True(House.RemembersAcrossLaunches(next.Engine));
        Open(next);
        next.Click("HouseToggle");
        Assert.False(House.RemembersAcrossLaunches(next.Engine));
        Assert.Equal("", next.Prefs.GetString(House.PreferenceKey, "")); // forgotten
        Assert.False(House.RemembersAcrossLaunches(Restart(next).Engine));
    }

    [Fact]
    public void Playing_without_internet_keeps_the_no_internet_popup_away_and_shows_no_ads()
    {
        // Kept in a local so that the connection can be cut after the game has been built around
        // it.
        var network = new StubNetwork { IsReachable = true };
        var game = PopupsWorld.AtMenu(configure: s => s.Network = network);
        Open(game);
        game.Click("OfflineToggle");
        Assert.Equal(1, game.Prefs.GetInt(GameKeys.PlayOffline, 0));
        game.Click("CornerClose");
        network.IsReachable = false;
        PopupsWorld.Enter(game, GameScenes.LivingKitchen);
        // Eleven seconds is long enough for the popup to come: the last part of this test sees it
        // within 10.5 seconds once the choice is off. Its absence here is therefore due to the
        // choice and not to a short wait.
        game.Advance(11);
        var popup = game.Engine.FindObjectOfType<NoInternetPopup>()!;
        Assert.False(popup.Popup!.ActiveSelf);
        // A time scale of 1 means the game was not paused behind a popup.
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.DoesNotContain(game.Engine.Services.AdScreen.Banners, b => b.IsVisible);
        // Asks for a full-screen ad directly and gives it two seconds, so the check does not
        // depend on the game choosing to show one.
        AssignAdIds_Kavo.instance!.CallInterstitialAd(Adspref.JustStatic, false);
        game.Advance(2);
        Assert.Null(game.Engine.Services.AdScreen.FullScreen);

        // After a restart too; and off again, the popup covers the game as before.
        var next = Restart(game, s => s.Network = network);
        PopupsWorld.Enter(next, GameScenes.LivingKitchen);
        next.Advance(11);
        Assert.False(next.Engine.FindObjectOfType<NoInternetPopup>()!.Popup!.ActiveSelf);
        // The choice is changed in code because the game stands in a room, away from the menu
        // where the corner is opened.
        FamilyChoices.SetPlayOffline(next.Engine, false);
        next.Advance(10.5f);
        Assert.True(next.Engine.FindObjectOfType<NoInternetPopup>()!.Popup!.ActiveSelf);
    }

    [Fact]
    public void The_corners_privacy_policy_opens_at_once_for_the_grown_up_already_there()
    {
        var game = PopupsWorld.AtMenu();
        Open(game);
        game.Click("CornerPolicy");
        // The corner was reached through the gate, so the link must open on the click itself, with
        // no second question.
        Assert.Null(ParentalGate.Showing(game.Engine));
        Assert.Equal(game.Engine.Services.Settings.Get(KnownSettings.PrivacyPolicyUrl), Assert.Single(PopupsWorld.Launcher(game).Opened));
    }

    [Fact]
    public void While_tagged_for_children_the_notice_and_the_consent_say_ads_are_not_personalised()
    {
        var game = PopupsWorld.AtMenu();
        Open(game);
        game.Click("DataNotice");
        var corner = game.Engine.FindObjectOfType<GrownUpsCorner>()!;
        Assert.True(corner.Notice!.ActiveSelf);
        Assert.Contains("not personalised", corner.NoticeText!.Value);
        // This is a plain substring check, so a longer word such as "benefit" in the notice would
        // fail it as well.
        Assert.DoesNotContain("fit", corner.NoticeText.Value);
        // Reaches the menu's text by position: the second child of the panel, then its "Body".
        // Reordering the panel's children breaks this lookup and the one below.
        var menuNotice = game.Engine.FindObjectOfType<MainMenuButtons_Kavo>()!.GDPRPanel!.Transform.GetChild(1).Find("Body")!.GameObject.GetComponent<Text>()!;
        Assert.Contains("not personalised", menuNotice.Value);
        Assert.Contains("not personalised", FamilyChoices.ConsentText(true));

        // A second game differs from the first in one setting, so the changed wording can be put
        // down to that setting.
        var untagged = PopupsWorld.AtMenu(configure: s => s.Settings = JsonSettings.FromJson("""{"adsForFamily":false}"""));
        var text = untagged.Engine.FindObjectOfType<MainMenuButtons_Kavo>()!.GDPRPanel!.Transform.GetChild(1).Find("Body")!.GameObject.GetComponent<Text>()!;
        Assert.DoesNotContain("not personalised", text.Value);
    }

    [Fact]
    public void The_ad_test_panel_is_offered_only_with_the_developer_flag_and_opens_through_its_hook()
    {
        var game = PopupsWorld.AtMenu();
        // Switched on before the corner is opened, so the row's visibility is decided with the
        // flag set; the first test covers the hidden row.
        DeveloperHooks.Enabled = true;
        var corner = Open(game);
        Assert.True(corner.AdTestRow!.ActiveSelf);
        game.Click("AdTest");
        Assert.False(GrownUpsCorner.IsOpen(game.Engine));
        Assert.True(game.Find(AdTestPanel.PanelName).ActiveInHierarchy);
    }

    [Fact]
    public void The_back_key_closes_the_corner_and_does_not_open_a_menu_panel()
    {
        var game = PopupsWorld.AtMenu();
        Open(game);
        game.Back();
        Assert.False(GrownUpsCorner.IsOpen(game.Engine));
        // On the bare menu the back key brings up this star panel. Finding it inactive shows that
        // the corner used the key press up.
        Assert.False(game.Engine.FindObjectOfType<MainMenuButtons_Kavo>()!.RateUs!.ActiveSelf);
    }
}
