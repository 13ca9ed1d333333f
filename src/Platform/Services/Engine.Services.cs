using KavoHome.Platform.Services;

namespace KavoHome.Platform;

public sealed partial class Engine
{
    private PlatformServices? _services;

    /// <summary>
    /// The platform services (preferences, HTTP, files, ...). A plain engine gets in-memory ones that touch nothing
    /// outside the process; the desktop host sets <see cref="PlatformServices.CreateDesktop"/>'s.
    /// </summary>
    public PlatformServices Services
    {
        get
        {
            if (_services == null) Services = PlatformServices.CreateInMemory(Log);
            return _services!;
        }
        set
        {
            _services = value ?? throw new ArgumentNullException(nameof(value), "Engine.Services needs a value; use PlatformServices.CreateInMemory for one that touches nothing.");
            // The headless stand-in draws its test picture at this engine's screen size.
            if (value.ScreenCapture is TestPatternScreenCapture capture) capture.Size = () => (Screen.Width, Screen.Height);
            // The ad networks keep the engine's time, so their latency is stepped like everything else, at the same
            // frame however busy the machine is (the window gives them its own clock once it has the engine).
            value.UseAdClock(() => Time.UnscaledTime);
        }
    }

    /// <summary>Applies finished service work before the components' updates, so a waiting sequence resumes the same frame.</summary>
    internal sealed class ServicesPump : IEngineSystem
    {
        private readonly Engine _engine;
        public ServicesPump(Engine engine) => _engine = engine;
        public void BeforeUpdate() => _engine._services?.Pump();
    }
}
