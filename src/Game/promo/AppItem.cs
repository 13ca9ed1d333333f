namespace KavoHome.Game.promo;

/// <summary>One promoted app, from one entry of a descriptor's list.</summary>
public sealed class AppItem
{
    public string? AppTitle;
    public string? IconUrl;
    public string? Id;

    public override string ToString() => $"{AppTitle ?? "(no title)"} [{Id}]";
}

/// <summary>A downloaded promotion descriptor: its version and the entries kept, in document order.</summary>
public class CrossPromoDescriptor
{
    /// <summary>Entries in the document's list, counted before any was dropped.</summary>
    public int AppsCount;
    public int Version;
    public List<AppItem> Items = new();

    /// <summary>How many positions of <see cref="Items"/> a loop over the descriptor may visit.</summary>
    public int UsableCount => Math.Min(AppsCount, Items.Count);
}

/// <summary>The more-apps page's descriptor record: the same fields under the page's own name.</summary>
public sealed class MoreAppsDescriptor : CrossPromoDescriptor
{
}

/// <summary>One entry handed to a view: icon, title and what a tap does.</summary>
public sealed class ItemContainer
{
    public Platform.Sprite? sprite;
    /// <summary>An icon still being decoded; the view shows it when it is ready.</summary>
    public PendingIcon? pendingSprite;
    public string appName = "";
    public Action btnAction = static () => { };
}
