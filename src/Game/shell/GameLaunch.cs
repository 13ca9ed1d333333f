using KavoHome.Game.ads;
using KavoHome.Game.analytics;
using KavoHome.Game.effects;
using KavoHome.Game.play;
using KavoHome.Game.progress;
using KavoHome.Game.promo;
using KavoHome.Game.rooms;

namespace KavoHome.Game.shell;

/// <summary>
/// Class-wide fields and single instances start empty at every launch. A process runs one launch, but tests run
/// many in one process, so each launch clears them here first.
/// </summary>
public static class GameLaunch
{
    public static void ResetClassWideState()
    {
        GameManager.ResetForNewLaunch();
        uiManager.ResetForNewLaunch();
        BgSoundController.ResetForNewLaunch();
        AssignAdIds_Kavo.ResetForNewLaunch();
        AdsInitilizer.ResetForNewLaunch();
        IntitializeAdmobAds_Kavo.ResetForNewLaunch();
        IntiizeLovin_Kavo.ResetForNewLaunch();
        CheckInternetConnectivity_Kavo.ResetForNewLaunch();
        InterstitialBasedItemsUnlocking_Kavo.ResetForNewLaunch();
        WatchRewardedVideoAd_Kavo.ResetForNewLaunch();
        raminfo.ResetForNewLaunch();
        APICheck.ResetForNewLaunch();
        LivingRoomUI.ResetForNewLaunch();
        BathRoomUi.ResetForNewLaunch();
        BabyRoomUi.ResetForNewLaunch();
        RGF_GlobalConstant.ResetForNewLaunch();
        RGF_GameData.ResetForNewLaunch();
        AchievementUpdater.ResetForNewLaunch();
        AchievementManager.ResetForNewLaunch();
        DragAndDrop.ResetForNewLaunch();
        characterSitting.ResetForNewLaunch();
        ovenCollider.ResetForNewLaunch();
        Eating_scene.ResetForNewLaunch();
        EconomySystem.ResetForNewLaunch();
        kitchen.ResetForNewLaunch();
        SlideEffect.ResetForNewLaunch();
        MoreAppsHandler.ResetForNewLaunch();
        SelfCrossPromotionHandler.ResetForNewLaunch();
        NativeAdsHandler.ResetForNewLaunch();
        GifCrossPromotionHandler_Kavo.ResetForNewLaunch();
        ShowCrossPromotion_Kavo.ResetForNewLaunch();
    }
}
