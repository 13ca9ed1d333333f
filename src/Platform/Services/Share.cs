using System.Globalization;

namespace KavoHome.Platform.Services;

/// <summary>Hands a text and files to the user. Returns false when nothing could be shared.</summary>
public interface IShareSheet
{
    bool Share(string? text, IReadOnlyList<string> filePaths);
}

/// <summary>
/// The desktop has no share sheet: the files and the text are saved into the user's Pictures folder when one is
/// given (else the "Shared" folder of the data folder), a toast says where, and the folder is opened with the
/// desktop's opener where there is one. Each share gets its own time-stamped names, so sharing twice keeps both.
/// </summary>
public sealed class FolderShareSheet : IShareSheet
{
    public const string FolderName = "Shared";
    private readonly IFileSystem _files;
    private readonly IToastSink _toast;
    private readonly IDesktopLauncher _launcher;
    private readonly Log _log;
    private readonly Func<DateTime> _now;

    private readonly string? _picturesFolder;

    public FolderShareSheet(IFileSystem files, IToastSink toast, IDesktopLauncher launcher, Log log, Func<DateTime>? now = null, string? picturesFolder = null)
    {
        _picturesFolder = string.IsNullOrWhiteSpace(picturesFolder) ? null : picturesFolder;
        _files = files;
        _toast = toast;
        _launcher = launcher;
        _log = log;
        _now = now ?? (() => DateTime.Now);
    }

    public string SharedFolder => _picturesFolder ?? Path.Combine(_files.PersistentDataPath, FolderName);

    public bool Share(string? text, IReadOnlyList<string> filePaths)
    {
        string folder = SharedFolder;
        if (!_files.CreateDirectory(folder))
        {
            _log.Warning($"Share: the folder {folder} cannot be made");
            _toast.Show($"The picture could not be saved: {folder} cannot be written");
            return false;
        }
        string stamp = _now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var saved = new List<string>();
        string? firstStem = null;
        foreach (var source in filePaths)
        {
            var bytes = _files.ReadAllBytes(source);
            if (bytes == null) { _log.Warning($"Share: {source} could not be read and is left out"); continue; }
            // Only the file's own name is kept, so the copy always lands inside the Shared folder.
            string name = Path.GetFileName(source);
            if (name.Length == 0) continue;
            firstStem ??= Path.GetFileNameWithoutExtension(name);
            string target = Unique(Path.Combine(folder, $"{stamp}-{name}"));
            if (_files.WriteAllBytes(target, bytes)) saved.Add(target);
        }
        if (!string.IsNullOrEmpty(text))
        {
            string target = Unique(Path.Combine(folder, $"{stamp}-{firstStem ?? "share"}.txt"));
            if (_files.WriteAllText(target, text)) saved.Add(target);
        }
        if (saved.Count == 0)
        {
            _log.Warning("Share: nothing to share");
            if (filePaths.Count > 0) _toast.Show($"The picture could not be saved in {folder}");
            return false;
        }
        _log.Info($"Share: saved {string.Join(", ", saved.Select(Path.GetFileName))} in {folder}");
        // Said whether or not a file manager opens, so a desktop without one still learns where the picture is.
        _toast.Show(SavedText(folder));
        _launcher.Open(folder);
        return true;
    }

    public static string SavedText(string folder) => $"Saved to {folder}";

    /// <summary>
    /// The user's Pictures folder: $XDG_PICTURES_DIR, else its line in ~/.config/user-dirs.dirs, else ~/Pictures.
    /// Null when none can be named (no home).
    /// </summary>
    public static string? UserPicturesFolder()
    {
        var env = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(env) && Path.IsPathRooted(env)) return env;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) return null;
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var dirs = Path.Combine(string.IsNullOrEmpty(config) ? Path.Combine(home, ".config") : config, "user-dirs.dirs");
        try
        {
            if (File.Exists(dirs))
                foreach (var line in File.ReadLines(dirs))
                {
                    var t = line.Trim();
                    if (!t.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                    var value = t["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
                    if (Path.IsPathRooted(value)) return value;
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return Path.Combine(home, "Pictures");
    }

    private string Unique(string path)
    {
        if (!_files.FileExists(path)) return path;
        string dir = Path.GetDirectoryName(path)!, stem = Path.GetFileNameWithoutExtension(path), ext = Path.GetExtension(path);
        for (int n = 2; ; n++)
        {
            var p = Path.Combine(dir, $"{stem}-{n}{ext}");
            if (!_files.FileExists(p)) return p;
        }
    }
}
