using System.Runtime.InteropServices;

namespace KavoHome.Desktop.Host;

/// <summary>
/// Puts the game's icon (the <c>Icon.bmp</c> built into the program) on the window, where task bars and switchers
/// look for it (_NET_WM_ICON on X11). Set through the window library's own SDL, as the library does not do it here.
/// </summary>
internal static class WindowIcon
{
    /// <summary>Sets the icon; false (and nothing changed) when it or the window library's calls are missing.</summary>
    public static bool TrySet(IntPtr sdlWindow)
    {
        if (sdlWindow == IntPtr.Zero) return false;
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream("Icon.bmp");
        if (stream == null) return false;
        var bmp = new byte[stream.Length];
        stream.ReadExactly(bmp);
        if (!TryReadBmp(bmp, out int width, out int height, out var bgra)) return false;
        var pinned = GCHandle.Alloc(bgra, GCHandleType.Pinned);
        try
        {
            var surface = Sdl.CreateSurfaceFrom(pinned.AddrOfPinnedObject(), width, height, 32, width * 4, Sdl.PixelFormatArgb8888);
            if (surface == IntPtr.Zero) return false;
            // The library copies the pixels into the window's property; the surface can go at once.
            Sdl.SetWindowIcon(sdlWindow, surface);
            Sdl.FreeSurface(surface);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        finally { pinned.Free(); }
    }

    /// <summary>The 32-bit bit-field BMP the build embeds: rows turned top row first, B, G, R, A a pixel.</summary>
    internal static bool TryReadBmp(byte[] bmp, out int width, out int height, out byte[] bgra)
    {
        width = height = 0;
        bgra = Array.Empty<byte>();
        if (bmp.Length < 54 || bmp[0] != 'B' || bmp[1] != 'M') return false;
        int offset = BitConverter.ToInt32(bmp, 10);
        width = BitConverter.ToInt32(bmp, 18);
        int rawHeight = BitConverter.ToInt32(bmp, 22);
        height = Math.Abs(rawHeight);
        if (BitConverter.ToInt16(bmp, 28) != 32 || width <= 0 || height <= 0 || offset + width * height * 4 > bmp.Length) return false;
        bgra = new byte[width * height * 4];
        int row = width * 4;
        for (int y = 0; y < height; y++)
        {
            int from = offset + (rawHeight > 0 ? height - 1 - y : y) * row;
            Buffer.BlockCopy(bmp, from, bgra, y * row, row);
        }
        return true;
    }
}
