using KavoHome.Game.play;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.OutDoor;

/// <summary>A wheel of a vehicle: its middle on the vehicle's picture (px from the picture's bottom centre) and its size.</summary>
public sealed record Wheel(float X, float Y, float Size);

/// <summary>
/// A vehicle on the road, drawn in front of everything standing in the room (the road is nearest) but behind
/// what a finger carries: its picture is the button that starts and stops it, with turning wheels and its horn,
/// engine (looping) and brake sounds. Someone let go over it rides on its roof ("Name_riders") wherever it drives.
/// </summary>
public sealed record Vehicle : Fixture
{
    public const string RoadName = "Road";
    /// <summary>How far below the picture's top a rider's seat is: on the roof, not floating over it.</summary>
    public const float RoofDrop = 8;

    public required string Sprite { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    public string WheelSprite { get; init; } = "bus_wheel";
    public IReadOnlyList<Wheel> Wheels { get; init; } = [];
    public string HornClip { get; init; } = "bus_horn";
    public string EngineClip { get; init; } = "bus_engine";
    public string BrakeClip { get; init; } = "bus_stop";
    public required Action Tap { get; init; }

    /// <summary>The vehicle, its wheels and its horn, engine and brake sounds.</summary>
    public sealed record Parts(GameObject Body, IReadOnlyList<Image> Wheels, AudioSource Horn, AudioSource Engine, AudioSource Brake);

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var road = room.Content.Find(RoadName)?.GameObject ?? SceneKit.Node(e, RoadName, room.Content);
        road.Transform.SetSiblingIndex(room.Top.Transform.GetSiblingIndex());

        var at = room.At(X, Above);
        var body = SceneKit.Standing(e, Name, road.Transform, Sprite, at.X, at.Y, Width, Height);
        body.RaycastTarget = true;
        body.GameObject.AddComponent<Button>().OnClick.AddListener(Tap);
        var wheels = new List<Image>();
        foreach (var w in Wheels)
        {
            var wheel = SceneKit.Image(e, "wheel", body.Transform, WheelSprite, w.X, w.Y, w.Size, w.Size);
            wheel.RaycastTarget = false;
            wheels.Add(wheel);
        }
        var riders = SceneKit.Node(e, Name + "_riders", body.Transform, 0, Height - RoofDrop);
        var seat = SceneKit.Node(e, Name + "_seat", body.Transform);
        seat.Tag = PlayNames.SurfaceTag;
        var zone = seat.AddComponent<Platform.Physics.BoxCollider>();
        zone.Size = new System.Numerics.Vector2(Width * 0.8f, Height);
        zone.Offset = new System.Numerics.Vector2(0, Height / 2);
        zone.IsTrigger = true;
        var ride = seat.AddComponent<RiderSeat>();
        (ride.Holder, ride.SeatAbove, ride.Reach) = (riders.Transform, 0, Width * 0.3f);
        var horn = SceneKit.Sound(e, "horn", body.Transform, HornClip, volume: 0.7f);
        var engine = SceneKit.Sound(e, "engine", body.Transform, EngineClip, loop: true, volume: 0.5f);
        var brake = SceneKit.Sound(e, "brake", body.Transform, BrakeClip, volume: 0.7f);
        room.Parts.Keep(Name, new Parts(body.GameObject, wheels, horn, engine, brake));
        return body.GameObject;
    }
}
