namespace KavoHome.Platform.Services;

/// <summary>
/// Files for the game: the persistent data folder (survives restarts), the temporary cache folder, and plain
/// whole-file operations. Nothing throws: a failure is logged and reported as null or false.
/// </summary>
public interface IFileSystem
{
    string PersistentDataPath { get; }
    string TemporaryCachePath { get; }
    bool FileExists(string path);
    /// <summary>The file's length in bytes; -1 when there is no such file.</summary>
    long FileSize(string path);
    bool DirectoryExists(string path);
    string? ReadAllText(string path);
    byte[]? ReadAllBytes(string path);
    /// <summary>Replaces the file as a whole (a crash mid-write leaves the old file), creating its folder if needed.</summary>
    bool WriteAllText(string path, string text);
    bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes);
    /// <summary>Adds text to the end of a file (made if missing, with its folder); costs the text, not the file.</summary>
    bool AppendAllText(string path, string text);
    /// <summary>Renames a file, replacing one already at <paramref name="to"/>.</summary>
    bool Move(string from, string to);
    /// <summary>Deletes a file; a file that is not there counts as deleted.</summary>
    bool Delete(string path);
    bool CreateDirectory(string path);
    /// <summary>The files directly in <paramref name="folder"/> (full paths, ordinal order); none when it is missing.</summary>
    IReadOnlyList<string> ListFiles(string folder) => Array.Empty<string>();
}

/// <summary>The real disk under two root folders.</summary>
public sealed class DesktopFileSystem : IFileSystem
{
    private readonly Log _log;

    public DesktopFileSystem(string dataFolder, string cacheFolder, Log log)
    {
        _log = log;
        PersistentDataPath = Path.GetFullPath(dataFolder);
        TemporaryCachePath = Path.GetFullPath(cacheFolder);
        Try(PersistentDataPath, "create folder", () => { CreatePrivateFolder(PersistentDataPath); return true; });
        Try(TemporaryCachePath, "create folder", () => { CreatePrivateFolder(TemporaryCachePath); return true; });
    }

    /// <summary>A child's data is the user's alone: folders this game makes are 700, its files 600, whatever the umask.</summary>
    public const UnixFileMode PrivateFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode PrivateFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates <paramref name="path"/> and any missing parents as 700; a folder that exists is left as it is.</summary>
    public static void CreatePrivateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, PrivateFolderMode);
    }

    /// <summary>Options for a file this game creates: 600 on Unix.</summary>
    public static FileStreamOptions PrivateFile(FileMode mode, FileAccess access = FileAccess.Write, FileShare share = FileShare.None)
    {
        var o = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows() && mode != FileMode.Open && mode != FileMode.Truncate) o.UnixCreateMode = PrivateFileMode;
        return o;
    }

    public string PersistentDataPath { get; }
    public string TemporaryCachePath { get; }

    public bool FileExists(string path) => File.Exists(path);
    public long FileSize(string path)
    {
        try
        {
            // The length of what a link points to, not of the link.
            var f = new FileInfo(path);
            if (f.LinkTarget != null && f.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) f = target;
            return f.Exists ? f.Length : -1;
        }
        catch (Exception e) when (IsFileError(e)) { return -1; }
    }
    public bool DirectoryExists(string path) => Directory.Exists(path);

    /// <summary>The largest file the game reads whole (cached icons, descriptors, its own JSON files are far smaller).</summary>
    public const long MaxReadBytes = 64L * 1024 * 1024;

    public string? ReadAllText(string path) => ReadAllBytes(path) is { } bytes
        ? new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true).ReadToEnd() : null;

    // Only regular files: a pipe or a device in the data folder must not hold up or fill the game.
    public byte[]? ReadAllBytes(string path)
    {
        var bytes = RegularFiles.Read(path, MaxReadBytes, out var problem);
        if (bytes == null) _log.Warning($"Files: could not read {path}: {problem}");
        return bytes;
    }

    public bool WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    public bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string? temp = null;
        try
        {
            var full = Path.GetFullPath(path);
            CreatePrivateFolder(Path.GetDirectoryName(full)!);
            temp = full + ".tmp" + Environment.ProcessId;
            using (var fs = new FileStream(temp, PrivateFile(FileMode.Create)))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            _log.Warning($"Files: could not write {path}: {e.Message}");
            if (temp != null) try { File.Delete(temp); } catch (Exception d) when (IsFileError(d)) { }
            return false;
        }
    }

    public bool AppendAllText(string path, string text) => Try(path, "append to", () =>
    {
        CreatePrivateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var fs = new FileStream(path, PrivateFile(FileMode.Append));
        fs.Write(System.Text.Encoding.UTF8.GetBytes(text));
        return true;
    });

    public bool Move(string from, string to) => Try(from, "move", () => { File.Move(from, to, overwrite: true); return true; });

    public bool Delete(string path) => Try(path, "delete", () => { File.Delete(path); return true; });
    public bool CreateDirectory(string path) => Try(path, "create folder", () => { CreatePrivateFolder(path); return true; });

    public IReadOnlyList<string> ListFiles(string folder)
    {
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        var found = Try(folder, "list", () => Directory.GetFiles(folder)) ?? Array.Empty<string>();
        Array.Sort(found, StringComparer.Ordinal);
        return found;
    }

    private T? Try<T>(string path, string what, Func<T> op)
    {
        try { return op(); }
        catch (Exception e) when (IsFileError(e))
        {
            _log.Warning($"Files: could not {what} {path}: {e.Message}");
            return default;
        }
    }

    internal static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
}

