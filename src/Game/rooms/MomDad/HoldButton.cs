using KavoHome.Platform;

namespace KavoHome.Game.rooms.MomDad;

/// <summary>
/// Press and release of a button, for toys that act while held (the truck's arrows): <see cref="Down"/> when the
/// finger goes down on it, <see cref="Up"/> when it lifts or the button stops taking touches.
/// </summary>
public sealed class HoldButton : Component
{
    public Action? Down, Up;
    private Button? _button;
    private bool _held;

    protected override void Start() => _button = GetComponent<Button>();

    /// <summary>The button's click. A tap too short for a frame to see it held still counts as one press and release.</summary>
    public void Tapped()
    {
        if (_held) return;
        Down?.Invoke();
        Up?.Invoke();
    }

    protected override void Update()
    {
        bool pressed = _button is { IsPressed: true, CanClick: true } && (GetComponent<Image>()?.Enabled ?? true);
        if (pressed == _held) return;
        _held = pressed;
        if (pressed) Down?.Invoke();
        else Up?.Invoke();
    }

    protected override void OnDisable()
    {
        if (!_held) return;
        _held = false;
        Up?.Invoke();
    }
}
