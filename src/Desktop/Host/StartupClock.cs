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

    private readonly List<(string Phase, double EndMs)> _phases = new();

    /// <summary>Notes that a step of the start-up has ended, for the first frame's log line.</summary>
    public void Mark(string phase)
    {
        lock (_phases) _phases.Add((phase, Elapsed.TotalMilliseconds));
    }

    /// <summary>"runtime 60, window 250, ... ms": when each step ended, from the process start (steps run on two threads).</summary>
    public string Phases()
    {
        (string Phase, double EndMs)[] phases;
        lock (_phases) phases = _phases.ToArray();
        return string.Join(", ", phases.Select(p => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.Phase} {p.EndMs:0}"))) + " ms";
    }
}
