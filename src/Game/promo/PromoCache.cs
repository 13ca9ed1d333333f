using System.Globalization;
using KavoHome.Platform.Services;

namespace KavoHome.Game.promo;

/// <summary>
/// One family of cache files in the persistent data folder: the descriptor as downloaded, and one icon per item
/// position. Only positions go into file names, never anything from the descriptor.
/// </summary>
public sealed class PromoCacheFamily
{
    public PromoCacheFamily(string settingsFileName, string iconPrefix, string iconExtension, string? gifPrefix = null)
    {
        MORE_APPS_FILENAME = settingsFileName;
        IconPrefix = iconPrefix;
        IconExtension = iconExtension;
        GifPrefix = gifPrefix;
    }

    public string MORE_APPS_FILENAME { get; }
    public string IconPrefix { get; }
    public string IconExtension { get; }
    public string? GifPrefix { get; }

    public string GetSettingsFilePath(string folder) => folder + "/" + MORE_APPS_FILENAME;
    public bool ConfigFileExists(IFileSystem files, string folder) => files.FileExists(GetSettingsFilePath(folder));
    public string GetImagePath(int index, string folder) => folder + "/" + IconPrefix + Decimal(index) + IconExtension;
    /// <summary>The animated picture's name; nothing writes these files, the rotating promo only looks for them.</summary>
    public string GetGifImagePath(int index, string folder) => folder + "/" + (GifPrefix ?? IconPrefix) + Decimal(index) + ".mp4";

    private static string Decimal(int i) => i.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The four cache families, one per promotion controller.</summary>
public static class PromoCache
{
    public static readonly PromoCacheFamily Utils = new("Ostrell_MoreApps.json", "MoreAppIcon_", ".png");
    public static readonly PromoCacheFamily NativeAdsUtils = new("Ostrell_NativeAds.json", "NativeAds_", ".png");
    public static readonly PromoCacheFamily SelfCrossPromoUtils = new("Ostrell_SelfCrossPromo.json", "SelfCrossPromo_", ".png");
    public static readonly PromoCacheFamily GifCrossPromotionUtils_Kavo = new("Ostrell_GifData.json", "StaticAds_", ".jpg", gifPrefix: "NativeGifAds_");
}
