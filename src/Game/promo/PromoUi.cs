using System.Collections.Immutable;
using System.Numerics;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.promo;

/// <summary>
/// Where the makers' other apps are shown: the more-apps page and the rotating and native promos in the menu,
/// the promo window on the preloader, and the loaders that fill the caches once per launch.
/// </summary>
public static class PromoUi
{
    public const string MoreAppsPageName = "MoreAppsPage";
    public const string PromoWindowName = "PromoWindow";

    /// <summary>The page's built-in entries, shown until the cached descriptor has an app to show.</summary>
    public static readonly ImmutableArray<(string Icon, string Name, string Id)> BuiltInApps =
    [
        ("builtin_app_farm", "Kavo Farm", "com.kavohome.farm"),
        ("builtin_app_town", "Kavo Town", "com.kavohome.town"),
        ("builtin_app_garden", "Kavo Garden", "com.kavohome.garden"),
    ];

    private static bool LogOn(Engine e) => e.Services.Settings.Get(PromoSettings.LogOn);

    /// <summary>
    /// Loaders on a persistent object: they outlive the scene loads, so the rotating promo's class-wide lists are
    /// not dropped when the splash gives way to the menu.
    /// </summary>
    public static void BuildLoaders(Engine e)
    {
        var holder = e.CreateObject("PromoLoaders");
        e.Scenes.DontDestroyOnLoad(holder);
        var gif = holder.AddComponent<GifCrossPromotionHandler_Kavo>();
        gif.SplashLoadCrossPromotion = true;
        gif.logOn = LogOn(e);
        var moreApps = holder.AddComponent<MoreAppsHandler>();
        moreApps.SplashLoadCrossPromotion = true;
        moreApps.logOn = LogOn(e);
    }

    /// <summary>The more-apps page, hidden until <see cref="ShowCrossPromotion_Kavo.ShowCrossPromo"/>.</summary>
    public static ShowCrossPromotion_Kavo MoreAppsPage(Engine e, Transform canvas, Action? allGames)
    {
        var page = SceneKit.Node(e, MoreAppsPageName, canvas);
        var shower = e.CreateObject("CrossPromotion").AddComponent<ShowCrossPromotion_Kavo>();
        shower.promo = page;

        SceneKit.Veil(e, "Dim", page.Transform, Palette.Dim);
        var card = SceneKit.Image(e, "Card", page.Transform, "more_apps_panel", 0, 0).Transform;
        SceneKit.Text(e, "Heading", card, "More games to play", 0, 368, 1100, 100, 62, Color.White);
        SceneKit.Button(e, "Close", card, "btn_close", 790, 380, shower.HideCrossPromo);
        if (allGames != null) SceneKit.Button(e, "AllGames", card, "btn_more_games", 0, -386, allGames, 110, 110);

        // The list: a view over the white area, a strip growing to the right, one tile per app.
        var list = SceneKit.Node(e, "AppList", card, 0, -30, 1580, 560);
        var scroll = list.AddComponent<ScrollView>();
        var strip = SceneKit.Node(e, "Strip", list.Transform, -790, 0, 1580, 560);
        strip.GetComponent<UIRect>()!.Pivot = new Vector2(0, 0.5f);
        // Drags anywhere on the strip scroll it, also between tiles.
        strip.AddComponent<Image>().Color = Color.Clear;
        scroll.Content = strip.Transform;

        var controller = list.AddComponent<MoreAppsScrollController>();
        controller._fitter = strip.Transform;
        controller._itemPrefab = EntryTemplate(e, card);
        controller.emptyNote = SceneKit.Text(e, "Empty", list.Transform, "No games to show yet. Come back soon!", 0, 0, 1200, 120, 48, Palette.OutlineCool).GameObject;

        var loader = list.AddComponent<ItemLoader>();
        foreach (var (icon, name, id) in BuiltInApps)
            loader.AndroidApps.Add(new ItemElement { AppIcon = e.Assets.GetSprite(icon), AppName = name, AppId = id });
        var handler = list.AddComponent<MoreAppsHandler>();
        handler.logOn = LogOn(e);
        page.SetActive(false);
        return shower;
    }

    /// <summary>One app tile: the icon on a white card, its name below, the whole tile a button.</summary>
    private static GameObject EntryTemplate(Engine e, Transform parent)
    {
        var tile = SceneKit.Button(e, "AppTile", parent, "app_tile", 0, 0, null, 300, 380);
        var view = tile.GameObject.AddComponent<ItemView>();
        view.btn = tile;
        view.placeholder = e.Assets.GetSprite("app_icon_placeholder");
        view.icon = SceneKit.Image(e, "Icon", tile.Transform, "app_icon_placeholder", 0, 50, 210, 210);
        view.icon.RaycastTarget = false;
        view.icon.PreserveAspect = true;
        view.appName = SceneKit.Text(e, "Title", tile.Transform, "", 0, -128, 250, 76, 34, Palette.OutlineWarm);
        tile.GameObject.SetActive(false);
        return tile.GameObject;
    }

