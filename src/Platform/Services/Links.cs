namespace KavoHome.Platform.Services;

/// <summary>Opens web links in the browser: http and https only. The grown-up is told by a toast what happened.</summary>
public interface IUrlOpener
{
    /// <summary>True when the link was handed to the browser; other schemes are refused with a log line.</summary>
    bool Open(string url);
}

public sealed class UrlOpener : IUrlOpener
{
    private readonly IDesktopLauncher _launcher;
    private readonly Log _log;
    private readonly IToastSink? _toast;

    /// <param name="toast">Where the grown-up hears of it; without a toast a link with no browser looked like a dead button.</param>
    public UrlOpener(IDesktopLauncher launcher, Log log, IToastSink? toast = null)
    {
        _launcher = launcher;
        _log = log;
        _toast = toast;
    }

    public static string OpeningText(string url) => $"The page opens in your browser: {url}";
    public static string NoBrowserText(string url) => $"The page could not be opened. Its address is {url}";
    public const string NoAddressText = "The page could not be opened: it has no address";
    public const string NotAWebPageText = "The page could not be opened: its address is not a web page";

    public bool Open(string url)
    {
        var problem = HttpRequest.CheckUrl(url, out var uri);
        if (problem != null)
        {
            _log.Warning($"Links: refused to open \"{url}\": {problem}");
            // a refused address is not repeated to the grown-up: it may be anything a setting or a download held
            _toast?.Show(string.IsNullOrWhiteSpace(url) ? NoAddressText : NotAWebPageText);
            return false;
        }
        bool opened = _launcher.Open(uri!.AbsoluteUri);
        _log.Info(opened ? $"Links: opened {uri.AbsoluteUri}" : $"Links: no browser to open {uri.AbsoluteUri}");
        _toast?.Show(opened ? OpeningText(uri.AbsoluteUri) : NoBrowserText(uri.AbsoluteUri));
        return opened;
    }
}

/// <summary>Store page links: scheme and host from the settings, path /store/apps/details, query key id.</summary>
public static class StoreLink
{
    public const string DetailsPath = "/store/apps/details";

    /// <summary>
    /// The details page of <paramref name="packageId"/>; the id is escaped as one query value, so "&amp;" or "#" in it
    /// cannot start another parameter or a fragment.
    /// </summary>
    public static string Build(string schemeAndHost, string packageId)
    {
        var root = string.IsNullOrWhiteSpace(schemeAndHost) ? KnownSettings.StoreHost.Default : schemeAndHost.Trim().TrimEnd('/');
        return $"{root}{DetailsPath}?id={Uri.EscapeDataString(packageId ?? "")}";
    }

    public static string Build(ISettings settings, string packageId) => Build(settings.Get(KnownSettings.StoreHost), packageId);
}
