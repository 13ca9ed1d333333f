namespace KavoHome.Platform.Tests;

/// <summary>What this thread allocates over a window of steady frames.</summary>
internal static class SteadyAllocation
{
    /// <summary>
    /// Bytes this thread allocated running <paramref name="frames"/>; when the first window shows some, a second
    /// decides. Run beside other tests (their threads collecting garbage meanwhile), a window now and then counts
    /// 4 or 8 KB once that never come back, while what a frame allocates comes back in every window.
    /// </summary>
    public static (long Bytes, long FirstWindow) Of(Action frames)
    {
        long Window()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frames();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long first = Window();
        return (first == 0 ? 0 : Window(), first);
    }
}
