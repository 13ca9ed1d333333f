using System.Collections.Concurrent;
using System.IO.Compression;
using System.Security.Cryptography;
using KavoHome.Platform;
using SkiaSharp;

namespace KavoHome.Desktop.Art;

/// <summary>
/// The sprites of a folder of SVG files (sprite name = file name without ".svg"), rasterised at the pixel size they
/// are drawn at. Results are kept in memory and on disk, keyed by the file's content hash and the size, so a warm
/// start rasterises nothing and an edited file is redrawn. A missing or broken file logs one line and yields a
/// magenta placeholder of the size asked for.
/// </summary>
public sealed class SpriteCache
{
    private const uint Magic = 0x3153564B; // "KVS1"
    /// <summary>
    /// Magic at byte 0, width at 4, height at 8 and the SHA-256 of the uncompressed pixels at 12,
    /// 44 bytes in all; the zlib-compressed pixels follow.
    /// </summary>
    private const int HeaderSize = 4 + 4 + 4 + 32;

    private readonly string _spritesDir;
    private readonly string? _diskDir;
    private readonly Log _log;
    private readonly Dictionary<(string Name, int W, int H), SpriteImage> _memory = new();
    private readonly Dictionary<string, SourceFile?> _sources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SKSize?> _nativeSizes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    // The first frame's pictures, read from the disk cache on workers while the window opens (see ReadAhead).
    private readonly ConcurrentDictionary<string, SpriteImage> _early = new(StringComparer.Ordinal);
    private readonly List<string> _firstFrame = new();
    private bool _noting = true;
    private const string FirstFrameList = "first-frame.txt";

    private sealed record SourceFile(byte[] Bytes, string Hash);

    public SpriteCache(string spritesDir, string? diskCacheDir, Log log)
    {
        _spritesDir = spritesDir;
        _diskDir = diskCacheDir == null ? null : Path.Combine(diskCacheDir, "sprites");
        _log = log;
    }

    public int Rasterized { get; private set; }
    public int DiskHits { get; private set; }
    public int MemoryHits { get; private set; }
    public int Rebuilt { get; private set; }
    public int Placeholders { get; private set; }
    /// <summary>Pictures the first frame found already read from the disk cache by the workers.</summary>
    public int ReadAheadHits { get; private set; }

