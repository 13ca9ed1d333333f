using KavoHome.Platform;

namespace KavoHome.Game.ads;

/// <summary>
/// What the ad configuration asks of the first ad network's standard banner. The network adapter implements it;
/// until it is started, <see cref="StandInBanner"/> keeps the banner's state so the callers behave the same.
/// </summary>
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

/// <summary>A banner slot without a network behind it: requests make a (blank) banner that shows and hides.</summary>
public sealed class StandInBanner : IBannerAdapter
{
    private readonly Log _log;

    public StandInBanner(Log log) => _log = log;

    public bool HasBanner { get; private set; }
    public bool IsShowing { get; private set; }

    public void RequestBanner()
    {
        HasBanner = true;
        IsShowing = true;
        _log.Debug("Banner requested");
    }

    public void ShowBanner() { if (HasBanner) IsShowing = true; }
    public void HideBanner() { if (HasBanner) IsShowing = false; }

    public void DestoryBanner()
    {
        HasBanner = false;
        IsShowing = false;
    }
}
