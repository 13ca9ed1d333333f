/*
 * Drives the reporting layer on a headless engine and checks what ends up in the analytics files,
 * the engine log, the in-memory design events and the scheduled reminders. Most tests begin with
 * `Launch`, which binds `EventReporting` to a new engine before starting it, then report through
 * the static calls or through scene components. `Lines` flushes the log and parses one of its
 * files, and `Fields` flattens a line to text for comparison. `FullDisk` and `SwitchableNetwork`
 * are services whose failures a test can switch on and off while the engine runs.
 */
using System.Text.Json;
using KavoHome.Game.analytics;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Analytics;

public sealed class ReportingTests
{
    /// <summary>An engine with in-memory services, GameAnalytics started, bound for reporting.</summary>
    private static (HeadlessHost Host, MemoryLogSink Log) Launch(Action<Engine>? build = null, bool startGameAnalytics = true, MemoryPreferenceStore? prefs = null)
    {
        // The engine is held back with `start: false` so that preferences, the reporting binding
        // and GameAnalytics are in place before `Engine.Start()`. Components that report or read
        // preferences as they start would otherwise meet the defaults. The single step afterwards
        // gives the scene its first frame.
        var host = new HeadlessHost(new[] { new SceneDefinition("MainMenu", e => build?.Invoke(e)) }, start: false);
        if (prefs != null) host.Engine.Services.Prefs = prefs;
        EventReporting.Bind(host.Engine);
        if (startGameAnalytics) GameAnalytics.Initialize();
        host.Engine.Start();
        host.Step();
        return (host, host.LogSink);
    }

