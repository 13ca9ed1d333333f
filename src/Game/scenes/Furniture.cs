using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.scenes;

/// <summary>The play layers of a room, back to front, and its drag-and-drop controller.</summary>
public sealed record PlayLayers(GameObject Furniture, GameObject Items, GameObject Top, DragAndDrop Drag, float FloorTop);

/// <summary>
/// What stands in each room to be played with: the floor, seats, beds, tables and shelves that catch what is
/// dropped, and the things to carry about (ball, cart, water pot, bucket, picture frame, number pieces).
/// Positions are canvas pixels on the room's art (3840 × 1080, origin at its centre); a thing's position is
/// the middle of its bottom edge, and its collider is sized here, not from its picture.
/// </summary>
public static class Furniture
{
    public const float IndoorFloorTop = -420f;
    public const float OutdoorFloorTop = -380f;
    /// <summary>The floor reaches well past the art's edges and far down, so nothing dropped leaves the room.</summary>
    public const float FloorWidth = 4800f, FloorDepth = 2400f;
    public const string ItemParentName = "frontMost";
    public const string DropClip = "drop", BucketClip = "bucket", WaterClip = "water";

    /// <summary>The layers under the room's content, and the controller that carries things between them.</summary>
    public static PlayLayers Layers(RoomContext room)
    {
        var e = room.Engine;
        room.Content.GameObject.AddComponent<RoomBounds>();
        var furniture = SceneKit.Node(e, "Furniture", room.Content);
        var items = SceneKit.Node(e, "Items", room.Content);
        // Drawn last of the room, so what is carried is in front of everything in it.
        var top = SceneKit.Node(e, ItemParentName, room.Content);

        var o = e.CreateObject("DragAndDrop");
        var drag = o.AddComponent<DragAndDrop>();
        drag.ItemParent = top;
        drag.CurrentScroll = room.Stage;
        drag.dropSound = SceneKit.Sound(e, "dropSound", o.Transform, DropClip, volume: 0.8f);
        drag.bucketSound = SceneKit.Sound(e, "bucketSound", o.Transform, BucketClip, volume: 0.8f);
        drag.surfaceFrame = e.Assets.GetSprite("frame_stand");
        float floor = room.Scene == GameScenes.OutDoor ? OutdoorFloorTop : IndoorFloorTop;
        return new PlayLayers(furniture, items, top, drag, floor);
    }

    /// <summary>The room's things first (so a touch on a thing standing before a fixture finds the thing), then its fixtures.</summary>
    public static void Build(RoomContext room, PlayLayers play)
    {
        switch (room.Scene)
        {
            case GameScenes.OutDoor: OutDoor(room, play); break;
            case GameScenes.LivingKitchen: LivingKitchen(room, play); break;
            case GameScenes.MomDadRoom: MomDadRoom(room, play); break;
            case GameScenes.BathRoom: BathRoom(room, play); break;
            case GameScenes.BabyRoom: BabyRoom(room, play); break;
        }
        Floor(room, play);
    }

    // ---- the rooms ----

    private static void OutDoor(RoomContext room, PlayLayers p)
    {
        float f = p.FloorTop;
        Ball(room, p, -150, f);
        Cart(room, p, 300, f);
        // The dog house's door step, on the art's dog house.
        Surface(room, p, "dog_house_floor", "dog_house_floor", 990, -335, 220, 56, 200, 56);
    }

    private static void LivingKitchen(RoomContext room, PlayLayers p)
    {
        float f = p.FloorTop;
        var frame = Thing(room, p, "frame", "frame", -520, f + 202, 150, 170, 130, 160);
        frame.Tag = "frame";

        Surface(room, p, "bookshelf", "bookshelf", -1720, f, 380, 500, 340, 500);
        Surface(room, p, "sofa", "sofa", -1250, f, 640, 320, 600, 150);
        Surface(room, p, "coffeeTable", "table_coffee", -550, f, 420, 200, 400, 200);
        Surface(room, p, "shelf", "shelf_wall", -550, f + 470, 440, 110, 420, 110);
        Seat(room, p, "chair2", "chair_arm", 100, f, 300, 320, 240, 145);
        Seat(room, p, "chair", "chair_dining", 620, f, 220, 330, 180, 120);
        Surface(room, p, "diningTable", "table_dining", 1000, f, 520, 280, 500, 280);
        Seat(room, p, "chair1", "chair_dining", 1380, f, 220, 330, 180, 120, flip: true);
        // The kitchen's wall shelf keeps what is put on it at its own size.
        Surface(room, p, "fridgeCol", "shelf_wall", 1650, f + 450, 440, 110, 420, 110);
    }

