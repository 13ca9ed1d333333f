/*
 * Runs a promo for other apps in two stages that share class-wide lists. A loading instance goes
 * from OnEnable through loadConfig to the descriptor download, falls back to the cached copy when
 * that fails, and lets IconPass store the icons. A menu instance runs updateUI, which polls until
 * videoLinks exists and then repeats Choose, which picks an index, and Show, which puts that icon
 * and its store link on screen. Descriptor item, imagesList entry and icon file share one
 * position, so code that skips or reorders entries in one of them breaks the match.
 */
using System.Collections;
using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.promo;

/// <summary>An app of the makers for the rotating promo: its package id, title and, once played, its GIF frames.</summary>
public sealed class GifImagesList
{
    public GifImagesList(string? BundleId, string? Name)
    {
        bundleId = BundleId;
        name = Name;
    }

    /// <summary>
    /// Null for entries that IconPass makes from the descriptor. ViewGifSequence sets it, to the
    /// same list object that GifPlayer keeps in its frames field.
    /// </summary>
    public List<Texture>? m_gifTextureList;
    public string? bundleId;
    public string? name;
}

/// <summary>
/// The rotating promo in two roles. On a loading screen (<see cref="SplashLoadCrossPromotion"/>) it fetches the
/// descriptor, caches the icons and fills the class-wide lists; in a menu it waits for those lists, then shows
/// one app and rotates to another every 30 seconds. The roles meet only through the class-wide state.
/// </summary>
public sealed class GifCrossPromotionHandler_Kavo : Component
{
    public const string KEY_VERSION = DescriptorFormat.KEY_VERSION;
    public const string KEY_APPLIST = DescriptorFormat.KEY_APPLIST;
    public const string KEY_IOS = DescriptorFormat.KEY_IOS;
    public const string KEY_ANDROID = DescriptorFormat.KEY_ANDROID;
    public const float RotateSeconds = 30f;
    public const float PollSeconds = 0.2f;

    public GifPlayer? gifPlayer;
    public bool SplashLoadCrossPromotion;
    public bool IsCrossPromo;
    public bool logOn;
    public string configFileUrl = "";
    public GameObject? PromoImage;
    public GameObject? CrossBTN;
    public GameObject? MoreGames;
    public Button? PlayBtn;
    public GameObject? GameLogo;
    public GameObject? LoadingGif;
    [NonSerialized] public CrossPromoDescriptor? _currentDesc;
    [NonSerialized] public string? id;
    [NonSerialized] public bool m_mutex;
    public Image? splashSlider;
    public string SceneName = "";
    [NonSerialized] public string persistancePath = "";

    /// <summary>
    /// IconPass starts a new list and adds entries one at a time between downloads, so a reader can
    /// meet it half filled and has to check its index against Count.
    /// </summary>
    public static List<GifImagesList>? imagesList { get => imagesListPerLaunch.Value; set => imagesListPerLaunch.Value = value; }
    private static readonly PerLaunch<List<GifImagesList>?> imagesListPerLaunch = new(null);
    public static bool _updatesChecked { get => _updatesCheckedPerLaunch.Value; set => _updatesCheckedPerLaunch.Value = value; }
    private static readonly PerLaunch<bool> _updatesCheckedPerLaunch = new(false);
    /// <summary>
    /// Index of the chosen app. Choose sets -99 when there is no list to pick from, which Show
    /// rejects as below zero.
    /// </summary>
    public static int randomNumberofApps { get => randomNumberofAppsPerLaunch.Value; set => randomNumberofAppsPerLaunch.Value = value; }
    private static readonly PerLaunch<int> randomNumberofAppsPerLaunch = new(0);
    /// <summary>
    /// False until Choose has made its first pick and true from then on; the loading role sets it
    /// back to false.
    /// </summary>
    public static bool IsFirstTime { get => IsFirstTimePerLaunch.Value; set => IsFirstTimePerLaunch.Value = value; }
    private static readonly PerLaunch<bool> IsFirstTimePerLaunch = new(false);
    /// <summary>
    /// True while a descriptor is being sought. IconPass clears it as it begins, before it has
    /// fetched an icon, so false does not mean that icons are ready.
    /// </summary>
    public static bool isLooding { get => isLoodingPerLaunch.Value; set => isLoodingPerLaunch.Value = value; }
    private static readonly PerLaunch<bool> isLoodingPerLaunch = new(false);
    /// <summary>
    /// Null means that nothing has been registered yet, and updateUI waits on exactly that. In this
    /// class only the null state and the count steer the display; the picture's path is worked out
    /// again from the index.
    /// </summary>
    public static List<string>? videoLinks { get => videoLinksPerLaunch.Value; set => videoLinksPerLaunch.Value = value; }
    private static readonly PerLaunch<List<string>?> videoLinksPerLaunch = new(null);
    private static Action? _moreGameAction { get => _moreGameActionPerLaunch.Value; set => _moreGameActionPerLaunch.Value = value; }
    private static readonly PerLaunch<Action?> _moreGameActionPerLaunch = new(null);

