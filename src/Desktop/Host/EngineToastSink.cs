using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Desktop.Host;

/// <summary>Sends the services' toasts (a saved picture, a reminder...) to the toast layer the renderer draws.</summary>
public sealed class EngineToastSink : IToastSink
{
    private readonly ToastLayer _toasts;

    public EngineToastSink(ToastLayer toasts) => _toasts = toasts;

    public void Show(string text) => _toasts.Show(text);
}
