using KavoHome.Game.ads;
using KavoHome.Game.analytics;
using KavoHome.Game.play;
using KavoHome.Game.progress;
using KavoHome.Game.promo;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.shell;

/// <summary>
/// The objects that live across every scene load, made once per launch in the splash scene: the ad
/// configuration, the background-sound holder, the hearts economy, the persistent overlay canvas and the achievements on it.
/// </summary>
public static class PersistentObjects
{
    public const string OverlayName = "Overlay";
    public const string AchievementHolderName = "AchievementHolder";

    /// <summary>Builds them; answers the ad networks' starter, which the privacy panel's accept event calls.</summary>
    public static AdsInitilizer Build(Engine e)
    {
        var settings = e.Services.Settings;
        var adsObject = e.CreateObject("AdsManager");
        var caller = adsObject.AddComponent<AdsCaller_Kavo>();
        caller.isSplash = true; // the splash asks for no interstitial
        var ads = adsObject.AddComponent<AssignAdIds_Kavo>();
        ads.adCaller = caller;
        AdUnitSettings.Apply(ads, settings, e.Log);
        ads.privacypolicy = settings.Get(KnownSettings.PrivacyPolicyUrl);
        ads.moreGames = settings.Get(KnownSettings.MoreGamesUrl);
        ads.gifAdsDropboxLink = settings.Get(promo.PromoSettings.GifAdsDescriptorUrl);
        ads.textToShare = settings.Get(KnownSettings.ShareText);
        // The networks, the probe and the placements' routers live as long as the configuration does.
        adsObject.AddComponent<IntitializeAdmobAds_Kavo>();
        adsObject.AddComponent<IntiizeLovin_Kavo>();
        adsObject.AddComponent<CheckInternetConnectivity_Kavo>();
        adsObject.AddComponent<InterstitialBasedItemsUnlocking_Kavo>();
        adsObject.AddComponent<WatchRewardedVideoAd_Kavo>();
        adsObject.AddComponent<BigBannerHandler>();
        adsObject.AddComponent<APICheck>();
        var starter = adsObject.AddComponent<AdsInitilizer>();
        BuildAnalytics(e);

        e.CreateObject("BgSound").AddComponent<BgSoundController>();

        var house = e.CreateObject(House.ObjectName);
        house.AddComponent<House>();
        e.Scenes.DontDestroyOnLoad(house);
        // The hearts economy must exist before any room is entered: the rooms' unlock handlers pay through it.
        e.CreateObject(nameof(EconomySystem)).AddComponent<EconomySystem>();

        // One pacing counter for the whole launch: with one per room the count would restart at every load and
        // the second move would never come.
        var pacing = e.CreateObject(ads_sequence.ObjectName);
        pacing.AddComponent<ads_sequence>();
        e.Scenes.DontDestroyOnLoad(pacing);

        popups.PopupsUi.Persistent(e);
        PromoUi.BuildLoaders(e);
        BuildNoInternetPopup(e);

        var overlay = SceneKit.Canvas(e, OverlayName, sortOrder: 50);
        overlay.GameObject.AddComponent<Dont_Destroy>();
        // The first child is shown only in the rooms; it carries the achievement button.
        var holder = SceneKit.Node(e, AchievementHolderName, overlay.Transform);
        AchievementsUi.Build(e, overlay.Transform, holder.Transform);
        return starter;
    }

    /// <summary>The three analytics services' start and the reminders, alive for the whole launch.</summary>
    private static void BuildAnalytics(Engine e)
    {
        var holder = e.CreateObject("Analytics");
        e.Scenes.DontDestroyOnLoad(holder);
        holder.AddComponent<StartGameAnalytics>();
        holder.AddComponent<InitializeFirebase_Kavo>();
        holder.AddComponent<AnalyticsPump>();
        holder.AddComponent<SendNotificationScript>().Data = Reminders();
    }

    /// <summary>The reminders handed to the desktop the first time the game is left.</summary>
    internal static List<NotificationData> Reminders() => new()
    {
        new() { Title = "Kavo Home", Discription = "The family is waking up. Come and make breakfast!", NotificationTime = new() { Days = 1 } },
        new() { Title = "Kavo Home", Discription = "The baby wants a bath and a bedtime story.", NotificationTime = new() { Days = 3 } },
        new() { Title = "Kavo Home", Discription = "New presents wait under the stars. Come and see!", NotificationTime = new() { Days = 7 } },
    };

    /// <summary>Covers everything, the overlay included, while the watchdog finds no network.</summary>
    private static void BuildNoInternetPopup(Engine e)
    {
        var canvas = SceneKit.Canvas(e, "NoInternetCanvas", sortOrder: 90);
        canvas.TakesInsets = false; // over the banner too: the whole game waits
        e.Scenes.DontDestroyOnLoad(canvas.GameObject);
        var popup = MenuScene.Card(e, canvas.Transform, "NoInternet", "panel_exit", "No internet",
            "Kavo Home waits here until the internet is back.");
        var watchdog = canvas.GameObject.AddComponent<NoInternetPopup>();
        watchdog.Popup = popup;
        SceneKit.Button(e, "Retry", popup.Transform.GetChild(1), "btn_retry", 0, -200, watchdog.Retry);
    }
}
