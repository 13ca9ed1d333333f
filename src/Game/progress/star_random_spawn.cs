/*
 * Two stars are moved once at start-up to random places, the first to one from poses1 and the
 * second to one from poses2.
 */
using KavoHome.Platform;

namespace KavoHome.Game.progress;

/// <summary>Hides two stars at places picked anew at each visit, each from its own list of candidates.</summary>
public sealed class star_random_spawn : Component
{
    public List<Transform> poses1 = new(), poses2 = new();
    public List<GameObject> stars = new();
    public int random_, random2;

    protected override void Start() => change_pos();

    public void change_pos()
    {
        // Both lists are checked before either star moves, so a half-filled setup never moves just
        // one of them.
        if (stars.Count < 2 || poses1.Count == 0 || poses2.Count == 0)
        {
            Log.Warning($"star_random_spawn on {GameObject} needs two stars and places for each; stars stay where they are");
            return;
        }
        random_ = Engine.Random.Next(0, poses1.Count);
        random2 = Engine.Random.Next(0, poses2.Count);
        Place(stars[0], poses1[random_]);
        Place(stars[1], poses2[random2]);
    }

    private static void Place(GameObject star, Transform place)
    {
        // Parent first, then zero: a local position is measured from the parent, so this order
        // lands the star exactly on the place.
        star.Transform.SetParent(place, true);
        star.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }
}
