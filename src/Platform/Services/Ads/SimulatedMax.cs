/*
 * Answers ad calls by queueing their outcomes: a load or show records its state at once, and the
 * matching event is raised from a later pump. InitializeSdk has to be delivered before a load's
 * answer falls due, or that load fails. A successful load marks its ad unit ready, and showing it
 * puts an ad on the shared screen and uses that readiness up, so the next showing needs a new
 * load. Banners keep their own records, and each one's view stays on the screen object from
 * creation until it is destroyed.
 */
namespace KavoHome.Platform.Services;

/// <summary>
/// AppLovin MAX without AppLovin: ads by ad-unit id, the same events, answers drawn from the ad simulation
/// settings. An empty SDK key or one listed as failing makes every load fail (401), so the game's retries show.
/// Error codes as MAX's: 204 no fill, -1009 no network, -5001 invalid ad unit, 401 invalid SDK key.
/// </summary>
public sealed class SimulatedMax : SimulatedAdNetwork, IMaxSdk
{
    public const string NetworkLabel = "MAX";
    /// <summary>The serving network reported with revenue.</summary>
    public const string ServingNetwork = "AppLovin";

    private readonly Dictionary<string, Unit> _units = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BannerUnit> _banners = new(StringComparer.Ordinal);
    /// <summary>
    /// Set by the first InitializeSdk call and left set, so further calls during the latency queue
    /// no second SdkInitialized.
    /// </summary>
    private bool _initialising;

    public SimulatedMax(AdSimulationSettings settings, TestAdScreen screen, Func<bool> reachable, Log log, Func<double>? clock = null)
        : base(NetworkLabel, settings, screen, reachable, log, clock) { }

    public bool IsInitialized { get; private set; }
    public bool HasUserConsent { get; private set; }
    public string SdkKey { get; private set; } = "";

    protected override int NoNetworkCode => -1009;
    protected override int InvalidCode => -5001;
    protected override int InvalidKeyCode => 401;
    protected override int NoFillCode => 204;

    public event Action? SdkInitialized;
    public event Action<string, MaxAdInfo>? InterstitialLoaded;
    public event Action<string, MaxErrorInfo>? InterstitialLoadFailed;
    public event Action<string, MaxAdInfo>? InterstitialDisplayed;
    public event Action<string, MaxAdInfo>? InterstitialClicked;
    public event Action<string, MaxAdInfo>? InterstitialHidden;
    public event Action<string, MaxAdInfo>? InterstitialRevenuePaid;
    public event Action<string, MaxAdInfo>? RewardedLoaded;
    public event Action<string, MaxErrorInfo>? RewardedLoadFailed;
    public event Action<string, MaxErrorInfo, MaxAdInfo>? RewardedDisplayFailed;
    public event Action<string, MaxAdInfo>? RewardedDisplayed;
    public event Action<string, MaxAdInfo>? RewardedClicked;
    public event Action<string, MaxAdInfo>? RewardedHidden;
    public event Action<string, AdReward, MaxAdInfo>? RewardedReceivedReward;
    public event Action<string, MaxAdInfo>? RewardedRevenuePaid;
    public event Action<string, MaxAdInfo>? BannerRevenuePaid;

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;
    /// <summary>
    /// Null becomes an empty key because LoadFailure skips the key check for null but answers 401
    /// for an empty one.
    /// </summary>
    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey ?? "";

    public void InitializeSdk()
    {
        if (IsInitialized || _initialising) return;
        _initialising = true;
        After(Settings.Latency, () =>
        {
            IsInitialized = true;
            SdkInitialized?.Invoke();
        });
    }

    // ---- interstitial and rewarded ----

    private sealed class Unit
    {
        /// <summary>
        /// Number of the latest load; an answer carrying an older number is ignored.
        /// </summary>
        public int LoadToken;
        public bool Ready;
        public MaxAdInfo Info;
    }

    /// <summary>
    /// The prefix keeps an interstitial and a rewarded ad with the same id apart: "abc" gives
    /// "I:abc" and "R:abc". IsReady builds the same key, so the two must change together.
    /// </summary>
    private Unit UnitFor(TestAdKind kind, string adUnitId)
    {
        string key = (kind == TestAdKind.Rewarded ? "R:" : "I:") + adUnitId;
        if (!_units.TryGetValue(key, out var unit)) _units[key] = unit = new Unit();
        return unit;
    }

