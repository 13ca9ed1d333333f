using KavoHome.Platform.Services;

namespace KavoHome.Game.promo;

/// <summary>
/// Where the promotion descriptors come from. All empty by default: the controllers then show only what their
/// cache already holds, and ask the network for nothing.
/// </summary>
public static class PromoSettings
{
    public static readonly Setting<string> MoreAppsDescriptorUrl =
        new("moreAppsDescriptorUrl", "", "http(s) address of the more-apps page's promotion descriptor; empty: cache only.");
    public static readonly Setting<string> NativeAdsDescriptorUrl =
        new("nativeAdsDescriptorUrl", "", "http(s) address of the menu's native promo descriptor; empty: cache only.");
    public static readonly Setting<string> SelfCrossPromoDescriptorUrl =
        new("selfCrossPromoDescriptorUrl", "", "http(s) address of the promo window's descriptor; empty: cache only.");
    public static readonly Setting<string> GifAdsDescriptorUrl =
        new("gifAdsDescriptorUrl", "", "http(s) address of the rotating promo's descriptor (the ad configuration's gifAdsDropboxLink).");
    public static readonly Setting<bool> LogOn =
        new("promoLogOn", false, "Whether the promotion controllers write their informational log lines.");
}
