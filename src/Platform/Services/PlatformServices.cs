namespace KavoHome.Platform.Services;

/// <summary>Where the desktop services keep their files, and how they behave. Built by the host from its command line.</summary>
public sealed class DesktopServiceOptions
{
    /// <summary>The persistent data folder: XDG data home / KavoHome unless given (--data-dir).</summary>
    public string DataFolder { get; init; } = DefaultDataFolder();
    /// <summary>The temporary cache folder: XDG cache home / KavoHome unless given.</summary>
    public string CacheFolder { get; init; } = DefaultCacheFolder();
    /// <summary>Forces the network to report unreachable (--offline); the "offline" setting does the same.</summary>
    public bool Offline { get; init; }
    /// <summary>The settings file; null means "settings.json" in the data folder. It need not exist.</summary>
    public string? SettingsFile { get; init; }
    public Log Log { get; init; } = new();
    /// <summary>Replaces xdg-open / notify-send (tests pass a <see cref="RecordingLauncher"/>).</summary>
    public IDesktopLauncher? Launcher { get; init; }
    public TimeProvider Clock { get; init; } = TimeProvider.System;
    /// <summary>Where shared pictures go (the user's Pictures folder); null keeps them in the data folder's "Shared".</summary>
    public string? PicturesFolder { get; init; } = FolderShareSheet.UserPicturesFolder();
    /// <summary>Told (on the opening thread) when opening the store waits for another program; gets a note for the launch screen.</summary>
    public Action<string>? StoreWaiting { get; init; }
    /// <summary>Whether to start one remote-configuration fetch at once.</summary>
    public bool FetchRemoteConfigAtStart { get; init; } = true;

    public static string DefaultDataFolder() => Path.Combine(XdgHome("XDG_DATA_HOME", ".local/share"), "KavoHome");
    public static string DefaultCacheFolder() => Path.Combine(XdgHome("XDG_CACHE_HOME", ".cache"), "KavoHome");

    /// <summary>Reads --data-dir DIR and --offline; every other argument is left to the host.</summary>
    public static DesktopServiceOptions FromCommandLine(IReadOnlyList<string> args, Log log)
    {
        string? data = null;
        bool offline = false;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--offline") offline = true;
            else if (args[i] == "--data-dir" && i + 1 < args.Count) data = args[++i];
            else if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal)) data = args[i]["--data-dir=".Length..];
        }
        return new DesktopServiceOptions
        {
            DataFolder = data ?? DefaultDataFolder(),
            // A data folder given for a run (tests, automation) keeps its cache beside it, not in the user's cache.
            CacheFolder = data != null ? Path.Combine(data, "cache") : DefaultCacheFolder(),
            // Likewise its shared pictures, unless the environment names a Pictures folder.
            PicturesFolder = data != null && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"))
                ? Path.Combine(data, "Pictures") : FolderShareSheet.UserPicturesFolder(),
            Offline = offline,
            Log = log,
        };
    }

    private static string XdgHome(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, fallback);
    }
}

