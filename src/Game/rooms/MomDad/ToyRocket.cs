using KavoHome.Game.effects;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.MomDad;

/// <summary>
/// The toy rocket on its launch stand: a tap launches it (with smoke and a whoosh, "smoke_p") and it is back on
/// the stand three seconds later. Its flight is in the rocket's own frame, whose home is (−235, 118).
/// </summary>
public sealed record ToyRocket : Fixture
{
    public const float Width = 104, Height = 208;
    /// <summary>
    /// The pad's drawn top above its base, and the clear strip under the rocket's fins in its picture: the rocket's
    /// picture starts that much lower, so its fins stand on the pad.
    /// </summary>
    public const float StandTop = 35, FinsAbove = 30, StandHeight = StandTop - FinsAbove;

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        FixtureKit.Furnishing(room, Name + "_stand", "rocket_stand", X, Above, 170, 52);
        var at = room.At(X, Above + StandHeight);
        var frame = SceneKit.Node(e, Name + "_flight", room.Items.Transform, at.X - rocket_script.Home.X, at.Y - rocket_script.Home.Y);
        var image = SceneKit.Standing(e, Name, frame.Transform, "rocket", rocket_script.Home.X, rocket_script.Home.Y, Width, Height);
        image.RaycastTarget = true;
        var rocket = image.GameObject;
        var script = rocket.AddComponent<rocket_script>();
        rocket.AddComponent<Button>().OnClick.AddListener(script.rocket_action);
        var punch = rocket.AddComponent<punchScale>();
        punch.x = 0.08f; punch.y = 0.12f; punch.time = 0.4f;
        punch.Enabled = false;

        var smoke = SceneKit.Node(e, rocket_script.SmokeName, rocket.Transform, 0, 0);
        var fx = smoke.AddComponent<ParticleEffect>();
        fx.PlayOnEnable = false;
        fx.Emitter = new ParticleEmitter
        {
            RatePerSecond = 30, Lifetime = 0.8f, LifetimeVariance = 0.2f, Speed = 140, SpeedVariance = 0.3f, Direction = -90, Spread = 30,
            StartSize = 30, EndSize = 70, StartColor = new Color(1, 0.93f, 0.8f, 0.9f), EndColor = new Color(1, 1, 1, 0),
            Sprite = e.Assets.GetSprite("steam_puff"), MaxParticles = 40,
        };
        var sound = SceneKit.AddSound(smoke, "rocket");
        return rocket;
    }
}
