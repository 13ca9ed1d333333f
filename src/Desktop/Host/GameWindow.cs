using System.Diagnostics;
using KavoHome.Desktop.Art;
using KavoHome.Desktop.Audio;
using KavoHome.Desktop.Capture;
using KavoHome.Desktop.Input;
using KavoHome.Desktop.Options;
using KavoHome.Desktop.Render;
using KavoHome.Desktop.Text;
using KavoHome.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace KavoHome.Desktop.Host;

/// <summary>
/// The MonoGame window around one engine: 60 fixed steps a second, each an engine update, a draw and the engine's
/// end of frame. Owns the letterboxing, fullscreen toggle, focus, screenshots and the timed exit.
/// </summary>
public sealed class GameWindow : Microsoft.Xna.Framework.Game
{
    public const string Title = "Kavo Home";

    private readonly DesktopOptions _options;
    private readonly Task<Engine> _game;
    private Engine _engine = null!;
    private readonly Log _log;
    private readonly SpriteCache _sprites;
    private readonly AudioOutput _audio;
    private readonly InputScript? _script;
    private DesktopInput _input = null!;
    private readonly PressEvents _presses = new();
    private MouseButtonWatch? _buttonWatch;
    private readonly GraphicsDeviceManager _graphics;
    private readonly StartupClock _sinceStart;
    private readonly WindowFrameStats _stats;
    private readonly Task<Fonts> _fontsLoading;
    private readonly DebugOverlay _debug = new();
    private readonly KeptBackBuffer _kept = new();
    private SpriteBatch _batch = null!;
    private Fonts _fonts = null!;
    private SceneRenderer _renderer = null!;
    private TestAdPainter _adPainter = null!;
    private ColliderOverlay _colliders = null!;
    private bool _adPointerTaken, _adTestOpened;
    private readonly Platform.Services.AdCover _adCover = new();
    private System.Numerics.Vector2 _adPressAt;
    private double _pausedSeconds;
    private WheelScroller _wheel = null!;
    private Scene? _shownScene;
    private double _shownAt;
    private bool _memoryLogged = true;
    private (int X, int Y, int Width, int Height) _view;
    private bool _frameOpen, _exitRequested, _resizing, _releaseRequested;
    private bool _firstFrameLogged, _firstSceneMarked;
    private int _windowedWidth, _windowedHeight;
    private Point _windowedPosition;
    private bool _fullscreen;

    private readonly Func<Platform.Color>? _launch;
    private bool _ready, _launchShown;
    /// <summary>A line the launch screen shows while the game is still being made (the store waiting for a lock), or null.</summary>
    public Func<string?>? LaunchNote { get; init; }

    /// <param name="game">The engine, made (with its services and first scene) beside the window's own start.</param>
    /// <param name="launch">
    /// The colour of the launch screen: the window's first frame, shown the moment the window is open (one clear: no
    /// shader, picture or font), like the first scene's backdrop so that scene comes up over it. The window waits for
    /// the game after that frame; without a launch colour it waits before its first frame. It is asked for only when
    /// that frame is drawn, so that code it comes from can be loaded by the workers rather than before the window.
    /// </param>
    public GameWindow(DesktopOptions options, Log log, Task<Engine> game, SpriteCache sprites, AudioOutput audio, InputScript? script, StartupClock sinceStart, Func<Platform.Color>? launch = null)
    {
        _game = game;
        _launch = launch;
        _options = options;
        _log = log;
        _sprites = sprites;
        _audio = audio;
        _script = script;
        _sinceStart = sinceStart;
        _stats = new WindowFrameStats(log);
        // The fonts need no window: they are read and checked on a worker while the window opens.
        _fontsLoading = Task.Run(() => Fonts.Load(Path.Combine(options.AssetsDir, "fonts"), log));

        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            // Nothing is depth-tested. A depth buffer would be cleared every frame too, and it keeps Mesa's software
            // renderer off its fast paths (dropping work hidden under opaque tiles, its 8-bit rectangle drawing).
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        // Until the game is taken on, frames come as soon as the last is done: a fixed step would sleep out the rest of
        // each 60th of a second before the launch screen, after it and between the start's steps.
        IsFixedTimeStep = false;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        IsMouseVisible = true;
    }

