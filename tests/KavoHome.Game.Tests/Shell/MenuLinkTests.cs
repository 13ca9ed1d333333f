/*
 * Drives the menu through a GameHost whose toast sink and launcher are recorders, so a test can
 * read back what was said and what was opened. Preferences are stored before the host is built,
 * and the recorders go in through the configure callback. Each test then waits for the menu scene,
 * clicks a button and passes the gate, after which exactly one toast must have been shown.
 */
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Shell;

/// <summary>A link out of the menu always tells the grown-up what became of it, browser or not.</summary>
public class MenuLinkTests
{
    [Theory]
    [InlineData(true, """{"privacyPolicyUrl":"https://example.com/policy"}""", "The page opens in your browser: https://example.com/policy")]
    [InlineData(false, """{"privacyPolicyUrl":"https://example.com/policy"}""", "The page could not be opened. Its address is https://example.com/policy")]
    [InlineData(true, """{"privacyPolicyUrl":""}""", "The page could not be opened: it has no address")]
    [InlineData(true, """{"privacyPolicyUrl":"file:///etc/passwd"}""", "The page could not be opened: its address is not a web page")]
    public void The_privacy_button_says_whether_the_page_opened_and_where_it_is(bool browser, string settings, string toast)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        prefs.SetInt(GameKeys.PrivacyNotice, 1);
        var toasts = new RecordingToastSink();
        // The launcher already sits in the host's services, so configure picks it up there; it is
        // null until that callback has run.
        var launcher = (RecordingLauncher?)null;
        var game = new GameHost(prefs, configure: s =>
        {
            s.Settings = JsonSettings.FromJson(settings);
            s.Toast = toasts;
            launcher = (RecordingLauncher)s.Launcher;
            launcher.Available = browser;
        });
        Assert.True(game.RunUntilScene(GameScenes.Menu, 5));
        game.Advance(1.2f);

        game.Click("Privacy");
        // The click alone must say nothing: the toast may come only once the gate is passed.
        Assert.Empty(toasts.Shown);
        game.PassGate();
        Assert.Equal(new[] { toast }, toasts.Shown);
        // Rows three and four have a browser too, yet expect 0 opened: an empty or non-web address
        // never reaches the launcher.
        Assert.Equal(browser && toast.Contains("browser") ? 1 : 0, launcher!.Opened.Count);
    }

    [Fact]
    public void The_data_notice_policy_button_tells_the_grown_up_too()
    {
        var prefs = new MemoryPreferenceStore();
        // PrivacyNotice stays unset here, unlike in the test above, and the button clicked is
        // Policy.
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        var toasts = new RecordingToastSink();
        var game = new GameHost(prefs, configure: s =>
        {
            s.Toast = toasts;
            ((RecordingLauncher)s.Launcher).Available = false;
        });
        Assert.True(game.RunUntilScene(GameScenes.Menu, 5));
        game.Advance(1.2f);

        game.Click("Policy");
        game.PassGate();
        Assert.Single(toasts.Shown);
        // No settings are given, so only the start of the address is checked.
        Assert.StartsWith("The page could not be opened. Its address is https://", toasts.Shown[0]);
    }
}
