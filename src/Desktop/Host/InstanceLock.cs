using KavoHome.Platform.Services;

namespace KavoHome.Desktop.Host;

/// <summary>
/// One game per data folder: the running game holds an exclusive OS lock on "kavohome.lock" in it (flock on Linux and
/// macOS, a share lock on Windows). The lock belongs to the open file, so it goes with the process however that ends:
/// a game that was killed leaves the file behind but never blocks the next start.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "kavohome.lock";
    private readonly FileStream _file;
    private readonly FileStream? _store;

    private InstanceLock(FileStream file, FileStream? store)
    {
        _file = file;
        _store = store;
    }

    public enum Result { Acquired, HeldByAnother, Unavailable }

    /// <summary>
    /// Takes the lock of <paramref name="dataFolder"/>. <see cref="Result.Unavailable"/> (a read-only folder, say) is
    /// not a second game: the caller goes on without a lock and the services deal with the folder.
    /// </summary>
    public static Result TryAcquire(string dataFolder, out InstanceLock? held, out string? problem)
    {
        held = null;
        problem = null;
        string path = Path.Combine(dataFolder, FileName);
        string store = Path.Combine(dataFolder, SqlitePreferenceStore.FileName);
        FileStream? file = null;
        try
        {
            DesktopFileSystem.CreatePrivateFolder(dataFolder);
            // FileShare.None is the exclusive, non-blocking lock; another open of the file fails while it is held.
            file = new FileStream(path, DesktopFileSystem.PrivateFile(FileMode.OpenOrCreate, FileAccess.ReadWrite));
            // The lock file can be deleted under a running game, and a second copy would then lock a new one: the
            // store itself is locked too (flock, which SQLite's own locks do not meet), and it cannot go missing
            // without the progress going with it. Windows' share lock would keep SQLite out, so there it is not taken.
            FileStream? storeLock = OperatingSystem.IsWindows() || Directory.Exists(store) ? null
                : new FileStream(store, DesktopFileSystem.PrivateFile(FileMode.OpenOrCreate, FileAccess.ReadWrite));
            held = new InstanceLock(file, storeLock);
            return Result.Acquired;
        }
        catch (IOException e) when ((File.Exists(path) || File.Exists(store)) && IsHeld(e))
        {
            file?.Dispose();
            return Result.HeldByAnother;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            problem = e.Message;
            return Result.Unavailable;
        }
    }

    // The lock being held, as opposed to a disk or permission fault: EWOULDBLOCK from flock (11 on Linux, 35 on macOS),
    // a sharing or lock violation on Windows.
    private static bool IsHeld(IOException e) =>
        e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11) || e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        _store?.Dispose();
        _file.Dispose();
    }
}
