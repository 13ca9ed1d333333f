namespace KavoHome.Platform;

public sealed partial class Engine
{
    private UiSystem? _ui;
    private ToastLayer? _toasts;

    /// <summary>Canvases, layout, hit testing, taps and scroll drags.</summary>
    public UiSystem Ui => _ui ??= AddSystem(new UiSystem(this));

    /// <summary>On-screen notices, one at a time.</summary>
    public ToastLayer Toasts => _toasts ??= AddSystem(new ToastLayer(this));
}
