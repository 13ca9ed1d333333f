namespace KavoHome.Platform.Services;

/// <summary>
/// A service whose background work completes on the main thread: finished work is queued and applied by
/// <see cref="Pump"/>, which the engine calls once a frame before the components' updates.
/// </summary>
public interface IFrameService
{
    void Pump();
}
