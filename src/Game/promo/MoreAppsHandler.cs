/*
 * Fills the more-apps page in two steps: Start lists the built-in entries, then either shows the
 * cached descriptor through updateUI or, without one, checks for updates. updateUI makes sure each
 * app's icon is on disk before it adds the entry, and on a loading screen it stores icons without
 * touching the list. Decoding goes on after an entry is added, as ItemView takes its pending icon
 * once that is done.
 */
using System.Collections;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.promo;

/// <summary>
/// The more-apps page: built-in entries first, replaced by the cached descriptor's apps as soon as one of them can
/// be shown; a tap on an entry opens the app's store page.
/// </summary>
public sealed class MoreAppsHandler : DescriptorPromoController<MoreAppsDescriptor>
{
    public Button? _moreAppsBtn;
    public static bool _updatesChecked { get => _updatesCheckedPerLaunch.Value; set => _updatesCheckedPerLaunch.Value = value; }
    private static readonly PerLaunch<bool> _updatesCheckedPerLaunch = new(false);

    protected override PromoCacheFamily Family => PromoCache.Utils;
    protected override string Prefix => "MoreAppsPage";
    protected override bool UpdatesChecked { get => _updatesChecked; set => _updatesChecked = value; }
    protected override Setting<string> DescriptorUrl => PromoSettings.MoreAppsDescriptorUrl;
    // The page leaves the app itself out when it shows the list, not while reading.
    protected override bool SkipsOwnApp => false;
    protected override bool NeedsNetwork => false;
    protected override bool AlwaysFirstLoad => SplashLoadCrossPromotion;

    protected override void LogDownloadError(string error) => Log.Error($"MoreAppsPage: WWW error: {error}");

    protected override void Start()
    {
        TakeDescriptorUrl();
        loadStaticItems();
        if (ConfigFileExists())
        {
            // Has to come before updateUI, which gives up with an error while _currentDesc is
            // null.
            loadConfig();
            StartSequence(updateUI(false));
        }
        else checkForUpdates();
        if (logOn) Log.Info($"MoreAppsPage: data path: {SettingsFilePath}");
    }

    public void loadStaticItems()
    {
        var loader = GetComponent<ItemLoader>();
        if (loader == null) return;
        var list = GetComponent<MoreAppsScrollController>();
        var own = OwnPackageId;
        foreach (var app in loader.AndroidApps)
            if (app.AppId != own)
                list?.AddItem(new ItemContainer { sprite = app.AppIcon, appName = app.AppName, btnAction = getBtnAction(app.AppId) });
        StartSequence(DropItemLoader(loader));
    }

    private IEnumerator DropItemLoader(ItemLoader loader)
    {
        yield return new WaitForSeconds(0.1f);
        // The loader may have been destroyed during the wait, hence the check.
        if (!loader.IsDestroyed) Destroy(loader);
    }

    public override IEnumerator updateUI(bool forceReplace)
    {
        if (_currentDesc == null)
        {
            Log.Error("MoreAppsPage: desciptor is NULL");
            yield break;
        }
        var desc = _currentDesc;
        // Turns true once the built-in entries have been cleared, so that later apps do not wipe
        // the ones added before them. If no icon can be had, it stays false and the built-in
        // entries remain.
        bool listEmpty = false;
        var list = GetComponent<MoreAppsScrollController>();
        // Bounded by both numbers, as the stated count may differ from the entries present: a
        // count of 6 with 4 items visits 4.
        for (int i = 0; i < desc.AppsCount && i < desc.Items.Count; i++)
        {
            if (forceReplace || !Files.FileExists(GetImagePath(i)))
            {
                bool stored = false;
                yield return DownloadIcon(i, ok => stored = ok);
                if (!stored)
                {
                    Log.Error("MoreAppsPage: Failded to load image");
                    // A failed re-download leaves the icon cached before: the app stays on the page with it.
                    if (!Files.FileExists(GetImagePath(i))) continue;
                }
            }
            if (SplashLoadCrossPromotion) continue;
            if (!listEmpty)
            {
                list?.ClearList();
                listEmpty = true;
            }
            var item = desc.Items[i];
            if (item.Id != OwnPackageId)
                list?.AddItem(new ItemContainer
                {
                    appName = item.AppTitle ?? "",
                    btnAction = getBtnAction(item.Id),
                    pendingSprite = CachedIcons.StartLoading(Engine, GetImagePath(i)),
                });
        }
        // Only a pass over cached data asks for updates, and only while none has been checked. A
        // forced pass never does, so a refresh cannot set off another one from here.
        if (!SplashLoadCrossPromotion && !forceReplace && !_updatesChecked) checkForUpdates();
    }

    public IEnumerator updateMoreAppsPage(string responseJson) => ApplyDownloadedDescriptor(responseJson);
}
