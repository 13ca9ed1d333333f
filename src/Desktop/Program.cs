using System.Runtime.InteropServices;
using KavoHome.Desktop.Art;
using KavoHome.Desktop.Audio;
using KavoHome.Desktop.Demo;
using KavoHome.Desktop.Host;
using KavoHome.Desktop.Input;
using KavoHome.Desktop.Install;
using KavoHome.Desktop.Options;
using KavoHome.Desktop.Text;
using KavoHome.Game;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Desktop;

public static class Program
{
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2, ExitAlreadyRunning = 3;
    /// <summary>How long the "already running" window stays when nobody closes it.</summary>
    private const double NoticeSeconds = 5;

    [DllImport("libc", EntryPoint = "umask")]
    private static extern uint SetUmask(uint mask);

    public static int Main(string[] args)
    {
        // A child's data is the user's alone: whatever this process creates (log, store, screenshots) is 600/700.
        if (!OperatingSystem.IsWindows()) SetUmask(0b000_111_111);
        var sinceStart = new StartupClock();
        var parsed = OptionsParser.Parse(args);
        if (parsed.HelpRequested) { Console.WriteLine(DesktopOptions.Usage); return ExitOk; }
        if (parsed.VersionRequested) { Console.WriteLine($"Kavo Home {AppVersion.Text}"); return ExitOk; }
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"KavoHome: {parsed.Error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }
        var options = parsed.Options!;
        sinceStart.Mark("runtime");
        // Before the log file: installing touches no data folder.
        if (options.WriteIconsDir != null) return WriteIcons(options);
        if (options.SoundSheetDir != null) return WriteSoundSheet(options);
        if (options.Demo == "bare")
        {
            using var bare = new BareWindow(options, sinceStart);
            bare.Run();
            return ExitOk;
        }

        InputScript? script = null;
        if (options.InputScriptPath != null)
        {
            try { script = InputScript.Load(options.InputScriptPath); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"KavoHome: bad --input script: {e.Message}");
                return ExitUsage;
            }
        }

        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        // The game, unlike a demo or the contact sheet, owns the data folder: take it before the log file or the store.
        InstanceLock? instance = null;
        string? lockProblem = null;
        if (options.Demo == null && options.ContactSheetPath == null
            && InstanceLock.TryAcquire(options.DataDir, out instance, out lockProblem) == InstanceLock.Result.HeldByAnother)
            return AlreadyRunning(options, log, script, sinceStart);
        if (options.ContactSheetPath == null)
        {
            // Before the runtime may load the game's code ahead (see RecordStartupCode).
            NoteWhereGameCodeLoads(sinceStart);
            RecordStartupCode(options);
        }
        FileLogSink? fileLog = null;
        try
        {
            Directory.CreateDirectory(options.DataDir);
            fileLog = new FileLogSink(Path.Combine(options.DataDir, "kavohome.log"));
            log.AddSink(fileLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"data folder {options.DataDir} cannot be written ({e.Message}); logging to the console only");
        }
        // Without a log file the line above already says the folder cannot be written.
        if (lockProblem != null && fileLog != null) log.Warning($"data folder {options.DataDir}: no lock against a second copy of the game ({lockProblem})");