    private static PromoCacheFamily Family => PromoCache.GifCrossPromotionUtils_Kavo;
    private IFileSystem Files => Engine.Services.Files;
    private string OwnPackageId => Engine.Services.Settings.Get(KnownSettings.PackageId);
    private bool NetworkReachable => Engine.Services.Network.IsReachable;
    private RawImage? PromoRaw => PromoImage?.GetComponent<RawImage>();

    protected override void Awake()
    {
        if (SplashLoadCrossPromotion) return;
        GameLogo?.SetActive(true);
        PromoImageVisibility(false);
        if (IsCrossPromo) MoreGames?.SetActive(true);
        // Offline, MoreGames appears even when IsCrossPromo is false; the other places in this
        // class that switch it on or off test that flag first.
        if (!NetworkReachable) MoreGames?.SetActive(true);
    }

    protected override void OnEnable()
    {
        // Set before either role starts, because the settings and icon paths are built from it.
        persistancePath = Files.PersistentDataPath;
        // No promotion on low-end devices.
        if (AssignAdIds_Kavo.instance is { SetLowEndDevices: true }) return;
        if (SplashLoadCrossPromotion)
        {
            // A new loading run forgets the last pick, so the first turn in the menu draws from
            // the whole list again.
            randomNumberofApps = 0;
            IsFirstTime = false;
            MakingThreadToLoadImages();
        }
        else StartSequence(updateUI(false));
    }

    /// <summary>
    /// Only a loading instance drops the class-wide list. A menu that is still rotating then finds
    /// null in Choose and gets the -99 index.
    /// </summary>
    protected override void OnDisable()
    {
        if (!SplashLoadCrossPromotion || videoLinks == null) return;
        videoLinks.Clear();
        videoLinks = null;
    }

    public void PromoImageVisibility(bool visible)
    {
        PromoImage?.SetActive(visible);
        CrossBTN?.SetActive(visible);
    }

    /// <summary>The promo's cross button: the promo steps aside until the next rotation.</summary>
    public void ClosePromo()
    {
        PromoImageVisibility(false);
        GameLogo?.SetActive(true);
        if (IsCrossPromo) MoreGames?.SetActive(true);
    }

    public void MakingThreadToLoadImages()
    {
        // Raised before the load starts, because loadConfig can clear it within the same call:
        // offline with no cached descriptor, checkForUpdates sets it to false at once. Raised
        // afterwards, it would stay set and keep updateUI polling.
        isLooding = true;
        RunTaskAsync();
    }

    /// <summary>Loads on the main thread; a failure is logged and ends here, leaving the loading flag set.</summary>
    public void RunTaskAsync()
    {
        // The catch covers loadConfig's own run. What a started sequence throws in a later frame
        // does not pass through here.
        try { loadConfig(); }
        catch (Exception e) { Log.Error($"Gif Ads: loading failed: {e.Message}"); }
    }

