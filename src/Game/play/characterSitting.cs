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

    public static characterSitting? instance;
    /// <summary>Shared by every seat: 0 = a seat may take a character, 1 = one has just sat down.</summary>
    public static int counter;

    [NonSerialized] private bool _warnedLayout;

    protected override void Start() => instance = this;

    protected override void OnContactBegin(Collision collision) => Sit(collision.GameObject);
    protected override void OnTriggerEnter(Collider other) => Sit(other.GameObject);
    protected override void OnContactEnd(Collision collision) => counter = 0;
    protected override void OnTriggerLeave(Collider other) => counter = 0;

    private void Sit(GameObject character)
    {
        if (!character.CompareTag("character") || counter != 0) return;
        var t = character.Transform;
        int n = t.ChildCount;
        if (n < 2)
        {
            if (!_warnedLayout) { _warnedLayout = true; Log.Warning($"{character} cannot sit on {GameObject}: a character needs a standing and a seated look as children"); }
            return;
        }
        Log.Info(t.GetChild(n - 2).GameObject.Name);
        Bodies.SetGravity(character, 0);
        t.GetChild(n - 1).GameObject.SetActive(true);
        t.GetChild(n - 2).GameObject.SetActive(false);
        Invoke(nameof(coloff), ColliderOffDelay);
        counter++;
        for (int i = 0; i < n - 2; i++) t.GetChild(i).GameObject.SetActive(false);
    }

    public void coloff()
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
    }

    internal static void ResetForNewLaunch()
    {
        instance = null;
        counter = 0;
    }
}