/// <summary>
/// Every platform service a component can reach, as <c>engine.Services</c>. <see cref="Pump"/> runs once a frame
/// (the engine does it before the components' updates), applying finished downloads, pings, fetches and due
/// reminders, so their results appear only between frames.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    private readonly List<IDisposable> _owned = new();
    private IToastSink _toast;

    public PlatformServices(Log log, ISettings settings, IPreferenceStore prefs, IFileSystem files, IHttpClient http, IImageCodec images,
                            INetwork network, IDeviceInfo device, IToastSink toast, IDesktopLauncher launcher, TimeProvider? clock = null)
    {
        Log = log;
        Settings = settings;
        Prefs = prefs;
        Files = files;
        Http = http;
        Images = images;
        Network = network;
        Device = device;
        _toast = toast;
        ToastRelay = new ToastRelay(() => _toast);
        Launcher = launcher;
        Clock = clock ?? TimeProvider.System;
        Links = new UrlOpener(launcher, log, ToastRelay);
        Share = new FolderShareSheet(files, ToastRelay, launcher, log);
        Reminders = new FileReminders(files, ToastRelay, launcher, log, Clock);
        RemoteConfig = new RemoteConfig(settings.Get(KnownSettings.RemoteConfigSource), http, files, log);
        var adSimulation = AdSimulationSettings.Read(settings, log);
        AdMob = new SimulatedAdMob(adSimulation, AdScreen, () => Network.IsReachable, log);
        Max = new SimulatedMax(adSimulation, AdScreen, () => Network.IsReachable, log);
    }

    public Log Log { get; }
    public ISettings Settings { get; set; }
    public IPreferenceStore Prefs { get; set; }
    public IRemoteConfig RemoteConfig { get; set; }
    public IHttpClient Http { get; set; }
    public IFileSystem Files { get; set; }
    public IImageCodec Images { get; set; }
    public IDeviceInfo Device { get; set; }
    public INetwork Network { get; set; }
    public IShareSheet Share { get; set; }
    public IReminders Reminders { get; set; }
    public IUrlOpener Links { get; set; }
    public IDesktopLauncher Launcher { get; }
    /// <summary>Wall-clock time for everything that dates things (reminders, the first-start date); tests pass their own.</summary>
    public TimeProvider Clock { get; }
    /// <summary>The two ad networks (simulated: there is no AdMob or MAX for the desktop) and what they show.</summary>
    public IAdMobSdk AdMob { get; set; }
    public IMaxSdk Max { get; set; }
    public TestAdScreen AdScreen { get; } = new();
    /// <summary>The drawn screen's pixels: the window answers with its next frame, a headless run with a drawn test picture.</summary>
    public IScreenCapture ScreenCapture { get; set; } = new TestPatternScreenCapture();

    /// <summary>Times the simulated ad networks by <paramref name="clock"/> (seconds), as a headless engine does with its own.</summary>
    public void UseAdClock(Func<double> clock)
    {
        if (AdMob is SimulatedAdNetwork a) a.Clock = clock;
        if (Max is SimulatedAdNetwork m) m.Clock = clock;
    }

    /// <summary>Where toasts go. The host sets the UI's toast layer here; services that show toasts follow the change.</summary>
    public IToastSink Toast
    {
        get => _toast;
        set => _toast = value ?? throw new ArgumentNullException(nameof(value), "Toast needs a sink; use LogToastSink to send toasts to the log.");
    }

    /// <summary>A sink that always forwards to the current <see cref="Toast"/>; give this to services built later.</summary>
    internal IToastSink ToastRelay { get; }

    /// <summary>The store page link of <paramref name="packageId"/> (the app's own id when null).</summary>
    public string StorePageLink(string? packageId = null) =>
        StoreLink.Build(Settings, packageId ?? Settings.Get(KnownSettings.PackageId));

    /// <summary>Applies finished background work. Main thread, once a frame; allocates nothing when idle.</summary>
    public void Pump()
    {
        // Order matters: a remote-configuration fetch reads its download in the same pump that finished it.
        PumpOne(Http);
        PumpOne(Network);
        PumpOne(RemoteConfig);
        PumpOne(Reminders);
        PumpOne(Prefs);
        PumpOne(AdMob);
        PumpOne(Max);
        PumpOne(ScreenCapture);
    }

    private static void PumpOne(object service)
    {
        if (service is IFrameService f) f.Pump();
    }

    /// <summary>
    /// Services that touch nothing outside the process: prefs, files and settings in memory, canned HTTP (every URL
    /// fails as unreachable until a test gives it an answer), a reachable stub network, fixed device facts, toasts
    /// to the log, and links, shares and notifications recorded instead of opened. What a plain engine gets.
    /// </summary>
    public static PlatformServices CreateInMemory(Log log, TimeProvider? clock = null)
    {
        var codec = new SkiaImageCodec();
        var settings = JsonSettings.Empty(log);
        return new PlatformServices(log, settings, new MemoryPreferenceStore(), new MemoryFileSystem(), new StubHttpClient(codec), codec,
                                    new StubNetwork(), new FixedDeviceInfo(), new LogToastSink(log), new RecordingLauncher(), clock);
    }

    /// <summary>The real services of the desktop game.</summary>
    public static PlatformServices CreateDesktop(DesktopServiceOptions options)
    {
        var log = options.Log;
        var files = new DesktopFileSystem(options.DataFolder, options.CacheFolder, log);
        var settings = JsonSettings.Load(options.SettingsFile ?? Path.Combine(files.PersistentDataPath, "settings.json"), log);
        bool offline = options.Offline || settings.Get(KnownSettings.Offline);
        var codec = new SkiaImageCodec();
        var httpOptions = new HttpClientOptions
        {
            // Both within their ranges, which the settings keep.
            Timeout = TimeSpan.FromSeconds(settings.Get(KnownSettings.HttpTimeoutSeconds)),
            MaxBytes = settings.Get(KnownSettings.HttpMaxBytes),
            IsOffline = () => offline,
        };
        var http = new DesktopHttpClient(httpOptions, codec);
        var prefs = SqlitePreferenceStore.Open(Path.Combine(files.PersistentDataPath, SqlitePreferenceStore.FileName), log,
            new PreferenceStoreOptions { Waiting = options.StoreWaiting });
        var network = new DesktopNetwork(offline, settings.Get(KnownSettings.PingTimeoutMs));
        var launcher = options.Launcher ?? new DesktopLauncher(log, settings.Get(KnownSettings.UseDesktopOpener));
        var services = new PlatformServices(log, settings, prefs, files, http, codec, network, new DesktopDeviceInfo(settings),
                                            new LogToastSink(log), launcher, options.Clock);
        services.Share = new FolderShareSheet(files, services.ToastRelay, launcher, log, picturesFolder: options.PicturesFolder);
        services._owned.Add(http);
        services._owned.Add(prefs);
        if (offline) log.Info("Network: running offline");
        if (options.FetchRemoteConfigAtStart) services.RemoteConfig.Fetch();
        return services;
    }

    public void Dispose()
    {
        foreach (var d in _owned) d.Dispose();
        _owned.Clear();
    }
}