    public void loadConfig()
    {
        // The cached copy is read before the network is tried, since updateNativeAds compares
        // versions against it and FallBackToCache shows it when the download fails.
        var settings = Family.GetSettingsFilePath(persistancePath);
        if (Files.FileExists(settings)) _currentDesc = parseResponse(Files.ReadAllText(settings));
        checkForUpdates();
    }

    public void checkForUpdates()
    {
        if (NetworkReachable) StartSequence(DownloadJsonDescriptor());
        else if (_currentDesc != null) StartSequence(LoadImages(false));
        else isLooding = false;
    }

    public CrossPromoDescriptor? parseResponse(string? json)
    {
        var record = DescriptorFormat.Parse<CrossPromoDescriptor>(json, OwnPackageId, Log, "Gif Ads: ", out _);
        if (record == null) Log.Error("Gif Ads: Json parse error");
        return record;
    }

    public IEnumerator DownloadJsonDescriptor()
    {
        // The address is looked up after this pause, so an AssignAdIds_Kavo instance that appears
        // in the meantime is still found.
        yield return new WaitForSecondsRealtime(0.1f);
        var url = AssignAdIds_Kavo.instance?.gifAdsDropboxLink ?? "";
        if (string.IsNullOrWhiteSpace(url))
        {
            if (logOn) Log.Info("Gif Ads: no descriptor address is set; showing what the cache holds");
            yield return FallBackToCache();
            yield break;
        }
        var request = Engine.Services.Http.GetText(url);
        yield return request;
        if (!request.Succeeded)
        {
            Log.Warning($"Gif Ads: {request.Error}");
            // The cache is still good: show it rather than leave the menu waiting for a load that never ends.
            yield return FallBackToCache();
            yield break;
        }
        yield return StartSequence(updateNativeAds(request.Text ?? ""));
    }

    /// <summary>
    /// Either way isLooding ends up false: IconPass clears it, or the else branch does. A failure
    /// path that skipped this would leave a menu with no videoLinks polling on.
    /// </summary>
    private IEnumerator FallBackToCache()
    {
        if (_currentDesc != null) yield return StartSequence(LoadImages(false));
        else isLooding = false;
    }

    public IEnumerator updateNativeAds(string responseJson)
    {
        var settings = Family.GetSettingsFilePath(persistancePath);
        var fresh = parseResponse(responseJson);
        if (fresh == null)
        {
            Log.Error("NativeAds: Error parsing downloaded descriptor file");
            yield return FallBackToCache();
            yield break;
        }
        Log.Debug("At UpdateNativeAds");
        if (!Files.FileExists(settings))
        {
            if (logOn) Log.Info("NativeAds: First time file load");
            Replace(settings, responseJson, fresh);
            yield return StartSequence(LoadImages(false));
        }
        else if (_currentDesc != null && _currentDesc.Version >= fresh.Version)
        {
            // With version 5 cached, a downloaded 5 or 4 ends here: the saved descriptor stays in
            // use, and its icons are fetched again.
            if (logOn) Log.Info("NativeAds: Downloaded version is not new.");
            yield return StartSequence(LoadImages(true));
        }
        else
        {
            // Icons are stored by position, and a newer descriptor may hold another app at the
            // same position. Deleting them first keeps a failed download from showing the old
            // app's picture under the new app's id. A settings file that did not parse also leads
            // here, as it leaves _currentDesc null.
            for (int i = 0; i < Math.Min(fresh.AppsCount, DescriptorFormat.MaxItems); i++)
            {
                var icon = Family.GetImagePath(i, persistancePath);
                if (Files.FileExists(icon)) Files.Delete(icon);
            }
            Replace(settings, responseJson, fresh);
            yield return StartSequence(LoadImages(true));
        }
    }

