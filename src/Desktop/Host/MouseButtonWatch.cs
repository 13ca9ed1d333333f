using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KavoHome.Desktop.Input;

namespace KavoHome.Desktop.Host;

/// <summary>
/// Every left-button press and release of the mouse as SDL queues it, into a <see cref="PressEvents"/>: the window
/// library only polls the button once a frame. Presses SDL makes up from touches are left to the touch panel.
/// </summary>
internal sealed unsafe class MouseButtonWatch : IDisposable
{
    private const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const uint TouchMouseId = 0xFFFFFFFF;
    private const byte LeftButton = 1;

    private static PressEvents? _target;
    private readonly IntPtr _filter = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnEvent;

    private MouseButtonWatch(PressEvents target) => _target = target;

    /// <summary>The watch, or null when the window library's SDL lacks the call (then presses are polled as before).</summary>
    public static MouseButtonWatch? TryStart(PressEvents target)
    {
        var watch = new MouseButtonWatch(target);
        try { Sdl.AddEventWatch(watch._filter, IntPtr.Zero); return watch; }
        catch (EntryPointNotFoundException) { _target = null; return null; }
    }

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var e = (byte*)sdlEvent;
        uint type = *(uint*)e;
        if (type is not (MouseButtonDown or MouseButtonUp) || _target == null) return 1;
        if (*(uint*)(e + 12) == TouchMouseId || e[16] != LeftButton) return 1;
        _target.Add(new PressEdge(type == MouseButtonDown, *(int*)(e + 20), *(int*)(e + 24)));
        return 1;
    }

    public void Dispose()
    {
        try { Sdl.DeleteEventWatch(_filter, IntPtr.Zero); } catch (EntryPointNotFoundException) { }
        _target = null;
    }
}
