using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.BathRoom;

/// <summary>
/// The bathtub: a tap splashes water and bubbles up from it ("Name_splash", in its <see cref="Parts"/>). Someone let
/// go over it sits in the water, behind the tub's side ("Name_bathers", drawn before the tub), in a splash of bubbles;
/// a thing let go over it floats there (<see cref="TubWater"/>).
/// </summary>
public sealed record Tub : Fixture
{
    /// <summary>A bath's plop and bubbles, not the basin's pour beside it.</summary>
    public const string SplashClip = "splash";

    public required float Width { get; init; }
    public required float Height { get; init; }
    public required Action Tap { get; init; }
    /// <summary>A bather's seat, as a share of the tub's height: low enough to sit in it, its head and shoulders over the side.</summary>
    public const float SeatShare = 0.72f;
    /// <summary>A floating thing's bottom, as a share of the tub's height: most of it shows over the side.</summary>
    public const float FloatShare = 0.9f;

    public sealed record Parts(GameObject Tub, ParticleEffect Splash);

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var at = room.At(X, Above);
        var bathers = SceneKit.Node(e, Name + "_bathers", room.Furniture.Transform, at.X, at.Y);
        var tub = new Tappable { Name = Name, Sprite = "tub", Width = Width, Height = Height, Tap = Tap }
            .PlaceUnder(room, room.Furniture.Transform, room.At(X, Above));
        var splashSound = SceneKit.AddSound(tub, SplashClip);
        var splash = SceneKit.Node(e, Name + "_splash", tub.Transform, 0, Height * 0.8f);
        var fx = splash.AddComponent<ParticleEffect>();
        fx.PlayOnEnable = false;
        fx.Emitter = new ParticleEmitter
        {
            RatePerSecond = 0, Burst = 26, Duration = 0.1f, Lifetime = 1.1f, LifetimeVariance = 0.3f, Speed = 420, SpeedVariance = 0.33f,
            Direction = 90, Spread = 50, Gravity = 900, StartRadius = Width * 0.3f, StartSize = 34, EndSize = 20,
            StartColor = Color.White, EndColor = Color.White.WithAlpha(0.2f), Sprite = e.Assets.GetSprite("bubble"), MaxParticles = 60,
        };
        var water = SceneKit.Node(e, Name + "_water", tub.Transform);
        water.Tag = PlayNames.SurfaceTag;
        var zone = water.AddComponent<BoxCollider>();
        zone.Size = new System.Numerics.Vector2(Width * 0.8f, Height * 0.8f);
        zone.Offset = new System.Numerics.Vector2(0, Height * 0.6f);
        zone.IsTrigger = true;
        var bath = water.AddComponent<RiderSeat>();
        (bath.Holder, bath.SeatAbove, bath.Reach, bath.Splash) = (bathers.Transform, Height * SeatShare, Width * 0.3f, fx);
        var floats = water.AddComponent<TubWater>();
        (floats.Holder, floats.FloatAbove, floats.Reach, floats.Splash) = (bathers.Transform, Height * FloatShare, Width * 0.35f, fx);
        room.Parts.Keep(Name, new Parts(tub, fx));
        return tub;
    }
}

/// <summary>
/// The tub's water for things: one let go over the tub floats where it came down, behind the side with the bathers,
/// held still until a finger lifts it out. Only what comes down from above is taken, never what stands on the floor in
/// front of the tub, nor a person (the bath seat takes those) or what is still in the finger.
/// </summary>
public sealed class TubWater : Component
{
    public Transform? Holder;
    /// <summary>A floating thing's bottom, in the holder's px, and how far off its middle it may float.</summary>
    public float FloatAbove, Reach;
    [MayBeEmpty("a splash is only for show")] public ParticleEffect? Splash;

    protected override void OnTriggerEnter(Collider other) => Take(other.GameObject);
    protected override void OnTriggerStay(Collider other) => Take(other.GameObject);

    private void Take(GameObject o)
    {
        if (Holder == null || Holder.GameObject.IsDestroyed || o.Transform.Parent == Holder || o.CompareTag(PlayNames.CharacterTag) || !DragAndDrop.CanCarry(o)) return;
        if (o.GetComponent<Rigidbody>() is not { GravityScale: > 0, IsKinematic: false } || o.GetComponent<BoxCollider>() is not { } box) return;
        if (DragAndDrop.InFinger(o)) return;
        if (GetComponent<BoxCollider>() is not { } zone || box.Bounds.Min.Y < zone.Bounds.Center.Y) return;
        Bodies.Reparent(o, Holder.GameObject);
        var p = o.Transform.Position;
        float x = Math.Clamp(Holder.InverseTransformPoint(new System.Numerics.Vector2(p.X, p.Y)).X, -Reach, Reach);
        o.Transform.LocalPosition = new System.Numerics.Vector3(x, FloatAbove, 0);
        // Its box's bottom at the water line, whether the box stands on its position or is centred on it.
        o.Transform.Position -= new System.Numerics.Vector3(0, Bodies.FeetBelowPosition(box, o.Transform), 0);
        Bodies.SetGravity(o, 0);
        Bodies.SetTrigger(o, true);
        Splash?.Play();
    }
}