    private void Replace(string settings, string responseJson, CrossPromoDescriptor fresh)
    {
        if (!Files.WriteAllText(settings, responseJson)) Log.Error("Gif Ads: could not save the descriptor; it is shown for this run only");
        _currentDesc = fresh;
    }

    public IEnumerator LoadImages(bool forceReplace) => IconPass(forceReplace, anyRole: false);

    public IEnumerator LoadAgainIfRequired() => IconPass(false, anyRole: true);

    private IEnumerator IconPass(bool forceReplace, bool anyRole)
    {
        isLooding = false;
        imagesList = new List<GifImagesList>();
        // A showing instance never read the cache itself; without this its repair pass would leave the lists
        // apart for the rest of the run, and no promo would show again.
        if (anyRole && _currentDesc == null && Family.ConfigFileExists(Files, persistancePath))
            _currentDesc = parseResponse(Files.ReadAllText(Family.GetSettingsFilePath(persistancePath)));
        var desc = _currentDesc;
        if (desc == null)
        {
            Log.Error("NativeAds: desciptor is NULL");
            yield break;
        }
        // From LoadImages, a showing instance stops here with the new list still empty; only
        // LoadAgainIfRequired lets it go on to the icons.
        if (!anyRole && !SplashLoadCrossPromotion) yield break;
        var own = OwnPackageId;
        for (int i = 0; i < desc.Items.Count; i++)
        {
            var item = desc.Items[i];
            // The own app is added too, although its icon is not downloaded, so that later entries
            // keep the index of their descriptor item. Show checks for it by id.
            imagesList.Add(new GifImagesList(item.Id, item.AppTitle));
            var icon = Family.GetImagePath(i, persistancePath);
            if (forceReplace || !Files.FileExists(icon))
            {
                if (item.Id != own) yield return new SequenceWithData(this, downloadImage(i)).Sequence;
            }
            else
            {
                Log.Debug("At LoadImages found");
                var gif = Family.GetGifImagePath(i, persistancePath);
                // A cached icon can be shown as it is, so a run with no network still has a promo.
                AddShowable(Files.FileExists(gif) ? gif : icon);
            }
        }
        Log.Debug($"Gif Ads: List size {imagesList.Count}");
    }

    private static void AddShowable(string path)
    {
        // Creating the list is what ends the wait in updateUI, so a menu can begin with the first
        // registered icon while others are still loading. The Contains test keeps repeated passes
        // from adding a path twice.
        videoLinks ??= new List<string>();
        if (!videoLinks.Contains(path)) videoLinks.Add(path);
    }

    public IEnumerator downloadImage(int index)
    {
        if (!NetworkReachable) yield break;
        // IconPass walks the descriptor it took at its start, while this reads the current one,
        // which may have been replaced since. Hence the range check on the index.
        var items = _currentDesc?.Items;
        if (items == null || index < 0 || index >= items.Count) yield break;
        var path = Family.GetImagePath(index, persistancePath);
        var url = items[index].IconUrl;
        if (url != null)
        {
            var request = Engine.Services.Http.GetImage(url);
            while (!request.IsDone) yield return null;
            if (request.Succeeded && request.Image != null)
            {
                // Re-encoding a picture takes longer than a frame: it runs on the thread pool while frames go on.
                var image = request.Image;
                var encode = Engine.Services.Images.EncodeJpegOnWorker(image, 75);
                while (!encode.IsCompleted) yield return null;
                if (encode.IsCompletedSuccessfully) Files.WriteAllBytes(path, encode.Result);
                else Log.Warning($"Gif Ads: icon {index} could not be stored ({encode.Exception?.GetBaseException().Message})");
            }
            else Log.Warning($"Gif Ads: icon {index}: {request.Error}");
        }
        else Log.Warning($"Gif Ads: icon {index}: the entry has no icon address");
        // Registered even when the icon could not be fetched or stored, which keeps the count in
        // step with imagesList. If no texture comes of it, Show brings MoreGames back where
        // IsCrossPromo is set.
        AddShowable(path);
    }

