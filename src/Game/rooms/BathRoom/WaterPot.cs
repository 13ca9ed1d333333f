using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.BathRoom;

/// <summary>The watering can "waterPot": child 0 is its stream, a water particle effect with its pouring sound.</summary>
public sealed record WaterPot : Fixture
{
    public const string WaterClip = "water";
    public const float StreamDropsPerSecond = 70, StreamSpread = 3;

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var pot = new Thing { Name = Name, Sprite = "water_pot", X = X, Above = Above, Width = 190, Height = 150, BoxWidth = 170, BoxHeight = 140, Tag = "waterpot" }.Build(room);
        // At the spout's tip (the can's spout is on its left), pouring out and down.
        var stream = SceneKit.Node(e, "stream", pot.Transform, -88, 118);
        var fx = stream.AddComponent<ParticleEffect>();
        fx.PlayOnEnable = false;
        // Many small drops close behind each other along one narrow path overlap into a running stream rather
        // than a scatter of separate drops.
        fx.Emitter = new ParticleEmitter
        {
            RatePerSecond = StreamDropsPerSecond, Lifetime = 0.6f, LifetimeVariance = 0.1f, Speed = 220, SpeedVariance = 0.04f,
            Direction = 200, Spread = StreamSpread, Gravity = 900, StartRadius = 2, StartSize = 22, EndSize = 16,
            StartColor = Color.White, EndColor = Color.White.WithAlpha(0.35f),
            Sprite = e.Assets.GetSprite("water_drop"), MaxParticles = 56,
        };
        var sound = SceneKit.AddSound(stream, WaterClip, loop: true, volume: 0.6f);
        return pot;
    }
}