    /// <summary>
    /// The menu's promos: the rotating one in the top right corner (with the more-games tile in its place while
    /// no promo shows) and the native one in the bottom right corner.
    /// </summary>
    public static void MenuPromos(Engine e, Transform canvas)
    {
        var moreGamesUrl = e.Services.Settings.Get(KnownSettings.MoreGamesUrl);
        var corner = SceneKit.Node(e, "PromoCorner", canvas, 790, 330);
        // Right of the sound column and below the banner's strip at the top centre, in every window shape.
        var logo = SceneKit.Image(e, "GameLogo", canvas, "title", -360, 320, 440, 138).GameObject;
        logo.GetComponent<Image>()!.RaycastTarget = false;
        EdgeAnchor.Keep(logo, EdgeAnchor.Left, 600);
        FitToScreen.Keep(logo, 0);

        GameObject? moreGames = null;
        if (!string.IsNullOrWhiteSpace(moreGamesUrl))
        {
            moreGames = SceneKit.Node(e, "MoreGamesTile", corner.Transform);
            var picture = SceneKit.Button(e, "Tile", moreGames.Transform, "more_games_1", 0, 0, null, 220, 220);
            var tile = picture.GameObject.AddComponent<MoreGamesForCrossPromo_Kavo>();
            tile.rawImage = picture.GetComponent<Image>();
            foreach (var name in new[] { "more_games_1", "more_games_2", "more_games_3" }) tile.moreImages.Add(e.Assets.GetSprite(name));
            picture.OnClick.AddListener(tile.MoreGames);
        }

        var promoImage = SceneKit.Node(e, "GifPromoImage", corner.Transform, 0, 0, 240, 240);
        var raw = promoImage.AddComponent<RawImage>();
        var play = promoImage.AddComponent<Button>();
        SceneKit.Image(e, "Frame", promoImage.Transform, "promo_frame", 0, 0, 270, 270).RaycastTarget = false;
        var gif = corner.AddComponent<GifCrossPromotionHandler_Kavo>();
        var cross = SceneKit.Button(e, "GifPromoClose", corner.Transform, "btn_close", -125, 125, gif.ClosePromo, 80, 80).GameObject;
        var player = promoImage.AddComponent<GifPlayer>();
        player.target = raw;
        gif.gifPlayer = player;
        gif.logOn = LogOn(e);
        gif.PromoImage = promoImage;
        gif.CrossBTN = cross;
        gif.PlayBtn = play;
        gif.GameLogo = logo;
        gif.MoreGames = moreGames;
        gif.IsCrossPromo = moreGames != null;

        var native = SceneKit.Node(e, "NativePromo", canvas, 790, -370);
        var nativeImage = SceneKit.Image(e, "NativePromoImage", native.Transform, "app_icon_placeholder", 0, 0, 240, 240);
        nativeImage.PreserveAspect = true;
        SceneKit.Image(e, "Frame", nativeImage.Transform, "promo_frame", 0, 0, 270, 270).RaycastTarget = false;
        var nativeHandler = native.AddComponent<NativeAdsHandler>();
        nativeHandler.logOn = LogOn(e);
        nativeHandler.PromoImage = nativeImage;
        nativeHandler.PlayBtn = nativeImage.GameObject.AddComponent<Button>();
        nativeHandler.placeholder = e.Assets.GetSprite("app_icon_placeholder");
    }

    /// <summary>The promo window over the preloader: one app, a play and an OK button to its store page, a cross to close.</summary>
    public static void PromoWindow(Engine e, Transform preloader)
    {
        var holder = SceneKit.Node(e, "SelfCrossPromotion", preloader);
        SceneKit.Node(e, "NativeAdHolder", preloader).AddComponent<LoadScreenWithNativeAd_Kavo>();
        var window = SceneKit.Node(e, PromoWindowName, preloader);
        SceneKit.Veil(e, "Dim", window.Transform, Palette.Dim);
        var card = SceneKit.Image(e, "Card", window.Transform, "promo_window", 0, 0).Transform;
        SceneKit.Text(e, "Heading", card, "A game you might like", 0, 305, 760, 90, 52, Color.White);
        var icon = SceneKit.Image(e, "PromoIcon", card, "app_icon_placeholder", 0, 35, 260, 260);
        icon.PreserveAspect = true;
        var handler = holder.AddComponent<SelfCrossPromotionHandler>();
        handler.logOn = LogOn(e);
        handler.PromoWindow = window;
        handler.PromoImage = icon;
        handler.placeholder = e.Assets.GetSprite("app_icon_placeholder");
        handler.PlayBtn = SceneKit.Button(e, "Play", card, "btn_store", -130, -255, null);
        handler.OkBtn = SceneKit.Button(e, "OK", card, "btn_yes", 130, -255, null);
        SceneKit.Button(e, "Close", card, "btn_close", 400, 330, handler.ClosePromoWindow, 96, 96);
    }
}
