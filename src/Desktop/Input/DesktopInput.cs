using KavoHome.Platform;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using NVector2 = System.Numerics.Vector2;

namespace KavoHome.Desktop.Input;

/// <summary>Host actions asked for by keys this frame.</summary>
[Flags]
public enum HostKeys { None = 0, ToggleFullscreen = 1, ToggleDebug = 2, RequestInterstitial = 4, RequestRewarded = 8, ToggleColliders = 16 }

/// <summary>The developer's keys (F2, F3, F7, F8) answer only in a run started with --debug: a child at the keyboard gets nothing.</summary>
public static class DeveloperKeys
{
    public const HostKeys All = HostKeys.ToggleDebug | HostKeys.ToggleColliders | HostKeys.RequestInterstitial | HostKeys.RequestRewarded;

    public static HostKeys Allowed(HostKeys pressed, bool debug) => debug ? pressed : pressed & ~All;
}

/// <summary>
/// Mouse, touch, keyboard and a playing input script, turned into the engine's pointer and back key once a frame.
/// Positions given to the engine are pixels of the stage viewport (the letterbox bars are outside it).
/// The real mouse is fed only when it changes, so an idle mouse never cancels a scripted gesture.
/// </summary>
public sealed class DesktopInput : IScriptTarget
{
    private readonly Engine _engine;
    private readonly InputScriptPlayer? _script;
    private readonly PressEvents? _presses;
    private readonly HashSet<Keys> _keysDown = new();
    private bool _buttonSeenDown;
    private MouseState _lastMouse;
    private KeyboardState _lastKeys;
    private bool _touchWasDown;
    private bool _haveMouse;
    private HostKeys _pending;
    private int _viewX, _viewY, _viewWidth = 1, _viewHeight = 1;

    /// <param name="presses">
    /// Button and key edges as the window saw them, so a press and release inside one frame is a tap (and a key
    /// press); without it the devices are polled once a frame and such presses are lost.
    /// </param>
    public DesktopInput(Engine engine, InputScript? script, PressEvents? presses = null)
    {
        _engine = engine;
        _script = script == null ? null : new InputScriptPlayer(script);
        _presses = presses;
        if (script?.Waits == true) engine.Log.AddSink(_logLines = new ScriptLogLines());
    }

    private readonly ScriptLogLines? _logLines;

    /// <summary>The seconds of <paramref name="scriptTime"/> the script has spent waiting for log lines.</summary>
    public double ScriptHeldSeconds(double scriptTime) => _script?.HeldSeconds(scriptTime) ?? 0;


    /// <summary>
    /// Called with the pointer's viewport position and the wheel's movement in notches (x sideways, y up/away) when
    /// the wheel or a trackpad scrolls. The renderer's scroll views attach here.
    /// </summary>
    public Action<NVector2, NVector2>? WheelScrolled { get; set; }

    public bool ScriptFinished => _script?.Finished ?? true;

    /// <summary>
    /// Sees the pointer (down or up, viewport position) before the engine; answering true keeps it from the game.
    /// Test ads covering the game take it here.
    /// </summary>
    public Func<bool, NVector2, bool>? PointerOverlay { get; set; }

    /// <summary>Sees the back key (down or up) before the engine; answering true keeps it from the game.</summary>
    public Func<bool, bool>? BackKeyOverlay { get; set; }

    private void FeedBackKey(bool down)
    {
        if (BackKeyOverlay?.Invoke(down) == true) return;
        _engine.Input.FeedBackKey(down);
    }

    private void FeedPointer(bool down, NVector2 at, int touchCount = 1)
    {
        if (PointerOverlay?.Invoke(down, at) == true) return;
        _engine.Input.Feed(down, at, touchCount);
    }

    public void SetViewport(int x, int y, int width, int height)
    {
        _viewX = x;
        _viewY = y;
        _viewWidth = Math.Max(1, width);
        _viewHeight = Math.Max(1, height);
    }

    /// <summary>Reads the devices and the script and feeds the engine; returns the host keys pressed.</summary>
    public HostKeys Poll(double scriptTime)
    {
        _pending = HostKeys.None;
        TakeEdges();
        if (_presses == null) PollKeys(Keyboard.GetState());

        var touches = TouchPanel.GetState();
        if (touches.Count > 0)
        {
            var t = touches[0];
            bool down = t.State is TouchLocationState.Pressed or TouchLocationState.Moved;
            FeedPointer(down, ToViewport(t.Position.X, t.Position.Y), touches.Count);
            _touchWasDown = down;
        }
        else if (_touchWasDown)
        {
            FeedPointer(false, _engine.Input.ScreenPosition);
            _touchWasDown = false;
        }
        else
        {
            PollMouse();
        }

        _script?.Step(scriptTime, this);
        return _pending;
    }

    /// <summary>The edges since the last frame, in order; the host keys among them.</summary>
    internal HostKeys TakeEdges()
    {
        _pending = HostKeys.None;
        if (_presses == null) return _pending;
        while (_presses.TryTake(out var e))
        {
            // Touches come from the touch panel; a mouse edge then would be one SDL made up from the touch.
            if (e.IsMouse) { if (!_touchWasDown) MouseEdge(e.Down, e.X, e.Y); }
            else KeyEdge(e.Key, e.Down);
        }
        return _pending;
    }

