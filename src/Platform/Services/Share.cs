using System.Globalization;

namespace KavoHome.Platform.Services;

/// <summary>Hands a text and files to the user. Returns false when nothing could be shared.</summary>
public interface IShareSheet
{
    bool Share(string? text, IReadOnlyList<string> filePaths);
}

/// <summary>
/// The desktop has no share sheet: the files and the text are saved into the "Shared" folder of the data folder,
/// a toast says where, and the folder is opened with the desktop's opener where there is one. Each share gets its
/// own time-stamped names, so sharing twice keeps both.
/// </summary>
public sealed class FolderShareSheet : IShareSheet
{
    public const string FolderName = "Shared";
    private readonly IFileSystem _files;
    private readonly IToastSink _toast;
    private readonly IDesktopLauncher _launcher;
    private readonly Log _log;
    private readonly Func<DateTime> _now;

    public FolderShareSheet(IFileSystem files, IToastSink toast, IDesktopLauncher launcher, Log log, Func<DateTime>? now = null)
    {
        _files = files;
        _toast = toast;
        _launcher = launcher;
        _log = log;
        _now = now ?? (() => DateTime.Now);
    }

    public string SharedFolder => Path.Combine(_files.PersistentDataPath, FolderName);

    public bool Share(string? text, IReadOnlyList<string> filePaths)
    {
        string folder = SharedFolder;
        if (!_files.CreateDirectory(folder)) return false;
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
            return false;
        }
        _log.Info($"Share: saved {string.Join(", ", saved.Select(Path.GetFileName))} in {folder}");
        _toast.Show($"Saved to {folder}");
        _launcher.Open(folder);
        return true;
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