    public IEnumerator updateUI(bool forceReplace)
    {
        if (SplashLoadCrossPromotion) yield break;
        var poll = new WaitForSecondsRealtime(PollSeconds);
        while (videoLinks == null && isLooding) yield return poll;
        if (videoLinks == null)
        {
            // Nothing was registered and no load is pending: online, this instance starts a load
            // itself, and in both cases its rotation ends here.
            if (NetworkReachable) MakingThreadToLoadImages();
            yield break;
        }
        while (true)
        {
            Choose();
            yield return Show();
            // Counted from the end of Show, so a turn lasts the 30 seconds plus the time its icon
            // took to load.
            yield return new WaitForSecondsRealtime(RotateSeconds);
        }
    }

    private void Choose()
    {
        if (videoLinks == null)
        {
            randomNumberofApps = -99;
            if (IsCrossPromo) MoreGames?.SetActive(true);
            return;
        }
        int count = videoLinks.Count;
        Log.Debug($"Gif Ads: Total Videos {count}");
        // Unequal counts mean that some entry has no registered picture or the list was not
        // filled, so a repair pass starts. This turn still picks from the count read above, and
        // Show checks the index against both lists.
        if (count != (imagesList?.Count ?? 0)) StartSequence(LoadAgainIfRequired());
        // Leaves out the current app so that a turn does not repeat it: with 3 pictures and index
        // 1 showing, 0 and 2 remain. With a single picture nothing remains, and the index stays as
        // it is.
        var candidates = Enumerable.Range(0, count).Where(i => i != randomNumberofApps).ToList();
        if (!IsFirstTime)
        {
            IsFirstTime = true;
            // The first pick may be any index and leaves the logo and promo image alone; Show
            // decides what becomes visible.
            randomNumberofApps = Engine.Random.Next(0, count);
        }
        else if (candidates.Count > 0)
        {
            GameLogo?.SetActive(false);
            if (IsCrossPromo) MoreGames?.SetActive(false);
            PromoImageVisibility(true);
            Log.Debug($"Gif Ads: Total in random {candidates.Count}");
            randomNumberofApps = candidates[Engine.Random.Next(0, candidates.Count)];
        }
        Log.Debug($"Gif Ads: Current Apps {randomNumberofApps}");
    }

    private IEnumerator Show()
    {
        int images = imagesList?.Count ?? 0;
        Log.Debug($"Gif Ads: image list {images}");
        // Copied because this sequence waits for the icon, and PlayMoreGamesVideo may change the
        // shared index meanwhile. Icon, id and button then still belong to one app.
        int r = randomNumberofApps;
        var raw = PromoRaw;
        if (r >= 0 && r < (videoLinks?.Count ?? 0) && r < images)
        {
            Log.Debug("Gif Ads: in if  ");
            id = imagesList![r].bundleId;
            if (id == OwnPackageId)
            {
                PromoImageVisibility(false);
                if (IsCrossPromo) MoreGames?.SetActive(true);
            }
            else
            {
                var pending = CachedIcons.StartLoading(Engine, Family.GetImagePath(r, persistancePath));
                while (pending is { IsDone: false }) yield return null;
                var texture = pending?.TakeTexture();
                // A failed load also clears the old picture, so a later turn without a valid index
                // does not bring it back.
                if (raw != null) raw.Texture = texture;
                if (texture != null)
                {
                    if (IsCrossPromo) MoreGames?.SetActive(false);
                    PromoImageVisibility(true);
                }
                else if (IsCrossPromo) MoreGames?.SetActive(true);
                yield return new WaitForSecondsRealtime(0.05f);
            }
            if (PlayBtn != null)
            {
                // Listeners add up. Without this, one tap would also open the page of each app
                // shown earlier.
                PlayBtn.OnClick.RemoveAllListeners();
                PlayBtn.OnClick.AddListener(getBtnAction(id));
            }
        }
        else if (raw?.Texture != null)
        {
            // The index fits no entry, for example 4 while a repair pass has refilled only 3, but
            // an earlier picture is still loaded. It stays up, and the button keeps the action it
            // was given with it.
            Log.Debug("Gif Ads: else if");
            if (IsCrossPromo) MoreGames?.SetActive(false);
            PromoImageVisibility(true);
        }
        else
        {
            Log.Debug("Gif Ads: else");
            if (IsCrossPromo) MoreGames?.SetActive(true);
        }
    }

