namespace KavoHome.Platform;

/// <summary>
/// A tappable element. A click is a pointer down and up on the same button without leaving it and without
/// the press turning into a scroll drag. It needs a raycast-target graphic on its object or a child to be hit;
/// a decorative graphic on top that is not a raycast target does not block it.
/// While pressed it shrinks a little (<see cref="PressedScale"/>, drawing only: the transform is untouched)
/// and its own graphic takes <see cref="PressedTint"/>.
/// </summary>
public sealed class Button : Component
{
    // The listeners live in a plain list so that copies of a template keep their wiring (re-bound to the copy).
    private List<Action> _clickListeners = new();
    [NonSerialized] private UiEvent? _onClick;
    [NonSerialized] private UIRect? _rect;

    public bool Interactable { get; set; } = true;
    /// <summary>Drawn scale while pressed (1 = no feedback).</summary>
    public float PressedScale { get; set; } = 0.94f;
    public Color PressedTint { get; set; } = new(0.88f, 0.88f, 0.88f);
    /// <summary>Tint while not interactable; white leaves the look as authored.</summary>
    public Color DisabledTint { get; set; } = Color.White;

    public UiEvent OnClick => _onClick ??= new UiEvent(this, _clickListeners);

    /// <summary>The pointer went down on this button and is still over it.</summary>
    public bool IsPressed { get; internal set; }
    /// <summary>0..1: how far the press feedback has gone in (eases over a few frames).</summary>
    public float PressAmount { get; internal set; }

    public UIRect Rect => _rect is { IsDestroyed: false } ? _rect : _rect = UIRect.Of(GameObject);

    public bool CanClick => Interactable && IsActiveAndEnabled;

    internal float VisualScale => 1 + (PressedScale - 1) * PressAmount;

    internal Color CurrentTint
    {
        get
        {
            var press = Color.Lerp(Color.White, PressedTint, PressAmount);
            return Interactable ? press : Graphic.Multiply(press, DisabledTint);
        }
    }

    /// <summary>Runs the click listeners as a tap would, with this button as the current selection.</summary>
    public void Click()
    {
        if (!CanClick) return;
        Engine.Ui.RunClick(this);
    }

    protected internal override void Awake() => _ = Rect;

    protected internal override void OnEnable()
    {
        Rect.Button = this;
    }

    protected internal override void OnDisable()
    {
        if (_rect != null && _rect.Button == this) _rect.Button = null;
        IsPressed = false;
        PressAmount = 0;
    }
}