    /// <summary>
    /// Flushing comes first because lines are written apart from the reports, and reading early
    /// could miss some. A file that does not exist reads as null and gives an empty list, which
    /// lets tests assert that a service received nothing. `Clone` detaches each element from the
    /// document it was parsed from.
    /// </summary>
    private static List<JsonElement> Lines(Engine e, string file)
    {
        Assert.True(AnalyticsLog.For(e).Flush());
        var text = e.Services.Files.ReadAllText(Path.Combine(e.Services.Files.PersistentDataPath, file)) ?? "";
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>The fields of a line apart from its time stamp, in order, as name=value.</summary>
    private static string Fields(JsonElement line) => string.Join(" ", line.EnumerateObject().Where(p => p.Name != "time").Select(p =>
        p.Value.ValueKind == JsonValueKind.Object ? p.Name + "={" + string.Join(" ", p.Value.EnumerateObject().Select(q => q.Name + "=" + q.Value)) + "}" : p.Name + "=" + p.Value));

    /// <summary>
    /// Each row holds the name `Report` acts on, the file expected to receive the event, and the
    /// line as `Fields` prints it. A JSON true prints as `True`. A JSON null would print as empty
    /// text, so `sdk_name=null` stands for the four-letter string "null", which `Report` passes
    /// when a row names no network.
    /// </summary>
    public static TheoryData<string, string, string> Catalogue() => new()
    {
        { "Request Interstitial", AnalyticsLog.GameAnalyticsFileName, "category=ads action=Request ad_type=Interstitial sdk_name=null placement=null under_age=True" },
        { "Request RewardedVideo", AnalyticsLog.GameAnalyticsFileName, "category=ads action=Request ad_type=RewardedVideo sdk_name=null placement=null under_age=True" },
        { "Loaded Banner", AnalyticsLog.GameAnalyticsFileName, "category=ads action=Loaded ad_type=Banner sdk_name=null placement=null under_age=True" },
        { "FailedShow Banner", AnalyticsLog.GameAnalyticsFileName, "category=ads action=FailedShow ad_type=Banner sdk_name=null placement=null under_age=True" },
        { "Show Banner", AnalyticsLog.GameAnalyticsFileName, "category=ads action=Show ad_type=Banner sdk_name=null placement=null under_age=True" },
        { "FailedShow Interstitial admob GA", AnalyticsLog.GameAnalyticsFileName, "category=ads action=FailedShow ad_type=Interstitial sdk_name=admob placement=GA under_age=True" },
        { "Show Interstitial admob GA", AnalyticsLog.GameAnalyticsFileName, "category=ads action=Show ad_type=Interstitial sdk_name=admob placement=GA under_age=True" },
        { "RewardReceived RewardedVideo admob GA", AnalyticsLog.GameAnalyticsFileName, "category=ads action=RewardReceived ad_type=RewardedVideo sdk_name=admob placement=GA under_age=True" },
        { "Loaded Interstitial", AnalyticsLog.GameAnalyticsFileName, "category=ads action=Loaded ad_type=Interstitial sdk_name=null placement=null under_age=True" },
        { "Show Interstitial", AnalyticsLog.GameAnalyticsFileName, "category=ads action=Show ad_type=Interstitial sdk_name=null placement=null under_age=True" },
        { "Clicked Interstitial", AnalyticsLog.GameAnalyticsFileName, "category=ads action=Clicked ad_type=Interstitial sdk_name=null placement=null under_age=True" },
        { "Show Interstitial Applovin AL", AnalyticsLog.GameAnalyticsFileName, "category=ads action=Show ad_type=Interstitial sdk_name=Applovin placement=AL under_age=True" },
        { "Loaded RewardedVideo", AnalyticsLog.GameAnalyticsFileName, "category=ads action=Loaded ad_type=RewardedVideo sdk_name=null placement=null under_age=True" },
        { "FailedShow RewardedVideo", AnalyticsLog.GameAnalyticsFileName, "category=ads action=FailedShow ad_type=RewardedVideo sdk_name=null placement=null under_age=True" },
        { "Show RewardedVideo", AnalyticsLog.GameAnalyticsFileName, "category=ads action=Show ad_type=RewardedVideo sdk_name=null placement=null under_age=True" },
        { "Clicked RewardedVideo", AnalyticsLog.GameAnalyticsFileName, "category=ads action=Clicked ad_type=RewardedVideo sdk_name=null placement=null under_age=True" },
        { "RewardReceived RewardedVideo", AnalyticsLog.GameAnalyticsFileName, "category=ads action=RewardReceived ad_type=RewardedVideo sdk_name=null placement=null under_age=True" },
        { "design panel", AnalyticsLog.GameAnalyticsFileName, "category=design event_id=UI: MainMenu: RateUs: Opens under_age=True" },
        { "design button", AnalyticsLog.GameAnalyticsFileName, "category=design event_id=UI: MainMenu: RateUs: Rate_ButtonClick under_age=True" },
        { "admob impression", AnalyticsLog.FirebaseFileName, "event=ad_impression params={ad_platform=admob ad_source=admob ad_unit_name=ca-app-pub-1/2 ad_format=banner value=0.0125 currency=EUR} under_age=True" },
        { "max impression", AnalyticsLog.FirebaseFileName, "event=ad_impression params={ad_platform=AppLovin ad_source=Mintegral ad_unit_name=unit-7 ad_format=INTER value=0.004 currency=USD} under_age=True" },
        { "Self Retention", AnalyticsLog.FileName, "event=Self Retention params={AssignAdIds=2.5} under_age=True" },
        { "RewardedAd", AnalyticsLog.FileName, "event=RewardedAd params={MainMenu=Get Coins} under_age=True" },
    };

    /// <summary>
    /// Turns a catalogue row into the call it stands for. The named rows must return from the
    /// switch, since the code after it reads the row as enum names and `Enum.Parse` would throw on
    /// a word like "design". For example "Show Interstitial Applovin AL" splits into action, ad
    /// type, network and placement, while "Loaded Banner" has two parts and gets "null" for the
    /// other two.
    /// </summary>
    private static void Report(HeadlessHost host, string row)
    {
        var e = host.Engine;
        var log = AnalyticsLog.For(e);
        switch (row)
        {
            case "design panel": EventReporting.ReportDesignEvent("UI: MainMenu: RateUs: Opens"); return;
            case "design button": EventReporting.ReportDesignEvent("UI: MainMenu: RateUs: Rate_ButtonClick"); return;
            case "admob impression":
                // The value is given in millionths: 12,500 / 1,000,000.0 = 0.0125, as the
                // catalogue expects. The divisor has to be a double, because integer division
                // would give 0.
                EventReporting.LogFirebaseEvent("ad_impression", EventParameter.Text("ad_platform", "admob"), EventParameter.Text("ad_source", "admob"),
                    EventParameter.Text("ad_unit_name", "ca-app-pub-1/2"), EventParameter.Text("ad_format", "banner"),
                    EventParameter.Number("value", 12_500 / 1_000_000.0), EventParameter.Text("currency", "EUR"));
                return;
            case "max impression":
                EventReporting.LogFirebaseEvent("ad_impression", EventParameter.Text("ad_platform", "AppLovin"), EventParameter.Text("ad_source", "Mintegral"),
                    EventParameter.Text("ad_unit_name", "unit-7"), EventParameter.Text("ad_format", "INTER"),
                    EventParameter.Number("value", 0.004), EventParameter.Text("currency", "USD"));
                return;
            case "Self Retention": log.Custom("Self Retention", "AssignAdIds", "2.5"); return;
            case "RewardedAd":
                // This row goes through the real component instead of the log. Nothing is set on
                // `SendAnalyticsDetails`, so the expected `MainMenu=Get Coins` is supplied by the
                // component, not by the test. The step comes before the click so that the
                // component has started and is listening.
                var go = e.CreateObject("RewardButton");
                go.AddComponent<Button>();
                go.AddComponent<SendAnalyticsDetails>();
                host.Step();
                go.GetComponent<Button>()!.OnClick.Invoke();
                return;
        }
        var parts = row.Split(' ');
        EventReporting.ReportAdEvent(Enum.Parse<GAAdAction>(parts[0]), Enum.Parse<GAAdType>(parts[1]),
            parts.Length > 2 ? parts[2] : "null", parts.Length > 3 ? parts[3] : "null");
    }

    /// <summary>
    /// `Assert.Single` makes a duplicated line fail as surely as a missing one. A new kind of event
    /// needs a row in `Catalogue` and, unless it is an ad event, a case in `Report`.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_event_of_the_catalogue_reaches_its_service_with_its_parameters_in_order(string row, string serviceFile, string fields)
    {
        var (host, _) = Launch();
        Report(host, row);
        var lines = Lines(host.Engine, serviceFile);
        Assert.Equal(fields, Fields(Assert.Single(lines)));
        // One service each: nothing of it reaches the other two files.
        foreach (var other in new[] { AnalyticsLog.FileName, AnalyticsLog.GameAnalyticsFileName, AnalyticsLog.FirebaseFileName }.Where(f => f != serviceFile))
            Assert.Empty(Lines(host.Engine, other));
        // Nothing that could name the child's device travels with it.
        Assert.DoesNotMatch("device|advertis|idfa|gaid|android_id", Fields(lines[0]).ToLowerInvariant());
    }

    /// <summary>
    /// The first address is well formed but has the wrong scheme, the second has no scheme at all.
    /// Two events are reported while the message is expected once, so the complaint must not be
    /// repeated per event.
    /// </summary>
    [Theory]
    [InlineData("ftp://collector.example/in")]
    [InlineData("collector.example")]
    public void A_collector_address_that_is_not_http_is_logged_and_the_events_stay_in_the_file(string address)
    {
        var (host, log) = Launch(e => e.Services.Settings = JsonSettings.FromJson($"{{ \"engineAnalyticsCollector\": \"{address}\" }}"));
        AnalyticsLog.For(host.Engine).Custom("RewardedAd", "MainMenu", "Get Coins");
        AnalyticsLog.For(host.Engine).Custom("RewardedAd", "MainMenu", "Get Coins");
        Assert.Equal(2, Lines(host.Engine, AnalyticsLog.FileName).Count);
        Assert.Equal(1, log.Count("\"engineAnalyticsCollector\" is not a usable collector address"));
    }

    [Fact]
    public void A_full_disk_is_logged_once_play_goes_on_and_the_lines_go_out_once_it_has_room()
    {
        var (host, log) = Launch();
        // The wrapper goes in after `Launch` and before the first event, so the scene starts on a
        // working disk and only the analytics meets the full one.
        var disk = new FullDisk(host.Engine.Services.Files) { Full = true };
        host.Engine.Services.Files = disk;
        var analytics = AnalyticsLog.For(host.Engine);
        analytics.Custom("Self Retention", "AssignAdIds", "1");
        // `Flush` returns false when the lines are not stored within the given time. The short
        // limit keeps the test quick, as this flush cannot succeed while the disk is full.
        Assert.False(analytics.Flush(TimeSpan.FromMilliseconds(200)));
        host.Step(3);
        Assert.Equal(1, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("analytics.jsonl: cannot be written now")));
        disk.Full = false;
        analytics.Custom("Self Retention", "AssignAdIds", "2");
        // Each pass runs a frame and then waits at most 50 ms, so frames keep coming while the log
        // tries again; the whole wait ends after 60 s. The check below then needs "1" before "2",
        // once each: the held line is neither lost, doubled nor overtaken by the newer one.
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return analytics.Flush(TimeSpan.FromMilliseconds(50)); }, 60_000));
        Assert.Equal(new[] { "1", "2" }, Lines(host.Engine, AnalyticsLog.FileName).Select(l => l.GetProperty("params").GetProperty("AssignAdIds").GetString()));
    }

    /// <summary>
    /// Passes everything to the real file system, except that writes, appends and moves return
    /// false while `Full` is set. Reads, deletes and creating folders still work, and nothing
    /// throws, so callers have to notice the failure from the return value.
    /// </summary>
    private sealed class FullDisk(IFileSystem disk) : IFileSystem
    {
        public bool Full;
        public string PersistentDataPath => disk.PersistentDataPath;
        public string TemporaryCachePath => disk.TemporaryCachePath;
        public bool FileExists(string path) => disk.FileExists(path);
        public long FileSize(string path) => disk.FileSize(path);
        public bool DirectoryExists(string path) => disk.DirectoryExists(path);
        public string? ReadAllText(string path) => disk.ReadAllText(path);
        public byte[]? ReadAllBytes(string path) => disk.ReadAllBytes(path);
        public bool WriteAllText(string path, string text) => !Full && disk.WriteAllText(path, text);
        public bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => !Full && disk.WriteAllBytes(path, bytes);
        public bool AppendAllText(string path, string text) => !Full && disk.AppendAllText(path, text);
        /// <summary>
        /// Moves are refused too, so content cannot be put in place by renaming a file while the
        /// disk counts as full.
        /// </summary>
        public bool Move(string from, string to) => !Full && disk.Move(from, to);
        public bool Delete(string path) => disk.Delete(path);
        public bool CreateDirectory(string path) => disk.CreateDirectory(path);
    }

    [Fact]
    public void Ad_events_before_GameAnalytics_starts_are_refused_with_an_error_and_design_events_skipped()
    {
        var (host, log) = Launch(startGameAnalytics: false);
        EventReporting.ReportAdEvent(GAAdAction.Show, GAAdType.Banner, "null", "null");
        EventReporting.ReportDesignEvent("UI: x: y: Opens");
        Assert.Empty(Lines(host.Engine, AnalyticsLog.GameAnalyticsFileName));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("GameAnalytics: ad event refused"));
        // The "Ads :" line is logged even though the event was refused, so finding it in the log
        // does not show that an event was stored.
        Assert.Contains(log.Lines, l => l.Text == "Ads : Show Banner null null");
    }

    /// <summary>
    /// Walks one panel through show, click, hide, show, click. The first enable reports "Opens" and
    /// hooks the button once, so the first click gives one event. Hiding reports "close". The
    /// second enable reports "Opens" again and adds another hook, so the second click gives two.
    /// The loose button is enabled once and reports once.
    /// </summary>
    [Fact]
    public void A_panel_shown_and_hidden_and_a_button_under_it_report_with_the_panel_name_and_twice_after_two_enables()
    {
        GameObject? panel = null, canvasButton = null;
        var (host, _) = Launch(e =>
        {
            var canvas = SceneKit.Canvas(e, "MenuCanvas");
            canvas.GameObject.AddComponent<GAEvents>();
            panel = SceneKit.Node(e, "RateUs", canvas.Transform);
            // The panel is made inactive before its components are added, so they are first
            // enabled by the test's own `SetActive(true)`. Otherwise an extra "Opens" and an extra
            // button hook would come from building the scene.
            panel.SetActive(false);
            panel.AddComponent<GAEvents>();
            // The object's name becomes part of the event id: "Rate" gives `Rate_ButtonClick`.
            var rate = SceneKit.Button(e, "Rate", panel.Transform, "btn_rate", 0, 0, null);
            rate.GameObject.AddComponent<GAEvents>();
            canvasButton = SceneKit.Button(e, "Loose", canvas.Transform, "btn_rate", 0, 0, null).GameObject;
            canvasButton.AddComponent<GAEvents>();
        });
        var e = host.Engine;
        panel!.SetActive(true);
        panel.transformChildButton().Click();
        panel.SetActive(false);
        panel.SetActive(true);
        panel.transformChildButton().Click();
        canvasButton!.GetComponent<Button>()!.Click();
        host.Step();

        Assert.Equal(new[]
        {
            "UI: MainMenu: Main Scene: Opens",            // the canvas itself: its name holds "Canvas"
            "UI: MainMenu: RateUs: Opens",
            "UI: MainMenu: RateUs: Rate_ButtonClick",
            "UI: MainMenu: RateUs: close",
            "UI: MainMenu: RateUs: Opens",
            "UI: MainMenu: RateUs: Rate_ButtonClick",     // enabled twice: each click twice
            "UI: MainMenu: RateUs: Rate_ButtonClick",
            "UI: MainMenu: Main Scene: Loose_ButtonClick", // the nearest GAEvents above is the canvas's
        }, AnalyticsLog.For(e).DesignEvents);
    }

    [Fact]
    public void Firebase_starts_at_once_with_a_network_its_line_written_once()
    {
        var (host, log) = Launch(e => e.CreateObject("Analytics").AddComponent<InitializeFirebase_Kavo>());
        // No frames are stepped while waiting, so the flag has to be set outside the frame loop.
        // The steps after it let the engine write its line before the count is checked.
        Assert.True(SpinWait.SpinUntil(() => FirebaseAnalytics.CollectionEnabled, 60_000));
        host.Step(3);
        Assert.Equal(1, log.Count(InitializeFirebase_Kavo.EnabledLine));
        // 130 s spans more than two of the sixty-second looks, so a check that kept running after
        // success would show up as a second line.
        host.Advance(130);
        Assert.Equal(1, log.Count(InitializeFirebase_Kavo.EnabledLine));
    }

    [Fact]
    public void Without_network_Firebase_looks_again_every_sixty_seconds_and_starts_at_the_first_look_after_it_returns()
    {
        var network = new SwitchableNetwork { Reachable = false };
        var (host, log) = Launch(e =>
        {
            e.Services.Network = network;
            e.CreateObject("Analytics").AddComponent<InitializeFirebase_Kavo>();
        });
        // The first look comes at the start and the next about 60 s later. The network returns at
        // 30 s, nothing has happened by 30 + 25 = 55 s, and the advance to 65 s passes the second
        // look.
        host.Advance(30);
        network.Reachable = true;
        host.Advance(25);
        Assert.False(FirebaseAnalytics.CollectionEnabled);  // 55 s: the network is back, but no look yet
        host.Advance(10);
        Assert.True(SpinWait.SpinUntil(() => FirebaseAnalytics.CollectionEnabled, 60_000));
        host.Step(2);
        Assert.Equal(1, log.Count(InitializeFirebase_Kavo.EnabledLine));
    }

    /// <summary>
    /// `IsReachable` reads the field on each call, so changing it in mid-run takes effect at the
    /// next look.
    /// </summary>
    private sealed class SwitchableNetwork : INetwork
    {
        public bool Reachable;
        public bool IsReachable => Reachable;
        public PingOperation Ping(string address) => throw new NotSupportedException();
    }

    [Fact]
    public void Reminders_are_scheduled_once_per_installation_from_the_first_focus_loss_across_restarts()
    {
        var prefs = new MemoryPreferenceStore();
        var data = new List<NotificationData>
        {
            new() { Title = "Kavo Home", Discription = "Breakfast!", NotificationTime = new() { Days = 1, Hours = 2, Seconds = 30 } },
            new() { Title = "Bath", Discription = "", NotificationTime = new() { Minutes = 5 } },
        };
        // Both launches build the same component with the same data and share `prefs`. Each has
        // its own engine and reminder service, so only the stored key can tell the second launch
        // that the reminders were already scheduled.
        void Build(Engine e) => e.CreateObject("Notifications").AddComponent<SendNotificationScript>().Data = data;

        var (first, _) = Launch(Build, prefs: prefs);
        var reminders = first.Engine.Services.Reminders;
        first.Focus(true);
        Assert.Empty(reminders.Pending);           // regaining focus does nothing
        // The due time is counted from the clock at the moment focus is lost, so the test reads
        // the clock on both sides and accepts the range between. The first reminder's 1 day, 2
        // hours and 30 seconds become `TimeSpan(1, 2, 0, 30)`, with no minutes.
        var before = DateTimeOffset.UtcNow;
        first.Focus(false);
        var after = DateTimeOffset.UtcNow;
        Assert.Equal(1, prefs.GetInt(SendNotificationScript.SentKey));
        Assert.Collection(reminders.Pending,
            r =>
            {
                Assert.Equal(("Kavo Home", "Breakfast!", "icon_0", "icon_1", "Opened from Minimized Notification"), (r.Title, r.Text, r.SmallIcon, r.LargeIcon, r.Data));
                Assert.InRange(r.DueUtc, before + new TimeSpan(1, 2, 0, 30), after + new TimeSpan(1, 2, 0, 30));
            },
            r => Assert.InRange(r.DueUtc, before + TimeSpan.FromMinutes(5), after + TimeSpan.FromMinutes(5)));
        first.Focus(true);
        first.Focus(false);
        // Two, not four: losing focus a second time in the same launch schedules nothing more.
        Assert.Equal(2, reminders.Pending.Count);

        var (second, _) = Launch(Build, prefs: prefs);
        second.Focus(false);
        Assert.Empty(second.Engine.Services.Reminders.Pending);
    }

    [Fact]
    public void The_game_carries_its_reminders_and_the_analytics_starts_on_an_object_that_outlives_scene_loads()
    {
        var game = new GameHost();
        game.RunUntilScene(GameScenes.Menu);
        var holder = game.Find("Analytics");
        // Without this check the count comparison at the end could pass with zero on both sides.
        // That comparison takes its number from the game's own list, so adding a reminder there
        // needs no change here.
        Assert.NotEmpty(holder.GetComponent<SendNotificationScript>()!.Data);
        Assert.NotNull(holder.GetComponent<InitializeFirebase_Kavo>());
        Assert.True(GameAnalytics.IsInitialized);
        game.Host.Focus(false);
        Assert.Equal(PersistentObjects.Reminders().Count, game.Engine.Services.Reminders.Pending.Count);
    }
}

internal static class PanelButtons
{
    /// <summary>
    /// Relies on the panel's first child carrying a `Button`, as "Rate" does here. The `!` only
    /// quiets the compiler: a first child without one gives null, and the click on it fails.
    /// </summary>
    public static Button transformChildButton(this GameObject panel) => panel.Transform.GetChild(0).GameObject.GetComponent<Button>()!;
}
