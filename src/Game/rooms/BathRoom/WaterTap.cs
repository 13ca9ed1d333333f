using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.BathRoom;

/// <summary>
/// A tap-reactive water fixture (sink, shower): its picture is the button; its water "Name_water", a stream
/// picture with falling drops and a looping water sound, is in its <see cref="Parts"/> for the handler to run.
/// </summary>
public sealed record WaterTap : Fixture
{
    public required string Sprite { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    public required Action Tap { get; init; }
    public required string StreamSprite { get; init; }
    /// <summary>Where the water leaves the spout, from the fixture's bottom centre.</summary>
    public required float SpoutX { get; init; }
    public required float SpoutAbove { get; init; }
    public required float StreamWidth { get; init; }
    public required float StreamHeight { get; init; }
    /// <summary>Whether the water runs when the room starts.</summary>
    public bool Running { get; init; }

    /// <summary>The tap and its water, which the handler turns on and off.</summary>
    public sealed record Parts(GameObject Tap, GameObject Water);

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var tap = new Tappable { Name = Name, Sprite = Sprite, Width = Width, Height = Height, Tap = Tap }
            .PlaceUnder(room, room.Furniture.Transform, room.At(X, Above));
        var water = SceneKit.Standing(e, Name + "_water", tap.Transform, StreamSprite, SpoutX, SpoutAbove - StreamHeight, StreamWidth, StreamHeight).GameObject;
        var drops = SceneKit.Node(e, "drops", water.Transform, 0, StreamHeight);
        var fx = drops.AddComponent<ParticleEffect>();
        fx.Emitter = new ParticleEmitter
        {
            RatePerSecond = 18, Lifetime = StreamHeight / 500f, Speed = 80, Direction = -90, Spread = 6, Gravity = 900,
            StartRadius = StreamWidth * 0.3f, StartSize = 22, EndSize = 16, StartColor = Color.White, EndColor = Color.White.WithAlpha(0.3f),
            Sprite = e.Assets.GetSprite("water_drop"), MaxParticles = 30,
        };
        var sound = SceneKit.AddSound(water, WaterPot.WaterClip, loop: true, volume: 0.5f);
        sound.PlayOnEnable = Running;
        water.SetActive(Running);
        room.Parts.Keep(Name, new Parts(tap, water));
        return tap;
    }
}
