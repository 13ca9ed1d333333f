using System.Numerics;
using KavoHome.Game.effects;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.LivingKitchen;

/// <summary>
/// The clock's three toys, each its own button: the clock face (its needles turn, it ticks), the little fan (its
/// blades whirr) and the toy train ("train", puffing "train_smoke") standing at TrainX/TrainAbove. Build it inside a
/// <c>Controller&lt;Clock&gt;</c> whose object (<see cref="TickOn"/>) carries the ticking sound; the controller reads
/// the needles, the fan and the train from its <see cref="Parts"/>.
/// </summary>
public sealed record WallClock : Fixture
{
    public required GameObject TickOn { get; init; }
    public required Action FaceTap { get; init; }
    public required Action FanTap { get; init; }
    public required Action TrainTap { get; init; }
    public required float FanX { get; init; }
    public required float FanAbove { get; init; }
    public required float TrainX { get; init; }
    public required float TrainAbove { get; init; }
    public float Size { get; init; } = 220;
    /// <summary>The train's drawn size (its picture is 220 x 126): a toy that has room to run along its shelf.</summary>
    public const float TrainWidth = 150, TrainHeight = 86;

    /// <summary>The rails under the train, from <see cref="TrackLeft"/> to <see cref="TrackRight"/> on the art; none when both are 0.</summary>
    public float TrackLeft { get; init; }
    public float TrackRight { get; init; }
    public const float TrackHeight = 16;

    public sealed record Parts(GameObject Face, GameObject HoursNeedle, GameObject MinuteNeedle, GameObject Fan, GameObject Train, AudioSource TrainSound, GameObject? Track);

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var tick = SceneKit.AddSound(TickOn, "tick", loop: true, volume: 0.6f);

        var face = new Tappable { Name = Name, Sprite = "clock_face", X = X, Above = Above, Width = Size, Height = Size, Tap = FaceTap }.Create(room);
        var centre = new Vector3(0, Size / 2, 0);
        var hours = Needle(e, face.Transform, "needle_hour", centre, 20, 64, 0);
        var minutes = Needle(e, face.Transform, "needle_minute", centre, 16, 90, 300);
        SceneKit.Image(e, "clockPin", face.Transform, "clock_pin", 0, Size / 2, 30, 30).RaycastTarget = false;

        var fan = new Tappable { Name = Name + "_fan", Sprite = "fan_stand", X = FanX, Above = FanAbove, Width = 120, Height = 140, Tap = FanTap }.Create(room);
        var blades = SceneKit.Image(e, Name + "_fanBlades", fan.Transform, "fan_blades", 0, 125, 160, 160);
        blades.RaycastTarget = false;
        var whirr = SceneKit.AddSound(blades.GameObject, "fan", loop: true, volume: 0.5f);

        GameObject? track = null;
        if (TrackRight > TrackLeft)
        {
            // The wheels stand on the rails' top.
            var rails = room.At((TrackLeft + TrackRight) / 2, TrainAbove - TrackHeight + 6);
            track = SceneKit.Standing(e, Name + "_track", room.Furniture.Transform, "train_track", rails.X, rails.Y, TrackRight - TrackLeft, TrackHeight).GameObject;
        }
        var at = room.At(TrainX, TrainAbove);
        var train = new Tappable { Name = Clock.TrainName, Sprite = "train", Width = TrainWidth, Height = TrainHeight, Tap = TrainTap }
            .PlaceUnder(room, room.Furniture.Transform, at);
        // Out of the chimney, near the engine's front.
        var smoke = SceneKit.Node(e, Clock.SmokeName, train.Transform, TrainWidth * 0.18f, TrainHeight);
        var puffs = smoke.AddComponent<ParticleEffect>();
        puffs.PlayOnEnable = false;
        puffs.Emitter = new ParticleEmitter
        {
            RatePerSecond = 4, Lifetime = 1.4f, LifetimeVariance = 0.3f, Speed = 60, SpeedVariance = 0.25f, Direction = 100,
            Spread = 15, Gravity = -10, StartSize = 30, EndSize = 70, StartColor = Color.White, EndColor = Color.White.WithAlpha(0),
            Sprite = e.Assets.GetSprite("steam_puff"), MaxParticles = 10,
        };
        var chuff = SceneKit.AddSound(train, "train", loop: true, volume: 0.5f);
        // It bobs as it puffs along, only while it runs.
        var bob = train.AddComponent<punchScale>();
        bob.x = 0.06f;
        bob.y = 0.1f;
        bob.time = 0.5f;
        bob.Enabled = false;
        room.Parts.Keep(Name, new Parts(face, hours, minutes, blades.GameObject, train, chuff, track));
        return face;
    }

    /// <summary>A needle turning about the clock's middle, standing on it at <paramref name="angle"/> degrees.</summary>
    private static GameObject Needle(Engine e, Transform face, string sprite, Vector3 centre, float w, float h, float angle)
    {
        var needle = SceneKit.Standing(e, sprite, face, sprite, centre.X, centre.Y, w, h).GameObject;
        needle.Transform.LocalRotation = angle;
        return needle;
    }
}
