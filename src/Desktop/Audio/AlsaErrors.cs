using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KavoHome.Desktop.Audio;

/// <summary>
/// While the sound device is looked for, ALSA's own error lines (a dozen on a machine without a sound card) are
/// kept off the console: whether a device was found is said in one line of the game's log instead.
/// </summary>
internal static unsafe class AlsaErrors
{
    /// <summary>Quiets ALSA until the returned scope ends; nothing happens where there is no ALSA.</summary>
    public static Scope Quiet()
    {
        if (!OperatingSystem.IsLinux()) return default;
        try
        {
            SetHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
            return new Scope(true);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return default;
        }
    }

    public readonly struct Scope : IDisposable
    {
        private readonly bool _set;
        public Scope(bool set) => _set = set;
        // Back to ALSA's own handler, so a later device problem is still said.
        public void Dispose() { if (_set) SetHandler(IntPtr.Zero); }
    }

    // ALSA's handler takes a format and its arguments after it; they are not read, so the fixed part is enough.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(IntPtr handler);
}
