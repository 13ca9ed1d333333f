using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.play;

/// <summary>
/// A shelf or holder (fridge shelf, cabinet inside, oven rack) that keeps what is put on it: the thing becomes
/// its child and floats where it is. Men are never shelved; the thing in the finger is taken only when it first
/// arrives, so lifting it off again is not undone while it still touches the shelf.
/// </summary>
public sealed class FrigItemColliderController : Component
{
    public const string NeverShelved = "Male";

    /// <summary>Set on every arrival, cleared on every leave; nothing reads it.</summary>
    public bool chk;
    [MayBeEmpty("not read")] public GameObject? temp;

    protected override void OnContactBegin(Collision collision) => Take(collision.GameObject);
    protected override void OnTriggerEnter(Collider other) => Take(other.GameObject);

    protected override void OnContactStay(Collision collision)
    {
        var o = collision.GameObject;
        if (o.CompareTag(NeverShelved) || IsCarriedOne(o) || o.Transform.Parent == Transform) return;
        Log.Info("chking");
        Bodies.SetTrigger(o, true);
        Bodies.Reparent(o, GameObject);
        Rest(o);
    }

    protected override void OnContactEnd(Collision collision) => Leave(collision.GameObject, fromTrigger: false);
    protected override void OnTriggerLeave(Collider other) => Leave(other.GameObject, fromTrigger: true);

    private void Take(GameObject o)
    {
        // What the finger holds now is not taken: lifted off the shelf (it turns into a trigger over it) it would
        // at once be the shelf's child again and be drawn behind the furniture all the way to where it goes.
        if (o.CompareTag(NeverShelved) || DragAndDrop.InFinger(o)) return;
        chk = true;
        Bodies.Reparent(o, GameObject);
        Bodies.SetTrigger(o, true);
        Rest(o);
        FirstChildEffect()?.Play();
    }

    private void Leave(GameObject o, bool fromTrigger)
    {
        if (o.CompareTag(NeverShelved)) return;
        chk = false;
        if (Transform.ChildCount == 0) return;
        if (fromTrigger) Log.Info("trigger_chk");
        FirstChildEffect()?.Stop();
    }

    private static void Rest(GameObject o)
    {
        Bodies.SetGravity(o, 0);
        var body = o.GetComponent<Rigidbody>();
        if (body != null) body.Velocity = System.Numerics.Vector2.Zero;
    }

    private static bool IsCarriedOne(GameObject o) => DragAndDrop.Instance?.draggedObject == o;

    private ParticleEffect? FirstChildEffect() =>
        Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<ParticleEffect>() : null;
}
