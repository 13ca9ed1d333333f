/*
 * Answers questions about the machine's memory, model and operating system, either from the live
 * desktop or as preset values. The desktop version asks the settings at each property read and
 * turns to the system only when they hold no override. Memory figures are then parsed afresh from
 * the meminfo text, while the model name is read once and kept. File errors become -1 or a
 * fallback name instead of reaching the caller.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace KavoHome.Platform.Services;

/// <summary>Facts about the machine; memory in kB. <see cref="HasMemoryInfo"/> is false when memory could not be read.</summary>
public interface IDeviceInfo
{
    bool HasMemoryInfo { get; }
    long TotalMemoryKb { get; }
    long AvailableMemoryKb { get; }
    string ModelName { get; }
    string OperatingSystem { get; }
}

/// <summary>/proc/meminfo, the DMI product name and the runtime's OS description; each overridable by a setting.</summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    private readonly ISettings _settings;
    private readonly string _meminfoPath;
    private readonly string _productNamePath;
    /// <summary>
    /// Holds only the detected or fallback name, never the override, so a setting is still
    /// consulted after this is filled.
    /// </summary>
    private string? _model;

    public DesktopDeviceInfo(ISettings settings, string meminfoPath = "/proc/meminfo", string productNamePath = "/sys/class/dmi/id/product_name")
    {
        _settings = settings;
        _meminfoPath = meminfoPath;
        _productNamePath = productNamePath;
    }

    /// <summary>
    /// Goes through both properties, so with no overrides it reads the file twice. Overriding the
    /// total alone is not enough if the file is unreadable: available stays -1 and this is false.
    /// </summary>
    public bool HasMemoryInfo => TotalMemoryKb >= 0 && AvailableMemoryKb >= 0;

    /// <summary>
    /// A negative setting means no override; 0 is taken as a real figure.
    /// </summary>
    public long TotalMemoryKb =>
        _settings.Get(KnownSettings.DeviceTotalMemoryKb) is >= 0 and var v ? v : ReadMeminfo().Total;

    public long AvailableMemoryKb =>
        _settings.Get(KnownSettings.DeviceAvailableMemoryKb) is >= 0 and var v ? v : ReadMeminfo().Available;

    public string ModelName
    {
        get
        {
            var o = _settings.Get(KnownSettings.DeviceModel);
            if (o.Length > 0) return o;
            // The assignment covers the whole conditional, so the fallback name is cached too and
            // a missing file is not tried again.
            return _model ??= ReadFirstLine(_productNamePath) is { Length: > 0 } m ? m : "Desktop computer";
        }
    }

    public string OperatingSystem
    {
        get
        {
            var o = _settings.Get(KnownSettings.DeviceOs);
            return o.Length > 0 ? o : RuntimeInformation.OSDescription;
        }
    }

    private (long Total, long Available) ReadMeminfo()
    {
        try { return ParseMeminfo(File.ReadAllText(_meminfoPath)); }
        catch (Exception e) when (DesktopFileSystem.IsFileError(e)) { return (-1, -1); }
    }

    /// <summary>MemTotal and MemAvailable (kB) of a meminfo text; -1 for a line that is missing.</summary>
    internal static (long Total, long Available) ParseMeminfo(string text)
    {
        // -1 marks "not seen", since 0 is a valid reading.
        long total = -1, available = -1, free = -1;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            int colon = line.IndexOf(':');
            if (colon <= 0) continue;
            var parts = line[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // NumberStyles.None refuses signs, so a parsed figure cannot be mistaken for -1.
            // "MemTotal:   16384 kB" splits into "16384" and "kB" and yields 16384.
            if (parts.Length == 0 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kb)) continue;
            switch (line[..colon])
            {
                case "MemTotal": total = kb; break;
                case "MemAvailable": available = kb; break;
                case "MemFree": free = kb; break;
            }
        }
        // Kernels before 3.14 have no MemAvailable; free memory is the closest figure.
        return (total, available >= 0 ? available : free);
    }

    private static string? ReadFirstLine(string path)
    {
        // ReadLines is lazy, so enumeration stops after the first line; an empty file gives null.
        try { return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null; }
        catch (Exception e) when (DesktopFileSystem.IsFileError(e)) { return null; }
    }
}

/// <summary>A test double with fixed facts.</summary>
public sealed class FixedDeviceInfo : IDeviceInfo
{
    /// <summary>
    /// Set independently of the figures below; negative memory does not clear it.
    /// </summary>
    public bool HasMemoryInfo { get; set; } = true;
    public long TotalMemoryKb { get; set; } = 4L * 1024 * 1024;
    public long AvailableMemoryKb { get; set; } = 2L * 1024 * 1024;
    public string ModelName { get; set; } = "Test device";
    public string OperatingSystem { get; set; } = "Test OS";
}
