using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.play;

/// <summary>
/// Putting a character into something that holds it seated (the wagon, the bus, the bathtub) or lying (the cradle): its
/// seated or lying look, held still as a kinematic trigger under a holder it moves with, until a finger lifts it again
/// (the finger gives it its standing look, upright, with gravity and a dynamic body back).
/// </summary>
public static class Ride
{
    /// <summary>
    /// A character let go over a place: falling from the finger, not in it, not standing still somewhere and not
    /// riding something else (a rider is kinematic: the wagon pulled past the bus keeps its passenger).
    /// </summary>
    public static bool LetGoOver(GameObject o)
    {
        if (!o.CompareTag(PlayNames.CharacterTag) || o.GetComponent<Rigidbody>() is not { GravityScale: > 0, IsKinematic: false }) return false;
        return !DragAndDrop.InFinger(o);
    }

    /// <summary>Its seated look shows.</summary>
    public static bool IsSeated(GameObject character)
    {
        var t = character.Transform;
        return t.ChildCount >= 2 && t.GetChild(t.ChildCount - 1).GameObject.ActiveSelf;
    }

    /// <summary>Seats <paramref name="character"/> where it came down over <paramref name="holder"/>, at most <paramref name="reach"/> px off its middle, its feet at <paramref name="above"/>.</summary>
    public static void SeatOver(GameObject character, Transform holder, float above, float reach)
    {
        var p = character.Transform.Position;
        var local = holder.InverseTransformPoint(new Vector2(p.X, p.Y));
        SeatIn(character, holder, new Vector2(Math.Clamp(local.X, -reach, reach), above));
    }

    /// <summary>Seats <paramref name="character"/> under <paramref name="holder"/> with its feet at <paramref name="local"/> (the holder's px).</summary>
    public static void SeatIn(GameObject character, Transform holder, Vector2 local)
    {
        Hold(character, holder, local, 0);
        ShowSeated(character);
        character.GetComponent<Expressions>()?.Boarded(holder);
    }

    /// <summary>
    /// Lays <paramref name="character"/> down under <paramref name="holder"/>: its standing look turned by
    /// <paramref name="degrees"/> about its feet at <paramref name="feet"/> (the holder's px), smiling all the while it lies there.
    /// </summary>
    public static void LayIn(GameObject character, Transform holder, Vector2 feet, float degrees)
    {
        Hold(character, holder, feet, degrees);
        ShowStanding(character);
        character.GetComponent<Expressions>()?.Boarded(holder, whileIn: true);
    }

    private static void Hold(GameObject character, Transform holder, Vector2 local, float degrees)
    {
        Bodies.Reparent(character, holder.GameObject);
        character.Transform.LocalPosition = new Vector3(local, 0);
        character.Transform.LocalRotation = degrees;
        Bodies.SetGravity(character, 0);
        Bodies.SetTrigger(character, true);
        Bodies.SetKinematic(character, true);
    }

    /// <summary>The standing look (the parts and the body) on, the seated look (the last child) off.</summary>
    public static void ShowStanding(GameObject character)
    {
        var t = character.Transform;
        int n = t.ChildCount;
        if (n < 2) return;
        t.GetChild(n - 1).GameObject.SetActive(false);
        for (int i = 0; i < n - 1; i++) t.GetChild(i).GameObject.SetActive(true);
    }

    /// <summary>The seated look (the last child) on, the standing look (all the others) off.</summary>
    public static void ShowSeated(GameObject character)
    {
        var t = character.Transform;
        int n = t.ChildCount;
        if (n < 2) return;
        t.GetChild(n - 1).GameObject.SetActive(true);
        for (int i = 0; i < n - 1; i++) t.GetChild(i).GameObject.SetActive(false);
    }
}