    private static string FormatLabel(TestAdKind? kind) => kind switch
    {
        TestAdKind.Interstitial => "INTER",
        TestAdKind.Rewarded => "REWARDED",
        _ => "BANNER",
    };

    /// <summary>
    /// Each call draws new revenue, so call it once per ad and keep the result. The divisor is a
    /// double: 12,500 micros gives 0.0125, where integer division would give 0.
    /// </summary>
    private MaxAdInfo Info(string adUnitId, TestAdKind? kind) =>
        new(adUnitId, FormatLabel(kind), ServingNetwork, DrawMicros(kind) / 1_000_000.0);

    private void Load(TestAdKind kind, string adUnitId)
    {
        adUnitId ??= "";
        var unit = UnitFor(kind, adUnitId);
        // An ad that was ready is given up as soon as a new load starts, not when its answer
        // arrives.
        unit.Ready = false;
        int token = ++unit.LoadToken;
        After(Settings.Latency, () =>
        {
            // Of two loads within the latency, numbered 1 and 2, the first answer finds 2 here and
            // stops, so only the second raises an event.
            if (token != unit.LoadToken) return;
            // Initialisation is checked when the answer is due, not when the load was asked for.
            // With equal latencies, a load made right after InitializeSdk still passes, as events
            // due together are delivered in the order queued.
            var failure = IsInitialized ? LoadFailure(adUnitId, kind, SdkKey) : new AdError(-1, "The SDK is not initialised");
            if (failure is { } e)
            {
                (kind == TestAdKind.Rewarded ? RewardedLoadFailed : InterstitialLoadFailed)?.Invoke(adUnitId, new MaxErrorInfo(e.Code, e.Message));
                return;
            }
            // State is set before the event, so a handler can show the ad from inside it.
            unit.Ready = true;
            unit.Info = Info(adUnitId, kind);
            (kind == TestAdKind.Rewarded ? RewardedLoaded : InterstitialLoaded)?.Invoke(adUnitId, unit.Info);
        });
    }

    /// <summary>
    /// Looks up without creating a record, so asking about an unknown id leaves no trace.
    /// </summary>
    private bool IsReady(TestAdKind kind, string adUnitId) =>
        _units.TryGetValue((kind == TestAdKind.Rewarded ? "R:" : "I:") + (adUnitId ?? ""), out var u) && u.Ready;

