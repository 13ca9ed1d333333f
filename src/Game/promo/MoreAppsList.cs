using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Game.promo;

/// <summary>One built-in entry of the more-apps page.</summary>
public sealed class ItemElement
{
    public Sprite? AppIcon;
    public string AppName = "";
    public string AppId = "";
}

/// <summary>The page's built-in entries; an Android build reads <see cref="AndroidApps"/> only.</summary>
public sealed class ItemLoader : Component
{
    public List<ItemElement> AndroidApps = new();
    public List<ItemElement> IosApps = new();
}

/// <summary>One entry view: icon, title and the button that opens the store page.</summary>
public sealed class ItemView : Component
{
    public Image? icon;
    public Text? appName;
    public Button? btn;
    /// <summary>Shown until a cached icon has decoded, and kept when it does not.</summary>
    public Sprite? placeholder;
    [NonSerialized] public PendingIcon? pending;
    [NonSerialized] public MoreAppsScrollController? list;

    public void Show(ItemContainer item)
    {
        if (btn != null) btn.OnClick.AddListener(item.btnAction);
        if (appName != null) appName.Value = item.appName;
        pending = item.pendingSprite;
        if (icon != null) icon.Sprite = item.sprite ?? placeholder;
        TakeIcon();
    }

    protected override void Update() => TakeIcon();

    private void TakeIcon()
    {
        if (pending == null || !pending.IsDone) return;
        if (list != null && !list.TakeIconTurn()) return;
        var sprite = pending.TakeSprite();
        pending = null;
        if (icon != null && sprite != null) icon.Sprite = sprite;
    }
}

/// <summary>
/// The page's list: entry views made from a template, in a row inside a horizontal strip that grows with them.
/// </summary>
public sealed class MoreAppsScrollController : Component
{
    public GameObject? _itemPrefab;
    /// <summary>The strip whose children are the entry views.</summary>
    public Transform? _fitter;
    public int _itemCount;
    /// <summary>Distance between entries, in canvas px.</summary>
    public float pitch = 340f;
    /// <summary>Shown while the list has no entry, so an empty page still says something.</summary>
    public GameObject? emptyNote;

    /// <summary>
    /// Decoded icons that may go on screen in one frame: each is a texture upload (about 5 ms under software GL),
    /// and fifty arriving together made one frame of about 100 ms in the window.
    /// </summary>
    public int iconsPerFrame = 2;
    private long _iconFrame = -1;
    private int _iconsThisFrame;

    public int ItemCount => _itemCount;

    internal bool TakeIconTurn()
    {
        if (_iconFrame != Time.FrameCount)
        {
            _iconFrame = Time.FrameCount;
            _iconsThisFrame = 0;
        }
        return _iconsThisFrame++ < iconsPerFrame;
    }

    public void AddItem(ItemContainer itemData)
    {
        if (_itemPrefab == null || _fitter == null)
        {
            Log.Error($"MoreAppsScrollController on {GameObject}: no entry template or strip is set; the entry '{itemData.appName}' is not shown");
            return;
        }
        var entry = Instantiate(_itemPrefab, _fitter);
        entry.SetActive(true);
        if (entry.GetComponent<ItemView>() is { } view)
        {
            view.list = this;
            view.Show(itemData);
        }
        entry.Transform.LocalScale = Vector3.One;
        entry.Transform.LocalPosition = new Vector3(pitch * (_itemCount + 0.5f), 0, 0);
        _itemCount += 1;
        Fit();
    }

    public void ClearList()
    {
        _itemCount = 0;
        if (_fitter != null)
            for (int i = _fitter.ChildCount - 1; i >= 0; i--) Destroy(_fitter.GetChild(i).GameObject);
        Fit();
    }

    protected override void Start() => Fit();

    /// <summary>The strip is as wide as its entries, and never narrower than the view, so a short list starts at the left.</summary>
    private void Fit()
    {
        emptyNote?.SetActive(_itemCount == 0);
        if (_fitter == null) return;
        var strip = _fitter.GameObject.GetComponent<UIRect>();
        var view = _fitter.Parent?.GameObject.GetComponent<UIRect>();
        if (strip == null || view == null) return;
        strip.Size = new Vector2(Math.Max(view.Size.X, pitch * _itemCount), strip.Size.Y);
    }
}