/// <summary>Files kept in memory, for tests and the default engine: nothing touches the disk.</summary>
public sealed class MemoryFileSystem : IFileSystem
{
    // Each file is a buffer with spare room, so appending costs the text appended, as on a disk.
    private readonly Dictionary<string, (byte[] Buffer, int Length)> _files = new();
    private readonly HashSet<string> _folders = new();

    public MemoryFileSystem(string dataFolder = "/memory/data", string cacheFolder = "/memory/cache")
    {
        PersistentDataPath = Normalize(dataFolder);
        TemporaryCachePath = Normalize(cacheFolder);
        CreateDirectory(PersistentDataPath);
        CreateDirectory(TemporaryCachePath);
    }

    public string PersistentDataPath { get; }
    public string TemporaryCachePath { get; }
    public IEnumerable<string> Files => _files.Keys;

    public bool FileExists(string path) => _files.ContainsKey(Normalize(path));
    public long FileSize(string path) => _files.TryGetValue(Normalize(path), out var f) ? f.Length : -1;
    public bool DirectoryExists(string path) => _folders.Contains(Normalize(path));
    public string? ReadAllText(string path) => ReadAllBytes(path) is { } b ? System.Text.Encoding.UTF8.GetString(b) : null;
    public byte[]? ReadAllBytes(string path) => _files.TryGetValue(Normalize(path), out var f) ? f.Buffer.AsSpan(0, f.Length).ToArray() : null;
    public bool WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    public bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var p = Normalize(path);
        CreateDirectory(Path.GetDirectoryName(p)!);
        _files[p] = (bytes.ToArray(), bytes.Length);
        return true;
    }

    public bool AppendAllText(string path, string text)
    {
        var p = Normalize(path);
        CreateDirectory(Path.GetDirectoryName(p)!);
        var (buffer, length) = _files.TryGetValue(p, out var f) ? f : (Array.Empty<byte>(), 0);
        int added = System.Text.Encoding.UTF8.GetByteCount(text);
        if (length + added > buffer.Length) Array.Resize(ref buffer, Math.Max(length + added, buffer.Length * 2));
        System.Text.Encoding.UTF8.GetBytes(text, buffer.AsSpan(length));
        _files[p] = (buffer, length + added);
        return true;
    }

    public bool Move(string from, string to)
    {
        if (!_files.Remove(Normalize(from), out var f)) return false;
        var p = Normalize(to);
        CreateDirectory(Path.GetDirectoryName(p)!);
        _files[p] = f;
        return true;
    }

    public bool Delete(string path) { _files.Remove(Normalize(path)); return true; }

    public IReadOnlyList<string> ListFiles(string folder)
    {
        var f = Normalize(folder);
        var found = _files.Keys.Where(p => Path.GetDirectoryName(p) == f).ToArray();
        Array.Sort(found, StringComparer.Ordinal);
        return found;
    }

    public bool CreateDirectory(string path)
    {
        for (var p = Normalize(path); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p)) _folders.Add(p);
        return true;
    }

    private static string Normalize(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
}
