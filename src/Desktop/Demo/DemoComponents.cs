using KavoHome.Platform;
using UiText = KavoHome.Platform.Text;

namespace KavoHome.Desktop.Demo;

/// <summary>Turns slowly, so a glance shows the loop is running.</summary>
public sealed class DemoSpin : Component
{
    public float DegreesPerSecond = 45;

    protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Engine.Time.DeltaTime;
}

/// <summary>
/// The demo's button: each tap flips its box between two colours, counts in its label, throws a few sparkles
/// and shows a toast.
/// </summary>
public sealed class DemoButton : Component
{
    public Color Idle = Color.FromHex("#2A9D8F");
    public Color Tapped = Color.FromHex("#F4A261");
    public Image? Box;
    public UiText? Label;
    public ParticleEffect? Sparkles;
    [NonSerialized] public Action<DemoButton>? Clicked;
    [field: NonSerialized] public int Taps { get; private set; }

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnTap);

    private void OnTap()
    {
        Taps++;
        if (Box != null) Box.Color = Taps % 2 == 1 ? Tapped : Idle;
        if (Label != null) Label.Value = Taps == 1 ? "Tapped!" : $"Tapped {Taps}×";
        if (Sparkles != null) { Sparkles.Stop(); Sparkles.Play(); }
        Engine.Toasts.Show(Taps == 1 ? "You tapped the button" : $"{Taps} taps");
        Clicked?.Invoke(this);
    }
}
