namespace KavoHome.Game.ads;

/// <summary>What the ad configuration asks of the standard banner; AdMob's adapter answers it.</summary>
public interface IBannerAdapter
{
    /// <summary>A banner object exists (requested, shown or hidden).</summary>
    bool HasBanner { get; }
    bool IsShowing { get; }
    void RequestBanner();
    void ShowBanner();
    void HideBanner();
    void DestoryBanner();
}
