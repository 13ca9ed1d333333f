using KavoHome.Game.rooms.LivingKitchen;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.play;

/// <summary>
/// The oven's inside: counts the food put in while its door is open, so the room knows whether to bake when
/// the door shuts; anything else falls through it.
/// </summary>
public sealed class ovenCollider : Component
{
    public const string OvenItemTag = "ovenItem";

    public int itemCounter;
    public bool stay;
    public GameObject? ovenParticles;

    private static ovenCollider? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<ovenCollider?> instancePerLaunch = new(null);
    public static ovenCollider? Instance => instance;

    // Only what was counted is taken off again: a thing that came in while the door was shut and leaves once it
    // is open would otherwise drive the count below zero and bake an empty oven.
    [NonSerialized] private readonly HashSet<GameObject> _counted = new();

    /// <summary>The food counted in, which the shut oven bakes.</summary>
    public IReadOnlyCollection<GameObject> Counted => _counted;

    // The shut rack lets everything fall through it (and its surface hands gravity back as it does): food shut in
    // to bake is pinned where it lies until the door opens.
    [NonSerialized] private readonly HashSet<GameObject> _held = new();

    public void HoldWhileShut(bool shut)
    {
        if (shut)
        {
            foreach (var o in _counted)
                if (!o.IsDestroyed && _held.Add(o)) { Bodies.SetGravity(o, 0); Bodies.SetKinematic(o, true); }
            return;
        }
        foreach (var o in _held)
            if (!o.IsDestroyed) Bodies.SetKinematic(o, false);
        _held.Clear();
    }

    protected override void Start()
    {
        instance = this;
        itemCounter = 0;
        stay = false;
    }

    private static bool DoorOpen => LivingRoomUI.Instance?.oven == true;

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.GameObject;
        if (o.CompareTag(OvenItemTag))
        {
            if (!DoorOpen || !_counted.Add(o)) return;
            itemCounter++;
            Log.Info(itemCounter.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        stay = true;
        Bodies.SetTrigger(o, true);
        Bodies.SetGravity(o, 1);
        Log.Info("true");
    }

    protected override void OnTriggerStay(Collider other)
    {
        var o = other.GameObject;
        if (o.CompareTag(OvenItemTag)) return;
        Log.Info("false");
        stay = true;
        Bodies.SetGravity(o, 1);
        Bodies.SetTrigger(o, true);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        var o = other.GameObject;
        if (o.CompareTag(OvenItemTag))
        {
            if (!DoorOpen || !_counted.Remove(o)) return;
            itemCounter--;
            if (Instance != null && Instance.itemCounter == 0) ovenParticles?.SetActive(false);
            return;
        }
        Log.Info("false");
        stay = false;
        Bodies.SetTrigger(o, false);
    }
}