    /// <summary>
    /// Starts reading the pictures the last start's first frame drew (their cache files, listed at that frame) on
    /// worker threads, so the first frame of a warm start only uploads them; <paramref name="prepare"/> (on those
    /// workers too) makes of each what its upload wants (<see cref="SpriteImage.Prepared"/>). A list that no longer
    /// fits (an edited drawing, another window size) only costs the read: its files are not asked for.
    /// </summary>
    public Task ReadAhead(Func<SpriteImage, object?>? prepare = null)
    {
        if (_diskDir == null) return Task.CompletedTask;
        var list = Path.Combine(_diskDir, FirstFrameList);
        return Task.Run(() =>
        {
            string[] files;
            try { files = File.Exists(list) ? File.ReadAllLines(list) : Array.Empty<string>(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
            Parallel.ForEach(files, line =>
            {
                // Only plain cache file names of this folder: "HASH-WxH.px".
                if (line != Path.GetFileName(line) || !line.EndsWith(".px", StringComparison.Ordinal)) return;
                int dash = line.LastIndexOf('-'), x = line.Length > 4 ? line.LastIndexOf('x', line.Length - 4) : -1;
                if (dash < 0 || x < dash || !int.TryParse(line.AsSpan(dash + 1, x - dash - 1), out int w)
                    || !int.TryParse(line.AsSpan(x + 1, line.Length - x - 4), out int h) || w is < 1 or > 8192 || h is < 1 or > 8192) return;
                if (TryReadDisk(Path.Combine(_diskDir, line), w, h) is not { } image) return;
                image.Prepared = prepare?.Invoke(image);
                _early.TryAdd(line, image);
            });
        });
    }

    /// <summary>The pictures read ahead so far and not yet asked for (any thread may still be adding to them).</summary>
    public ICollection<SpriteImage> ReadAheadSoFar => _early.Values;

    /// <summary>The first frame is drawn: its pictures are listed for the next start's read-ahead, and what was read ahead for nothing is let go.</summary>
    public void FirstFrameDrawn()
    {
        if (!_noting) return;
        _noting = false;
        _early.Clear();
        if (_diskDir == null || _firstFrame.Count == 0) return;
        try
        {
            Directory.CreateDirectory(_diskDir);
            var list = Path.Combine(_diskDir, FirstFrameList);
            var tmp = list + "." + Environment.ProcessId + ".tmp";
            File.WriteAllLines(tmp, _firstFrame);
            File.Move(tmp, list, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { CannotWrite(e); }
    }

    /// <summary>Every sprite name in the folder, sorted.</summary>
    public IReadOnlyList<string> Names()
    {
        if (!Directory.Exists(_spritesDir)) return Array.Empty<string>();
        var names = Directory.EnumerateFiles(_spritesDir, "*.svg", SearchOption.TopDirectoryOnly)
            .Select(p => Path.GetFileNameWithoutExtension(p)).ToList();
        // Ordinal order does not depend on the machine's language or on how the file system lists
        // the folder.
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>The drawing's own size in SVG units, or null for a missing or broken file.</summary>
    public SKSize? NativeSize(string name)
    {
        if (_nativeSizes.TryGetValue(name, out var known)) return known;
        var src = Source(name);
        var size = src == null ? null : SvgRasterizer.IntrinsicSize(src.Bytes);
        _nativeSizes[name] = size;
        return size;
    }

    /// <summary>
    /// The sprite at exactly <paramref name="width"/>×<paramref name="height"/>. With <paramref name="remember"/> off the
    /// pixels are not kept in memory (the renderer keeps its own GPU copy), only on disk.
    /// </summary>
    public SpriteImage Get(string name, int width, int height, bool remember = true)
    {
        // Clamping comes before the key is made, so 0 and 1 share an entry, and the image can
        // differ in size from the request. At the upper limit the pixels take 8192 × 8192 × 4 =
        // 268,435,456 bytes, which still fits an int.
        width = Math.Clamp(width, 1, 8192);
        height = Math.Clamp(height, 1, 8192);
        var key = (name, width, height);
        if (_memory.TryGetValue(key, out var hit)) { MemoryHits++; return hit; }

        var image = Produce(name, width, height);
        // Placeholders are remembered too, so asking again for the same broken sprite and size
        // counts as a memory hit.
        if (remember) _memory[key] = image;
        return image;
    }

    /// <summary>Drops the in-memory copies (the disk cache stays), e.g. after a resize left many sizes behind.</summary>
    public void ClearMemory() => _memory.Clear();

    private SpriteImage Produce(string name, int width, int height)
    {
        var src = Source(name);
        if (src == null) { Placeholders++; return SpriteImage.Placeholder(width, height); }

        string? fileName = _diskDir == null ? null : $"{src.Hash}-{width}x{height}.px";
        string? file = fileName == null ? null : Path.Combine(_diskDir!, fileName);
        if (_noting && fileName != null) _firstFrame.Add(fileName);
        if (fileName != null && _early.TryRemove(fileName, out var early)) { DiskHits++; ReadAheadHits++; return early; }
        if (file != null && File.Exists(file))
        {
            var cached = TryReadDisk(file, width, height);
            if (cached != null) { DiskHits++; return cached; }
            _log.Warning($"sprite cache file {Path.GetFileName(file)} of '{name}' is damaged; drawing it again");
            Rebuilt++;
        }

        SpriteImage image;
        try
        {
            image = SvgRasterizer.Rasterize(src.Bytes, width, height);
        }
        catch (Exception e)
        {
            Report(name, $"sprite '{name}' could not be drawn ({e.Message}); showing a magenta placeholder until {name}.svg is mended");
            Placeholders++;
            return SpriteImage.Placeholder(width, height);
        }
        Rasterized++;
        if (file != null) TryWriteDisk(file, image);
        return image;
    }

    private SourceFile? Source(string name)
    {
        if (_sources.TryGetValue(name, out var known)) return known;
        SourceFile? src = null;
        var path = Path.Combine(_spritesDir, name + ".svg");
        // Keeps lookups inside the sprites folder: "a/b" and any name containing ".." are refused
        // before the disk is touched.
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains(".."))
        {
            Report(name, $"sprite name '{name}' is not a file name; showing a magenta placeholder");
        }
        else if (!File.Exists(path))
        {
            Report(name, $"sprite '{name}' is missing: no file {path}; showing a magenta placeholder");
        }
        else
        {
            try
            {
                var bytes = File.ReadAllBytes(path);
                // The first 12 bytes of the hash become 24 hex digits, which keeps cache file
                // names short.
                src = new SourceFile(bytes, Convert.ToHexString(SHA256.HashData(bytes), 0, 12).ToLowerInvariant());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Report(name, $"sprite '{name}' could not be read ({e.Message}); showing a magenta placeholder");
            }
        }
        _sources[name] = src;
        return src;
    }

    /// <summary>
    /// Logs only the first problem of each name; a later, different problem with the same name
    /// stays silent.
    /// </summary>
    private void Report(string name, string line)
    {
        if (_reported.Add(name)) _log.Warning(line);
    }

    private void CannotWrite(Exception e)
    {
        if (_reported.Add("\0disk")) _log.Warning($"sprite cache folder {_diskDir} cannot be written ({e.Message}); sprites are drawn again at each start");
    }

    /// <summary>
    /// Returns null on any mismatch or read error, which Produce takes as a damaged file to be
    /// drawn again.
    /// </summary>
    private static SpriteImage? TryReadDisk(string file, int width, int height)
    {
        try
        {
            var bytes = File.ReadAllBytes(file);
            if (bytes.Length < HeaderSize) return null;
            if (BitConverter.ToUInt32(bytes, 0) != Magic) return null;
            if (BitConverter.ToInt32(bytes, 4) != width || BitConverter.ToInt32(bytes, 8) != height) return null;
            var pixels = new byte[width * height * 4];
            using (var z = new ZLibStream(new MemoryStream(bytes, HeaderSize, bytes.Length - HeaderSize), CompressionMode.Decompress))
            {
                int read = 0;
                // Read may return fewer bytes than asked for, so it repeats until the buffer is
                // full; 0 beforehand means the data was cut short.
                while (read < pixels.Length)
                {
                    int n = z.Read(pixels, read, pixels.Length - read);
                    if (n == 0) return null;
                    read += n;
                }
                // Data left after the last expected pixel also marks the file as damaged.
                if (z.ReadByte() != -1) return null;
            }
            var hash = SHA256.HashData(pixels);
            if (!hash.AsSpan().SequenceEqual(bytes.AsSpan(12, 32))) return null;
            return new SpriteImage(width, height, pixels);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void TryWriteDisk(string file, SpriteImage image)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var tmp = file + "." + Environment.ProcessId + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                Span<byte> header = stackalloc byte[HeaderSize];
                BitConverter.TryWriteBytes(header, Magic);
                BitConverter.TryWriteBytes(header[4..], image.Width);
                BitConverter.TryWriteBytes(header[8..], image.Height);
                SHA256.HashData(image.Pixels, header[12..]);
                fs.Write(header);
                using var z = new ZLibStream(fs, CompressionLevel.Fastest, leaveOpen: true);
                z.Write(image.Pixels);
            }
            File.Move(tmp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { CannotWrite(e); }
    }
}
