using System.Numerics;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.play;

/// <summary>
/// The cradle's bed: takes someone small let go over it, lying, and tilts what it holds with the frame the cradle's
/// picture shows, so that the sleeper rocks with the cradle.
/// </summary>
public sealed class CradleBed : Component
{
    public Image? Picture;
    public Transform? Rocker, Sleepers;
    public Sprite? Left, Right;
    /// <summary>How much the rocking pictures tilt the cradle.</summary>
    public const float RockDegrees = 6;
    /// <summary>Only someone at most this tall fits in (canvas px, standing): the baby and the toddler.</summary>
    public const float LongestSleeper = 270;
    /// <summary>The sleeper's body line above the point it rocks about (canvas px): the face shows over the rim.</summary>
    public float BodyLine;

    protected override void OnTriggerEnter(Collider other) => Take(other.GameObject);
    protected override void OnTriggerStay(Collider other) => Take(other.GameObject);

    /// <summary>Whether <paramref name="person"/> is small enough to lie in the cradle.</summary>
    public static bool Fits(GameObject person)
    {
        foreach (var m in Family.Members)
            if (m.Name == person.Name) return m.StandHeight <= LongestSleeper;
        return false;
    }

    /// <summary>
    /// Lays a person just let go with the middle of their body over a cradle in it, as a child aims (before a seat
    /// the cradle stands in front of can take them). True when it did.
    /// </summary>
    public static bool LayAimed(Engine engine, GameObject person)
    {
        var body = person.GetComponent<BoxCollider>();
        if (body == null || !Fits(person)) return false;
        var beds = new List<CradleBed>(); // a drop is rare; nothing to keep between them
        engine.FindObjectsOfType(beds);
        foreach (var bed in beds)
            if (bed.GetComponent<BoxCollider>() is { Enabled: true } zone && zone.Bounds.Contains(body.Bounds.Center) && bed.Take(person, letGo: true))
                return true;
        return false;
    }

    // Just let go by the finger it is taken whatever the seat it brushed on the way (which stops it falling) says.
    private bool Take(GameObject o, bool letGo = false)
    {
        if (Sleepers == null || Sleepers.ChildCount > 0 || !(letGo || Ride.LetGoOver(o)) || !Fits(o)) return false;
        // Turned a quarter to the left about the feet: the head lies at the hood's end, the body along the basket.
        float length = o.GetComponent<UIRect>()?.Size.Y ?? 0;
        Ride.LayIn(o, Sleepers, new Vector2(length / 2 - 10, BodyLine), 90);
        return true;
    }

    // After the frame's sequences, which change the cradle's picture.
    protected override void LateUpdate()
    {
        if (Rocker == null || Picture == null) return;
        var shown = Picture.Sprite;
        float tilt = shown == Left ? RockDegrees : shown == Right ? -RockDegrees : 0;
        if (Rocker.LocalRotation != tilt) Rocker.LocalRotation = tilt;
    }
}
