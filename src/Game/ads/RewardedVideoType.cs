namespace KavoHome.Game.ads;

/// <summary>What a rewarded lock asks before its item opens.</summary>
public enum RewardedVideoType
{
    /// <summary>One video opens it for the visit.</summary>
    TempUnlock = 0,
    /// <summary>One video opens it for good.</summary>
    PremanentUnlock = 1,
    /// <summary>It opens after <see cref="DestroyableRewardedAdCaller_Kavo.unLockOnVideoCount"/> videos, counted across visits.</summary>
    VideoCountUnlock = 2,
}
