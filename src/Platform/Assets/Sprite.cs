using System.Numerics;

namespace KavoHome.Platform;

/// <summary>
/// A picture handle: name, pixel size and pixels per unit. The desktop host rasterises the art behind it;
/// headless, only the sizes are known. A handle asked for by a name the registry does not know is "missing":
/// it stays the same object, and fills in if the host registers that name later.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 108f;

    internal Sprite(string name, bool missing)
    {
        Name = name;
        IsMissing = missing;
    }

    public Sprite(string name, int width, int height, float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default, Texture? texture = null)
    {
        Name = name ?? "";
        Set(width, height, pixelsPerUnit, border, texture);
    }

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public float PixelsPerUnit { get; private set; } = DefaultPixelsPerUnit;
    /// <summary>Nine-slice border in pixels (left, bottom, right, top); zero = stretch the whole picture.</summary>
    public Vector4 Border { get; private set; }
    /// <summary>The pixels for a sprite made at run time (a downloaded picture); null for art files.</summary>
    public Texture? Texture { get; private set; }
    /// <summary>True while no art of this name is registered; images show nothing for it.</summary>
    public bool IsMissing { get; private set; }
    public float Aspect => Height == 0 ? 1 : (float)Width / Height;
    /// <summary>Free slot for the host's own data (its GPU texture, say).</summary>
    public object? HostData { get; set; }

    /// <summary>A sprite showing a whole texture (e.g. a picture decoded at run time).</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture.Name, texture.Width, texture.Height, pixelsPerUnit, default, texture);
    }

    internal void Set(int width, int height, float pixelsPerUnit, Vector4 border, Texture? texture)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{Name}' has a negative size {width}x{height}; give it its pixel size");
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"sprite '{Name}' has pixels per unit {pixelsPerUnit}; use a positive number (default 108)");
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Texture = texture;
        IsMissing = false;
    }

    public override string ToString() => IsMissing ? $"Sprite '{Name}' (missing)" : $"Sprite '{Name}' {Width}x{Height}";
}
