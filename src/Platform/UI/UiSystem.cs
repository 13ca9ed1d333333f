using System.Numerics;

namespace KavoHome.Platform;

/// <summary>
/// The UI of one engine: canvases, the layout pass, hit testing, taps on buttons and scroll-view drags.
///
/// Each frame: in the input phase (before updates) a press picks the top-most raycast target under the pointer,
/// a release over the same button clicks it, and a press that moves further than <see cref="DragThreshold"/>
/// over a scroll view becomes that view's drag (the button press is dropped). In the late phase the canvases
/// are placed, press feedback eases, scroll views move, and the layout pass walks every canvas in sort order,
/// depth first, to refresh world rectangles (only where a transform or size changed), the draw list and the
/// hit list. Nothing is allocated in a steady frame.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<ScrollView> _scrollViews = new();
    private readonly List<Component> _drawList = new();
    private readonly List<Graphic> _targets = new();
    private readonly List<Button> _easing = new();
    private GameObject? _selection;
    private long _layoutFrame = -1;
    private long _overUiFrame = -1;
    private bool _overUi;
    private int _order;

    // The current press.
    private bool _pressActive, _pressCancelled;
    private Button? _pressButton;
    private ScrollView? _dragCandidate, _dragging;
    private Vector2 _pressPosition, _lastPosition;

    public UiSystem(Engine engine) => _engine = engine;

    /// <summary>Everything drawn this frame, in order: <see cref="Graphic"/>s and canvas-borne <see cref="ParticleEffect"/>s.</summary>
    public IReadOnlyList<Component> DrawList => _drawList;
    /// <summary>Active canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>
    /// Screen px at the top and at the bottom edge that the canvases keep clear of (something drawn over the game
    /// there, a banner): each canvas that takes them is drawn in the height between, smaller, at the screen's shape.
    /// Negative values count as 0; insets that leave no height are not taken.
    /// </summary>
    public (float Top, float Bottom) Insets
    {
        get => _insets;
        set => _insets = (Math.Max(0, value.Top), Math.Max(0, value.Bottom));
    }
    private (float Top, float Bottom) _insets;

    /// <summary>Movement, in canvas pixels, that turns a press over a scroll view into a drag.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>The selected UI object: the tapped button while its click runs, and until the next press.</summary>
    public GameObject? CurrentSelection => _selection is { IsDestroyed: false } ? _selection : null;

    public void SetSelectedGameObject(GameObject? selection) => _selection = selection;

    /// <summary>Whether a raycast-target graphic is under the pointer now.</summary>
    public bool IsPointerOverUi
    {
        get
        {
            long frame = _engine.Time.FrameCount;
            if (_overUiFrame != frame)
            {
                _overUiFrame = frame;
                EnsureLayout();
                _overUi = HitTest(_engine.Input.ScreenPosition) != null;
            }
            return _overUi;
        }
    }

    // ---- registration (from the components) ----

    internal void AddCanvas(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    internal void AddScrollView(ScrollView s) { if (!_scrollViews.Contains(s)) _scrollViews.Add(s); }
    internal void RemoveScrollView(ScrollView s)
    {
        _scrollViews.Remove(s);
        if (_dragging == s) _dragging = null;
        if (_dragCandidate == s) _dragCandidate = null;
    }

    // ---- hit testing ----

    /// <summary>The top-most raycast-target graphic at a screen position (pixels, origin top left), from the last layout.</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        var world = _engine.Input.ScreenToWorld(screen);
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var g = _targets[i];
            if (!g.IsActiveAndEnabled || !g.RaycastTarget) continue;
            if (g.Rect.ContainsWorldPoint(world)) return g;
        }
        return null;
    }

    /// <summary>
    /// The nearest enabled button at or above the graphic hit here. The UI alone: a thing drawn in front of the
    /// button may still take a press there (see <see cref="TouchArbiter"/>).
    /// </summary>
    public Button? HitTestButton(Vector2 screen) => ButtonOf(HitTest(screen));

    internal static Button? ButtonOf(Graphic? g)
    {
        for (var t = g?.Transform; t != null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b != null && b.IsActiveAndEnabled) return b;
        }
        return null;
    }

    private static ScrollView? ScrollViewOf(Graphic? g)
    {
        for (var t = g?.Transform; t != null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<ScrollView>();
            if (s != null && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    // ---- the pointer ----

    void IEngineSystem.BeforeUpdate()
    {
        var input = _engine.Input;
        bool pressed = input.PressedThisFrame, released = input.ReleasedThisFrame;
        var pos = input.ScreenPosition;
        if (pressed || released || (input.Held && _pressActive)) EnsureLayout();

        if (pressed && released && input.Held) { Release(pos); Press(pos); }
        else
        {
            if (pressed) Press(pos);
            if (_pressActive && input.Held && !released) Hold(pos);
            if (released) Release(pos);
        }
    }

    private void Press(Vector2 pos)
    {
        CancelPress();
        _pressActive = true;
        _pressCancelled = false;
        _pressPosition = _lastPosition = pos;
        // A thing drawn in front has this press: no button under it goes down and the room does not scroll.
        var touch = _engine.Touch.At(pos);
        var button = touch.Button;
        _pressButton = button != null && button.Interactable ? button : null;
        _dragCandidate = touch.Owner == TouchOwner.Ui ? ScrollViewOf(touch.Graphic) : null;
        _selection = _pressButton?.GameObject;
        if (_pressButton != null) SetPressed(_pressButton, true);
    }

    private void Hold(Vector2 pos)
    {
        if (pos == _lastPosition) return;
        _lastPosition = pos;
        if (_dragging != null) { _dragging.PointerMoved(pos); return; }

        float threshold = DragThreshold * _engine.Screen.Height / Canvas.ReferenceHeight;
        if (_dragCandidate != null && _dragCandidate.IsActiveAndEnabled && Vector2.Distance(pos, _pressPosition) > threshold)
        {
            _dragging = _dragCandidate;
            _dragging.BeginDrag(_pressPosition, pos);
            DropButtonPress();
            return;
        }
        if (_pressButton != null && !_pressCancelled && _engine.Touch.At(pos).Button != _pressButton) DropButtonPress();
    }

    private void Release(Vector2 pos)
    {
        if (!_pressActive) return;
        var button = _pressButton;
        bool click = button != null && !_pressCancelled && _dragging == null && button.CanClick && _engine.Touch.At(pos).Button == button;
        if (_dragging != null) { _dragging.PointerMoved(pos); _dragging.EndDrag(); }
        _dragging = null;
        _dragCandidate = null;
        _pressActive = false;
        if (button != null) SetPressed(button, false);
        _pressButton = null;
        if (click) RunClick(button!);
    }

    private void DropButtonPress()
    {
        _pressCancelled = true;
        if (_pressButton != null) SetPressed(_pressButton, false);
    }

    private void CancelPress()
    {
        if (_pressButton != null) SetPressed(_pressButton, false);
        _dragging?.EndDrag();
        _dragging = null;
        _dragCandidate = null;
        _pressButton = null;
        _pressActive = false;
    }

    private void SetPressed(Button b, bool pressed)
    {
        b.IsPressed = pressed;
        if (!_easing.Contains(b)) _easing.Add(b);
    }

    internal void RunClick(Button b)
    {
        _selection = b.GameObject;
        b.OnClick.Invoke();
    }

    void IEngineSystem.SceneUnloading()
    {
        CancelPress();
        _easing.Clear();
    }

    // ---- the late phase ----

    void IEngineSystem.LateUpdate()
    {
        float dt = _engine.Time.UnscaledDeltaTime;
        EaseButtons(dt);
        PlaceCanvases();
        for (int i = 0; i < _scrollViews.Count; i++)
        {
            var s = _scrollViews[i];
            if (s.IsActiveAndEnabled) s.Step(dt);
        }
        Walk();
    }

    private void EaseButtons(float dt)
    {
        const float pressSeconds = 0.08f;
        for (int i = _easing.Count - 1; i >= 0; i--)
        {
            var b = _easing[i];
            float target = b.IsPressed && b.IsActiveAndEnabled ? 1 : 0;
            float step = dt / pressSeconds;
            b.PressAmount = b.PressAmount < target ? MathF.Min(target, b.PressAmount + step) : MathF.Max(target, b.PressAmount - step);
            if (b.PressAmount == target && !b.IsPressed) _easing.RemoveAt(i);
        }
    }

    /// <summary>Runs the layout pass now (the engine runs it every late update; tests may call it after building).</summary>
    public void Layout()
    {
        PlaceCanvases();
        Walk();
    }

    internal void EnsureLayout()
    {
        if (_layoutFrame != _engine.Time.FrameCount) Layout();
    }

    private void PlaceCanvases()
    {
        // Insertion sort: stable, no allocation, and the list is nearly always already in order.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas) c.Place();
        }

        static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.GameObject.Serial < b.GameObject.Serial;
    }

    private readonly struct Frame
    {
        public readonly Canvas Canvas;
        public readonly bool HasExtra, HasClip;
        public readonly Matrix3x2 Extra;
        public readonly Rect Clip;

        public Frame(Canvas canvas, bool hasExtra, Matrix3x2 extra, bool hasClip, Rect clip)
        {
            Canvas = canvas; HasExtra = hasExtra; Extra = extra; HasClip = hasClip; Clip = clip;
        }
    }

    private void Walk()
    {
        _layoutFrame = _engine.Time.FrameCount;
        _drawList.Clear();
        _targets.Clear();
        _order = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // A canvas drawn beside an inset shows nothing past its own edges (a cloud drifting off the sky's).
            bool inset = c.IsInset;
            if (inset) c.Rect.RefreshGeometry();
            Visit(c.Transform, new Frame(c, false, Matrix3x2.Identity, inset, inset ? c.Rect.WorldRect : default));
        }
    }

    private void Visit(Transform t, in Frame parent)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var frame = parent;
        var rect = go.GetComponent<UIRect>();
        if (rect != null)
        {
            rect.RefreshGeometry();
            rect.Canvas = parent.Canvas;
            rect.DrawOrder = _order++;
            rect.LaidOutFrame = _layoutFrame;
            rect.HasClip = parent.HasClip;
            rect.ClipRect = parent.Clip;

            var button = rect.Button;
            bool extra = parent.HasExtra;
            var m = parent.Extra;
            if (button != null && button.PressAmount > 0 && button.PressedScale != 1)
            {
                var pivot = new Vector2(t.WorldMatrix.M31, t.WorldMatrix.M32);
                if (extra) pivot = Vector2.Transform(pivot, m);
                m = extra ? m * Matrix3x2.CreateScale(button.VisualScale, pivot) : Matrix3x2.CreateScale(button.VisualScale, pivot);
                extra = true;
            }
            rect.DrawMatrix = extra ? t.WorldMatrix * m : t.WorldMatrix;

            var g = rect.Graphic;
            if (g != null && g.IsActiveAndEnabled)
            {
                g.DrawColor = button != null ? Graphic.Multiply(g.Color, button.CurrentTint) : g.Color;
                g.CheckContent();
                if (g.IsVisible) _drawList.Add(g);
                if (g.RaycastTarget) _targets.Add(g);
            }
            var p = rect.Particles;
            if (p != null && p.IsActiveAndEnabled) _drawList.Add(p);

            var sv = rect.ScrollView;
            bool clip = parent.HasClip;
            var clipRect = parent.Clip;
            if (sv != null && sv.IsActiveAndEnabled && sv.ClipContent)
            {
                clipRect = clip ? clipRect.Intersect(rect.WorldRect) : rect.WorldRect;
                clip = true;
            }
            if (extra != parent.HasExtra || clip != parent.HasClip || clipRect != parent.Clip)
                frame = new Frame(parent.Canvas, extra, m, clip, clipRect);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], frame);
    }
}