    private static void MomDadRoom(RoomContext room, PlayLayers p)
    {
        float f = p.FloorTop;
        Bed(room, p, "surfaceCol1", "bed_double", "bed_sheet", -300, f, 760, 400, 640, 240, useSecondEffect: false);
        Bed(room, p, "surfaceCol2", "bed_small", "bed_sheet_small", -1300, f, 520, 330, 460, 220, useSecondEffect: true);
        Surface(room, p, "nightTable", "table_small", 420, f, 240, 240, 220, 240);
        Seat(room, p, "chair", "chair_rocking", 700, f, 300, 380, 240, 160);
        Surface(room, p, "shelf", "shelf_wall", 1250, f + 470, 440, 110, 420, 110);
    }

    private static void BathRoom(RoomContext room, PlayLayers p)
    {
        float f = p.FloorTop;
        WaterPot(room, p, 200, f);
        Thing(room, p, "bucket", "bucket", -1000, f, 150, 160, 130, 150);
        Seat(room, p, "chair", "chair_dining", -600, f, 220, 330, 180, 120);
        Surface(room, p, "shelf", "shelf_wall", -150, f + 470, 440, 110, 420, 110);
        Surface(room, p, "stool", "table_small", 1600, f, 240, 240, 220, 240);
    }

    private static void BabyRoom(RoomContext room, PlayLayers p)
    {
        float f = p.FloorTop;
        float[] pieceX = { 60, 180, 640, 760 };
        for (int i = 0; i < pieceX.Length; i++)
        {
            string name = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Thing(room, p, name, "marker_" + name, pieceX[i], f, 100, 100, 90, 90);
        }
        Ball(room, p, 1450, f);
        Bed(room, p, "bed_col", "bed_small", "bed_sheet_small", -700, f, 520, 330, 460, 220, useSecondEffect: false);
        NumberShelf(room, p, 400, f + 420);
        Surface(room, p, "playTable", "table_small", 1200, f, 240, 240, 220, 240);
    }

    // ---- things to carry ----

    /// <summary>A thing to carry: a picture on a body and a box, standing with its bottom edge at (x, y).</summary>
    public static GameObject Thing(RoomContext room, PlayLayers p, string name, string sprite, float x, float y, float w, float h, float boxW, float boxH)
    {
        var o = SceneKit.Standing(room.Engine, name, p.Items.Transform, sprite, x, y, w, h).GameObject;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(boxW, boxH);
        box.Offset = new Vector2(0, boxH / 2);
        o.AddComponent<Rigidbody>();
        return o;
    }

    private static void Ball(RoomContext room, PlayLayers p, float x, float y)
    {
        var ball = Thing(room, p, "ball", "ball", x, y, 100, 100, 90, 90);
        ball.AddComponent<BallBounce>();
    }

    /// <summary>The watering can: child 0 is its stream, a water particle effect with its pouring sound.</summary>
    private static void WaterPot(RoomContext room, PlayLayers p, float x, float y)
    {
        var e = room.Engine;
        var pot = Thing(room, p, "waterPot", "water_pot", x, y, 190, 150, 170, 140);
        pot.Tag = "waterpot";
        var stream = SceneKit.Node(e, "stream", pot.Transform, 88, 118);
        var fx = stream.AddComponent<ParticleEffect>();
        fx.PlayOnEnable = false;
        fx.Emitter = new ParticleEmitter
        {
            RatePerSecond = 24, Lifetime = 0.9f, LifetimeVariance = 0.2f, Speed = 260, SpeedVariance = 40,
            Direction = -20, Spread = 12, Gravity = 900, StartRadius = 6, StartSize = 26, EndSize = 18,
            StartColor = Color.White, EndColor = Color.White.WithAlpha(0.2f),
            Sprite = e.Assets.GetSprite("water_drop"), MaxParticles = 40,
        };
        var sound = stream.AddComponent<AudioSource>();
        sound.Clip = e.Assets.GetClip(WaterClip);
        sound.Loop = true;
        sound.Volume = 0.6f;
    }

