/*
 * Checks the big banner from its first request to its showing and hiding by panels. Started runs a
 * game over a recording AdMob, whose BigBanners list holds the requested ids in order; Panel
 * builds an inactive object whose BigBannerActivator reacts when the test switches it on or off.
 * Results are read from the static BigBannerHandler and from the preference store, where
 * BigBannerStatus is 1 while the banner is hidden and 0 while it shows.
 */
using KavoHome.Game.ads;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Ads;

/// <summary>The big banner on the simulated AdMob: its own ids and index, hidden until a panel shows it.</summary>
public class BigBannerTests
{
    /// <summary>
    /// A bare JSON member without braces; extra settings must therefore be empty or begin with a
    /// comma.
    /// </summary>
    private const string Fast = "\"adSimLatencySeconds\": 0.1";

    private static (AdsGame Ads, AdMobAdapterTests.RecordingAdMob Sdk) Started(string settings)
    {
        var (ads, sdk) = AdMobAdapterTests.Recorded("{ " + Fast + settings + " }");
        ads.Started(4);
        return (ads, sdk);
    }

    private static BigBannerActivator Panel(AdsGame ads, Action<BigBannerActivator>? set = null)
    {
        var panel = ads.Engine.CreateObject("Panel");
        // Switched off before the activator is added, so that set can change its fields before the
        // panel first opens.
        panel.SetActive(false);
        var activator = panel.AddComponent<BigBannerActivator>();
        set?.Invoke(activator);
        return activator;
    }

    [Fact]
    public void The_big_banner_walks_its_own_ids_keeps_its_own_index_and_stays_hidden_once_loaded()
    {
        var (ads, sdk) = Started(", \"adMobBigBannerIds\": \"bb0, bb1, bb2\", \"adSimFailingUnits\": \"bb0, bb1\", \"adMobBannerIds\": \"s0, s1\"");
        // The first two ids fail, so the walk goes on to bb2 and index 2 is stored. The -1
        // defaults below cannot be mistaken for a stored index.
        Assert.Equal(new[] { "bb0", "bb1", "bb2" }, sdk.BigBanners);
        Assert.Equal(2, ads.Store.GetInt("BigbannerAdID", -1));
        Assert.Equal(0, ads.Store.GetInt("BannerID", -1)); // the standard banner's index is its own
        Assert.Equal(new[] { "s0" }, sdk.Banners);
        var big = BigBannerHandler.bannerView!;
        Assert.Equal(BannerSizeKind.MediumRectangle, big.Size);
        Assert.False(big.IsVisible);
        Assert.Equal(1, ads.Store.GetInt("BigBannerStatus", -1));
        // 300x250 dp on a screen 400 dp tall.
        var rect = BannerGeometry.Place(BannerSizeKind.MediumRectangle, AdAnchor.Top, 1280, 720);
        // 720 px over 400 dp is 1.8 px per dp: 300 becomes 540 and 250 becomes 450.
        Assert.Equal((540f, 450f), (rect.Width, rect.Height));
    }

    [Fact]
    public void With_both_of_two_ids_failing_the_requests_stop_and_the_index_stays_at_one()
    {
        var (ads, sdk) = Started(", \"adMobBigBannerIds\": \"bb0, bb1\", \"adSimFailingUnits\": \"bb0, bb1\"");
        // Extra time in which a retry or a wrap back to bb0 would show up as a third request.
        ads.Advance(5);
        Assert.Equal(new[] { "bb0", "bb1" }, sdk.BigBanners);
        Assert.Equal(1, ads.Store.GetInt("BigbannerAdID", -1));
    }

    [Fact]
    public void A_panel_with_default_settings_shows_the_big_banner_at_the_top_while_open_and_hides_it_when_closed()
    {
        var (ads, _) = Started("");
        var panel = Panel(ads);
        panel.GameObject.SetActive(true);
        // The step gives the activator a frame to act on the switch before the banner is read.
        ads.Game.Step();
        Assert.True(BigBannerHandler.IsShowing);
        Assert.Equal(AdAnchor.Top, BigBannerHandler.bannerView!.Position);
        Assert.Equal(0, ads.Store.GetInt("BigBannerStatus", -1));

        panel.GameObject.SetActive(false);
        ads.Game.Step();
        Assert.False(BigBannerHandler.IsShowing);
        Assert.Equal(1, ads.Store.GetInt("BigBannerStatus", -1));
    }

    [Fact]
    public void A_panel_asking_for_another_place_gets_a_new_big_banner_there_shown_once_it_has_loaded()
    {
        var (ads, sdk) = Started("");
        // Kept because the handler's static field will point to the replacement.
        var first = BigBannerHandler.bannerView!;
        var panel = Panel(ads, a => a.NewBannerPosition = AdAnchor.Bottom);
        panel.GameObject.SetActive(true);
        ads.Game.Step();
        // The old banner goes at once, before the new one is ready, so for the length of the load
        // nothing shows.
        Assert.True(first.IsDestroyed);
        Assert.False(BigBannerHandler.IsShowing); // still loading
        ads.Advance(0.3f);
        Assert.True(BigBannerHandler.IsShowing);
        Assert.Equal(AdAnchor.Bottom, BigBannerHandler.bannerView!.Position);
        // One request at the start and one for the new place. With HideOnStart now false the
        // second appears on loading, while the first had stayed hidden.
        Assert.Equal(2, sdk.BigBanners.Count);
        Assert.False(BigBannerHandler.instance!.HideOnStart);
    }

    [Fact]
    public void A_panel_opened_before_any_big_banner_exists_changes_nothing()
    {
        // Before consent no network starts.
        var ads = new AdsGame("{ " + Fast + " }", consent: false).Started(3);
        var panel = Panel(ads);
        panel.GameObject.SetActive(true);
        ads.Game.Step();
        // Closing is tried as well as opening, since both would otherwise write BigBannerStatus;
        // the key must not even exist afterwards.
        panel.GameObject.SetActive(false);
        ads.Game.Step();
        Assert.Null(BigBannerHandler.bannerView);
        Assert.False(ads.Store.HasKey("BigBannerStatus"));
    }

    [Fact]
    public void The_ad_test_panel_shows_the_big_banner_beside_its_buttons_and_hides_it_when_closed()
    {
        var (ads, _) = Started("");
        AdTestPanel.Open(ads.Engine);
        ads.Advance(0.5f);
        Assert.True(BigBannerHandler.IsShowing);
        Assert.Equal(AdTestPanel.BigBannerAt, BigBannerHandler.bannerView!.Position);

        ads.Game.Click(AdTestPanel.CloseName);
        // Holds whether the closed panel is gone or only inactive.
        Assert.False(ads.Engine.Find(AdTestPanel.PanelName) is { ActiveInHierarchy: true });
        Assert.False(BigBannerHandler.IsShowing);
    }
}
