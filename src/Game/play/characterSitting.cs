using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.play;

/// <summary>
/// A seat: the first character to touch a free seat sits down there and floats in place; the seat's own
/// collider goes off a second later so the sitter does not stand on it.
/// </summary>
public sealed class characterSitting : Component
{
    public const float ColliderOffDelay = 1f;

    [MayBeEmpty("not read")] public List<Sprite> sittingCharacters = new();
    [MayBeEmpty("not read")] public List<GameObject> sittingCharacters2 = new();

    public static characterSitting? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<characterSitting?> instancePerLaunch = new(null);
    /// <summary>Shared by every seat: 0 = a seat may take a character, 1 = one has just sat down.</summary>
    public static int counter { get => counterPerLaunch.Value; set => counterPerLaunch.Value = value; }
    private static readonly PerLaunch<int> counterPerLaunch = new(0);

    /// <summary>The character that sat down here last; it still sits while its seated look shows and no finger holds it.</summary>
    [MayBeEmpty("whoever sits here, once someone has")] public GameObject? sitter;

    [NonSerialized] private bool _warnedLayout;

    /// <summary>Someone sits here now (not merely passed through it in a hand).</summary>
    public bool IsTaken
    {
        get
        {
            var s = sitter;
            if (s == null || s.IsDestroyed || !s.ActiveInHierarchy) return false;
            if (DragAndDrop.InFinger(s)) return false;
            var t = s.Transform;
            return t.ChildCount >= 2 && t.GetChild(t.ChildCount - 1).GameObject.ActiveSelf && IsUnder(s);
        }
    }

    // Sitting here rather than on another seat: its feet at this seat's top, within its width.
    private bool IsUnder(GameObject s)
    {
        var seat = GetComponent<BoxCollider>();
        var feet = s.GetComponent<BoxCollider>();
        if (seat == null || feet == null) return false;
        var a = seat.Bounds;
        var b = feet.Bounds;
        return b.Center.X >= a.Min.X && b.Center.X <= a.Max.X && MathF.Abs(b.Min.Y - a.Max.Y) < a.Size.Y + 0.05f;
    }

    protected override void Start() => instance = this;

    protected override void OnContactBegin(Collision collision) => Sit(collision.GameObject);
    protected override void OnTriggerEnter(Collider other) => Sit(other.GameObject);
    protected override void OnContactEnd(Collision collision) => counter = 0;
    protected override void OnTriggerLeave(Collider other) => counter = 0;

    private void Sit(GameObject character)
    {
        if (!character.CompareTag(PlayNames.CharacterTag) || counter != 0 || AtRest(character)) return;
        var t = character.Transform;
        int n = t.ChildCount;
        if (n < 2)
        {
            if (!_warnedLayout) { _warnedLayout = true; Log.Warning($"{character} cannot sit on {GameObject}: a character needs a standing and a seated look as children"); }
            return;
        }
        Log.Info(t.GetChild(n - 2).GameObject.Name);
        sitter = character;
        Bodies.SetGravity(character, 0);
        var seated = t.GetChild(n - 1);
        // On a chair turned the other way round the sitter turns too, its back to the backrest.
        var s = seated.LocalScale;
        seated.LocalScale = new System.Numerics.Vector3(Transform.LossyScale.X < 0 ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, s.Z);
        seated.GameObject.SetActive(true);
        t.GetChild(n - 2).GameObject.SetActive(false);
        Invoke(nameof(coloff), ColliderOffDelay);
        counter++;
        for (int i = 0; i < n - 2; i++) t.GetChild(i).GameObject.SetActive(false);
    }

    /// <summary>
    /// Standing still where it was put (on the floor by the seat, say), not in the finger nor falling: the seat's box
    /// coming back on around it while someone else is carried must not sit it down where it stands.
    /// </summary>
    private static bool AtRest(GameObject character)
    {
        if (character.GetComponent<Rigidbody>() is not { GravityScale: 0 }) return false;
        return !DragAndDrop.InFinger(character);
    }

    public void coloff()
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
    }
}
