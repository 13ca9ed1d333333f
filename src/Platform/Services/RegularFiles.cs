using System.Runtime.InteropServices;

namespace KavoHome.Platform.Services;

public enum FileKind { Missing, Regular, Folder, Other }

/// <summary>
/// Files the game is pointed at by a flag or a setting are read only when they are regular files, and only up to a
/// size: a device (/dev/zero), a FIFO nobody writes to, or a huge file never holds up or fills the game.
/// </summary>
public static class RegularFiles
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    // The runtime's own stat: one layout on every Unix the game runs on (the mode is the second int).
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern unsafe int Stat(string path, byte* status);

    private const int TypeMask = 0xF000, TypeFifo = 0x1000, TypeFolder = 0x4000, TypeRegular = 0x8000;

    /// <summary>What is at <paramref name="path"/>, following links.</summary>
    public static unsafe FileKind KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
            return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        byte* status = stackalloc byte[512];
        if (Stat(path, status) != 0) return File.Exists(path) || Directory.Exists(path) ? FileKind.Other : FileKind.Missing;
        return (*(int*)(status + 4) & TypeMask) switch
        {
            TypeRegular => FileKind.Regular,
            TypeFolder => FileKind.Folder,
            _ => FileKind.Other,
        };
    }

    /// <summary>Why <paramref name="path"/> cannot be written as a file (a device, a FIFO, a folder), or null when it is a regular file or nothing yet.</summary>
    public static string? RefusesWriting(string path) => KindOf(path) switch
    {
        FileKind.Missing or FileKind.Regular => null,
        FileKind.Folder => "it is a folder",
        _ => "it is not a regular file (a device or a pipe)",
    };

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/>; null and why not otherwise.</summary>
    public static byte[]? Read(string path, long maxBytes, out string? problem)
    {
        problem = KindOf(path) switch
        {
            FileKind.Missing => "there is no such file",
            FileKind.Folder => "it is a folder",
            FileKind.Other => "it is not a regular file (a device or a pipe)",
            _ => null,
        };
        if (problem != null) return null;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            long length = fs.Length;
            if (length > maxBytes) { problem = $"it is larger than {maxBytes} bytes"; return null; }
            // A regular file's length is known: read it into one array of that size, no copies.
            var bytes = new byte[length];
            int have = 0, n;
            while (have < bytes.Length && (n = fs.Read(bytes, have, bytes.Length - have)) > 0) have += n;
            if (have < bytes.Length) Array.Resize(ref bytes, have);
            // One that grew while it was read is taken as far as its length said.
            return bytes;
        }
        catch (Exception e) when (DesktopFileSystem.IsFileError(e))
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>As <see cref="Read"/>, as UTF-8 text.</summary>
    public static string? ReadText(string path, long maxBytes, out string? problem) =>
        Read(path, maxBytes, out problem) is { } bytes ? new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true).ReadToEnd() : null;
}