    private void KeyEdge(Keys key, bool down)
    {
        // Held keys repeat their down edge; only the first one is a press.
        if (down ? !_keysDown.Add(key) : !_keysDown.Remove(key)) return;
        if (key == Keys.Escape) { FeedBackKey(down); return; }
        if (!down) return;
        bool alt = _keysDown.Contains(Keys.LeftAlt) || _keysDown.Contains(Keys.RightAlt);
        _pending |= HostKeyOf(key, alt);
    }

    private static HostKeys HostKeyOf(Keys key, bool alt) => key switch
    {
        Keys.F11 => HostKeys.ToggleFullscreen,
        Keys.Enter when alt => HostKeys.ToggleFullscreen,
        Keys.F2 => HostKeys.ToggleColliders,
        Keys.F3 => HostKeys.ToggleDebug,
        Keys.F7 => HostKeys.RequestInterstitial,
        Keys.F8 => HostKeys.RequestRewarded,
        _ => HostKeys.None,
    };

    /// <summary>Without edges: keys as the state of this frame against the last.</summary>
    private void PollKeys(KeyboardState keys)
    {
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        foreach (var key in HostKeyList)
            if (Pressed(keys, key)) _pending |= HostKeyOf(key, alt);
        if (keys.IsKeyDown(Keys.Escape) != _lastKeys.IsKeyDown(Keys.Escape)) FeedBackKey(keys.IsKeyDown(Keys.Escape));
        _lastKeys = keys;
    }

    private static readonly Keys[] HostKeyList = { Keys.F11, Keys.Enter, Keys.F2, Keys.F3, Keys.F7, Keys.F8 };

    /// <summary>
    /// One press or release of the button at a window position. A press counts only inside the stage (a click on
    /// the bars or outside the window is not a tap); a release always counts, so a drag that leaves the window
    /// still ends.
    /// </summary>
    private void MouseEdge(bool down, int x, int y)
    {
        _buttonSeenDown = down;
        var at = ToViewport(x, y);
        bool inside = at.X >= 0 && at.Y >= 0 && at.X < _viewWidth && at.Y < _viewHeight;
        if (down && !inside) return;
        _pressFed = down;
        FeedPointer(down, at);
    }

    // A press was fed and not yet released: its moves go on even outside the stage.
    private bool _pressFed;

    private void PollMouse()
    {
        var m = Mouse.GetState();
        bool down = m.LeftButton == ButtonState.Pressed;
        if (!_haveMouse) { _lastMouse = m; _haveMouse = true; _buttonSeenDown = down; return; }
        // The edges came in order above; a change they did not show (no watch, or one that began before it) is
        // taken from the poll, as one edge at the polled place.
        if (down != _buttonSeenDown) MouseEdge(down, m.X, m.Y);
        else if ((m.X != _lastMouse.X || m.Y != _lastMouse.Y) && (_pressFed || !down)) FeedPointer(_pressFed, ToViewport(m.X, m.Y));

        int dy = m.ScrollWheelValue - _lastMouse.ScrollWheelValue;
        int dx = m.HorizontalScrollWheelValue - _lastMouse.HorizontalScrollWheelValue;
        if ((dx != 0 || dy != 0) && WheelScrolled != null)
            WheelScrolled(ToViewport(m.X, m.Y), new NVector2(dx / 120f, dy / 120f));
        _lastMouse = m;
    }

    private bool Pressed(KeyboardState now, Keys key) => now.IsKeyDown(key) && !_lastKeys.IsKeyDown(key);

    private NVector2 ToViewport(float x, float y) => new(x - _viewX, y - _viewY);

    /// <summary>Canvas pixels (1080 tall) to viewport pixels.</summary>
    public NVector2 CanvasToViewport(NVector2 canvas) => canvas * (_viewHeight / InputScript.CanvasHeight);

    void IScriptTarget.Pointer(bool down, NVector2 canvasPosition) =>
        FeedPointer(down, CanvasToViewport(canvasPosition));

    void IScriptTarget.Wheel(NVector2 canvasPosition, float notches) =>
        WheelScrolled?.Invoke(CanvasToViewport(canvasPosition), new NVector2(0, notches));

    private readonly Queue<string> _shots = new();

    void IScriptTarget.Screenshot(string fileName) => _shots.Enqueue(fileName);

    int IScriptTarget.LogLines => _logLines?.Count ?? 0;
    bool IScriptTarget.Logged(string text, int from) => _logLines?.Contains(text, from) ?? false;
    void IScriptTarget.WaitGaveUp(ScriptEvent wait) =>
        _engine.Log.Error($"input script line {wait.Line}: no log line with \"{wait.Text}\" within {InputScript.WaitLimitSeconds:0} s; the script goes on");

    /// <summary>A screenshot the script asked for in this frame, to be taken once the frame is drawn.</summary>
    public bool TryTakeScreenshotRequest(out string fileName) => _shots.TryDequeue(out fileName!);

    public bool HasScreenshotRequest => _shots.Count > 0;

    void IScriptTarget.Key(ScriptKey key, bool down)
    {
        switch (key)
        {
            case ScriptKey.Escape: FeedBackKey(down); break;
            case ScriptKey.F2 when down: _pending |= HostKeys.ToggleColliders; break;
            case ScriptKey.F3 when down: _pending |= HostKeys.ToggleDebug; break;
            case ScriptKey.F7 when down: _pending |= HostKeys.RequestInterstitial; break;
            case ScriptKey.F8 when down: _pending |= HostKeys.RequestRewarded; break;
            case ScriptKey.F11 when down: _pending |= HostKeys.ToggleFullscreen; break;
        }
    }
}
