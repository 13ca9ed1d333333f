using KavoHome.Platform;

namespace KavoHome.Game.shell;

/// <summary>Finds the assets folder and registers what headless runs need to know of it (sprite sizes, clips).</summary>
public static class GameAssets
{
    /// <summary>The nearest "assets" folder with sprites, from the program's folder upwards; null when none.</summary>
    public static string? FindAssetsFolder(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "sprites"))) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Registers every sprite's size and every sound recipe's name, unless the host registered them already
    /// (the desktop host registers real pixels and lengths first). Headless clips last one second.
    /// </summary>
    public static void RegisterDefaults(Engine engine, string? assetsFolder)
    {
        if (assetsFolder == null)
        {
            engine.Log.Warning("Game assets folder not found; sprites and sounds will be missing");
            return;
        }
        var sprites = Path.Combine(assetsFolder, "sprites");
        if (!engine.Assets.SpriteNames.Any()) engine.Assets.RegisterSvgFolder(sprites);
        var sounds = Path.Combine(assetsFolder, "sounds");
        if (Directory.Exists(sounds))
            foreach (var file in Directory.EnumerateFiles(sounds, "*.json"))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (!engine.Assets.ClipNames.Contains(name)) engine.Assets.RegisterClip(name, 1f);
            }
    }
}
