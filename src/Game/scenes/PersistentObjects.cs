using KavoHome.Game.ads;
using KavoHome.Game.progress;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.scenes;

/// <summary>
/// The objects that live across every scene load, made once per launch in the splash scene: the ad
/// configuration, the background-sound holder, the hearts economy, the persistent overlay canvas and the achievements on it.
/// </summary>
public static class PersistentObjects
{
    public const string OverlayName = "Overlay";
    public const string AchievementHolderName = "AchievementHolder";

    public static void Build(Engine e)
    {
        var settings = e.Services.Settings;
        var adsObject = e.CreateObject("AdsManager");
        var caller = adsObject.AddComponent<AdsCaller_Kavo>();
        caller.isSplash = true; // the splash asks for no interstitial
        var ads = adsObject.AddComponent<AssignAdIds_Kavo>();
        ads.adCaller = caller;
        ads.privacypolicy = settings.Get(KnownSettings.PrivacyPolicyUrl);
        ads.moreGames = settings.Get(KnownSettings.MoreGamesUrl);
        ads.gifAdsDropboxLink = settings.Get(promo.PromoSettings.GifAdsDescriptorUrl);
        ads.textToShare = settings.Get(KnownSettings.ShareText);

        e.CreateObject("BgSound").AddComponent<BgSoundController>();
        // The hearts economy must exist before any room is entered: the rooms' unlock handlers pay through it.
        e.CreateObject(nameof(EconomySystem)).AddComponent<EconomySystem>();

        // One pacing counter for the whole launch: with one per room the count would restart at every load and
        // the second move would never come.
        var pacing = e.CreateObject(ads_sequence.ObjectName);
        pacing.AddComponent<ads_sequence>();
        e.Scenes.DontDestroyOnLoad(pacing);

        PromoUi.BuildLoaders(e);

        var overlay = SceneKit.Canvas(e, OverlayName, sortOrder: 50);
        overlay.GameObject.AddComponent<Dont_Destroy>();
        // The first child is shown only in the rooms; it carries the achievement button.
        var holder = SceneKit.Node(e, AchievementHolderName, overlay.Transform);
        AchievementsUi.Build(e, overlay.Transform, holder.Transform);
    }
}
