/*
 * Checks the way from launch to menu: the launch colour, the privacy panel on a fresh data folder,
 * and the loading bar that leads to the menu. The timing tests move game time forward by set
 * amounts and read the scene or the bar's scale between the moves. A host built without
 * preferences starts with no consent; one given a stored PrivacyPolicy of 1 skips the panel.
 */
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Shell;

public class StartUpTests
{
    /// <summary>
    /// The window's launch screen is one colour, shown before the splash: it must stay the middle of the splash
    /// backdrop's sky, whatever the art does to that sky, or the splash comes up with a jump in colour.
    /// </summary>
    [Fact]
    public void The_launch_colour_is_the_middle_of_the_splash_sky()
    {
        var svg = File.ReadAllText(Path.Combine(KavoHome.Game.shell.GameAssets.FindAssetsFolder()!, "sprites", "splash_bg.svg"));
        // Singleline lets the dot cross line breaks, and the lazy match stops at the first closing
        // tag. Single fails if the gradient is missing or appears twice.
        var stops = System.Text.RegularExpressions.Regex.Matches(svg, "<linearGradient id=\"sky\".*?</linearGradient>", System.Text.RegularExpressions.RegexOptions.Singleline)
            .Single().Value;
        // Only six-digit hex colours match, so a stop written any other way makes the count below
        // fail.
        var colours = System.Text.RegularExpressions.Regex.Matches(stops, "stop-color=\"(#[0-9A-Fa-f]{6})\"").Select(m => Color.FromHex(m.Groups[1].Value)).ToArray();
        Assert.Equal(2, colours.Length);
        var launch = KavoGame.LaunchColor;
        // Each channel may be off by two steps of 255: stops at 100 and 200 have their middle at
        // 150, so 148 to 152 passes.
        foreach (var (got, top, bottom) in new[] { (launch.R, colours[0].R, colours[1].R), (launch.G, colours[0].G, colours[1].G), (launch.B, colours[0].B, colours[1].B) })
            Assert.InRange(got, (top + bottom) / 2 - 2 / 255f, (top + bottom) / 2 + 2 / 255f);
    }

    [Fact]
    public void A_fresh_data_folder_shows_the_privacy_panel_and_nothing_else_happens()
    {
        var game = new GameHost();
        // Ten seconds is well beyond the 4 that the bar takes, so a splash that went on without an
        // answer would show up here.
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
        // One second of four is 0.25 and two are 0.5, each with 0.03 to spare for frame steps.
        Assert.InRange(atOne, 0.22f, 0.28f);
        Assert.InRange(atTwo, 0.47f, 0.53f);
        Assert.Equal("splash", game.Scene);
        Assert.True(game.RunUntilScene(GameScenes.Menu, 2.2f));
        // The transform was fetched during the splash; its scale is read after the menu has opened
        // and must have ended at nearly full.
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
        // Together 3.9 and 0.2 make 4.1 seconds, so the change of scene has to fall in that short
        // gap around 4.
        game.Advance(0.2f);
        Assert.Equal(GameScenes.Menu, game.Scene);
    }
}
