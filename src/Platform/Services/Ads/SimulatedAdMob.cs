/*
 * Plays the part of the AdMob SDK by scheduling answers through the After method of its base
 * class. Load waits for the configured latency, then asks LoadFailure for an error and raises
 * either FailedToLoad or Loaded. A banner shows its view by itself once loaded, whereas a
 * full-screen ad waits for Show, which hands it to Present and hears of its end through Finished.
 * Initialize has to complete before a load's answer is due, or that load fails with code 0.
 */
namespace KavoHome.Platform.Services;

/// <summary>
/// AdMob without Google: the same calls and events, with answers drawn from the ad simulation settings and the
/// ads drawn by the window as labelled test ads. Error codes as AdMob's: 0 internal, 1 invalid request,
/// 2 network error, 3 no fill.
/// </summary>
public sealed class SimulatedAdMob : SimulatedAdNetwork, IAdMobSdk
{
    public const string NetworkLabel = "AdMob";

    public SimulatedAdMob(AdSimulationSettings settings, TestAdScreen screen, Func<bool> reachable, Log log, Func<double>? clock = null)
        : base(NetworkLabel, settings, screen, reachable, log, clock) { }

    public bool IsStarted { get; private set; }
    public bool TagForUnderAgeOfConsent { get; private set; }

    /// <summary>
    /// The SDK counts as started only when the delayed callback runs. IsStarted is set before
    /// onComplete, so the callback already sees a started SDK.
    /// </summary>
    public void Initialize(Action onComplete)
    {
        After(Settings.Latency, () =>
        {
            IsStarted = true;
            onComplete();
        });
    }

    public void SetRequestConfiguration(bool tagForUnderAgeOfConsent) => TagForUnderAgeOfConsent = tagForUnderAgeOfConsent;

    public IAdMobBanner CreateBanner(string adUnitId, BannerSizeKind size, AdAnchor position) => new Banner(this, adUnitId ?? "", size, position);
    public IAdMobInterstitial CreateInterstitial(string adUnitId) => new FullScreen(this, adUnitId ?? "", TestAdKind.Interstitial);
    public IAdMobRewarded CreateRewarded(string adUnitId) => new FullScreen(this, adUnitId ?? "", TestAdKind.Rewarded);

    /// <summary>
    /// These give the base class AdMob's numbers for its failures. Two of them share 1, so the code
    /// alone does not tell those cases apart.
    /// </summary>
    protected override int NoNetworkCode => 2;
    protected override int InvalidCode => 1;
    protected override int InvalidKeyCode => 1;
    protected override int NoFillCode => 3;

    private abstract class Ad : IAdMobAd
    {
        protected readonly SimulatedAdMob Sdk;
        /// <summary>
        /// Null for a banner; passed on when a failure or a revenue amount is drawn.
        /// </summary>
        private readonly TestAdKind? _kind;
        /// <summary>
        /// Number of the newest load. Load and Destroy both raise it, which makes answers still
        /// under way stale.
        /// </summary>
        private int _loadToken;

        protected Ad(SimulatedAdMob sdk, string adUnitId, TestAdKind? kind)
        {
            Sdk = sdk;
            AdUnitId = adUnitId;
            _kind = kind;
        }

        public string AdUnitId { get; }
        public bool IsDestroyed { get; private set; }
        public AdRequest? LastRequest { get; private set; }
        /// <summary>
        /// True from a successful answer until the next Load, Destroy or, for a full-screen ad, a
        /// successful Show.
        /// </summary>
        protected bool HasLoaded { get; set; }
        public event Action? Loaded;
        public event Action<AdError>? FailedToLoad;
        public event Action? Opening;
        public event Action? Closed;
        public event Action<AdValue>? Paid;

        public void Load(AdRequest request)
        {
            if (IsDestroyed)
            {
                Sdk.Log.Warning($"AdMob (simulated): load of a destroyed ad ({AdUnitId}) ignored");
                return;
            }
            LastRequest = request;
            // The ad stops being ready at once, not when the answer comes. A banner already on
            // screen stays visible meanwhile, because its view is not touched here.
            HasLoaded = false;
            // A newer load replaces one still on its way: only the last answer counts.
            int token = ++_loadToken;
            Sdk.After(Sdk.Settings.Latency, () =>
            {
                // Two quick loads take tokens 1 and 2; the first callback holds 1, finds 2 and
                // leaves without raising an event.
                if (IsDestroyed || token != _loadToken) return;
                // The start is checked when the answer is due, not when Load is called. With a
                // latency of 0.4 s, Initialize at 0 s and Load at 0.1 s work: the start comes at
                // 0.4 s, the answer at 0.5 s.
                var failure = Sdk.IsStarted
                    ? Sdk.LoadFailure(AdUnitId, _kind)
                    : new AdError(0, "Internal error: the SDK has not been started");
                if (failure is { } error)
                {
                    FailedToLoad?.Invoke(error);
                    return;
                }
                // Set before the event, so a Loaded handler may call Show straight away.
                HasLoaded = true;
                OnLoaded();
                Loaded?.Invoke();
            });
        }

