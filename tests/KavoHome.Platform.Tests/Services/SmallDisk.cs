using System.Diagnostics;

namespace KavoHome.Platform.Tests.Services;

/// <summary>
/// A tiny tmpfs of its own, which the test can fill to the last byte and make read-only. Needs the right to mount
/// (root here); <see cref="SmallDiskTheoryAttribute"/> skips with the reason where that is not allowed.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly string _filler;

    private SmallDisk(string path)
    {
        Path = path;
        _filler = System.IO.Path.Combine(path, "filler");
    }

    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Tries a real 64 KiB mount and disposes it at once. Any exception, even a missing mount
    /// program, becomes the skip text, and Lazy keeps the answer for later readers.
    /// </summary>
    private static readonly Lazy<string?> Why = new(() =>
    {
        try { using var probe = Mount(64 * 1024); return null; }
        catch (Exception e) { return $"cannot mount a small tmpfs here ({e.Message})"; }
    });

    /// <summary>Null when a small disk can be mounted; else why not.</summary>
    public static string? NoMountReason => Why.Value;

    public static SmallDisk Mount(int bytes)
    {
        var dir = Directory.CreateTempSubdirectory("kavo-small-disk-").FullName;
        var r = Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", dir);
        if (r.Code != 0)
        {
            // No instance will exist to dispose, so the still empty directory is removed here.
            Directory.Delete(dir);
            throw new InvalidOperationException($"mount: {r.Output.Trim()}");
        }
        return new SmallDisk(dir);
    }

    /// <summary>Fills the disk, then gives back <paramref name="leaveFree"/> bytes.</summary>
    public void Fill(int leaveFree)
    {
        // A write can stop short of the end for a passing reason, so filling goes on until the file system itself
        // reports no free block left.
        var block = new byte[4096];
        using (var f = new FileStream(_filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            for (int tries = 0; FreeBytes > 0; tries++)
            {
                if (tries > 1000) throw new InvalidOperationException($"{Path} keeps {FreeBytes} bytes free after filling");
                try { while (true) f.Write(block); }
                catch (IOException) { }
            }
        }
        var info = new FileInfo(_filler);
        using (var f = new FileStream(_filler, FileMode.Open, FileAccess.Write))
            f.SetLength(Math.Max(0, info.Length - leaveFree));
    }

    private long FreeBytes => new DriveInfo(Path).AvailableFreeSpace;

    public void Free() => System.IO.File.Delete(_filler);

    public void MakeReadOnly() => Check(Run("mount", "-o", "remount,ro", Path));

    public void Dispose()
    {
        // Unmounting comes first, so the delete below meets the bare directory; -l detaches even
        // while files are open.
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static void Check((int Code, string Output) r)
    {
        if (r.Code != 0) throw new InvalidOperationException(r.Output);
    }

    private static (int Code, string Output) Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Each argument is passed on whole, so a path with spaces needs no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}

public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (SmallDisk.NoMountReason is { } why) Skip = why;
    }
}

public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.NoMountReason is { } why) Skip = why;
    }
}
