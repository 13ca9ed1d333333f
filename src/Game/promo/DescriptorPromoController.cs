using System.Collections;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.promo;

/// <summary>
/// What the more-apps page, the promo window and the native promo share: their descriptor and its cache, one
/// descriptor download per run of the app, the update step and the icon downloads. Each keeps its own cache
/// family, log prefix and class-wide <c>_updatesChecked</c>.
/// </summary>
public abstract class DescriptorPromoController<TDesc> : Component where TDesc : CrossPromoDescriptor, new()
{
    public const string KEY_VERSION = DescriptorFormat.KEY_VERSION;
    public const string KEY_APPLIST = DescriptorFormat.KEY_APPLIST;
    public const string KEY_IOS = DescriptorFormat.KEY_IOS;
    public const string KEY_ANDROID = DescriptorFormat.KEY_ANDROID;

    /// <summary>On a loading screen: fill the cache, show nothing.</summary>
    public bool SplashLoadCrossPromotion;
    public bool logOn;
    public string configFileUrl = "";
    [NonSerialized] public TDesc? _currentDesc;

    protected abstract PromoCacheFamily Family { get; }
    /// <summary>The controller's log prefix without the colon ("MoreAppsPage").</summary>
    protected abstract string Prefix { get; }
    /// <summary>The class-wide flag of the concrete controller.</summary>
    protected abstract bool UpdatesChecked { get; set; }
    protected abstract Setting<string> DescriptorUrl { get; }
    /// <summary>Whether entries of the app itself are dropped while reading.</summary>
    protected virtual bool SkipsOwnApp => true;
    /// <summary>Whether downloads wait for a reachable network (the more-apps page just tries).</summary>
    protected virtual bool NeedsNetwork => true;
    /// <summary>Whether every downloaded descriptor counts as a first load.</summary>
    protected virtual bool AlwaysFirstLoad => false;

    public abstract IEnumerator updateUI(bool forceReplace);

    protected IFileSystem Files => Engine.Services.Files;
    protected string Folder => Files.PersistentDataPath;
    protected string OwnPackageId => Engine.Services.Settings.Get(KnownSettings.PackageId);
    protected bool NetworkReachable => Engine.Services.Network.IsReachable;
    public string SettingsFilePath => Family.GetSettingsFilePath(Folder);
    public string GetImagePath(int index) => Family.GetImagePath(index, Folder);
    public bool ConfigFileExists() => Family.ConfigFileExists(Files, Folder);

    /// <summary>The descriptor address from the settings (empty unless one is configured).</summary>
    protected void TakeDescriptorUrl() => configFileUrl = Engine.Services.Settings.Get(DescriptorUrl);

    public TDesc? parseResponse(string? json)
    {
        var record = DescriptorFormat.Parse<TDesc>(json, SkipsOwnApp ? OwnPackageId : null, Log, Prefix + ": ", out var error);
        if (record == null) LogParseError(error!);
        return record;
    }

    protected virtual void LogParseError(string message) => Log.Error($"{Prefix}: Json parse error{message}");

    public void loadConfig() => _currentDesc = parseResponse(Files.ReadAllText(SettingsFilePath));

    public void checkForUpdates()
    {
        UpdatesChecked = true;
        StartSequence(DownloadJsonDescriptor());
    }

    public IEnumerator DownloadJsonDescriptor()
    {
        if (NeedsNetwork && !NetworkReachable) yield break;
        if (string.IsNullOrWhiteSpace(configFileUrl))
        {
            // Not a failure: no address is configured, so the cache is all there is.
            if (logOn) Log.Info($"{Prefix}: no descriptor address is set; showing what the cache holds");
            yield break;
        }
        var request = Engine.Services.Http.GetText(configFileUrl);
        yield return request;
        if (!request.Succeeded)
        {
            LogDownloadError(request.Error ?? "unknown error");
            yield break;
        }
        LogDownloaded(request.Text ?? "");
        yield return StartSequence(ApplyDownloadedDescriptor(request.Text ?? ""));
    }

    protected virtual void LogDownloadError(string error) => Log.Warning($"{Prefix}: {error}");
    protected virtual void LogDownloaded(string body) { if (logOn) Log.Info($"{Prefix}: Descriptor downloaded"); }

    /// <summary>
    /// The update step: a readable descriptor that is new (or the first) replaces the cached one and re-shows;
    /// one that is not newer changes nothing. A descriptor that does not read leaves the cache as it was.
    /// </summary>
    protected IEnumerator ApplyDownloadedDescriptor(string responseJson)
    {
        var fresh = parseResponse(responseJson);
        if (fresh == null)
        {
            Log.Error($"{Prefix}: Error parsing downloaded descriptor file");
            yield break;
        }
        bool forceReplace;
        if (!ConfigFileExists() || AlwaysFirstLoad)
        {
            if (logOn) Log.Info($"{Prefix}: First time file load");
            forceReplace = false;
        }
        else
        {
            if (_currentDesc != null && _currentDesc.Version >= fresh.Version)
            {
                if (logOn) Log.Info($"{Prefix}: Downloaded version is not new.");
                yield break;
            }
            if (_currentDesc != null)
                // Icons are only ever stored at the positions of kept entries.
                for (int i = fresh.AppsCount; i < Math.Min(_currentDesc.AppsCount, DescriptorFormat.MaxItems); i++)
                    if (Files.FileExists(GetImagePath(i))) Files.Delete(GetImagePath(i));
            forceReplace = true;
        }
        if (!Files.WriteAllText(SettingsFilePath, responseJson))
            Log.Error($"{Prefix}: could not save the descriptor; it is shown for this visit only");
        _currentDesc = fresh;
        yield return StartSequence(updateUI(forceReplace));
    }

    /// <summary>Fetches and stores the icon of item <paramref name="index"/>; yields true once it is stored.</summary>
    public IEnumerator downloadImage(int index)
    {
        var items = _currentDesc?.Items;
        if (items == null || index < 0 || index >= items.Count) yield break;
        if (NeedsNetwork && !NetworkReachable) yield break;
        var url = items[index].IconUrl;
        if (url == null) yield break;
        if (logOn) Log.Info($"{Prefix}: Path is {url}");
        // Asked as a picture (decoded off the main thread), so an error page or a broken file never enters the cache.
        var request = Engine.Services.Http.GetImage(url);
        yield return request;
        if (!request.Succeeded || request.Bytes == null)
        {
            Log.Warning($"{Prefix}: icon {index}: {request.Error}");
            yield break;
        }
        if (logOn) Log.Info($"{Prefix}: icon {index} downloaded, {request.Bytes.Length} bytes");
        if (!Files.WriteAllBytes(GetImagePath(index), request.Bytes)) yield break;
        yield return true;
    }

    /// <summary>Runs <see cref="downloadImage"/> to its end; true when the icon was stored.</summary>
    protected IEnumerator DownloadIcon(int index, Action<bool> done)
    {
        var download = new SequenceWithData(this, downloadImage(index));
        yield return download.Sequence;
        done(download.Result is true);
    }

    public Action getBtnAction(string? id) => PromoLinks.StorePage(Engine, id);

    public Sprite? GetSprite(int index) => CachedIcons.SpriteFromTex2d(CachedIcons.LoadPNG(Engine, GetImagePath(index)));
}
