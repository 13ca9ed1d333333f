using System.Numerics;

namespace KavoHome.Platform;

/// <summary>
/// The primary pointer (mouse left button or first touch) and the back key, as seen by this frame.
/// The host reports the raw state with <see cref="Feed"/> (or a <see cref="ScriptedPointer"/> does); at the start
/// of each frame's input phase the state is latched, so "pressed" and "released" hold for exactly one frame.
/// Right after the latch the pointer notifications go out: down to the thing the <see cref="TouchArbiter"/> gives
/// the press to (none when a button or panel is drawn over it), then drag every following frame while held and up
/// on release, both to the object that got the down.
/// </summary>
public sealed class PointerInput : IEngineSystem
{
    private readonly Engine _engine;
    private bool _rawDown, _rawBack;
    private Vector2 _rawPosition;
    private int _rawTouchCount;
    private bool _pendingPress, _pendingRelease, _pendingBack;
    private GameObject? _pressed;
    // From the old scene's teardown until the new one has been drawn once.
    private bool _awaitingFirstDraw;
    // The finger now down went down before the scene on screen could be seen; ignored until it is lifted.
    private bool _stale;

    public PointerInput(Engine engine) => _engine = engine;

    /// <summary>Screen position in pixels, origin top left.</summary>
    public Vector2 ScreenPosition { get; private set; }
    public bool Held { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    /// <summary>Escape on the desktop.</summary>
    public bool BackReleasedThisFrame { get; private set; }
    /// <summary>Touches beyond the first are ignored while this is false.</summary>
    public bool MultiTouchEnabled { get; set; } = true;
    public int TouchCount { get; private set; }
    /// <summary>A scripted pointer that drives this input in tests; stepped before each frame's latch.</summary>
    public ScriptedPointer? Script { get; set; }
    /// <summary>The object that got the last pointer down, until the pointer is released.</summary>
    public GameObject? PressedObject => _pressed;

    /// <summary>Raw state from the host; a press and release inside one frame still count as both.</summary>
    public void Feed(bool down, Vector2 screenPosition, int touchCount = 1)
    {
        if (down && !_rawDown) _pendingPress = true;
        if (!down && _rawDown) _pendingRelease = true;
        _rawDown = down;
        _rawPosition = screenPosition;
        _rawTouchCount = down ? Math.Max(1, touchCount) : 0;
    }

    public void FeedBackKey(bool down)
    {
        if (!down && _rawBack) _pendingBack = true;
        _rawBack = down;
    }

    /// <summary>The pointer through the main camera, in world units.</summary>
    public Vector2 WorldPosition => ScreenToWorld(ScreenPosition);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var cam = MainCamera;
        return cam != null ? cam.ScreenToWorld(screen) : Camera.ScreenToWorld(_engine.Screen, Vector2.Zero, 5f, screen);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var cam = MainCamera;
        return cam != null ? cam.WorldToScreen(world) : Camera.WorldToScreen(_engine.Screen, Vector2.Zero, 5f, world);
    }

    public Camera? MainCamera => _engine.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();

    void IEngineSystem.BeforeUpdate()
    {
        Script?.Step(this, _engine.Time.FrameCount);
        bool press = _pendingPress, release = _pendingRelease;
        if (_stale && release)
        {
            // The ignored touch ends here, unseen; a new press in the same frame is judged on its own below.
            _stale = false;
            release = false;
        }
        // A press that began before the scene now shown was drawn (a tap made while the next scene was being
        // built, a finger held through the change) is never a press in it: it is ignored until lifted.
        if (press && _awaitingFirstDraw)
        {
            press = false;
            if (_rawDown) _stale = true;
            else release = false; // the whole tap fell in the change
        }
        PressedThisFrame = press;
        ReleasedThisFrame = release;
        BackReleasedThisFrame = _pendingBack;
        _pendingPress = _pendingRelease = _pendingBack = false;
        Held = _rawDown && !_stale;
        ScreenPosition = _rawPosition;
        TouchCount = MultiTouchEnabled ? _rawTouchCount : Math.Min(_rawTouchCount, 1);
        Notify();
    }

    private void Notify()
    {
        if (ReleasedThisFrame && PressedThisFrame && Held)
        {
            // Released and pressed again within one frame: the old press ends before the new one begins.
            Release();
            Press();
            return;
        }
        if (PressedThisFrame) Press();
        else if (Held && _pressed != null)
        {
            if (_pressed.IsDestroyed) _pressed = null;
            else Send(_pressed, ComponentCallbacks.PointerDrag);
        }
        if (ReleasedThisFrame) Release();
    }

    private void Press()
    {
        var touch = _engine.Touch.Current;
        _pressed = touch.Owner == TouchOwner.Thing ? touch.ThingObject : null;
        if (_pressed != null) Send(_pressed, ComponentCallbacks.PointerDown);
    }

    private void Release()
    {
        var target = _pressed;
        _pressed = null;
        if (target != null) Send(target, ComponentCallbacks.PointerUp);
    }

    private void Send(GameObject target, ComponentCallbacks which)
    {
        if (target.IsDestroyed || target.Dying) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Callbacks & which) == 0 || !c.IsActiveAndEnabled) continue;
            try
            {
                if (which == ComponentCallbacks.PointerDown) c.OnPointerDown();
                else if (which == ComponentCallbacks.PointerDrag) c.OnPointerDrag();
                else c.OnPointerUp();
            }
            catch (Exception e) { _engine.Lifecycle.Report(c, which.ToString(), e); }
            if (target.IsDestroyed) return;
        }
    }

    void IEngineSystem.SceneUnloading()
    {
        if (_pressed != null && _pressed.Scene?.BuildIndex >= 0) _pressed = null;
        _awaitingFirstDraw = true;
        // A finger held through the change belongs to the old scene.
        if (_rawDown) _stale = true;
    }

    void IEngineSystem.EndOfFrame() => _awaitingFirstDraw = false;
}

/// <summary>
/// A timed pointer for tests: press, move and release at given frames and screen positions.
/// Frames count from the engine's frame counter.
/// </summary>
public sealed class ScriptedPointer
{
    private readonly List<(long Frame, bool? Down, Vector2? Position, bool Back)> _events = new();
    private int _next;

    public ScriptedPointer Press(long frame, Vector2 at) { _events.Add((frame, true, at, false)); return this; }
    public ScriptedPointer Move(long frame, Vector2 to) { _events.Add((frame, null, to, false)); return this; }
    public ScriptedPointer Release(long frame, Vector2 at) { _events.Add((frame, false, at, false)); return this; }
    public ScriptedPointer Back(long frame) { _events.Add((frame, null, null, true)); return this; }

    /// <summary>Press at <paramref name="from"/>, move in even steps over <paramref name="frames"/>, release at <paramref name="to"/>.</summary>
    public ScriptedPointer Drag(long startFrame, Vector2 from, Vector2 to, int frames)
    {
        Press(startFrame, from);
        for (int i = 1; i <= frames; i++) Move(startFrame + i, Vector2.Lerp(from, to, i / (float)frames));
        return Release(startFrame + frames + 1, to);
    }

    public bool Finished => _next >= _events.Count;

    internal void Step(PointerInput input, long frame)
    {
        if (_next == 0) _events.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            if (e.Back) { input.FeedBackKey(true); input.FeedBackKey(false); continue; }
            var pos = e.Position ?? input.ScreenPosition;
            bool down = e.Down ?? input.Held;
            input.Feed(down, pos);
        }
    }
}