    public IEnumerator PlayMoreGamesVideo()
    {
        if (videoLinks != null && videoLinks.Count > 0)
        {
            Log.Debug($"Gif Ads: videoLinks count {videoLinks.Count}");
            // Stored in the shared index, so the next rotation passes over this app. The button
            // opens the more-games link here, not the app's store page.
            randomNumberofApps = Engine.Random.Next(0, videoLinks.Count);
            Log.Debug($"Gif Ads: Current App {randomNumberofApps}");
            var raw = PromoRaw;
            if (raw != null) raw.Texture = LoadJPG(Family.GetImagePath(randomNumberofApps, persistancePath));
            PromoImageVisibility(true);
            if (PlayBtn != null)
            {
                PlayBtn.OnClick.RemoveAllListeners();
                PlayBtn.OnClick.AddListener(getBtnMoreGame());
            }
        }
        yield return null;
    }

    public Action getBtnAction(string? bundleId) => PromoLinks.StorePage(Engine, bundleId);

    /// <summary>One action for the whole run, made on first use, that opens the more-games link.</summary>
    public Action getBtnMoreGame()
    {
        // The action outlives this component, so it captures the engine alone and not the
        // instance. The link is read at each tap, so a changed address takes effect.
        var engine = Engine;
        return _moreGameAction ??= () => PromoLinks.Open(engine, AssignAdIds_Kavo.instance?.moreGames ?? "");
    }

    public Texture? LoadJPG(string filePath) => CachedIcons.LoadJPG(Engine, filePath);

    public void LoadGifImagesInList() => StartSequence(LoadImages(false));
    /// <summary>
    /// Unlike MakingThreadToLoadImages, this neither raises isLooding nor catches what loadConfig
    /// throws.
    /// </summary>
    public void StartUpdateGifFiles() => loadConfig();
    public void ReadDataAndPapulateVideoLinks() => Log.Error("Read data ");

    public IEnumerator Loading(int addingInt)
    {
        Log.Debug($"Gif Ads: Loading {addingInt}");
        yield return null;
    }

    public IEnumerator SimpleLoading(int addingInt)
    {
        yield return null;
    }

    /// <summary>Decodes and plays the animated GIF at <paramref name="imagePath"/> for the app <paramref name="bundleId"/>.</summary>
    public void LoadGifImage(string imagePath, string bundleId)
    {
        Log.Debug($"Gif Ads: Image Path {imagePath}");
        // Raised before the sequence starts, because without a GIF player the sequence lowers it
        // again without waiting.
        m_mutex = true;
        StartSequence(ViewGifSequence(imagePath, bundleId));
    }

    public IEnumerator ViewGifSequence(string imagePath, string bundleId)
    {
        if (gifPlayer == null)
        {
            Log.Error($"Gif Ads: {GameObject} has no GIF player; {imagePath} is not shown");
            m_mutex = false;
            yield break;
        }
        // The callback gets null for a missing or unreadable file and then adds nothing. Otherwise
        // the entry goes at the end of imagesList, without a title, and playback has already begun
        // if there are frames.
        yield return gifPlayer.Load(imagePath, autoPlay: true, frames =>
        {
            if (frames == null) return;
            Log.Debug("Gif Ads: In Courtine");
            Log.Debug($"Gif Ads: List Count {frames.Count}");
            (imagesList ??= new List<GifImagesList>()).Add(new GifImagesList(bundleId, null) { m_gifTextureList = frames });
            isLooding = false;
        });
        m_mutex = false;
    }
}
