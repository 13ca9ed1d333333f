using System.Runtime.InteropServices;

namespace KavoHome.Desktop.Host;

/// <summary>
/// The C heap under the GL driver. glibc raises its threshold for giving big blocks straight back to the system
/// each time one is freed, so after the first textures are freed later ones stay in the heap and the process
/// only grows, room after room. Pinning the threshold keeps big blocks (textures, pixel buffers) returnable.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int ThresholdBytes = 128 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Call once, before the window opens.</summary>
    public static void KeepLargeBlocksReturnable()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(MmapThreshold, ThresholdBytes); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* not glibc: nothing to tune */ }
    }

    /// <summary>Hands freed heap pages back to the system (after a scene's pictures were let go).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
