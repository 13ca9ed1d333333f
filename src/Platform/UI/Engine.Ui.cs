namespace KavoHome.Platform;

public sealed partial class Engine
{
    /// <summary>Canvases, layout, hit testing, taps and scroll drags.</summary>
    public UiSystem Ui { get; }

    /// <summary>On-screen notices, one at a time.</summary>
    public ToastLayer Toasts { get; }
}