    /// <summary>The cart: a thing tagged "car" whose bed ("cart") takes passengers that ride along.</summary>
    private static void Cart(RoomContext room, PlayLayers p, float x, float y)
    {
        var e = room.Engine;
        var wagon = Thing(room, p, "wagon", "cart", x, y, 400, 260, 300, 170);
        wagon.Tag = "car";
        // The bed sits clear above the wagon's own box, so the wagon never pushes against its passengers.
        var bed = e.CreateObject("cart", wagon.Transform);
        bed.Tag = "surface";
        bed.Transform.LocalPosition = new Vector3(0, 0, 0);
        var box = bed.AddComponent<BoxCollider>();
        box.Size = new Vector2(300, 30);
        box.Offset = new Vector2(0, 200);
        bed.AddComponent<Room3SafeCol>().room3SafeParent = p.Items;
        bed.AddComponent<cartController>();
    }

    // ---- fixtures ----

    /// <summary>A fixture (tagged "surface", so a touch on it picks nothing) with its picture, bottom edge at (x, y).</summary>
    private static GameObject Fixture(RoomContext room, PlayLayers p, string name, string sprite, float x, float y, float w, float h, bool flip = false)
    {
        var e = room.Engine;
        var o = SceneKit.Standing(e, name, p.Furniture.Transform, sprite, x, y, w, h).GameObject;
        o.Tag = "surface";
        if (flip) o.Transform.LocalScale = new Vector3(-1, 1, 1);
        return o;
    }

