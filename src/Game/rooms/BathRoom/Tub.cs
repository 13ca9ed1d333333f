using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.BathRoom;

/// <summary>The bathtub: a tap splashes water and bubbles up from it ("Name_splash", in its <see cref="Parts"/>).</summary>
public sealed record Tub : Fixture
{
    /// <summary>A bath's plop and bubbles, not the basin's pour beside it.</summary>
    public const string SplashClip = "splash";

    public required float Width { get; init; }
    public required float Height { get; init; }
    public required Action Tap { get; init; }

    public sealed record Parts(GameObject Tub, ParticleEffect Splash);

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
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
        room.Parts.Keep(Name, new Parts(tub, fx));
        return tub;
    }
}
