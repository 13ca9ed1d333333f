using System.Diagnostics;

namespace KavoHome.Desktop.Host;

/// <summary>Time since the process began (not since Main), so start-up figures include the runtime's own start.</summary>
public sealed class StartupClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly TimeSpan _offset;

    public StartupClock()
    {
        try
        {
            using var p = Process.GetCurrentProcess();
            var already = DateTime.Now - p.StartTime;
            if (already > TimeSpan.Zero && already < TimeSpan.FromMinutes(1)) _offset = already;
        }
        catch (Exception) { /* start time unavailable: count from here */ }
    }

    public TimeSpan Elapsed => _offset + _watch.Elapsed;
    public long ElapsedTicks => _watch.ElapsedTicks;
}
