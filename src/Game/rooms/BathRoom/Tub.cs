using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.BathRoom;

/// <summary>
/// The bathtub: a tap splashes water and bubbles up from it ("Name_splash", in its <see cref="Parts"/>). Someone let
/// go over it sits in the water, behind the tub's side ("Name_bathers", drawn before the tub), in a splash of bubbles.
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
        room.Parts.Keep(Name, new Parts(tub, fx));
        return tub;
    }
}