    /// <summary>The last frame drawn, when <see cref="RequestCapture"/> asked for it.</summary>
    public RgbImage? LastCapture { get; private set; }
    public DesktopInput DesktopInput => _input;
    private bool _captureRequested;

    private volatile bool _closeRequested;

    /// <summary>Asks the window to close at the next frame, as the close button does; safe from any thread.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Captures the next frame drawn into <see cref="LastCapture"/>.</summary>
    public void RequestCapture() => _captureRequested = true;

    protected override void Initialize()
    {
        Window.Title = Title;
        if (!WindowIcon.TrySet(Window.Handle)) _log.Info("window: the icon could not be set");
        SetMinimumSize();
        // Each edge as it happens, so a press and release inside one frame is not lost to the once-a-frame poll.
        _buttonWatch = MouseButtonWatch.TryStart(_presses);
        if (_buttonWatch == null) _log.Info("window: mouse presses are polled once a frame (the window library lacks the event watch)");
        Window.KeyDown += (_, e) => _presses.Add(new PressEdge(true, 0, 0, e.Key));
        Window.KeyUp += (_, e) => _presses.Add(new PressEdge(false, 0, 0, e.Key));
        Window.AllowUserResizing = true;
        Exiting += (_, _) => { SavePlacement(); ReportMissingScreenshot(); };
        Window.ClientSizeChanged += OnClientSizeChanged;
        Activated += (_, _) => { if (_ready) _engine.SetFocus(true); };
        Deactivated += (_, _) => { if (_ready) _engine.SetFocus(false); };
        _windowedWidth = _options.Width;
        _windowedHeight = _options.Height;
        base.Initialize();
        UpdateViewport();
    }

    protected override void LoadContent()
    {
        _sinceStart.Mark("window");
        if (_launch == null) MakeContent();
    }

    /// <summary>
    /// Makes what drawing needs, then waits for the game (its failure ends the run) and takes it on: the drawing
    /// side is made while the game is still being made.
    /// </summary>
    private void MakeContent()
    {
        MakeDrawing();
        var engine = _game.GetAwaiter().GetResult();
        _engine = engine;
        // Made on a worker: from here on the window's thread is in this launch, between frames too.
        engine.MakeCurrent();
        _input = new DesktopInput(engine, _script, _presses);
        _wheel = new WheelScroller(engine);
        _input.WheelScrolled = OnWheel;
        _input.PointerOverlay = AdPointer;
        _input.BackKeyOverlay = AdBackKey;
        engine.Scenes.UnusedAssetsReleaseRequested += () => _releaseRequested = true;
        engine.Services.ScreenCapture = new NextFrameCapture(this);
        // The simulated ads keep the window's clock, as the scripts and --exit-after do: on a machine too busy to
        // keep up, a load's latency and a card's countdown pass with the frames shown, not with the wall.
        engine.Services.UseAdClock(() => HostTime);
        _ready = true;
        IsFixedTimeStep = true;
        RestorePlacement();
        UpdateViewport();
        if (!IsActive) engine.SetFocus(false);
    }

    private void SetMinimumSize()
    {
        // A smaller size asked for on the command line stands (tests, small screens).
        int w = Math.Min(WindowPlacement.MinWidth, _options.Width), h = Math.Min(WindowPlacement.MinHeight, _options.Height);
        try { Sdl.SetWindowMinimumSize(Window.Handle, w, h); }
        catch (EntryPointNotFoundException) { _log.Info("window: no minimum size (the window library lacks the call)"); }
    }

