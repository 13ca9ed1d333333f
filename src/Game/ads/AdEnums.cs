namespace KavoHome.Game.ads;

public enum BannerType
{
    Simple_Banner = 1,
    Smart_Banner = 2,
    Adaptive_Banner = 3,
}

public enum ShowBannerEnum
{
    hideBanner = 0,
    showBanner = 1,
}

/// <summary>The kind of an interstitial request; recorded on the caller, the route does not depend on it.</summary>
public enum Adspref
{
    Menu = 0,
    Selection = 1,
    GameEnd = 2,
    GamePause = 3,
    JustStatic = 4,
    Ingame = 5,
}
