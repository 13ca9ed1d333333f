using System.Globalization;
using System.Numerics;
using System.Xml;

namespace KavoHome.Platform;

/// <summary>
/// Sprites, textures and sound clips by name. The desktop host fills it from assets/sprites (SVG, name = file
/// name without extension) and assets/sounds; headless, tests register sizes and lengths, or read the sizes of
/// an SVG folder with <see cref="RegisterSvgFolder"/>.
///
/// Asking for an unknown name gives a "missing" handle rather than null: an image or source holding it shows
/// or plays nothing and logs once, and the same handle comes alive if the name is registered later.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public AssetRegistry(Engine engine) => _engine = engine;

    public IEnumerable<string> SpriteNames => _sprites.Where(p => !p.Value.IsMissing).Select(p => p.Key);
    public IEnumerable<string> ClipNames => _clips.Where(p => !p.Value.IsMissing).Select(p => p.Key);

    // ---- sprites ----

    /// <summary>The sprite of this name; a missing handle (<see cref="Sprite.IsMissing"/>) when none is registered.</summary>
    public Sprite GetSprite(string name)
    {
        name ??= "";
        if (_sprites.TryGetValue(name, out var s)) return s;
        s = new Sprite(name, missing: true);
        _sprites[name] = s;
        return s;
    }

    public bool TryGetSprite(string name, out Sprite sprite)
    {
        if (name != null && _sprites.TryGetValue(name, out sprite!) && !sprite.IsMissing) return true;
        sprite = null!;
        return false;
    }

    public bool HasSprite(string name) => TryGetSprite(name, out _);

    /// <summary>Registers (or updates in place) the sprite of this name.</summary>
    public Sprite RegisterSprite(string name, int width, int height, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit, Vector4 border = default)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a sprite needs a name (the art file's name without extension)", nameof(name));
        if (_sprites.TryGetValue(name, out var s)) { s.Set(width, height, pixelsPerUnit, border, s.Texture); return s; }
        s = new Sprite(name, width, height, pixelsPerUnit, border);
        _sprites[name] = s;
        return s;
    }

    /// <summary>
    /// Registers the size of every *.svg in <paramref name="folder"/> (width/height of the root element, else its
    /// viewBox). Files that cannot be read are logged and skipped. Returns how many were registered.
    /// </summary>
    public int RegisterSvgFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            _engine.Log.Warning($"AssetRegistry: sprite folder '{folder}' does not exist; no sprites registered");
            return 0;
        }
        int count = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*.svg").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (TryReadSvgSize(file, out int w, out int h)) { RegisterSprite(name, w, h); count++; }
            else _engine.Log.Warning($"AssetRegistry: could not read the size of '{file}'; give its <svg> a width and height or a viewBox");
        }
        return count;
    }

    internal static bool TryReadSvgSize(string file, out int width, out int height)
    {
        width = height = 0;
        try
        {
            using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg") return false;
            float w = ParseLength(reader.GetAttribute("width")), h = ParseLength(reader.GetAttribute("height"));
            if (!(w > 0 && h > 0))
            {
                var box = reader.GetAttribute("viewBox")?.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
                if (box is not { Length: 4 }) return false;
                w = ParseLength(box[2]); h = ParseLength(box[3]);
            }
            if (!(w > 0 && h > 0)) return false;
            width = (int)MathF.Round(w);
            height = (int)MathF.Round(h);
            return true;
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static float ParseLength(string? s)
    {
        if (string.IsNullOrWhiteSpace(s)) return 0;
        s = s.Trim();
        if (s.EndsWith("px", StringComparison.Ordinal)) s = s[..^2];
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0;
    }

    // ---- clips ----

    /// <summary>The clip of this name; a missing handle (<see cref="AudioClip.IsMissing"/>) when none is registered.</summary>
    public AudioClip GetClip(string name)
    {
        name ??= "";
        if (_clips.TryGetValue(name, out var c)) return c;
        c = new AudioClip(name, missing: true);
        _clips[name] = c;
        return c;
    }

    public bool TryGetClip(string name, out AudioClip clip)
    {
        if (name != null && _clips.TryGetValue(name, out clip!) && !clip.IsMissing) return true;
        clip = null!;
        return false;
    }

    /// <summary>Registers (or updates in place) the clip of this name.</summary>
    public AudioClip RegisterClip(string name, float lengthSeconds)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a clip needs a name (the sound's file name without extension)", nameof(name));
        if (_clips.TryGetValue(name, out var c)) { c.SetLength(lengthSeconds); return c; }
        c = new AudioClip(name, lengthSeconds);
        _clips[name] = c;
        return c;
    }
}