    /// <summary>A top box <paramref name="boxW"/> wide whose upper edge is at <paramref name="top"/> above the bottom.</summary>
    private static BoxCollider TopBox(GameObject o, float boxW, float top, float thickness = 40)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(boxW, thickness);
        box.Offset = new Vector2(0, top - thickness / 2);
        return box;
    }

    /// <summary>A landing surface whose top is <paramref name="top"/> above its bottom edge.</summary>
    public static GameObject Surface(RoomContext room, PlayLayers p, string name, string sprite, float x, float y, float w, float h, float boxW, float top)
    {
        var o = Fixture(room, p, name, sprite, x, y, w, h);
        // Only what comes down onto the top lands on it; what is let go lower passes in front to the floor.
        TopBox(o, boxW, top).OneWay = true;
        o.AddComponent<Room3SafeCol>().room3SafeParent = p.Items;
        return o;
    }

    /// <summary>A seat whose top is <paramref name="seat"/> above the floor.</summary>
    public static GameObject Seat(RoomContext room, PlayLayers p, string name, string sprite, float x, float y, float w, float h, float boxW, float seat, bool flip = false)
    {
        var o = Fixture(room, p, name, sprite, x, y, w, h, flip);
        TopBox(o, boxW, seat);
        o.AddComponent<characterSitting>();
        return o;
    }

    /// <summary>
    /// A bed: its trigger takes a carried character; the sheet (with the sleeper's face) shows on the mattress,
    /// but the sheet object itself stands at the foot of the bed, which is where a woken character gets up.
    /// Things let go over the mattress land on it.
    /// </summary>
    private static void Bed(RoomContext room, PlayLayers p, string name, string sprite, string sheetSprite, float x, float y, float w, float h, float sheetW, float sheetH, bool useSecondEffect)
    {
        var e = room.Engine;
        var frame = Fixture(room, p, name + "_frame", sprite, x, y, w, h);
        float mattress = h * 0.5f;

        var bedTop = e.CreateObject(name + "_top", frame.Transform);
        bedTop.Tag = "surface";
        TopBox(bedTop, w * 0.72f, mattress).OneWay = true;
        bedTop.AddComponent<Room3SafeCol>().room3SafeParent = p.Items;

        var bedObject = e.CreateObject(name, frame.Transform);
        bedObject.Tag = "surface";
        var trigger = bedObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(w * 0.72f, h * 0.55f);
        trigger.Offset = new Vector2(0, h * 0.55f);
        var bed = bedObject.AddComponent<bedCollider>();
        bed.colider = bedObject;
        bed.front = p.Items;
        foreach (var member in Family.Members) bed.faces.Add(e.Assets.GetSprite(member.Name));

        // The sheet object at the foot end, clear of the trigger; its pictures reach back over the mattress.
        float foot = w / 2 + 110;
        var sheet = SceneKit.Node(e, "BedSheet", frame.Transform, foot, 6);
        var sheetImage = SceneKit.Image(e, "sheet", sheet.Transform, sheetSprite, -foot + w * 0.04f, mattress - 70 + sheetH / 2, sheetW, sheetH);
        sheetImage.RaycastTarget = false;
        float faceW = sheetW * 0.3f;
        var face = SceneKit.Image(e, "face", sheet.Transform, "grandpa", -foot - sheetW / 2 + w * 0.04f + faceW * 0.62f, mattress - 70 + sheetH * 0.62f, faceW, faceW * 250 / 290);
        face.RaycastTarget = false;
        bed.BedSheet = sheet;
        bed.characterFace = face;
        sheet.SetActive(false);

        // Tapping the sleeper wakes it.
        var wake = SceneKit.Panel(e, "wake", frame.Transform, new Color(1, 1, 1, 0), w * 0.04f, mattress - 70 + sheetH / 2, sheetW, sheetH);
        wake.GameObject.AddComponent<Button>().OnClick.AddListener(bed.AwakeCharacter);
        wake.GameObject.SetActive(false);
        bed.btn = wake.GameObject;

        var effect = SleepEffect(e, frame.Transform, -w * 0.3f, h * 0.8f);
        if (useSecondEffect) bed.sleep_p1 = effect;
        else bed.sleep_p = effect;
    }

    private static GameObject SleepEffect(Engine e, Transform parent, float x, float y)
    {
        var o = SceneKit.Node(e, "sleep_p", parent, x, y);
        var fx = o.AddComponent<ParticleEffect>();
        fx.Emitter = new ParticleEmitter
        {
            RatePerSecond = 1.5f, Lifetime = 2.6f, LifetimeVariance = 0.4f, Speed = 45, SpeedVariance = 10,
            Direction = 80, Spread = 25, StartSize = 26, EndSize = 46, StartColor = Color.White,
            EndColor = Color.White.WithAlpha(0), Sprite = e.Assets.GetSprite("star"), MaxParticles = 8,
        };
        o.SetActive(false);
        return o;
    }

    /// <summary>A wall shelf with four numbered places: it takes the pieces "1" to "4" and holds them.</summary>
    private static void NumberShelf(RoomContext room, PlayLayers p, float x, float y)
    {
        var board = Fixture(room, p, "numberShelf", "shelf_wall", x, y, 440, 110);
        var zone = room.Engine.CreateObject("numberZone", board.Transform);
        zone.Tag = "surface";
        TopBox(zone, 420, 110);
        var take = zone.AddComponent<characterIn>();
        take.min = 1;
        take.max = 4;
    }

    private static void Floor(RoomContext room, PlayLayers p)
    {
        var e = room.Engine;
        var o = e.CreateObject("floor", p.Furniture.Transform);
        o.Tag = "surface";
        o.Transform.LocalPosition = new Vector3(0, p.FloorTop, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(FloorWidth, FloorDepth);
        box.Offset = new Vector2(0, -FloorDepth / 2);
        o.AddComponent<FloorCollider>().room3SafeParent = p.Items;
    }
}
