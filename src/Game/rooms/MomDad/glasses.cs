using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.MomDad;

/// <summary>
/// The place for glasses on a character's face: a pair brought to it is worn; a tap on worn glasses takes them
/// off, and a loose pair drops from the face.
/// </summary>
public sealed class glasses : Component
{
    public const string PairName = PlayNames.Glasses, PairTag = PlayNames.GlassesTag;
    /// <summary>The slot's alpha while worn; any alpha above <see cref="WornAbove"/> counts as worn.</summary>
    public const float WornAlpha = 100, WornAbove = 2;

    /// <summary>The loose pair found when the room starts: the pattern of the pairs that drop off.</summary>
    [MayBeEmpty("found when the room starts; a room without loose glasses has none")]
    public GameObject? tempGlass;

    private Image? _slot;

    protected override void Start()
    {
        _slot = GetComponent<Image>();
        var button = GetComponent<Button>() ?? GameObject.AddComponent<Button>();
        button.OnClick.AddListener(UnwearGlasses);
        if (_slot != null)
        {
            _slot.Color = _slot.Color.WithAlpha(0);
            _slot.RaycastTarget = true;
        }
        tempGlass = Engine.Find(PairName);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var pair = other.GameObject;
        if (pair.Tag != PairTag || _slot == null || Worn) return;
        Log.Info("glasses attach");
        _slot.Sprite = pair.GetComponent<Image>()?.Sprite ?? _slot.Sprite;
        _slot.Color = _slot.Color.WithAlpha(WornAlpha);
        pair.SetActive(false);
        Log.Info($"{pair.Transform.LocalPosition} {Transform.LocalPosition}");
        if (pair.GetComponent<Rigidbody>() is { } body) body.GravityScale = 0;
        pair.Transform.SetParent(Transform);
        pair.Transform.SetAsLastSibling();
        other.IsTrigger = true;
    }

    private bool Worn => _slot != null && _slot.Color.A > WornAbove;

    public void UnwearGlasses()
    {
        if (_slot == null || !Worn || tempGlass == null) return;
        _slot.Color = _slot.Color.WithAlpha(0);
        var copy = Engine.Instantiate(tempGlass, Transform.LocalPosition, 0, Transform);
        copy.SetActive(true);
        if (copy.GetComponent<Image>() is { } image) image.Sprite = _slot.Sprite;
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        (copy.GetComponent<Rigidbody>() ?? copy.AddComponent<Rigidbody>()).GravityScale = 1;
        if (copy.GetComponent<Collider>() is { } box) box.IsTrigger = false;
        copy.Name = PairName;
    }
}
