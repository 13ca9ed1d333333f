using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

// Its own namespace: the eater's name is also the physics contact's, which every other play component uses.
namespace KavoHome.Game.play.eater;

/// <summary>An eater (a character's mouth): food carried into it is eaten bite by bite while it stays there.</summary>
public sealed class Collision : Component
{
    public const string EatingTag = "eating";
    public const string EatSoundName = "eat_s";

    /// <summary>Not used.</summary>
    [MayBeEmpty("not read")] public DragAndDrop? TmpDrag;

    [NonSerialized] private int _inside;

    protected override void OnTriggerEnter(Collider other)
    {
        var food = other.GameObject;
        if (!food.CompareTag(EatingTag)) return;
        _inside++;
        EatSound()?.Play();
        var eats = food.GetComponent<destroy_eatables>();
        if (eats != null)
        {
            eats.Enabled = true;
            eats.StartSequence(destroy_eatables.SequenceName);
        }
        GameManager.Instance.eat = true;
    }

    protected override void OnTriggerLeave(Collider other)
    {
        var food = other.GameObject;
        if (!food.CompareTag(EatingTag)) return;
        _inside = Math.Max(0, _inside - 1);
        GameManager.Instance.eat = false;
        var eats = food.GetComponent<destroy_eatables>();
        if (eats != null && !eats.IsDestroyed) eats.StopSequence(destroy_eatables.SequenceName);
        EatSound()?.Stop();
    }

    // A mouth that goes away with food in it (the room is left, the character sits) hears no leave; without this
    // the shared flag stays up and every food in the next room would start eating itself.
    protected override void OnDisable()
    {
        if (_inside == 0) return;
        _inside = 0;
        GameManager.Instance.eat = false;
    }

    private AudioSource? EatSound() => Engine.Find(EatSoundName)?.GetComponent<AudioSource>();
}
