using System.Collections;
using KavoHome.Platform.Services;

namespace KavoHome.Platform.Tests.Services;

public sealed class EngineServicesTests
{
    private sealed class Downloader : Component
    {
        public string? Got;
        /// <summary>
        /// Starts at -1, which no real frame count equals, so a sequence that never resumed cannot
        /// pass for one that did.
        /// </summary>
        public long ResumedAtFrame = -1;

        protected internal override void Start() => StartSequence(Download());

        private IEnumerator Download()
        {
            var request = Engine.Services.Http.GetText("https://promo.test/apps.json");
            // Yielding the request itself suspends the sequence until the request is done, so the
            // lines after it can read the result directly.
            yield return request;
            Got = request.Succeeded ? request.Text : "error: " + request.Error;
            ResumedAtFrame = Engine.Time.FrameCount;
            // Adds to the stored count instead of setting it, so the value 1 checked in the test
            // also shows that this part ran once.
            Engine.Services.Prefs.SetInt("downloads", Engine.Services.Prefs.GetInt("downloads") + 1);
        }
    }

    [Fact]
    public void A_plain_engine_has_in_memory_services_and_sequences_wait_on_downloads()
    {
        var host = new HeadlessHost(Array.Empty<SceneDefinition>());
        var engine = host.Engine;
        var http = Assert.IsType<StubHttpClient>(engine.Services.Http);
        // The answer is registered before the first step, because that step already sends the
        // request.
        http.Respond("https://promo.test/apps.json", """{"Version":1}""");
        var d = engine.CreateObject("promo").AddComponent<Downloader>();

        host.Step();  // Start runs, the request is sent
        Assert.Null(d.Got);
        host.Step();  // applied before this frame's updates: the sequence resumes in the same frame
        Assert.Equal("""{"Version":1}""", d.Got);
        Assert.Equal(engine.Time.FrameCount, d.ResumedAtFrame);
        Assert.Equal(1, engine.Services.Prefs.GetInt("downloads"));
        Assert.Equal(new[] { "https://promo.test/apps.json" }, http.Requests);
    }

    [Fact]
    public void Desktop_services_use_the_data_folder_settings_file_and_offline_flag()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // The settings name rc.json without a folder; it is found beside settings.json in the data
        // folder.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "remoteConfigSource": "rc.json", "pingTimeoutMs": 500 }""");
        File.WriteAllText(Path.Combine(data, "rc.json"), """{ "updateCounter": 12 }""");
        var log = new Log();
        var launcher = new RecordingLauncher();
        // The arguments include --seed 3, which must not disturb the reading of --data-dir and
        // --offline.
        var options = DesktopServiceOptions.FromCommandLine(new[] { "--seed", "3", "--data-dir", data, "--offline" }, log);
        Assert.True(options.Offline);
        Assert.Equal(data, options.DataFolder);

        // The options are built again to put in a recording launcher, so opening a link is noted
        // and no browser starts. The block ends before the preference file is reopened, which
        // disposes these services first.
        using (var services = PlatformServices.CreateDesktop(new DesktopServiceOptions
        { DataFolder = options.DataFolder, CacheFolder = options.CacheFolder, Offline = options.Offline, Log = log, Launcher = launcher }))
        {
            var engine = new Engine(new EngineOptions { Log = log }) { Services = services };
            Assert.Equal(data, services.Files.PersistentDataPath);
            Assert.True(Directory.Exists(Path.Combine(data, "cache")));
            Assert.False(services.Network.IsReachable);
            // Both calls are made while offline and still return objects; their failure is read
            // after the frame has run.
            var request = services.Http.GetText("https://example.com/");
            var ping = services.Network.Ping("127.0.0.1");

            Assert.Equal(0, services.RemoteConfig.GetInt("updateCounter"));
            engine.RunFrame(1f / 60); // the start-up fetch of the file lands in the first frame
            Assert.Equal(12, services.RemoteConfig.GetInt("updateCounter"));
            Assert.True(request.IsNetworkError);
            // A failed ping reports the configured timeout, 500, as its time.
            Assert.Equal((true, false, 500), (ping.IsDone, ping.Succeeded, ping.Time));

            // The same key is written as text and then as an integer; the later write must win,
            // also after reopening.
            services.Prefs.SetString("PrivacyPolicy", "text, not an int");
            services.Prefs.SetInt("PrivacyPolicy", 1);
            // A delay of zero makes the reminder due at once, but it is shown only when the next
            // frame runs.
            services.Reminders.Schedule("Kavo Home", "Hello", TimeSpan.Zero);
            var toasts = new RecordingToastSink();
            services.Toast = toasts; // the host wires the UI in later; reminders follow
            engine.RunFrame(1f / 60);
            Assert.Equal(new[] { "Kavo Home: Hello" }, toasts.Shown);
            Assert.True(services.Links.Open(services.StorePageLink()));
            Assert.Equal("https://play.google.com/store/apps/details?id=com.kavohome.game", launcher.Opened.Single());
        }
        using var again = SqlitePreferenceStore.Open(Path.Combine(data, SqlitePreferenceStore.FileName), log);
        Assert.Equal(1, again.GetInt("PrivacyPolicy"));
    }
}
