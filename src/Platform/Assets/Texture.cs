namespace KavoHome.Platform;

/// <summary>
/// A picture handle with a pixel size and, for pictures made at run time (downloads, captures), its RGBA pixels
/// (4 bytes a pixel, rows top to bottom). <see cref="Version"/> changes whenever the pixels do, so the host
/// knows when to upload them again.
/// </summary>
public sealed class Texture
{
    private byte[]? _pixels;

    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' has size {width}x{height}; both sides must be at least 1 pixel");
        Name = name ?? "";
        Width = width;
        Height = height;
        if (rgba != null) SetPixels(rgba);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public int Version { get; private set; }
    public ReadOnlyMemory<byte> Pixels => _pixels;
    public bool HasPixels => _pixels != null;
    /// <summary>Free slot for the host's own data (its GPU texture, say).</summary>
    public object? HostData { get; set; }

    public void SetPixels(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != Width * Height * 4)
            throw new ArgumentException($"texture '{Name}' is {Width}x{Height} and needs {Width * Height * 4} RGBA bytes, got {rgba.Length}", nameof(rgba));
        _pixels = rgba;
        Version++;
    }

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}";
}
