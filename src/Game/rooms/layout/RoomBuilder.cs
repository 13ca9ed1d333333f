using System.Numerics;
using KavoHome.Game.effects;
using KavoHome.Game.play;
using KavoHome.Game.progress;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.layout;

/// <summary>
/// Builds any room from its layout: camera, canvas and stage, the controller with its music, the ways out, the
/// play layers and the drag-and-drop controller, the family, the fixtures in layout order, and last the floor.
/// The "ad_sequence" the ways out call is one persistent object, so the pacing count runs across the whole walk.
/// </summary>
public static class RoomBuilder
{
    public const float IndoorFloorTop = -420f;
    public const float OutdoorFloorTop = -380f;
    /// <summary>The floor reaches well past the art's edges and far down, so nothing dropped leaves the room.</summary>
    public const float FloorWidth = 4800f, FloorDepth = 2400f;
    public const string ItemParentName = PlayNames.ItemParent;
    public const string CanvasName = "RoomCanvas";
    public const string FloorName = "floor";
    /// <summary>The room's music object, which the stored "snd" switches.</summary>
    public const string MusicName = "snd";
    public const string DropClip = "drop", BucketClip = "bucket";
    public const float EdgeButtonInset = 130f;
    /// <summary>Half the size of the arrow buttons, in canvas px.</summary>
    public const float ArrowHalfWidth = 58f;
    /// <summary>
    /// The ways out sit in the strip of floor in front of the floor line, below where anything stands, so that at
    /// any scroll position no furniture, person or thing lies behind them.
    /// </summary>
    public const float NavButtonY = -480f;

    public static void Build<T>(Engine e, RoomLayout<T> layout) where T : Component, new()
    {
        SceneKit.MainCamera(e, Palette.Sky);
        var canvas = SceneKit.Canvas(e, CanvasName).Transform;
        var stage = SceneKit.Stage(e, canvas, layout.Background, out var content);
        canvas.GameObject.AddComponent<BannerLetterbox>();

        var controllerObject = e.CreateObject(typeof(T).Name);
        var controller = controllerObject.AddComponent<T>();
        var snd = SceneKit.Sound(e, MusicName, controllerObject.Transform, layout.Music, loop: true, volume: 0.5f);
        snd.PlayOnEnable = true;

        e.CreateObject(nameof(opnAchivmnt)).AddComponent<opnAchivmnt>();
        var room = Layers(e, layout.Scene, canvas, stage, content, controller, layout.FloorTop);
        room.Parts.Keep(MusicName, snd.GameObject);
        room.Controllers.Add(new RoomController(controller, layout.NotTapped));

        var nav = SceneKit.Node(e, "Nav", canvas);
        if (layout.Back is { } back) EdgeButton(e, "Back", nav.Transform, back.Sprite, back.Handler(controller), EdgeAnchor.Left, back.ToRoom);
        if (layout.Forward is { } forward) EdgeButton(e, "Forward", nav.Transform, forward.Sprite, forward.Handler(controller), EdgeAnchor.Right, forward.ToRoom);

        // One of each person in the house: the house says who is here now.
        var house = House.Of(e);
        var people = house != null
            ? house.PeopleIn(layout.Scene, RoomLayouts.All.SelectMany(r => r.Family.Select(p => (r.Scene, p.Who, p.X, p.Above))))
            : layout.Family.Select(p => (p.Who, p.X, p.Above));
        foreach (var (who, x, above) in people)
            Family.Character(e, room.Items.Transform, Family.Get(who), x, room.FloorTop + above);
        Family.Chooser(room);

        foreach (var fixture in layout.Fixtures(controller)) fixture.Build(room);
        (controller as IReadsParts)?.ReadParts(room.Parts);
        if (house != null) PutBackWhereLeft(room, house);
        Floor(room);
        popups.PopupsUi.Room(e, layout.Scene);
    }

    /// <summary>The layers under the room's art, back to front, and the controller that carries things between them.</summary>
    private static RoomContext Layers(Engine e, string scene, Transform canvas, ScrollView stage, Transform content, Component controller, float floorTop)
    {
        // Clear of the arrows when the room is scrolled to either end.
        content.GameObject.AddComponent<RoomBounds>().EndMargin = EdgeButtonInset + ArrowHalfWidth + 15;
        var furniture = SceneKit.Node(e, "Furniture", content);
        var items = SceneKit.Node(e, "Items", content);
        // Drawn last of the room, so what is carried is in front of everything in it.
        var top = SceneKit.Node(e, ItemParentName, content);

        var o = e.CreateObject("DragAndDrop");
        var drag = o.AddComponent<DragAndDrop>();
        drag.ItemParent = top;
        drag.CurrentScroll = stage;
        drag.dropSound = SceneKit.Sound(e, "dropSound", o.Transform, DropClip, volume: 0.8f);
        drag.bucketSound = SceneKit.Sound(e, "bucketSound", o.Transform, BucketClip, volume: 0.8f);
        drag.surfaceFrame = e.Assets.GetSprite("frame_stand");

        var room = new RoomContext(e, scene, canvas, stage, content, controller, furniture, items, top, drag, floorTop);
        content.GameObject.AddComponent<RoomSite>().Context = room;
        var recorder = content.GameObject.AddComponent<HouseRecorder>();
        recorder.Room = scene;
        recorder.FloorTop = floorTop;
        return room;
    }

    /// <summary>Things carried about in this room before are where the child left them.</summary>
    private static void PutBackWhereLeft(RoomContext room, House house)
    {
        var bodies = new List<Rigidbody>();
        room.Content.GameObject.GetComponentsInChildren(bodies);
        foreach (var body in bodies)
        {
            var o = body.GameObject;
            if (o.CompareTag(PlayNames.CharacterTag) || house.ThingIn(room.Scene, o.Name) is not { } place) continue;
            var at = room.Content.TransformPoint(new Vector2(place.X, room.FloorTop + place.Above));
            o.Transform.Position = new Vector3(at.X, at.Y, o.Transform.Position.Z);
        }
    }

    /// <summary>
    /// A way out: kept at a fixed distance from the left or right edge of the screen, deaf to the taps that brought
    /// the child in. The anchor holds the place, the button inside it swings: the way on nudges towards where it
    /// leads, the way back breathes.
    /// </summary>
    public static Button EdgeButton(Engine e, string name, Transform parent, string sprite, Action handler, int side, bool toRoom = false)
    {
        var place = SceneKit.Node(e, name + "Place", parent, 0, NavButtonY);
        EdgeAnchor.Keep(place, side, EdgeButtonInset);
        var button = SceneKit.Button(e, name, place.Transform, sprite, 0, 0, handler, 2 * ArrowHalfWidth, 2 * ArrowHalfWidth);
        button.GameObject.AddComponent<SettleGuard>();
        var clearance = button.GameObject.AddComponent<PlayClearance>();
        clearance.LeadsToRoom = toRoom;
        clearance.Side = side;
        if (side == EdgeAnchor.Right) button.GameObject.AddComponent<LeftArrowEffect>();
        else button.GameObject.AddComponent<ArrowEffect>();
        return button;
    }

    private static void Floor(RoomContext room)
    {
        var o = room.Engine.CreateObject(FloorName, room.Furniture.Transform);
        o.Tag = PlayNames.SurfaceTag;
        o.Transform.LocalPosition = new Vector3(0, room.FloorTop, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(FloorWidth, FloorDepth);
        box.Offset = new Vector2(0, -FloorDepth / 2);
        o.AddComponent<FloorCollider>().room3SafeParent = room.Items;
    }
}
