using System.Diagnostics;
using System.Runtime.InteropServices;

namespace KavoHome.Platform.Services;

/// <summary>The desktop's own programs: open a link or folder, show a notification.</summary>
public interface IDesktopLauncher
{
    /// <summary>Hands a URL or folder to the desktop's opener; false when there is none or it could not start.</summary>
    bool Open(string target);
    /// <summary>Shows a desktop notification; false when there is no notifier.</summary>
    bool Notify(string title, string text);
}

/// <summary>
/// xdg-open and notify-send on Linux, open on macOS, the shell on Windows. Arguments go to the program as a list,
/// never through a shell, so a URL or text cannot turn into a command.
/// </summary>
public sealed class DesktopLauncher : IDesktopLauncher
{
    private readonly Log _log;
    private readonly bool _enabled;
    private bool _warnedNoOpener, _warnedNoNotifier;

    public DesktopLauncher(Log log, bool enabled = true)
    {
        _log = log;
        _enabled = enabled;
    }

    public bool Open(string target)
    {
        if (!_enabled) return false;
        if (OperatingSystem.IsWindows()) return Start(new ProcessStartInfo(target) { UseShellExecute = true });
        string? program = OperatingSystem.IsMacOS() ? FindOnPath("open") : HasDisplay() ? FindOnPath("xdg-open") : null;
        if (program == null)
        {
            if (!_warnedNoOpener) _log.Info("Desktop: no opener (xdg-open and a display) found; links and folders are not opened");
            _warnedNoOpener = true;
            return false;
        }
        var psi = new ProcessStartInfo(program);
        psi.ArgumentList.Add(target);
        return Start(psi);
    }

    public bool Notify(string title, string text)
    {
        if (!_enabled) return false;
        string? program = RuntimeInformation.IsOSPlatform(OSPlatform.Linux) ? FindOnPath("notify-send") : null;
        if (program == null)
        {
            if (!_warnedNoNotifier) _log.Info("Desktop: notify-send not found; reminders are shown in the game only");
            _warnedNoNotifier = true;
            return false;
        }
        var psi = new ProcessStartInfo(program);
        psi.ArgumentList.Add("--app-name=Kavo Home");
        psi.ArgumentList.Add("--");
        psi.ArgumentList.Add(title);
        psi.ArgumentList.Add(text);
        return Start(psi);
    }

    private bool Start(ProcessStartInfo psi)
    {
        psi.RedirectStandardInput = false;
        psi.RedirectStandardOutput = false;
        psi.RedirectStandardError = false;
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"Desktop: could not start {psi.FileName}: {e.Message}");
            return false;
        }
    }

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    internal static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A test double that records what would have been opened or notified.</summary>
public sealed class RecordingLauncher : IDesktopLauncher
{
    public List<string> Opened { get; } = new();
    public List<(string Title, string Text)> Notifications { get; } = new();
    public bool Available { get; set; } = true;

    public bool Open(string target) { if (Available) Opened.Add(target); return Available; }
    public bool Notify(string title, string text) { if (Available) Notifications.Add((title, text)); return Available; }
}
