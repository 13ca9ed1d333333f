using System.IO.Compression;

namespace KavoHome.Platform.Tests.Services;

/// <summary>Small files that claim huge pictures, as a hostile or broken server can send them.</summary>
public static class HostilePictures
{
    /// <summary>A real PNG header of any size with a few bytes of picture: what a server can send in a few hundred bytes.</summary>
    public static byte[] PngClaiming(int width, int height)
    {
        var b = new List<byte>(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new List<byte>();
        ihdr.AddRange(BigEndian(width)); ihdr.AddRange(BigEndian(height));
        ihdr.AddRange(new byte[] { 8, 6, 0, 0, 0 }); // 8-bit RGBA
        Chunk(b, "IHDR", ihdr.ToArray());
        using (var z = new MemoryStream())
        {
            using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(new byte[4096]);
            Chunk(b, "IDAT", z.ToArray());
        }
        Chunk(b, "IEND", Array.Empty<byte>());
        return b.ToArray();
    }

    /// <summary>A GIF whose canvas is <paramref name="width"/>×<paramref name="height"/> with <paramref name="frames"/> 1×1 frames.</summary>
    public static byte[] GifClaiming(int width, int height, int frames = 1)
    {
        var b = new List<byte>();
        b.AddRange("GIF89a"u8.ToArray());
        b.AddRange(new byte[] { (byte)width, (byte)(width >> 8), (byte)height, (byte)(height >> 8), 0x80, 0, 0 });
        b.AddRange(new byte[] { 255, 0, 0, 0, 0, 255 });
        for (int i = 0; i < frames; i++)
        {
            b.AddRange(new byte[] { 0x21, 0xF9, 4, 0x04, 10, 0, 0, 0 });
            b.AddRange(new byte[] { 0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0 });
            b.AddRange(new byte[] { 2, 2, 0x44, 0x01, 0 });
        }
        b.Add(0x3B);
        return b.ToArray();
    }

    private static byte[] BigEndian(int v) => new[] { (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v };

    private static void Chunk(List<byte> png, string type, byte[] data)
    {
        png.AddRange(BigEndian(data.Length));
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.AddRange(typed);
        png.AddRange(BigEndian((int)Crc32(typed)));
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte x in data)
        {
            crc ^= x;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

}
