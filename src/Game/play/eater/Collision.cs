using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

// Its own namespace: the eater's name is also the physics contact's, which every other play component uses.
namespace KavoHome.Game.play.eater;

/// <summary>
/// An eater (a character's mouth): food carried into it is eaten bite by bite while it stays there. Food let go
/// in it stays there to be eaten, and the face shows the eating while any food is in the mouth.
/// </summary>
public sealed class Collision : Component
{
    public const string EatingTag = "eating";
    public const string EatSoundName = "eat_s";

    /// <summary>Not used.</summary>
    [MayBeEmpty("not read")] public DragAndDrop? TmpDrag;
    /// <summary>The eating face (shut, smiling eyes and a chewing mouth) drawn over the look while food is in.</summary>
    [MayBeEmpty("a mouth without a face of its own")] public GameObject? eatingFace;

    [NonSerialized] private int _inside;
    /// <summary>The food this mouth counted in, so only that is let fall when it leaves.</summary>
    [NonSerialized, MayBeEmpty("no food in the mouth")] private readonly List<GameObject> _tasting = new();

    /// <summary>How far into the mouth's box (a share of its height, from its bottom) food let go there is held.</summary>
    public const float HoldOverlap = 0.17f;

    /// <summary>The mouth that holds food let go in it (the last one it came into), or null.</summary>
    public static Collision? HeldByMouth(GameObject food) =>
        food.GetComponent<destroy_eatables>() is { MouthsIn: > 0, AtMouth: { IsDestroyed: false } mouth } && !DragAndDrop.InFinger(food) ? mouth : null;


    protected override void OnTriggerEnter(Collider other)
    {
        var food = other.GameObject;
        if (!food.CompareTag(EatingTag)) return;
        // Food kept on a shelf (in the fridge in front of someone) stays there: only food brought or let go is eaten.
        if (Shelved(food)) return;
        _tasting.Add(food);
        _inside++;
        eatingFace?.SetActive(true);
        EatSound()?.Play();
        var eats = food.GetComponent<destroy_eatables>();
        if (eats != null)
        {
            eats.MouthsIn++;
            eats.AtMouth = this;
            eats.Enabled = true;
            eats.StartSequence(destroy_eatables.SequenceName);
        }
        // Arrived already let go (the finger lifted in the frame it came in): held here all the same.
        if (!DragAndDrop.InFinger(food)) Hold(food);
        GameManager.Instance.eat = true;
    }

    protected override void OnTriggerLeave(Collider other)
    {
        var food = other.GameObject;
        if (!food.CompareTag(EatingTag) || !_tasting.Remove(food)) return;
        _inside = Math.Max(0, _inside - 1);
        if (_inside == 0) eatingFace?.SetActive(false);
        GameManager.Instance.eat = false;
        var eats = food.GetComponent<destroy_eatables>();
        if (eats != null && !eats.IsDestroyed)
        {
            eats.MouthsIn = Math.Max(0, eats.MouthsIn - 1);
            if (eats.MouthsIn == 0) eats.AtMouth = null;
            eats.StopSequence(destroy_eatables.SequenceName);
            // Left behind by a mouth that moved away (its person carried off, seated): it falls as a thing let go.
            if (eats.MouthsIn == 0 && !DragAndDrop.InFinger(food))
            {
                Bodies.SetTrigger(food, false);
                Bodies.SetGravity(food, 1);
            }
        }
        EatSound()?.Stop();
    }

    /// <summary>
    /// Food let go at a mouth hangs there, passing through the face, until it is eaten or lifted: just under the
    /// mouth, its top a little into the mouth's box, so the food stays in it and the eating face shows above it.
    /// </summary>
    public void Hold(GameObject food)
    {
        Bodies.SetTrigger(food, true);
        Bodies.SetGravity(food, 0);
        if (GetComponent<BoxCollider>() is not { } mouthBox || food.GetComponent<BoxCollider>() is not { } foodBox) return;
        var m = mouthBox.Bounds;
        var f = foodBox.Bounds;
        float dx = m.Center.X - f.Center.X;
        float dy = m.Min.Y + m.Size.Y * HoldOverlap - f.Max.Y;
        food.Transform.Position += new System.Numerics.Vector3(dx, dy, 0);
    }

    // A mouth that goes away with food in it (the room is left, the character sits) hears no leave; without this
    // the shared flag stays up and every food in the next room would start eating itself.
    protected override void OnDisable()
    {
        eatingFace?.SetActive(false);
        _tasting.Clear();
        if (_inside == 0) return;
        _inside = 0;
        GameManager.Instance.eat = false;
    }

    private static bool Shelved(GameObject food) =>
        !DragAndDrop.InFinger(food) && food.Transform.Parent?.GameObject.GetComponent<FrigItemColliderController>() != null;

    private AudioSource? EatSound() => Engine.Find(EatSoundName)?.GetComponent<AudioSource>();
}
