using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Shell;

public class StartUpTests
{
    [Fact]
    public void A_fresh_data_folder_shows_the_privacy_panel_and_nothing_else_happens()
    {
        var game = new GameHost();
        game.Advance(10);
        Assert.Equal(0, game.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.True(game.Find("PPPanel").ActiveInHierarchy);
        Assert.Null(game.Engine.Find("loading"));
        Assert.Null(game.Engine.Find("title"));
        Assert.DoesNotContain(game.Log.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void Accepting_fills_the_bar_linearly_for_4_seconds_then_opens_the_menu()
    {
        var game = new GameHost();
        game.Step();
        game.Click("Accept");
        Assert.Equal(1, game.Prefs.GetInt(GameKeys.PrivacyPolicy, 0));
        Assert.Null(game.Engine.Find("PPPanel"));
        var fill = game.Find("fill").Transform;
        game.Advance(1);
        float atOne = fill.LocalScale.X;
        game.Advance(1);
        float atTwo = fill.LocalScale.X;
        Assert.InRange(atOne, 0.22f, 0.28f);
        Assert.InRange(atTwo, 0.47f, 0.53f);
        Assert.Equal("splash", game.Scene);
        Assert.True(game.RunUntilScene(GameScenes.Menu, 2.2f));
        Assert.InRange(fill.LocalScale.X, 0.99f, 1f);
    }

    [Fact]
    public void With_consent_stored_the_menu_comes_4_seconds_after_launch()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        var game = new GameHost(prefs);
        Assert.Null(game.Engine.Find("PPPanel")); // consent stored: the panel hides itself at creation
        game.Advance(3.9f);
        Assert.Equal("splash", game.Scene);
        game.Advance(0.2f);
        Assert.Equal(GameScenes.Menu, game.Scene);
    }
}
