using System.Diagnostics;
using System.Runtime.InteropServices;

namespace KavoHome.Platform.Tests;

/// <summary>
/// This thread's own processor time, for timings that compare costs: a machine busy with other work makes the
/// measured code wait for a processor, not cost more, so a ratio of such times stays honest under load. A wait
/// (a lock, a sleep, another thread) costs no processor time: such a fault needs a clock on the wall.
/// </summary>
internal static class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Milliseconds of this thread's processor time (wall time where that cannot be read).</summary>
    public static double Now()
    {
        const int threadCpuTime = 3;
        try
        {
            if (OperatingSystem.IsLinux() && ClockGetTime(threadCpuTime, out var t) == 0) return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
        return Stopwatch.GetTimestamp() * 1e3 / Stopwatch.Frequency;
    }
}
