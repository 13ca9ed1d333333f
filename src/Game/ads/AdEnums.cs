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

/// <summary>AdMob's banner anchors.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}
