using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace KavoHome.Desktop.Render;

/// <summary>
/// Textures kept in the window's own byte order, blue-green-red-alpha. Mesa's software renderer (llvmpipe) draws
/// such textures into the window on its 8-bit fast path, and red-first ones, which is what MonoGame makes of
/// <see cref="SurfaceFormat.Color"/>, on its general one: at 2560x1440 a blended full-screen layer costs about 19 ms
/// of CPU against 12, a filtered one 35 against 13. MonoGame has no BGRA format on desktop GL, so a new texture's
/// storage is declared again through MonoGame's own GL entry points, after which every <c>SetData</c> on it takes
/// BGRA data. Where MonoGame's insides are not as expected, textures stay red-first (and <see cref="Bgra"/> is false).
/// </summary>
internal static class BgraTextures
{
    private const int GlBgra = 0x80E1;
    private static readonly Gl? Entry = Gl.Find();

    /// <summary>True when textures made here take their pixels in BGRA order.</summary>
    public static bool Bgra => Entry != null;

    /// <summary>A texture of <paramref name="width"/>×<paramref name="height"/> that takes BGRA data when <see cref="Bgra"/>.</summary>
    public static Texture2D Create(GraphicsDevice device, int width, int height)
    {
        var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        Entry?.Redeclare(texture, width, height, null);
        return texture;
    }

    /// <summary>
    /// A texture made with its pixels, already blue-first (<see cref="Bgra"/> must be true): its storage is declared
    /// with them in one call, with no second copy and no wait for the frame drawn so far.
    /// </summary>
    public static Texture2D Create(GraphicsDevice device, int width, int height, byte[] blueFirst)
    {
        if (Entry == null) throw new InvalidOperationException("blue-first textures are not in use");
        if (blueFirst.Length < width * height * 4) throw new ArgumentException("fewer pixels than the texture holds", nameof(blueFirst));
        var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        Entry.Redeclare(texture, width, height, blueFirst);
        return texture;
    }

    /// <summary>Copies RGBA pixels into <paramref name="to"/> in the order textures made here take.</summary>
    public static void CopyStored(ReadOnlySpan<byte> rgba, Span<byte> to)
    {
        if (!Bgra) { rgba.CopyTo(to); return; }
        SwapRedBlue(rgba, to);
    }

    /// <summary>Copies whole pixels with the first and third byte of each swapped (RGBA to BGRA and back); needs no device.</summary>
    public static void SwapRedBlue(ReadOnlySpan<byte> from, Span<byte> to)
    {
        int n = from.Length / 4;
        if (to.Length < n * 4) throw new ArgumentException("the target is shorter than the pixels", nameof(to));
        int i = 0;
        if (BitConverter.IsLittleEndian)
        {
            // A pixel as a little-endian word is 0xAABBGGRR: keep alpha and green, trade the two low bytes' places.
            var src = MemoryMarshal.Cast<byte, uint>(from[..(n * 4)]);
            var dst = MemoryMarshal.Cast<byte, uint>(to[..(n * 4)]);
            if (Vector128.IsHardwareAccelerated)
            {
                var keep = Vector128.Create(0xFF00FF00u);
                var low = Vector128.Create(0xFFu);
                for (; i + 4 <= n; i += 4)
                {
                    var p = Vector128.Create(src.Slice(i, 4));
                    ((p & keep) | ((p >> 16) & low) | ((p & low) << 16)).CopyTo(dst.Slice(i, 4));
                }
            }
            for (; i < n; i++)
            {
                uint p = src[i];
                dst[i] = (p & 0xFF00FF00u) | ((p >> 16) & 0xFFu) | ((p & 0xFFu) << 16);
            }
            return;
        }
        for (; i < n; i++)
        {
            int k = i * 4;
            byte r = from[k];
            to[k] = from[k + 2];
            to[k + 1] = from[k + 1];
            to[k + 2] = r;
            to[k + 3] = from[k + 3];
        }
    }

    /// <summary>
    /// Uploads a whole texture made here from RGBA pixels, band by band through <paramref name="scratch"/> (grown as
    /// needed, kept by the caller), so a big raster needs no second full-size copy.
    /// </summary>
    public static void Upload(Texture2D texture, byte[] rgba, ref byte[] scratch)
    {
        int w = texture.Width, h = texture.Height, row = w * 4;
        int rows = Math.Clamp(ScratchBytes / row, 1, h);
        if (scratch.Length < rows * row) scratch = new byte[rows * row];
        for (int y = 0; y < h; y += rows)
        {
            int n = Math.Min(rows, h - y);
            CopyStored(rgba.AsSpan(y * row, n * row), scratch);
            if (Entry != null) Entry.SubImage(texture, new Rectangle(0, y, w, n), scratch);
            else texture.SetData(0, new Rectangle(0, y, w, n), scratch, 0, n * row);
        }
    }

