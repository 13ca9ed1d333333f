using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.LivingKitchen;

/// <summary>
/// A stove with an oven: the body "Name_body" with its rack "Name_rack" (a landing surface, a trigger while the door is shut) and its
/// inside "Name_inside" (counts what is put in to bake), the door <see cref="Fixture.Name"/> in front (the tapped
/// button, its box on while shut) and the baking steam "Name_baking" over it, off at the start.
/// </summary>
public sealed record Oven : Fixture
{
    public required string Body { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    public required string DoorSprite { get; init; }
    public required float DoorWidth { get; init; }
    public required float DoorHeight { get; init; }
    public float DoorAbove { get; init; }
    public required Action Tap { get; init; }
    /// <summary>The rack's height above the oven's bottom edge, and the inside's box (from the bottom edge).</summary>
    public required float RackAbove { get; init; }
    public required float InsideAbove { get; init; }
    public required float InsideWidth { get; init; }
    public required float InsideHeight { get; init; }
    public required string SteamSprite { get; init; }
    public string BakeClip { get; init; } = "bake";
    /// <summary>The let-down door's flap, at the door picture's bottom edge, and a little over it.</summary>
    public float FlapHeight { get; init; } = 90;

    /// <summary>The door, the rack things are baked on, and the steam and simmer shown while it bakes.</summary>
    public sealed record Parts(GameObject Door, GameObject Rack, GameObject Baking);

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var body = FixtureKit.Furnishing(room, Name + "_body", Body, X, Above, Width, Height);

        var rack = SceneKit.Node(e, Name + "_rack", body.Transform, 0, RackAbove);
        rack.Tag = PlayNames.SurfaceTag;
        FixtureKit.TopBox(rack, InsideWidth, 0, 20).IsTrigger = true;
        // Keeps what lands on it while open; while shut it is a trigger, and takes nothing that passes in front.
        rack.AddComponent<Room3SafeCol>().room3SafeParent = room.Items;

        var inside = SceneKit.Node(e, Name + "_inside", body.Transform, 0, InsideAbove);
        inside.Tag = PlayNames.SurfaceTag;
        FixtureKit.StandingBox(inside, InsideWidth, InsideHeight).IsTrigger = true;
        var counter = inside.AddComponent<ovenCollider>();

        var baking = SceneKit.Node(e, Name + "_baking", body.Transform, 0, Height);
        var steam = baking.AddComponent<ParticleEffect>();
        steam.Emitter = new ParticleEmitter
        {
            // A low plume: it fades before it reaches the counters and the trophy button over the oven.
            RatePerSecond = 6, Lifetime = 1.2f, LifetimeVariance = 0.2f, Speed = 60, SpeedVariance = 0.2f,
            Direction = 90, Spread = 20, Gravity = -10, StartRadius = Width * 0.3f, StartSize = 34, EndSize = 70,
            StartColor = Color.White.WithAlpha(0.9f), EndColor = Color.White.WithAlpha(0),
            Sprite = e.Assets.GetSprite(SteamSprite), MaxParticles = 16,
        };
        var simmer = SceneKit.AddSound(baking, BakeClip, loop: true);
        simmer.PlayOnEnable = true;
        simmer.Volume = 0.5f;
        baking.SetActive(false);
        counter.ovenParticles = baking;
        baking.AddComponent<BakedLook>().inside = counter;

        var door = new Tappable { Name = Name, Sprite = DoorSprite, Width = DoorWidth, Height = DoorHeight, Tap = Tap, Box = true, Tag = PlayNames.DoorsTag }
            .PlaceUnder(room, room.Furniture.Transform, room.At(X, Above + DoorAbove));
        // It marks the door for touches and never pushes what stands in front of it.
        door.GetComponent<BoxCollider>()!.IsTrigger = true;
        // Along the flap the door shows when let down: what is put on it goes in onto the rack.
        var flap = SceneKit.Node(e, Name + "_flap", door.Transform);
        flap.Tag = PlayNames.SurfaceTag;
        var band = flap.AddComponent<BoxCollider>();
        band.Size = new System.Numerics.Vector2(DoorWidth, FlapHeight);
        band.Offset = new System.Numerics.Vector2(0, FlapHeight / 2);
        band.IsTrigger = true;
        var slide = flap.AddComponent<OvenDoor>();
        (slide.Rack, slide.RackReach) = (rack, InsideWidth * 0.3f / SceneKit.CanvasHeight * 10);
        room.Parts.Keep(Name, new Parts(door, rack, baking));
        return door;
    }
}