    public void LoadInterstitial(string adUnitId) => Load(TestAdKind.Interstitial, adUnitId);
    public bool IsInterstitialReady(string adUnitId) => IsReady(TestAdKind.Interstitial, adUnitId);
    public void LoadRewardedAd(string adUnitId) => Load(TestAdKind.Rewarded, adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(TestAdKind.Rewarded, adUnitId);

    public void ShowInterstitial(string adUnitId)
    {
        adUnitId ??= "";
        if (!IsInterstitialReady(adUnitId))
        {
            Log.Warning($"MAX (simulated): attempting to show interstitial {adUnitId}, which is not ready");
            return;
        }
        var unit = UnitFor(TestAdKind.Interstitial, adUnitId);
        // Kept in a local so that a reload while this ad is open cannot change what its later
        // events report.
        var info = unit.Info;
        var shown = Present(TestAdKind.Interstitial, adUnitId,
            _ => After(0, () => InterstitialHidden?.Invoke(adUnitId, info)),
            _ => After(0, () => InterstitialClicked?.Invoke(adUnitId, info)));
        // The unit is still ready here, so the same ad can be shown once the other one closes.
        if (shown == null)
        {
            Log.Warning($"MAX (simulated): another full-screen ad is showing; interstitial {adUnitId} not shown");
            return;
        }
        unit.Ready = false;
        // Both are queued now and keep this order, so the display is reported before its revenue.
        After(0, () => InterstitialDisplayed?.Invoke(adUnitId, info));
        After(0, () => InterstitialRevenuePaid?.Invoke(adUnitId, info));
    }

    public void ShowRewardedAd(string adUnitId)
    {
        adUnitId ??= "";
        var unit = UnitFor(TestAdKind.Rewarded, adUnitId);
        var info = unit.Info;
        // Unlike an interstitial, which only logs, a rewarded ad that cannot be shown raises an
        // event. For an id that was never loaded, info is still the default value.
        if (!unit.Ready)
        {
            After(0, () => RewardedDisplayFailed?.Invoke(adUnitId, new MaxErrorInfo(-23, "The ad is not ready"), info));
            return;
        }
        var shown = Present(TestAdKind.Rewarded, adUnitId,
            _ => After(0, () => RewardedHidden?.Invoke(adUnitId, info)),
            _ => After(0, () => RewardedClicked?.Invoke(adUnitId, info)));
        if (shown == null)
        {
            After(0, () => RewardedDisplayFailed?.Invoke(adUnitId, new MaxErrorInfo(-23, "Another full-screen ad is showing"), info));
            return;
        }
        unit.Ready = false;
        After(0, () => RewardedDisplayed?.Invoke(adUnitId, info));
        After(0, () => RewardedRevenuePaid?.Invoke(adUnitId, info));
        // The reward is decided once the video's length has passed. With a length of 30, closing
        // at 12 leaves 18 seconds and marks the ad as closed early, so nothing is granted; an ad
        // still open at 30 earns it.
        After(shown.Length, () =>
        {
            if (shown.WatchedToTheEnd) RewardedReceivedReward?.Invoke(adUnitId, new AdReward("Reward", 1), info);
        });
    }

    // ---- banner ----

    private sealed class BannerUnit
    {
        public required TestBanner View;
        /// <summary>
        /// The view is visible only when both are true, so ShowBanner may come before the load is
        /// answered.
        /// </summary>
        public bool Loaded, Shown;
    }

    /// <summary>Creates and loads a banner; like MAX's, it stays hidden until <see cref="ShowBanner"/>.</summary>
    public void CreateBanner(string adUnitId, AdAnchor position)
    {
        adUnitId ??= "";
        // The old view must leave the screen first; once its record is overwritten, DestroyBanner
        // could no longer reach it.
        if (_banners.ContainsKey(adUnitId)) DestroyBanner(adUnitId);
        var unit = new BannerUnit { View = new TestBanner(NetworkLabel, adUnitId, BannerSizeKind.Standard, position) };
        _banners[adUnitId] = unit;
        Screen.Add(unit.View);
        After(Settings.Latency, () =>
        {
            // Compares the record as well as the id, since the banner may have been destroyed and
            // created again during the latency; the old answer must not act for the new one.
            if (!_banners.TryGetValue(adUnitId, out var current) || current != unit) return;
            var failure = IsInitialized ? LoadFailure(adUnitId, null, SdkKey) : new AdError(-1, "The SDK is not initialised");
            if (failure is { } e)
            {
                // No event is raised; Loaded stays false, so the banner remains hidden until it is
                // created again and loads.
                Log.Info($"MAX (simulated): banner {adUnitId} failed to load: {e}");
                return;
            }
            unit.Loaded = true;
            unit.View.IsVisible = unit.Shown;
            var info = Info(adUnitId, null);
            BannerRevenuePaid?.Invoke(adUnitId, info);
        });
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (_banners.TryGetValue(adUnitId ?? "", out var unit)) unit.View.Background = color;
    }

    public void ShowBanner(string adUnitId) => SetShown(adUnitId, true);
    public void HideBanner(string adUnitId) => SetShown(adUnitId, false);

    private void SetShown(string adUnitId, bool shown)
    {
        // Showing or hiding an id that has no banner is ignored and not remembered for a later
        // CreateBanner.
        if (!_banners.TryGetValue(adUnitId ?? "", out var unit)) return;
        unit.Shown = shown;
        unit.View.IsVisible = shown && unit.Loaded;
    }

    public void DestroyBanner(string adUnitId)
    {
        // Removing the record also cancels a load still pending, whose answer then finds no match.
        if (!_banners.Remove(adUnitId ?? "", out var unit)) return;
        unit.View.IsVisible = false;
        Screen.Remove(unit.View);
    }
}