    /// <summary>Writes pixels already in the stored order into a rectangle of a texture made here.</summary>
    public static void Write(Texture2D texture, Rectangle at, Color[] stored)
    {
        if (Entry != null) Entry.SubImage(texture, at, MemoryMarshal.AsBytes(stored.AsSpan(0, at.Width * at.Height)));
        else texture.SetData(0, at, stored, 0, at.Width * at.Height);
    }

    private const int ScratchBytes = 256 * 1024;

    /// <summary>MonoGame's GL entry points and the texture fields they read, found once by reflection.</summary>
    private sealed class Gl
    {
        private FieldInfo _handle = null!, _target = null!, _internalFormat = null!, _format = null!, _type = null!;
        private Delegate _bind = null!, _image = null!, _subImage = null!;
        private MethodInfo _bound = null!;
        private object _bgra = null!;

        public static Gl? Find()
        {
            try
            {
                var asm = typeof(Texture2D).Assembly;
                const BindingFlags instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
                const BindingFlags statics = BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public;
                var gl = asm.GetType("MonoGame.OpenGL.GL");
                var extensions = asm.GetType("Microsoft.Xna.Framework.Graphics.GraphicsExtensions");
                var t = typeof(Texture);
                var e = new Gl
                {
                    _handle = t.GetField("glTexture", instance)!,
                    _target = t.GetField("glTarget", instance)!,
                    _internalFormat = t.GetField("glInternalFormat", instance)!,
                    _format = t.GetField("glFormat", instance)!,
                    _type = t.GetField("glType", instance)!,
                    _bind = (Delegate)gl?.GetField("BindTexture", statics)?.GetValue(null)!,
                    _image = (Delegate)gl?.GetField("TexImage2D", statics)?.GetValue(null)!,
                    _subImage = (Delegate)gl?.GetField("TexSubImage2D", statics)?.GetValue(null)!,
                    _bound = extensions?.GetMethod("GetBoundTexture2D", statics, Type.EmptyTypes)!,
                };
                if (e._handle == null || e._target == null || e._internalFormat == null || e._format == null || e._type == null
                    || e._bind == null || e._image == null || e._subImage == null || e._bound == null || e._format.FieldType.IsEnum == false
                    || e._image.Method.GetParameters().Length != 9 || e._subImage.Method.GetParameters().Length != 9)
                    return null;
                e._bgra = Enum.ToObject(e._format.FieldType, GlBgra);
                return e;
            }
            catch (Exception ex) when (ex is TargetInvocationException or MemberAccessException or ArgumentException)
            {
                return null;
            }
        }

        /// <summary>
        /// Declares the texture's storage again as BGRA (its uploads then say BGRA too), filled with
        /// <paramref name="pixels"/> when given; the binding is put back as MonoGame left it.
        /// </summary>
        public unsafe void Redeclare(Texture2D texture, int width, int height, byte[]? pixels)
        {
            _format.SetValue(texture, _bgra);
            fixed (byte* p = pixels)
            {
                var data = (IntPtr)p;
                Bound(texture, target => _image.DynamicInvoke(target, 0, _internalFormat.GetValue(texture), width, height, 0, _bgra, _type.GetValue(texture), data));
            }
        }

        /// <summary>
        /// Writes BGRA rows into part of a texture made here, straight through GL: MonoGame's SetData waits for
        /// everything drawn so far (glFinish) after each write, for uploads from other threads; these come from the
        /// window's own.
        /// </summary>
        public unsafe void SubImage(Texture2D texture, Rectangle at, ReadOnlySpan<byte> pixels)
        {
            if (pixels.Length < at.Width * at.Height * 4) throw new ArgumentException("fewer pixels than the rectangle holds", nameof(pixels));
            fixed (byte* p = pixels)
            {
                var data = (IntPtr)p;
                Bound(texture, target => _subImage.DynamicInvoke(target, 0, at.X, at.Y, at.Width, at.Height, _bgra, _type.GetValue(texture), data));
            }
        }

        private void Bound(Texture2D texture, Action<object> call)
        {
            var target = _target.GetValue(texture)!;
            var previous = (int)_bound.Invoke(null, null)!;
            int handle = (int)_handle.GetValue(texture)!;
            _bind.DynamicInvoke(target, handle);
            call(target);
            if (previous != handle) _bind.DynamicInvoke(target, previous);
        }
    }
}
