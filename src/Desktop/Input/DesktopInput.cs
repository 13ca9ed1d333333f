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
    private MouseState _lastMouse;
    private KeyboardState _lastKeys;
    private bool _touchWasDown;
    private bool _haveMouse;
    private HostKeys _pending;
    private int _viewX, _viewY, _viewWidth = 1, _viewHeight = 1;

    public DesktopInput(Engine engine, InputScript? script)
    {
        _engine = engine;
        _script = script == null ? null : new InputScriptPlayer(script);
    }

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
        var keys = Keyboard.GetState();
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        if (Pressed(keys, Keys.F11) || (alt && Pressed(keys, Keys.Enter))) _pending |= HostKeys.ToggleFullscreen;
        if (Pressed(keys, Keys.F2)) _pending |= HostKeys.ToggleColliders;
        if (Pressed(keys, Keys.F3)) _pending |= HostKeys.ToggleDebug;
        if (Pressed(keys, Keys.F7)) _pending |= HostKeys.RequestInterstitial;
        if (Pressed(keys, Keys.F8)) _pending |= HostKeys.RequestRewarded;
        if (keys.IsKeyDown(Keys.Escape) != _lastKeys.IsKeyDown(Keys.Escape)) FeedBackKey(keys.IsKeyDown(Keys.Escape));
        _lastKeys = keys;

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

    private void PollMouse()
    {
        var m = Mouse.GetState();
        if (!_haveMouse) { _lastMouse = m; _haveMouse = true; return; }
        bool changed = m.X != _lastMouse.X || m.Y != _lastMouse.Y || m.LeftButton != _lastMouse.LeftButton;
        // A press counts only inside the stage (a click on the bars or outside the window is not a tap);
        // a release always counts, so a drag that leaves the window still ends.
        bool down = m.LeftButton == ButtonState.Pressed;
        var at = ToViewport(m.X, m.Y);
        bool inside = at.X >= 0 && at.Y >= 0 && at.X < _viewWidth && at.Y < _viewHeight;
        if (changed && (!down || inside || _engine.Input.Held))
            FeedPointer(down, at);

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

    /// <summary>A screenshot the script asked for in this frame, to be taken once the frame is drawn.</summary>
    public bool TryTakeScreenshotRequest(out string fileName) => _shots.TryDequeue(out fileName!);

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
