using KavoHome.Platform;

namespace KavoHome.Game.shell;

/// <summary>
/// Keeps a room's way out from answering the taps that brought the child into the room: a double or triple tap on
/// an arrow would otherwise walk on through the next room's arrow under the same finger. The button takes no press
/// until <see cref="Seconds"/> of real time have passed since the room started and since the last press on it.
/// </summary>
public sealed class SettleGuard : Component
{
    public float Seconds = 0.4f;
    [NonSerialized] private double _until;

    protected override void Start()
    {
        _until = Engine.Time.UnscaledTime + Seconds;
        Set(false);
    }

    protected override void Update()
    {
        double now = Engine.Time.UnscaledTime;
        if (now < _until)
        {
            // Taps that keep coming in a quick series are still the same gesture.
            if (Engine.Input.PressedThisFrame) _until = now + Seconds;
            return;
        }
        Set(true);
    }

    private void Set(bool takesPresses)
    {
        var button = GetComponent<Button>();
        if (button != null && button.Interactable != takesPresses) button.Interactable = takesPresses;
    }
}
