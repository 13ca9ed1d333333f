namespace KavoHome.Platform;

public sealed partial class Engine
{
    private AssetRegistry? _assets;

    /// <summary>Sprites, textures and clips by name.</summary>
    public AssetRegistry Assets => _assets ??= new AssetRegistry(this);
}