    /// <summary>
    /// The size, position and fullscreen choice of the last run, once the store is open (the launch screen is one
    /// colour, so the change does not show). A size on the command line wins.
    /// </summary>
    private void RestorePlacement()
    {
        if (_options.SizeGiven || _options.Demo != null || WindowPlacement.Parse(_engine.Services.Prefs.GetString(WindowPlacement.Key)) is not { } stored) return;
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var p = stored.FitTo(mode.Width, mode.Height);
        _resizing = true;
        try
        {
            _windowedWidth = p.Width;
            _windowedHeight = p.Height;
            // The same size as the window opened at (the usual case) needs no new back buffer.
            if (p.Width != GraphicsDevice.PresentationParameters.BackBufferWidth || p.Height != GraphicsDevice.PresentationParameters.BackBufferHeight)
            {
                _graphics.PreferredBackBufferWidth = p.Width;
                _graphics.PreferredBackBufferHeight = p.Height;
                _graphics.ApplyChanges();
            }
            Window.Position = new Point(p.X, p.Y);
        }
        finally { _resizing = false; }
        _log.Info($"window: as last time, {p.Width}x{p.Height} at {p.X},{p.Y}{(p.Fullscreen ? ", fullscreen" : "")}");
        if (p.Fullscreen) ToggleFullscreen();
    }

