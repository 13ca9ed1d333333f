namespace KavoHome.Game.ads;

/// <summary>How long an item opened by an interstitial stays open.</summary>
public enum InterstitialAdType
{
    /// <summary>For as long as the scene lives.</summary>
    TempUnlock = 0,
    /// <summary>For good.</summary>
    PermanentUnlock = 1,
}