        protected virtual void OnLoaded() { }

        public virtual void Destroy()
        {
            IsDestroyed = true;
            HasLoaded = false;
            _loadToken++;
        }

        protected void RaiseOpening() => Opening?.Invoke();
        protected void RaiseClosed() => Closed?.Invoke();
        /// <summary>
        /// Draws a new amount on each call, in millionths of a dollar: 2500 would be 0.0025 USD.
        /// </summary>
        protected void RaisePaid() => Paid?.Invoke(new AdValue(Sdk.DrawMicros(_kind), "USD"));
    }

    private sealed class Banner : Ad, IAdMobBanner
    {
        private readonly TestBanner _view;
        /// <summary>
        /// Remembers a Hide made before the load is answered, so that OnLoaded does not bring the
        /// banner up.
        /// </summary>
        private bool _hidden;

        public Banner(SimulatedAdMob sdk, string adUnitId, BannerSizeKind size, AdAnchor position) : base(sdk, adUnitId, null)
        {
            Size = size;
            Position = position;
            _view = new TestBanner(NetworkLabel, adUnitId, size, position);
            // A tap opens the advertiser's page; coming back closes it.
            _view.Tapped = () =>
            {
                if (!_view.IsVisible) return;
                Sdk.After(0, RaiseOpening);
                Sdk.After(0, RaiseClosed);
            };
            sdk.Screen.Add(_view);
        }

        public BannerSizeKind Size { get; }
        public AdAnchor Position { get; }
        public bool IsVisible => _view.IsVisible;

        protected override void OnLoaded()
        {
            // Revenue follows each successful load, not each Show, so a hidden banner is paid too.
            _view.IsVisible = !_hidden;
            Sdk.After(0, RaisePaid);
        }

        public void Show()
        {
            if (IsDestroyed) return;
            _hidden = false;
            // Before the load is answered this shows nothing; clearing _hidden is enough for
            // OnLoaded to show the banner later.
            _view.IsVisible = HasLoaded;
        }

        public void Hide()
        {
            _hidden = true;
            _view.IsVisible = false;
        }

        public override void Destroy()
        {
            base.Destroy();
            _view.IsVisible = false;
            Sdk.Screen.Remove(_view);
        }
    }

    /// <summary>
    /// Serves interstitials and rewarded videos alike; only the kind decides whether Show schedules
    /// a reward.
    /// </summary>
    private sealed class FullScreen : Ad, IAdMobRewarded
    {
        private readonly TestAdKind _kind;
        private TestFullScreenAd? _shown;

        public FullScreen(SimulatedAdMob sdk, string adUnitId, TestAdKind kind) : base(sdk, adUnitId, kind) => _kind = kind;

        public event Action<AdReward>? UserEarnedReward;

        public bool IsLoaded() => HasLoaded && !IsDestroyed;

        public void Show()
        {
            if (!IsLoaded())
            {
                Sdk.Log.Warning($"AdMob (simulated): {_kind} {AdUnitId} is not ready to show");
                return;
            }
            // Null means the screen is taken. HasLoaded is then still true, so the same ad can be
            // shown later without another load.
            var shown = Sdk.Present(_kind, AdUnitId, Finished, _ => { });
            if (shown == null)
            {
                Sdk.Log.Warning($"AdMob (simulated): another full-screen ad is showing; {_kind} {AdUnitId} not shown");
                return;
            }
            // Shown once: the next show needs a new load.
            HasLoaded = false;
            _shown = shown;
            Sdk.After(0, RaiseOpening);
            Sdk.After(0, RaisePaid);
            if (_kind == TestAdKind.Rewarded)
                Sdk.After(shown.Length, () =>
                {
                    // Left before the end: no reward.
                    if (!shown.WatchedToTheEnd) return;
                    UserEarnedReward?.Invoke(new AdReward("Reward", 1));
                });
        }

        // A video destroyed while it is on the screen still closes when the user leaves it, as on a phone.
        private void Finished(TestFullScreenAd ad)
        {
            // Clears the field only if it still refers to this showing, so a later one is not
            // lost.
            if (_shown == ad) _shown = null;
            Sdk.After(0, RaiseClosed);
        }
    }
}
