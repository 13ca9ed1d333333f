using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.promo;

/// <summary>Cached icons as textures and sprites. A missing or undecodable file gives null, never an exception.</summary>
public static class CachedIcons
{
    /// <summary>Icons made at run time keep the cached picture's pixel density.</summary>
    public const float PixelsPerUnit = 40f;

    public static Texture? LoadPNG(Engine e, string filePath) => Decode(e, filePath, e.Services.Files.ReadAllBytes(filePath));

    /// <summary>The rotating promo's JPEG icons decode the same way; PNG bytes under that name work too.</summary>
    public static Texture? LoadJPG(Engine e, string filePath) => LoadPNG(e, filePath);

    public static Sprite? SpriteFromTex2d(Texture? tex) => tex == null ? null : Sprite.Create(tex, PixelsPerUnit);

    /// <summary>
    /// Starts decoding a cached icon on the thread pool; the file is read here, on the main thread, because the
    /// file service is not shared between threads. Null when there is no file.
    /// </summary>
    public static PendingIcon? StartLoading(Engine e, string filePath)
    {
        var files = e.Services.Files;
        if (!files.FileExists(filePath)) return null;
        var bytes = files.ReadAllBytes(filePath);
        if (bytes == null) return null;
        return new PendingIcon(filePath, e.Services.Images.DecodeOnWorker(bytes), e.Log);
    }

    internal static Texture? FromImage(string filePath, DecodedImage? image) =>
        image == null ? null : new Texture(Path.GetFileName(filePath), image.Width, image.Height, image.Rgba);

    private static Texture? Decode(Engine e, string filePath, byte[]? bytes)
    {
        if (bytes == null) return null;
        var image = e.Services.Images.Decode(bytes, out var error);
        if (image == null) e.Log.Warning($"Promo: cached icon {filePath} is not a picture ({error})");
        return FromImage(filePath, image);
    }
}

/// <summary>An icon decoding off the main thread; a view takes its sprite once <see cref="IsDone"/>.</summary>
public sealed class PendingIcon
{
    private readonly Task<(DecodedImage? Image, string? Error)> _decode;
    private readonly Log _log;
    private Texture? _texture;
    private Sprite? _sprite;
    private bool _taken;

    internal PendingIcon(string filePath, Task<(DecodedImage?, string?)> decode, Log log)
    {
        FilePath = filePath;
        _decode = decode;
        _log = log;
    }

    public string FilePath { get; }
    public bool IsDone => _decode.IsCompleted;

    /// <summary>The decoded icon (null when the file was not a picture, logged once). Main thread, once done.</summary>
    public Sprite? TakeSprite()
    {
        if (_taken || !IsDone) return _sprite;
        _sprite = CachedIcons.SpriteFromTex2d(TakeTexture());
        return _sprite;
    }

    /// <summary>The decoded icon as a texture (null when the file was not a picture, logged once). Main thread, once done.</summary>
    public Texture? TakeTexture()
    {
        if (_taken || !IsDone) return _texture;
        _taken = true;
        var (image, error) = _decode.IsCompletedSuccessfully ? _decode.Result : (null, _decode.Exception?.GetBaseException().Message);
        if (image == null) _log.Warning($"Promo: cached icon {FilePath} is not a picture ({error})");
        _texture = CachedIcons.FromImage(FilePath, image);
        return _texture;
    }
}
