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

    /// <summary>"phase 120 ms, next 35 ms, ..." — each step's end minus the one noted before it (steps may overlap).</summary>
    public string Phases()
    {
        var parts = new List<string>();
        double before = 0;
        (string Phase, double EndMs)[] phases;
        lock (_phases) phases = _phases.ToArray();
        foreach (var (phase, end) in phases)
        {
            parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{phase} {end - before:0} ms"));
            before = end;
        }
        return string.Join(", ", parts);
    }
}
