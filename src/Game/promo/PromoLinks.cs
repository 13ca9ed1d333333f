using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.promo;

/// <summary>Every link a promotion opens goes out here, so a grown-ups' gate has one place to stand.</summary>
public static class PromoLinks
{
    /// <summary>The store page of <paramref name="id"/>, the id escaped as one query value.</summary>
    public static Action StorePage(Engine e, string? id) => () =>
    {
        if (string.IsNullOrWhiteSpace(id))
        {
            e.Log.Warning("Promo: this app has no package id, so there is no store page to open");
            return;
        }
        Open(e, StoreLink.Build(e.Services.Settings, id));
    };

    public static bool Open(Engine e, string url) => e.Services.Links.Open(url);
}