        try
        {
            var sprites = new SpriteCache(Path.Combine(options.AssetsDir, "sprites"), options.CacheDir, log);
            if (options.ContactSheetPath == null) _ = sprites.ReadAhead(Render.PreparedRaster.Of);
            if (options.ContactSheetPath != null)
            {
                ContactSheet.Write(sprites, Path.Combine(options.AssetsDir, "fonts", Fonts.Bundled[0]), options.ContactSheetPath, log);
                return ExitOk;
            }
            return RunWindow(options, log, sprites, script, sinceStart);
        }
        catch (Exception e)
        {
            log.Error($"KavoHome stopped: {e}");
            return ExitFailed;
        }
        finally
        {
            fileLog?.Dispose();
            instance?.Dispose();
        }
    }

    /// <summary>
    /// The runtime notes which methods this start compiles, in the cache folder, and at the next start compiles them
    /// ahead on a worker of its own: the window's thread then finds most of its start-up code ready (its first frame,
    /// the first update and draw). Only a copy that owns its data folder does, so two starts never write one list;
    /// a missing or stale list only costs its read.
    /// </summary>
    private static void RecordStartupCode(DesktopOptions options)
    {
        try
        {
            Directory.CreateDirectory(options.CacheDir);
            System.Runtime.ProfileOptimization.SetProfileRoot(options.CacheDir);
            System.Runtime.ProfileOptimization.StartProfile(options.Demo == null ? "startup.jitprofile" : $"startup-{options.Demo}.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* no cache folder: compiled as needed */ }
    }

    /// <summary>
    /// Another copy has the data folder: say so on the console and in a small window, and end without touching the
    /// folder (no log file, no store).
    /// </summary>
    private static int AlreadyRunning(DesktopOptions options, Log log, InputScript? script, StartupClock sinceStart)
    {
        log.Error($"Kavo Home is already running with the data folder {options.DataDir}; this copy ends without touching it");
        try
        {
            options.ExitAfter ??= NoticeSeconds;
            var sprites = new SpriteCache(Path.Combine(options.AssetsDir, "sprites"), options.CacheDir, log);
            using var audio = new AudioOutput(log, mute: true);
            var engine = new Engine(new EngineOptions
            {
                Seed = options.Seed, Log = log,
                Scenes = new[] { DemoScene.Notice("Kavo Home is already open", "Find its window to go on playing") },
            });
            engine.Audio.Backend = audio;
            using var window = new GameWindow(options, log, Task.FromResult(engine), sprites, audio, script, sinceStart);
            window.Run();
        }
        catch (Exception e)
        {
            // The console line above is the message that matters; a machine without a display ends here.
            log.Warning($"the message window could not be shown: {e.Message}");
        }
        return ExitAlreadyRunning;
    }

    private static int WriteSoundSheet(DesktopOptions options)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        try
        {
            SoundSheet.Write(Path.Combine(options.AssetsDir, "sounds"), options.SoundSheetDir!, log);
            return ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"KavoHome: the sounds could not be written to {options.SoundSheetDir}: {e.Message}");
            return ExitFailed;
        }
    }

    private static int WriteIcons(DesktopOptions options)
    {
        try
        {
            foreach (var file in AppIcon.WriteTheme(options.AssetsDir, options.WriteIconsDir!)) Console.WriteLine(file);
            return ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"KavoHome: the icons could not be written to {options.WriteIconsDir}: {e.Message}");
            return ExitFailed;
        }
    }

    private static int RunWindow(DesktopOptions options, Log log, SpriteCache sprites, InputScript? script, StartupClock sinceStart)
    {
        NativeHeap.KeepLargeBlocksReturnable();
        using var audio = new AudioOutput(log, options.Mute);
        PlatformServices? services = null;
        Task opening = Task.CompletedTask;
        Task<Engine>? game = null;
        bool ran = false;
        string? launchNote = null;
        try
        {
            // The window opens first and shows its launch screen. The game is made meanwhile on workers: the
            // services (the store with the consent and progress: the longest step) beside the engine with its sounds
            // and asset sizes, then the first scene. The window waits for it after that first frame, before anything
            // runs, and a failure here ends the start as before.
            if (options.Demo == null) opening = Task.Run(() => { services = OpenServices(options, log, note => Volatile.Write(ref launchNote, note)); sinceStart.Mark("services"); });
            var making = Task.Run(() => MakeEngine(options, log, sprites, audio, sinceStart));
            game = Task.Run(async () =>
            {
                var engine = await making;
                await opening;
                if (services != null)
                {
                    engine.Services = services;
                    services.Toast = new EngineToastSink(engine.Toasts);
                    KavoGame.PrepareLaunch(engine, options.AssetsDir);
                    // The developer flags put the ad test panel in the grown-ups' corner.
                    KavoHome.Game.popups.DeveloperHooks.Enabled = options.Debug || options.AdTest;
                }
                engine.Start();
                sinceStart.Mark("game made");
                return engine;
            });

            using var window = new GameWindow(options, log, game, sprites, audio, script, sinceStart, options.Demo == null ? () => KavoGame.LaunchColor : () => Color.Black)
            {
                LaunchNote = options.Demo == null ? () => Volatile.Read(ref launchNote) : null,
            };
            // A session logout or Ctrl+C closes the window the same way as its close button, so the run ends cleanly.
            using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; window.RequestClose(); });
            using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; window.RequestClose(); });
            window.Run();
            ran = true;
            window.LogSummary();
        }
        finally
        {
            // The window may have closed before it took the game on: let the store finish opening, and the first
            // scene reading it, before the store is closed; a failure the window never saw is logged here.
            try { Task.WaitAll(game == null ? new[] { opening } : new[] { opening, game }); }
            catch (AggregateException e) { if (ran) log.Error($"KavoHome stopped while starting: {e.Flatten().InnerException}"); }
            if (options.Demo == null && game is { IsCompletedSuccessfully: true }) EndLaunch(game.Result);
            // Closes the preference store, so every write is on disk before the process ends.
            services?.Dispose();
        }
        log.Info("Kavo Home closed");
        return ExitOk;
    }

    /// <summary>
    /// The game's code takes its start values when it loads (~30 ms: every class is set up), so it should load on a
    /// worker, not on the window's thread before the window opens. The first frame's steps line says which it was.
    /// </summary>
    private static void NoteWhereGameCodeLoads(StartupClock sinceStart)
    {
        int windowThread = Environment.CurrentManagedThreadId;
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
        {
            // By name: naming a type of it here would load it.
            if (e.LoadedAssembly.GetName().Name != "KavoHome.Game") return;
            sinceStart.Mark(Environment.CurrentManagedThreadId == windowThread ? "game code (on the window's thread)" : "game code");
        };
    }

    /// <summary>
    /// Not inlined: the game's code takes its start values when it loads (~30 ms, every class set up), and that must
    /// happen on the workers, not while this method is compiled before the window opens.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void EndLaunch(Engine engine) => KavoGame.EndLaunch(engine);

    private static PlatformServices OpenServices(DesktopOptions options, Log log, Action<string> storeWaiting) => PlatformServices.CreateDesktop(new DesktopServiceOptions
    {
        StoreWaiting = storeWaiting,
        DataFolder = options.DataDir,
        CacheFolder = options.CacheDir,
        Offline = options.Offline,
        SettingsFile = options.SettingsPath,
        Log = log,
    });

    /// <summary>The engine with its scenes, sounds and asset sizes, laid out for the size the window opens at.</summary>
    private static Engine MakeEngine(DesktopOptions options, Log log, SpriteCache sprites, AudioOutput audio, StartupClock sinceStart)
    {
        log.Info($"Kavo Home {AppVersion.Text} starting: data {options.DataDir}, cache {options.CacheDir}, seed {options.Seed}{(options.Offline ? ", offline" : "")}{(options.Mute ? ", muted" : "")}{(options.Demo != null ? ", demo " + options.Demo : "")}");
        // Made once the window shows the first scene (it says when), not against the start-up.
        audio.LoadRecipesInBackground(Path.Combine(options.AssetsDir, "sounds"), waitForStart: true);
        var scenes = options.Demo == null
            ? KavoGame.Scenes()
            : new[] { DemoScene.Definition(options.Demo, sprites.Names, _ => audio.Play("click")) };
        var engine = new Engine(new EngineOptions { Seed = options.Seed, Scenes = scenes, Log = log });
        // The window keeps the size current from its first update on.
        var view = ViewportFit.Fit(options.Width, options.Height);
        engine.Screen.SetSize(view.Width, view.Height);
        engine.Audio.Backend = audio;
        RegisterAssets(engine, options, sprites, audio, log);
        sinceStart.Mark("engine");
        return engine;
    }

    /// <summary>
    /// Sprite sizes from the SVG files and the synthesised sounds with their real lengths, before any scene is built.
    /// A file whose size cannot be read still gets a handle, so its images show the magenta placeholder, not nothing.
    /// </summary>
    private static void RegisterAssets(Engine engine, DesktopOptions options, SpriteCache sprites, AudioOutput audio, Log log)
    {
        int count = engine.Assets.RegisterSvgFolder(Path.Combine(options.AssetsDir, "sprites"));
        foreach (var name in sprites.Names())
            if (!engine.Assets.HasSprite(name)) engine.Assets.RegisterSprite(name, PlaceholderSize, PlaceholderSize);
        int clips = audio.RegisterClips(engine.Assets);
        log.Info($"assets: {count} sprites, {clips} sounds");
    }

    private const int PlaceholderSize = 256;
}
