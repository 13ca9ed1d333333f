using FontStashSharp;
using KavoHome.Platform;

namespace KavoHome.Desktop.Text;

/// <summary>
/// The game's font: the first of the bundled fonts that loads (Quicksand, then Andika). Sizes are rendered on
/// demand by FontStashSharp and kept in its glyph atlas.
/// </summary>
public sealed class Fonts : IDisposable
{
    public static readonly string[] Bundled = { "Quicksand-Bold.ttf", "Andika-Regular.ttf" };

    /// <summary>The bundled fonts are a few hundred kilobytes; a file past this is not one of them.</summary>
    public const long MaxFontBytes = 32L * 1024 * 1024;

    private readonly Dictionary<int, SpriteFontBase> _sizes = new();

    private Fonts(FontSystem? system, string? path)
    {
        FontSystem = system;
        Path = path;
    }

    /// <summary>Null when no bundled font could be loaded; text then is not drawn.</summary>
    public FontSystem? FontSystem { get; }
    public string? Path { get; }

    public static Fonts Load(string fontsDir, Log log, IReadOnlyList<string>? candidates = null)
    {
        candidates ??= Bundled;
        for (int i = 0; i < candidates.Count; i++)
        {
            var path = System.IO.Path.Combine(fontsDir, candidates[i]);
            try
            {
                var bytes = Platform.Services.RegularFiles.Read(path, MaxFontBytes, out var unreadable) ?? throw new IOException(unreadable);
                // The library reads a damaged font past its end (a crash, not an exception): it gets only a sound one.
                if (FontCheck.Problem(bytes) is { } damage) throw new InvalidDataException(damage);
                var system = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1, KernelWidth = 1, KernelHeight = 1 });
                system.AddFont(bytes);
                // A damaged file only fails when a glyph is asked for: ask now, so we can fall back.
                if (system.GetFont(16).MeasureString("Ag").X <= 0) throw new InvalidDataException("no glyphs");
                if (i > 0) log.Warning($"font: {candidates[0]} could not be loaded; using {candidates[i]} instead");
                return new Fonts(system, path);
            }
            catch (Exception e)
            {
                log.Warning($"font: {path} unusable ({e.GetType().Name}: {e.Message})");
            }
        }
        log.Error($"font: none of {string.Join(", ", candidates)} could be loaded from {fontsDir}; texts are not drawn");
        return new Fonts(null, null);
    }

    /// <summary>The font at a pixel size (rounded, cached), or null when there is no font.</summary>
    public SpriteFontBase? Get(float pixelSize)
    {
        if (FontSystem == null) return null;
        int size = Math.Clamp((int)MathF.Round(pixelSize), 4, 512);
        if (!_sizes.TryGetValue(size, out var font)) _sizes[size] = font = FontSystem.GetFont(size);
        return font;
    }

    public void Dispose() => FontSystem?.Dispose();
}
