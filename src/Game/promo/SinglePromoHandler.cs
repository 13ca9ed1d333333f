using System.Collections;
using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.promo;

/// <summary>
/// One promoted app at a time in a promo image, chosen at random from the cached descriptor; only when
/// advertising is switched on remotely ("showAds", or the ad configuration's test switch).
/// </summary>
public abstract class SinglePromoHandler : DescriptorPromoController<CrossPromoDescriptor>
{
    public Image? PromoImage;
    public Button? PlayBtn;
    [NonSerialized] public int randomNumberofApps;
    [NonSerialized] public string? id;

    /// <summary>Shown while the chosen app's icon is not in the cache.</summary>
    public Sprite? placeholder;

    /// <summary>The buttons a choice gives the store action.</summary>
    protected abstract IEnumerable<Button?> StoreButtons { get; }
    /// <summary>Seconds between choices; 0 = choose once.</summary>
    protected abstract float RotateSeconds { get; }

    protected override void Start()
    {
        if (!SplashLoadCrossPromotion) PromoImage?.GameObject.SetActive(false);
        bool showAds = Engine.Services.RemoteConfig.GetBool("showAds", false);
        if (!showAds && AssignAdIds_Kavo.instance is not { TestingInEditor: true }) return;
        TakeDescriptorUrl();
        if (ConfigFileExists())
        {
            loadConfig();
            StartSequence(updateUI(false));
        }
        else if (NetworkReachable) checkForUpdates();
        if (logOn) Log.Info($"{Prefix}: data path: {SettingsFilePath}");
    }

    public override IEnumerator updateUI(bool forceReplace)
    {
        while (true)
        {
            if (_currentDesc == null)
            {
                Log.Error($"{Prefix}: desciptor is NULL");
                yield break;
            }
            var desc = _currentDesc;
            for (int i = 0; i < desc.AppsCount && i < desc.Items.Count; i++)
            {
                if (!forceReplace && Files.FileExists(GetImagePath(i))) continue;
                bool stored = false;
                yield return DownloadIcon(i, ok => stored = ok);
                if (!stored) Log.Error($"{Prefix}: Failded to load image");
            }
            if (SplashLoadCrossPromotion) yield break;
            Choose(desc);
            if (!forceReplace && !UpdatesChecked) checkForUpdates();
            if (RotateSeconds <= 0) yield break;
            yield return new WaitForSecondsRealtime(RotateSeconds);
        }
    }

    private void Choose(CrossPromoDescriptor desc)
    {
        // A descriptor with no entries leaves nothing to choose.
        if (desc.Items.Count == 0) return;
        randomNumberofApps = Engine.Random.Next(0, desc.Items.Count);
        id = desc.Items[randomNumberofApps].Id;
        bool own = id == OwnPackageId;
        ShowPromo(!own);
        if (!own && PromoImage != null)
        {
            // Decoded off the main thread; the placeholder shows meanwhile.
            PromoImage.Sprite = placeholder;
            StartSequence(ShowIcon(PromoImage, randomNumberofApps));
        }
        foreach (var button in StoreButtons)
        {
            if (button == null) continue;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(getBtnAction(id));
        }
    }

    private IEnumerator ShowIcon(Image image, int index)
    {
        var pending = CachedIcons.StartLoading(Engine, GetImagePath(index));
        while (pending is { IsDone: false }) yield return null;
        if (randomNumberofApps == index) image.Sprite = pending?.TakeSprite() ?? placeholder;
    }

    protected virtual void ShowPromo(bool visible) => PromoImage?.GameObject.SetActive(visible);
}

/// <summary>The promo window: one app, chosen once per visit; play and OK both lead to its store page.</summary>
public sealed class SelfCrossPromotionHandler : SinglePromoHandler
{
    public Button? OkBtn;
    /// <summary>The window around the promo image: shown and hidden with it, so no empty frame is ever left up.</summary>
    public GameObject? PromoWindow;
    public static bool _updatesChecked { get => _updatesCheckedPerLaunch.Value; set => _updatesCheckedPerLaunch.Value = value; }
    private static readonly PerLaunch<bool> _updatesCheckedPerLaunch = new(false);

    protected override PromoCacheFamily Family => PromoCache.SelfCrossPromoUtils;
    protected override string Prefix => "SelfCrossPromo";
    protected override bool UpdatesChecked { get => _updatesChecked; set => _updatesChecked = value; }
    protected override Setting<string> DescriptorUrl => PromoSettings.SelfCrossPromoDescriptorUrl;
    protected override IEnumerable<Button?> StoreButtons => new[] { PlayBtn, OkBtn };
    protected override float RotateSeconds => 0;

    protected override void LogDownloaded(string body) { if (logOn) Log.Info(body); }

    protected override void Start()
    {
        if (!SplashLoadCrossPromotion) PromoWindow?.SetActive(false);
        base.Start();
    }

    protected override void ShowPromo(bool visible)
    {
        base.ShowPromo(visible);
        PromoWindow?.SetActive(visible);
    }

    /// <summary>The window's close button: the promo goes away, nothing opens.</summary>
    public void ClosePromoWindow() => PromoWindow?.SetActive(false);

    public IEnumerator updateMoreAppsPage(string responseJson) => ApplyDownloadedDescriptor(responseJson);

}

/// <summary>A promo image that behaves like a native ad: another random app every 10 seconds.</summary>
public sealed class NativeAdsHandler : SinglePromoHandler
{
    public const float SwitchSeconds = 10f;
    public static bool _updatesChecked { get => _updatesCheckedPerLaunch.Value; set => _updatesCheckedPerLaunch.Value = value; }
    private static readonly PerLaunch<bool> _updatesCheckedPerLaunch = new(false);

    protected override PromoCacheFamily Family => PromoCache.NativeAdsUtils;
    protected override string Prefix => "NativeAds";
    protected override bool UpdatesChecked { get => _updatesChecked; set => _updatesChecked = value; }
    protected override Setting<string> DescriptorUrl => PromoSettings.NativeAdsDescriptorUrl;
    protected override IEnumerable<Button?> StoreButtons => new[] { PlayBtn };
    protected override float RotateSeconds => SwitchSeconds;

    protected override void LogParseError(string message) => Log.Error("NativeAds: Json parse error");

    public IEnumerator updateNativeAds(string responseJson) => ApplyDownloadedDescriptor(responseJson);
}
