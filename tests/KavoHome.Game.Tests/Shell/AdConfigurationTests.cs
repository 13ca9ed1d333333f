/*
 * Starts the game with a chosen memory size, remote configuration and stored preferences, then
 * checks what the ad set-up leaves in the preferences, the analytics log and the AssignAdIds_Kavo
 * instance. That instance is class-wide, so a host has to be launched before Ads is read. The
 * first step covers the start date, the retention event and the stored key. The remote refresh
 * comes only after 3 s of game time, which is why tests of it advance the clock.
 */
using System.Globalization;
using KavoHome.Game.ads;
using KavoHome.Game.analytics;
using KavoHome.Game.shell;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Shell;

/// <summary>The ad configuration made in the splash: creation steps, remote refresh, banner operations, ad-unit ids.</summary>
public class AdConfigurationTests
{
    private static GameHost Launch(long memoryMb = 4096, StubRemoteConfig? remote = null, MemoryPreferenceStore? prefs = null)
    {
        var game = new GameHost(prefs, configure: s =>
        {
            // The device reports kilobytes, so the 2100 MB case becomes 2,150,400 KB.
            s.Device = new FixedDeviceInfo { TotalMemoryKb = memoryMb * 1024 };
            if (remote != null) s.RemoteConfig = remote;
        });
        game.Step();
        return game;
    }

    /// <summary>
    /// Throwing here makes a launch that never created the object fail with a clear message instead
    /// of a null reference.
    /// </summary>
    private static AssignAdIds_Kavo Ads => AssignAdIds_Kavo.instance ?? throw new Xunit.Sdk.XunitException("no AssignAdIds_Kavo");

    /// <summary>
    /// The values differ from what the tests store beforehand, so a key that holds one of them can
    /// only have come from the refresh. Publish comes after the last Set.
    /// </summary>
    private static StubRemoteConfig RemoteWithCounter(int counter)
    {
        var remote = new StubRemoteConfig();
        remote.Set("updateCounter", counter);
        remote.Set("show_banner", 0);
        remote.Set("banner_type", 3);
        remote.Set("Show_Kavo", 1);
        remote.Set("admobBanner", "remote-banner");
        remote.Set("LovinID", "remote-sdk-key");
        remote.Publish();
        return remote;
    }

    [Theory]
    [InlineData(2100, true)]
    [InlineData(2101, false)]
    public void Only_a_device_above_2100_MB_sends_the_retention_event_and_refreshes(long memoryMb, bool lowEnd)
    {
        var game = Launch(memoryMb, RemoteWithCounter(1));
        // 3.2 s takes the game past the 3 s wait before the refresh, so a counter still at 0 means
        // that it was skipped and not merely late.
        game.Advance(3.2f);

        Assert.Equal(lowEnd, Ads.SetLowEndDevices);
        var retention = AnalyticsLog.For(game.Engine).Events.Where(e => e.Name == "Self Retention").ToList();
        Assert.Equal(lowEnd ? 0 : 1, retention.Count);
        Assert.Equal(lowEnd ? 0 : 1, game.Prefs.GetInt("updateCounter", 0));
        // The store page link is built either way.
        Assert.Contains("/store/apps/details", Ads.rates_us);
    }

    [Fact]
    public void The_first_start_stores_StartDate_and_reports_a_retention_close_to_0()
    {
        var game = Launch();
        string stored = game.Prefs.GetString("StartDate", "");
        long binary = long.Parse(stored, CultureInfo.InvariantCulture);
        Assert.True(binary < 0); // a local time: bit 63 set
        var retention = Assert.Single(AnalyticsLog.For(game.Engine).Events, e => e.Name == "Self Retention");
        Assert.Equal("AssignAdIds", retention.Parameter);
        // The value is in days, so the upper bound of 0.001 allows about 86 seconds between
        // storing the date and reporting.
        Assert.InRange(double.Parse(retention.Value, CultureInfo.InvariantCulture), 0, 0.001);
        // The pattern matters because the elapsed time is tiny: one millisecond is about
        // 0.0000000116 days, which default double formatting would write with an exponent.
        Assert.Matches(@"^\d+\.\d+$", retention.Value); // plain decimal text, no exponent
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        /// <summary>
        /// With UTC as the local zone, local time on this clock does not depend on the machine that
        /// runs the test.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    [Fact]
    public void The_retention_counts_days_on_the_services_clock()
    {
        var today = new DateTimeOffset(2031, 5, 17, 12, 0, 0, TimeSpan.Zero);
        var prefs = new MemoryPreferenceStore();
        // SpecifyKind relabels the time without shifting it. Noon on the 17th less 2.5 days is
        // midnight at the start of the 15th, stored as a local time just as a first start stores
        // it.
        var firstStart = DateTime.SpecifyKind(today.UtcDateTime.AddDays(-2.5), DateTimeKind.Local);
        prefs.SetString("StartDate", firstStart.ToBinary().ToString(CultureInfo.InvariantCulture));
        var game = new GameHost(prefs, clock: new FixedClock(today));
        game.Step();

        var retention = Assert.Single(AnalyticsLog.For(game.Engine).Events, e => e.Name == "Self Retention");
        Assert.Equal("2.5", retention.Value);

        // A first start on that clock stores that day.
        var fresh = new GameHost(clock: new FixedClock(today));
        fresh.Step();
        var stored = DateTime.FromBinary(long.Parse(fresh.Prefs.GetString("StartDate", ""), CultureInfo.InvariantCulture));
        // Ticks can be compared directly because the clock's local zone is UTC, so its local and
        // UTC readings are the same number.
        Assert.Equal(today.UtcDateTime.Ticks, stored.Ticks);
    }

    [Theory]
    [InlineData(1, false)] // the same version: nothing is rewritten
    [InlineData(2, true)]  // one higher: all six keys
    public void The_remote_refresh_rewrites_the_keys_only_for_a_newer_version(int remoteCounter, bool rewritten)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("updateCounter", 1);
        var game = Launch(remote: RemoteWithCounter(remoteCounter), prefs: prefs);
        // The two advances bracket the 3 s wait: at 2.8 s nothing may be written yet, and at 3.2 s
        // the refresh must have run.
        game.Advance(2.8f);
        Assert.False(prefs.HasKey("show_banner")); // not before 3 s
        game.Advance(0.4f);

        Assert.Equal(rewritten ? 2 : 1, prefs.GetInt("updateCounter", 0));
        Assert.Equal(rewritten, prefs.HasKey("show_banner"));
        if (!rewritten) return;
        // Reading with a default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, prefs.GetInt("show_banner", -1));
        Assert.Equal(3, prefs.GetInt("banner_type", -1));
        Assert.Equal(1, prefs.GetInt("Show_Kavo", -1));
        Assert.Equal("remote-banner", prefs.GetString("admobBanner", ""));
        Assert.Equal("remote-sdk-key", prefs.GetString("LovinID", ""));
    }