    /// <summary>At the end of a run and at each fullscreen change: the windowed size and place, and the choice.</summary>
    private void SavePlacement()
    {
        if (!_ready || _options.Demo != null) return;
        var at = _fullscreen ? _windowedPosition : Window.Position;
        var placement = new WindowPlacement(_windowedWidth, _windowedHeight, at.X, at.Y, _fullscreen);
        try { _engine.Services.Prefs.SetString(WindowPlacement.Key, placement.Format()); }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Data.Common.DbException) { _log.Warning($"window: its place could not be kept ({e.Message})"); }
    }

    /// <summary>The window's own clock: the engine's real time plus the time it stood still behind full-screen ads.</summary>
    private double HostTime => _engine.Time.UnscaledTime + _pausedSeconds;

    /// <summary>The back key on a full-screen ad closes it once it may be closed, as on a phone; the game never gets it.</summary>
    private bool AdBackKey(bool down)
    {
        if (_engine.Services.AdScreen.FullScreen is not { } ad) return false;
        if (!down && ad.CanClose) ad.Close();
        return true;
    }

    /// <summary>
    /// A full-screen test ad takes every tap: a tap on its close button closes it, one elsewhere is a click on the
    /// ad. A press on a banner is the banner's, up to its release.
    /// </summary>
    private bool AdPointer(bool down, System.Numerics.Vector2 at)
    {
        var screen = _engine.Services.AdScreen;
        if (screen.FullScreen is { } ad)
        {
            var close = TestAdPainter.CloseButton(_view.Width, _view.Height);
            if (down && !_adPointerTaken) { _adPointerTaken = true; _adPressAt = at; }
            else if (!down && _adPointerTaken)
            {
                _adPointerTaken = false;
                if (close.Contains((int)at.X, (int)at.Y) && ad.CanClose) ad.Close();
                else if (!close.Contains((int)_adPressAt.X, (int)_adPressAt.Y)) ad.Click();
            }
            return true;
        }
        if (_adPointerTaken)
        {
            if (!down) _adPointerTaken = false;
            return true;
        }
        if (!down || _engine.Input.Held) return false;
        var banners = screen.Banners;
        for (int i = 0; i < banners.Count; i++)
        {
            if (!banners[i].IsVisible || !banners[i].Rect(_view.Width, _view.Height).Contains(at.X, at.Y)) continue;
            banners[i].Tap();
            _adPointerTaken = true;
            return true;
        }
        return false;
    }

    private void OnWheel(System.Numerics.Vector2 at, System.Numerics.Vector2 notches) => _wheel.Scroll(at, notches);

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        _resizing = true;
        try
        {
            if (!_fullscreen) { _windowedWidth = b.Width; _windowedHeight = b.Height; }
            if (_graphics.PreferredBackBufferWidth != b.Width || _graphics.PreferredBackBufferHeight != b.Height)
            {
                _graphics.PreferredBackBufferWidth = b.Width;
                _graphics.PreferredBackBufferHeight = b.Height;
                _graphics.ApplyChanges();
            }
        }
        finally { _resizing = false; }
        UpdateViewport();
    }

    /// <summary>
    /// Fullscreen is a borderless window over the whole display: no mode switch, instant to toggle, and it works
    /// the same with or without a window manager (SDL's own fullscreen request is ignored where there is none).
    /// </summary>
    private void ToggleFullscreen()
    {
        _resizing = true;
        try
        {
            if (_fullscreen)
            {
                Window.IsBorderless = false;
                _graphics.PreferredBackBufferWidth = _windowedWidth;
                _graphics.PreferredBackBufferHeight = _windowedHeight;
                _graphics.ApplyChanges();
                Window.Position = _windowedPosition;
            }
            else
            {
                _windowedPosition = Window.Position;
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                Window.IsBorderless = true;
                Window.Position = Point.Zero;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
                _graphics.ApplyChanges();
            }
            _fullscreen = !_fullscreen;
        }
        finally { _resizing = false; }
        _log.Info($"window: {(_fullscreen ? "fullscreen" : "windowed")} {GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight}");
        UpdateViewport();
        SavePlacement();
    }

    private void UpdateViewport()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var old = _view;
        _view = ViewportFit.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        // Rasters of the old size would be drawn scaled until each settled again: make them afresh at once instead.
        if (old.Height != 0 && old.Height != _view.Height) _renderer?.Sprites.Clear();
        // A new back buffer holds nothing of the last frame, and the driver may make it afresh a few frames later.
        _renderer?.Invalidate();
        _kept.Restart();
        // The game is being made on a worker until then; it gets the size when the window takes it on.
        if (!_ready) return;
        _engine.Screen.SetSize(_view.Width, _view.Height);
        _input.SetViewport(_view.X, _view.Y, _view.Width, _view.Height);
    }

    /// <summary>
    /// While the game is still being made the window's thread has nothing to do: it puts the pictures the workers
    /// read ahead on the GPU, then sleeps until the game is made (or a frame's time has passed, to stay responsive),
    /// and draws the launch screen again only when its note changes or now and then.
    /// </summary>
    private void WaitForGame()
    {
        foreach (var image in _sprites.ReadAheadSoFar) _renderer.Sprites.UploadAhead(image);
        ((IAsyncResult)_game).AsyncWaitHandle.WaitOne(TargetElapsedTime);
        var note = LaunchNote?.Invoke();
        double now = _sinceStart.Elapsed.TotalSeconds;
        if (!_game.IsCompleted && note == _launchNoteDrawn && now - _launchDrawnAt < LaunchRedrawSeconds) SuppressDraw();
    }

    private const double LaunchRedrawSeconds = 0.25;
    private string? _launchNoteDrawn;
    private double _launchDrawnAt;

    private void MakeDrawing()
    {
        if (_renderer != null) return;
        _batch = new SpriteBatch(GraphicsDevice);
        _fonts = _fontsLoading.GetAwaiter().GetResult();
        _renderer = new SceneRenderer(GraphicsDevice, _batch, _sprites, _fonts);
        _adPainter = new TestAdPainter(GraphicsDevice, _batch, _fonts);
        _colliders = new ColliderOverlay(GraphicsDevice, _batch, _fonts);
        // After a window library upgrade the blue-first textures may fall back without a sound; say which is in use.
        if (BgraTextures.Bgra) _log.Info("textures: blue-first, the software renderer's fast path");
        else _log.Warning("textures: red-first, the window library's insides are not as the fast path expects; drawing is slower");
        _sinceStart.Mark("drawing ready");
    }

    protected override void Update(GameTime gameTime)
    {
        if (!_ready)
        {
            // Until the launch screen is up nothing waits; after it, the rest of the start-up is waited for here,
            // and the time that took is not made up for with a burst of updates. (The launch screen is always
            // shown first: the GL driver takes the window's size, which changes as it opens, at that frame's present;
            // a scene drawn before it could come out cut to the size the window was made at.)
            if (!_launchShown) { base.Update(gameTime); return; }
            if (!_game.IsCompleted && LaunchNote != null)
            {
                // A start that takes long (the store waiting for another program, a busy machine) keeps the window
                // alive and says why. --exit-after counts the game's own seconds, from its first frame on, so a slow
                // start still runs, draws and captures what it was asked to; the store's wait ends by itself.
                MakeDrawing();
                WaitForGame();
                if (_closeRequested) { _closeRequested = false; _log.Info("window: asked to close"); Exit(); }
                if (!_game.IsCompleted) { base.Update(gameTime); return; }
            }
            MakeContent();
            ResetElapsedTime();
        }
        // A picture asked for (a script's shot, the one at --exit-after) shows the moment it was asked for: when the
        // machine is behind and the library runs several updates before its next draw, these wait for that draw.
        if (ShotWaiting) { base.Update(gameTime); return; }
        _stats.BeginFrame();
        // A skipped draw leaves the last frame open; close it so each update is followed by its end of frame.
        if (_frameOpen) { _engine.EndFrame(); _frameOpen = false; }

        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != _view.Width + 2 * _view.X || pp.BackBufferHeight != _view.Height + 2 * _view.Y) UpdateViewport();

        var keys = DeveloperKeys.Allowed(_input.Poll(HostTime), _options.Debug);
        if ((keys & HostKeys.ToggleFullscreen) != 0) ToggleFullscreen();
        if ((keys & HostKeys.ToggleDebug) != 0) _debug.Visible = !_debug.Visible;
        if ((keys & HostKeys.ToggleColliders) != 0) _colliders.Visible = !_colliders.Visible;
        // Developer keys: ask for a test ad the way the game's placements do.
        if ((keys & HostKeys.RequestInterstitial) != 0) KavoHome.Game.ads.AssignAdIds_Kavo.instance?.CallInterstitialAd(KavoHome.Game.ads.Adspref.JustStatic, false);
        if ((keys & HostKeys.RequestRewarded) != 0) KavoHome.Game.ads.WatchRewardedVideoAd_Kavo.instance?.CallRewardedAd();

        _audio.Pump();
        // A full-screen ad covers the app as on a phone: the game stands still and silent (and hears it paused) until it closes.
        if (_adCover.Cover(_engine))
        {
            if (_adCover.JustCovered) _log.Info("window: a test ad covers the game");
            _pausedSeconds += gameTime.ElapsedGameTime.TotalSeconds;
        }
        else
        {
            // A throw past the engine goes to the game's crash handling (a crash log, then the menu) rather than closing.
            // The first step is a whole 60th like every other (this frame's own time was not a fixed step's).
            float step = _firstSceneMarked ? (float)gameTime.ElapsedGameTime.TotalSeconds : (float)TargetElapsedTime.TotalSeconds;
            try { _engine.Update(step); }
            catch (Exception e) { if (!_engine.ReportUnhandled(e, "the frame's update")) throw; }
            if (_options.AdTest && !_adTestOpened && _engine.Scenes.ActiveScene.Name == KavoHome.Game.shell.GameScenes.Menu)
            {
                _adTestOpened = true;
                KavoHome.Game.ads.AdTestPanel.Open(_engine);
            }
            if (!_firstSceneMarked) { _firstSceneMarked = true; _sinceStart.Mark("first scene"); }
            _frameOpen = true;
        }
        if (_engine.Scenes.ActiveScene != _shownScene)
        {
            if (_shownScene != null) _stats.LogScene(_shownScene.Name);
            _shownScene = _engine.Scenes.ActiveScene;
            _log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"scene: {_shownScene.Name} ({_engine.Time.UnscaledTime:0.00} s)"));
            _shownAt = _engine.Time.UnscaledTime;
            _memoryLogged = false;
        }
        if (!_memoryLogged && _engine.Time.UnscaledTime - _shownAt >= MemorySettleSeconds) LogMemory();
        if (_engine.QuitRequested && !_exitRequested) { _log.Info("window: the game asked to quit"); _exitRequested = true; }

        // The seconds an input script stood still waiting for a log line are not counted: its lines keep their place.
        if (_options.ExitAfter is { } limit && HostTime - _input.ScriptHeldSeconds(HostTime) >= limit) _exitRequested = true;
        if (_closeRequested)
        {
            _closeRequested = false;
            _log.Info("window: asked to close");
            // A run asked for a screenshot ends as at --exit-after: the frame drawn now is written first.
            if (_options.ScreenshotPath != null) _exitRequested = true;
            else Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var device = GraphicsDevice;
        if (!_ready)
        {
            var launch = _launch!();
            device.Clear(new Microsoft.Xna.Framework.Color(launch.R, launch.G, launch.B));
            _launchNoteDrawn = LaunchNote?.Invoke();
            _launchDrawnAt = _sinceStart.Elapsed.TotalSeconds;
            if (_launchNoteDrawn is { } note && _batch != null && _fonts.Get(28) is { } font)
            {
                var size = font.MeasureString(note);
                var at = new Vector2((device.PresentationParameters.BackBufferWidth - size.X) / 2, device.PresentationParameters.BackBufferHeight * 0.8f);
                _batch.Begin();
                // Dark on the light launch sky, readable from across a room.
                font.DrawText(_batch, note, at, new Microsoft.Xna.Framework.Color(0x2E, 0x3A, 0x59));
                _batch.End();
            }
            base.Draw(gameTime);
            if (!_launchShown)
            {
                _launchShown = true;
                _sinceStart.Mark("launch screen");
                _log.Info($"first frame drawn {_sinceStart.Elapsed.TotalMilliseconds:0} ms after start (the launch screen, while the game gets ready)");
            }
            return;
        }
        if (_kept.BeforeDraw(device)) _renderer.Invalidate();
        _renderer.BackBufferKept = _kept.Kept && !_options.WholeFrames;
        device.Viewport = new Viewport(_view.X, _view.Y, _view.Width, _view.Height);
        _stats.BeginDraw();
        try
        {
            _renderer.Draw(_engine, _view.X, _view.Y, _view.Width, _view.Height);
            if (_renderer.DrawnInPart) _partPixels += _renderer.RedrawnPixels;
        }
        catch (Exception e)
        {
            _renderer.Invalidate();
            if (!_engine.ReportUnhandled(e, "drawing the frame")) throw;
        }
        if (_options.CheckRedraw && _renderer.DrawnInPart) CheckRedraw(device);
        // What is drawn over the frame is drawn again under it next frame, so nothing of it stays behind.
        var all = new Rectangle(0, 0, _view.Width, _view.Height);
        if (_adPainter.Draw(_engine.Services.AdScreen, _view.Width, _view.Height)) _renderer.DrawnOver(all);
        if (_colliders.Draw(_engine, _renderer.WorldToView, _view.Width, _view.Height)) _renderer.DrawnOver(all);
        _stats.EndDraw(_renderer.Sprites.Count, _renderer.Sprites.Bytes, _renderer.Batches);
        if (_debug.Draw(_batch, _fonts, _stats.Work, _engine.Time.UnscaledTime, _renderer.SpritesDrawn, _renderer.TextsDrawn, _renderer.BlendedPixels, (long)_view.Width * _view.Height,
            _renderer.BiggestBlended?.GameObject.Name, _renderer.BiggestBlendedPixels, _renderer.RedrawnPixels) is { } box) _renderer.DrawnOver(box);
        base.Draw(gameTime);
        RecordFrame(); // before any read-back, which would dwarf the frame's own work

        if (_captureRequested || (_exitRequested && _options.ScreenshotPath != null))
        {
            _captureRequested = false;
            LastCapture = FrameCapture.Capture(device, new Rectangle(_view.X, _view.Y, _view.Width, _view.Height));
        }
        while (_input.TryTakeScreenshotRequest(out var shot)) SaveScriptShot(device, shot);
        if (_gameCaptures.Count > 0) AnswerGameCaptures(device);

        // After the frame that drew the new scene, so pictures both scenes show are kept rather than made again.
        if (_releaseRequested) ReleaseUnusedAssets();

        if (_frameOpen) { _engine.EndFrame(); _frameOpen = false; }

        if (_exitRequested) Finish();
        else _kept.AfterDraw(device, _renderer.Clears);
    }

    private readonly List<Action<Platform.Services.DecodedImage?>> _gameCaptures = new();

    /// <summary>The game's own screen captures (the test panel's share) are answered with the next frame drawn.</summary>
    private sealed class NextFrameCapture(GameWindow window) : Platform.Services.IScreenCapture
    {
        public void Request(Action<Platform.Services.DecodedImage?> done) => window._gameCaptures.Add(done);
    }

    private void AnswerGameCaptures(GraphicsDevice device)
    {
        var rgb = FrameCapture.Capture(device, new Rectangle(_view.X, _view.Y, _view.Width, _view.Height));
        var rgba = new byte[rgb.Width * rgb.Height * 4];
        for (int i = 0, j = 0; i < rgb.Rgb.Length; i += 3, j += 4)
        {
            rgba[j] = rgb.Rgb[i];
            rgba[j + 1] = rgb.Rgb[i + 1];
            rgba[j + 2] = rgb.Rgb[i + 2];
            rgba[j + 3] = 255;
        }
        var image = new Platform.Services.DecodedImage(rgb.Width, rgb.Height, rgba);
        var waiting = _gameCaptures.ToArray();
        _gameCaptures.Clear();
        foreach (var done in waiting) done(image);
    }

    private void RecordFrame()
    {
        _stats.EndFrame(_sinceStart.ElapsedTicks, _shownScene?.Name);
        if (!_firstFrameLogged)
        {
            _firstFrameLogged = true;
            _sinceStart.Mark("first scene frame");
            double at = _sinceStart.Elapsed.TotalMilliseconds;
            _renderer.Sprites.DropUnusedAhead();
            _log.Info($"first scene frame drawn {at:0} ms after start ({_sprites.Rasterized} sprites rasterised, {_sprites.DiskHits} from cache); {_sprites.ReadAheadHits} read ahead ({_renderer.Sprites.PreparedUploads} ready for upload, {_renderer.Sprites.TakenAhead} uploaded while the game was made); the window's thread compiled {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)} methods ({System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:0} ms); steps ended at: {_sinceStart.Phases()}");
            _sprites.FirstFrameDrawn();
            _audio.StartMaking();
        }
    }

    private void ReleaseUnusedAssets()
    {
        _releaseRequested = false;
        long start = Stopwatch.GetTimestamp();
        int released = _renderer.ReleaseUnused(_engine.Scenes.CollectReferencedAssets());
        // The pixels read for the new scene and the old scene's objects are garbage now; a scene change already
        // pauses, so collect here rather than in the middle of play.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        NativeHeap.Trim();
        _log.Info($"released {released} pictures the loaded scenes no longer hold ({Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms)");
    }

    /// <summary>A screenshot an input script asked for: beside the --screenshot file, else in the data folder.</summary>
    private void SaveScriptShot(GraphicsDevice device, string fileName)
    {
        var folder = _options.ScreenshotPath is { } p ? Path.GetDirectoryName(Path.GetFullPath(p))! : _options.DataDir;
        var path = Path.Combine(folder, fileName);
        try
        {
            FrameCapture.Capture(device, new Rectangle(_view.X, _view.Y, _view.Width, _view.Height)).SavePng(path);
            _log.Info($"screenshot written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"screenshot could not be written to {path}: {e.Message}");
        }
    }

    private void Finish()
    {
        _exitRequested = false;
        if (_options.ScreenshotPath != null && LastCapture != null)
        {
            try
            {
                LastCapture.SavePng(_options.ScreenshotPath);
                _screenshotWritten = true;
                _log.Info($"screenshot {LastCapture.Width}x{LastCapture.Height} written to {_options.ScreenshotPath}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _screenshotWritten = true; // told already
                _log.Error($"screenshot could not be written to {_options.ScreenshotPath}: {e.Message}");
            }
        }
        Exit();
    }

    private bool _screenshotWritten;

    private bool ShotWaiting => _input.HasScreenshotRequest || _captureRequested || (_exitRequested && _options.ScreenshotPath != null);

    /// <summary>A run asked for a screenshot that ends without one (closed before the game drew a frame) says so.</summary>
    private void ReportMissingScreenshot()
    {
        if (_options.ScreenshotPath == null || _screenshotWritten) return;
        _log.Error($"no screenshot written to {_options.ScreenshotPath}: the window closed before {(_ready ? "the end of the run" : "the game drew its first frame")}");
    }

    /// <summary>Seconds a scene is shown before its memory is logged: its pictures are drawn by then.</summary>
    public const double MemorySettleSeconds = 2.0;

    /// <summary>Once per scene, after it settled: the curve of memory over a walk through the rooms.</summary>
    private void LogMemory()
    {
        _memoryLogged = true;
        _log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"memory in {_shownScene?.Name}: working set {Environment.WorkingSet / (1024 * 1024)} MB, managed {GC.GetTotalMemory(false) / (1024 * 1024)} MB ({GC.GetGCMemoryInfo().TotalCommittedBytes / (1024 * 1024)} MB committed), {_renderer.Sprites.Count} sprite textures ({_renderer.Sprites.Bytes / (1024 * 1024)} MB)"));
    }

    /// <summary>One summary line at the end (and the last scene's frames), read by the window tests and the measurements.</summary>
    public void LogSummary()
    {
        _stats.LogScene(_shownScene?.Name);
        if (_renderer != null)
        {
            long part = _renderer.PartFrames;
            _log.Info($"redraw: {_renderer.WholeFrames} frames drawn whole, {part} in part ({(part > 0 ? 100.0 * _partPixels / part / Math.Max(1L, (long)_view.Width * _view.Height) : 0):0.0}% of the view a frame in part); back buffer {(_kept.Kept ? "kept" : _kept.Failed ? "not kept" : "not checked")}");
            if (_options.CheckRedraw) _log.Info($"redraw check: {_redrawChecks} frames drawn in part compared with the same frames drawn whole, {_redrawFaults} differed");
        }
        _stats.LogSummary(_renderer?.Sprites.Made ?? 0);
    }

    private long _redrawChecks, _redrawFaults, _partPixels;

    /// <summary>The frame just drawn in part against the same frame drawn whole: any pixel apart is one left behind.</summary>
    private void CheckRedraw(GraphicsDevice device)
    {
        var area = new Rectangle(_view.X, _view.Y, _view.Width, _view.Height);
        var part = FrameCapture.Capture(device, area);
        _renderer.DrawWhole();
        var whole = FrameCapture.Capture(device, area);
        _redrawChecks++;
        int differ = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int i = 0; i < part.Rgb.Length; i += 3)
        {
            if (part.Rgb[i] == whole.Rgb[i] && part.Rgb[i + 1] == whole.Rgb[i + 1] && part.Rgb[i + 2] == whole.Rgb[i + 2]) continue;
            differ++;
            int p = i / 3, x = p % part.Width, y = p / part.Width;
            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
        }
        if (differ == 0) return;
        _redrawFaults++;
        _log.Warning($"redraw check: frame {_engine.Time.FrameCount} in {_shownScene?.Name}: {differ} pixels drawn in part differ from the frame drawn whole, within {x0},{y0} to {x1},{y1}");
    }

    protected override void UnloadContent()
    {
        _buttonWatch?.Dispose();
        _buttonWatch = null;
        _renderer?.Dispose();
        _adPainter?.Dispose();
        _colliders?.Dispose();
        _fonts?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
