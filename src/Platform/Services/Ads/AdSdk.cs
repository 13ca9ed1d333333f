namespace KavoHome.Platform.Services;

/// <summary>Why a load failed; <see cref="Code"/> follows the network's own numbering.</summary>
public readonly record struct AdError(int Code, string Message)
{
    public override string ToString() => $"{Code} ({Message})";
}

/// <summary>What one impression earned: micro-units of <see cref="CurrencyCode"/>.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);

/// <summary>The reward a rewarded video grants once it was watched to the end.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>Where a banner sits on the screen (AdMob's numbering, also used for MAX).</summary>
public enum AdAnchor
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

public enum BannerSizeKind
{
    /// <summary>320×50 dp.</summary>
    Standard = 1,
    /// <summary>Full width, the height chosen by the screen's height.</summary>
    Smart = 2,
    /// <summary>Full width, about 15 % of the screen's height, between 50 and 90 dp.</summary>
    AnchoredAdaptive = 3,
    /// <summary>300×250 dp, the medium rectangle.</summary>
    MediumRectangle = 4,
}

/// <summary>An ad request: key/value extras such as "npa".</summary>
public sealed class AdRequest
{
    private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Extras => _extras;

    public AdRequest AddExtra(string key, string value)
    {
        _extras[key] = value;
        return this;
    }
}

/// <summary>The calls an AdMob ad object shares with the others: load it with a request, destroy it, and its events.</summary>
public interface IAdMobAd
{
    string AdUnitId { get; }
    bool IsDestroyed { get; }
    /// <summary>The request of the last load, as the network received it.</summary>
    AdRequest? LastRequest { get; }
    event Action? Loaded;
    event Action<AdError>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action<AdValue>? Paid;
    void Load(AdRequest request);
    void Destroy();
}

/// <summary>A banner: shown by the network as soon as it has loaded, unless hidden.</summary>
public interface IAdMobBanner : IAdMobAd
{
    BannerSizeKind Size { get; }
    AdAnchor Position { get; }
    bool IsVisible { get; }
    void Show();
    void Hide();
}

public interface IAdMobInterstitial : IAdMobAd
{
    bool IsLoaded();
    void Show();
}

public interface IAdMobRewarded : IAdMobInterstitial
{
    event Action<AdReward>? UserEarnedReward;
}

/// <summary>
/// The AdMob SDK as the game sees it. Every event arrives on the main thread during a frame pump, never inside the
/// call that caused it.
/// </summary>
public interface IAdMobSdk
{
    bool IsStarted { get; }
    /// <summary>The global request configuration: tag for users under the age of consent.</summary>
    bool TagForUnderAgeOfConsent { get; }
    void Initialize(Action onComplete);
    void SetRequestConfiguration(bool tagForUnderAgeOfConsent);
    IAdMobBanner CreateBanner(string adUnitId, BannerSizeKind size, AdAnchor position);
    IAdMobInterstitial CreateInterstitial(string adUnitId);
    IAdMobRewarded CreateRewarded(string adUnitId);
}

/// <summary>What MAX tells about an ad with its events.</summary>
public readonly record struct MaxAdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, double Revenue);

public readonly record struct MaxErrorInfo(int Code, string Message)
{
    public override string ToString() => $"{Code} ({Message})";
}

/// <summary>
/// The AppLovin MAX SDK as the game sees it: ads by ad-unit id, events carrying the id. Events arrive on the main
/// thread during a frame pump, never inside the call that caused them.
/// </summary>
public interface IMaxSdk
{
    bool IsInitialized { get; }
    bool HasUserConsent { get; }
    string SdkKey { get; }
    event Action? SdkInitialized;
    void SetHasUserConsent(bool consent);
    void SetSdkKey(string sdkKey);
    void InitializeSdk();

    event Action<string, MaxAdInfo>? InterstitialLoaded;
    event Action<string, MaxErrorInfo>? InterstitialLoadFailed;
    event Action<string, MaxAdInfo>? InterstitialDisplayed;
    event Action<string, MaxAdInfo>? InterstitialClicked;
    event Action<string, MaxAdInfo>? InterstitialHidden;
    event Action<string, MaxAdInfo>? InterstitialRevenuePaid;
    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    event Action<string, MaxAdInfo>? RewardedLoaded;
    event Action<string, MaxErrorInfo>? RewardedLoadFailed;
    event Action<string, MaxErrorInfo, MaxAdInfo>? RewardedDisplayFailed;
    event Action<string, MaxAdInfo>? RewardedDisplayed;
    event Action<string, MaxAdInfo>? RewardedClicked;
    event Action<string, MaxAdInfo>? RewardedHidden;
    event Action<string, AdReward, MaxAdInfo>? RewardedReceivedReward;
    event Action<string, MaxAdInfo>? RewardedRevenuePaid;
    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    event Action<string, MaxAdInfo>? BannerRevenuePaid;
    void CreateBanner(string adUnitId, AdAnchor position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void DestroyBanner(string adUnitId);
}
