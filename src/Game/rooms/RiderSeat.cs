using KavoHome.Game.play;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms;

/// <summary>
/// A trigger over something a character rides or sits in (the bus, the bathtub): someone let go over it sits in its
/// <see cref="Holder"/> and goes wherever that goes, with a splash where there is one. Someone standing still that
/// it passes is not taken, nor someone in the finger.
/// </summary>
public sealed class RiderSeat : Component
{
    public Transform? Holder;
    /// <summary>The rider's feet, in the holder's px, and how far off its middle a rider may sit.</summary>
    public float SeatAbove, Reach;
    [MayBeEmpty("only the tub splashes")] public ParticleEffect? Splash;

    protected override void OnTriggerEnter(Collider other) => Take(other.GameObject);
    protected override void OnTriggerStay(Collider other) => Take(other.GameObject);

    private void Take(GameObject o)
    {
        if (Holder == null || Holder.GameObject.IsDestroyed || !Ride.LetGoOver(o)) return;
        Ride.SeatOver(o, Holder, SeatAbove, Reach);
        Splash?.Play();
    }
}
