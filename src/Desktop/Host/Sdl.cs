using System.Runtime.InteropServices;

namespace KavoHome.Desktop.Host;

/// <summary>
/// The few calls of the window library's SDL that it does not offer itself (window icon, minimum size), looked up in
/// the SDL it already loaded. A missing call throws <see cref="EntryPointNotFoundException"/>.
/// </summary>
internal static class Sdl
{
    // B, G, R, A in memory on a little-endian machine.
    public const uint PixelFormatArgb8888 = 0x16362004;

    private static readonly string Library = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2.dylib" : "libSDL2-2.0.so.0";
    private static readonly IntPtr Handle = NativeLibrary.TryLoad(Library, typeof(Sdl).Assembly, null, out var h) ? h : IntPtr.Zero;

    private static T Get<T>(string name) where T : Delegate =>
        Handle != IntPtr.Zero && NativeLibrary.TryGetExport(Handle, name, out var f)
            ? Marshal.GetDelegateForFunctionPointer<T>(f)
            : throw new EntryPointNotFoundException(name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFn(IntPtr pixels, int width, int height, int depth, int pitch, uint format);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIconFn(IntPtr window, IntPtr surface);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurfaceFn(IntPtr surface);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetSizeFn(IntPtr window, int width, int height);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void EventWatchFn(IntPtr filter, IntPtr userData);

    /// <summary>Calls <paramref name="filter"/> (int filter(void* user, SDL_Event* e)) with each event as SDL queues it.</summary>
    public static void AddEventWatch(IntPtr filter, IntPtr userData) => Get<EventWatchFn>("SDL_AddEventWatch")(filter, userData);
    public static void DeleteEventWatch(IntPtr filter, IntPtr userData) => Get<EventWatchFn>("SDL_DelEventWatch")(filter, userData);

    public static IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format) =>
        Get<CreateSurfaceFn>("SDL_CreateRGBSurfaceWithFormatFrom")(pixels, width, height, depth, pitch, format);
    public static void SetWindowIcon(IntPtr window, IntPtr surface) => Get<SetIconFn>("SDL_SetWindowIcon")(window, surface);
    public static void FreeSurface(IntPtr surface) => Get<FreeSurfaceFn>("SDL_FreeSurface")(surface);
    public static void SetWindowMinimumSize(IntPtr window, int width, int height) => Get<SetSizeFn>("SDL_SetWindowMinimumSize")(window, width, height);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcFn([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    /// <summary>A GL function of the current context, or zero.</summary>
    public static IntPtr GlProc(string name) => Get<GetProcFn>("SDL_GL_GetProcAddress")(name);
}
