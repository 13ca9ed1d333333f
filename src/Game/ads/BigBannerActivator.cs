using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.ads;

/// <summary>On a panel: the big banner comes with the panel and goes with it (or the reverse, as set).</summary>
public sealed class BigBannerActivator : Component
{
    public BannerStatus Enable = BannerStatus.Show;
    public BannerStatus Disable = BannerStatus.Hide;
    public AdAnchor NewBannerPosition = AdAnchor.Top;

    protected override void OnEnable() => Apply(Enable);

    protected override void OnDisable() => Apply(Disable);

    private void Apply(BannerStatus status)
    {
        var handler = BigBannerHandler.instance;
        if (handler == null || handler.IsDestroyed) return;
        if (status == BannerStatus.Show) handler.ShowBigBanner(NewBannerPosition);
        else handler.HideBigBanner();
    }
}