    [Fact]
    public void The_stored_sdk_key_is_the_one_in_force_from_the_next_start_on()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("LovinID", "stored-key");
        Launch(prefs: prefs);
        Assert.Equal("stored-key", AssignAdIds_Kavo._lovinid);
    }

    [Theory]
    [InlineData(0, "list-0")]
    [InlineData(1, "list-1")]
    [InlineData(2, "single")] // at the end of the list
    [InlineData(7, "single")] // beyond it
    public void The_stored_index_walks_the_id_list_and_falls_back_to_the_single_id(int index, string expected)
    {
        var game = Launch();
        var ads = Ads;
        // The lists are replaced after the launch, so the result depends only on these values and
        // the stored index. With two entries, indexes 0 and 1 pick from the list, and 2 is the
        // first to fall back.
        ads.InterIDs = new List<string> { "list-0", "list-1" };
        ads.admobInterstial = "single";
        game.Prefs.SetInt("InterstitialID", index);
        Assert.Equal(expected, ads.GetInterstialID());
    }

    [Fact]
    public void An_empty_list_gives_the_single_id_and_test_ids_win_over_both()
    {
        Launch();
        var ads = Ads;
        // No index is stored here, yet the empty list has no entry even for the first position, so
        // the single id is used.
        ads.BannerIds.Clear();
        ads.admobBanner = "single-banner";
        Assert.Equal("single-banner", ads.GetBannerID());
        // The single banner id stays set while the switch is turned on, which shows that the
        // switch is looked at before the configured ids.
        ads.AdmobTestIds = true;
        Assert.Equal("ca-app-pub-3940256099942544/6300978111", ads.GetBannerID());
        Assert.Equal("ca-app-pub-3940256099942544/6300978111", ads.GetBigBannerID());
        Assert.Equal("ca-app-pub-3940256099942544/1033173712", ads.GetInterstialID());
        Assert.Equal("ca-app-pub-3940256099942544/5224354917", ads.GetRewardedID());
    }
}

/// <summary>
/// Covers a stored start date that cannot be read, which must cost no more than the retention
/// event.
/// </summary>
public class AdConfigurationBadDataTests
{
    /// <summary>
    /// The second case parses as a long, so only DateTime.FromBinary rejects it: the tick part of
    /// that number lies beyond the largest date.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("9223372036854775807")] // a number, but no instant a date can hold
    public void An_unreadable_StartDate_skips_only_the_retention_event_and_says_so(string stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("StartDate", stored);
        var remote = new StubRemoteConfig();
        remote.Set("updateCounter", 1);
        remote.Publish();
        var game = new GameHost(prefs, configure: s => s.RemoteConfig = remote);
        game.Advance(3.2f);

        var ads = AssignAdIds_Kavo.instance!;
        Assert.DoesNotContain(AnalyticsLog.For(game.Engine).Events, e => e.Name == "Self Retention");
        Assert.Contains(game.Log.Lines, l => l.Level == KavoHome.Platform.LogLevel.Warning && l.Text.Contains("\"StartDate\""));
        // The rest of creation goes on: the rate link is built and the remote settings are refreshed.
        Assert.Contains("/store/apps/details", ads.rates_us);
        Assert.Equal(1, prefs.GetInt("updateCounter", 0));
        // The unreadable text stays as it was; it is not replaced by the current day.
        Assert.Equal(stored, prefs.GetString("StartDate", ""));
    }
}
