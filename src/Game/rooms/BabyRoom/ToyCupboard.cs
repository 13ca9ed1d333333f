using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.BabyRoom;

/// <summary>
/// The baby room's toy cupboard: two doors that swing open by animation ("LeftDoorOpen"/"LeftDoorClose",
/// "RightDoorAnim"/"RightDoorClose"), a shelf behind each, toys on the shelves. Its <see cref="Parts"/> list the
/// inside colliders in order: two behind the left door, then those behind the right.
/// </summary>
public sealed record ToyCupboard : Fixture
{
    public required float Width { get; init; }
    public required float Height { get; init; }
    public required Action LeftTap { get; init; }
    public required Action RightTap { get; init; }
    public IReadOnlyList<Thing> LeftToys { get; init; } = [];
    public IReadOnlyList<Thing> RightToys { get; init; } = [];
    /// <summary>What lies on the top shelves behind the left and the right door.</summary>
    public IReadOnlyList<Thing> LeftHighToys { get; init; } = [];
    public IReadOnlyList<Thing> RightHighToys { get; init; } = [];
    public const float OpenSwing = 0.15f, SwingTime = 0.35f;

    public sealed record Parts(GameObject Body, GameObject LeftDoor, GameObject RightDoor, IReadOnlyList<GameObject> Shelves, AudioSource DoorSound);

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var at = room.At(X, Above);
        var body = FixtureKit.Furnishing(room, Name, "toy_cupboard", X, Above, Width, Height);
        float half = Width / 2, inner = Height * 0.42f;
        // Bottom and top shelf behind each door, in the order the doors' handlers expect.
        GameObject[] shelves =
        [
            Shelf(e, body.Transform, Name + "_leftLow", -half / 2, 30),
            Shelf(e, body.Transform, Name + "_leftHigh", -half / 2, inner + 30),
            Shelf(e, body.Transform, Name + "_rightLow", half / 2, 30),
            Shelf(e, body.Transform, Name + "_rightHigh", half / 2, inner + 30),
        ];
        Put(room, LeftToys, shelves[0]);
        Put(room, RightToys, shelves[2]);
        Put(room, LeftHighToys, shelves[1]);
        Put(room, RightHighToys, shelves[3]);
        var left = Door(room, body.Transform, Name + "_leftDoor", -half + 10, 1, BabyRoomUi.LeftOpen, BabyRoomUi.LeftClose, LeftTap);
        var right = Door(room, body.Transform, Name + "_rightDoor", half - 10, -1, BabyRoomUi.RightOpen, BabyRoomUi.RightClose, RightTap);
        var sound = SceneKit.Sound(e, Name + "_sound", body.Transform, "door", volume: 0.7f);
        room.Parts.Keep(Name, new Parts(body, left, right, shelves, sound));
        return body;
    }

    private GameObject Shelf(Engine e, Transform parent, string name, float x, float y)
    {
        var shelf = SceneKit.Node(e, name, parent, x, y);
        shelf.Tag = PlayNames.SurfaceTag;
        // Closed: a trigger, so nothing rests on a shelf behind a shut door.
        FixtureKit.TopBox(shelf, Width * 0.42f, 0, 20).IsTrigger = true;
        return shelf;
    }

    private static void Put(RoomContext room, IReadOnlyList<Thing> toys, GameObject shelf)
    {
        foreach (var toy in toys)
        {
            // Kept on the shelf, behind the door, until a child takes it out.
            var o = toy.Build(room);
            o.Transform.SetParent(shelf.Transform, false);
            o.Transform.LocalPosition = new Vector3(toy.X, toy.Above, 0);
            Bodies.SetGravity(o, 0);
            Bodies.SetTrigger(o, true);
        }
    }

    /// <summary>A door hinged at its outer edge (<paramref name="side"/> 1 = left): it folds to a sliver when open.</summary>
    private GameObject Door(RoomContext room, Transform parent, string name, float hingeX, int side, string open, string close, Action tap)
    {
        var e = room.Engine;
        float w = Width / 2 - 14, h = Height - 40;
        var hinge = SceneKit.Node(e, name, parent, hingeX, 20);
        var picture = SceneKit.Standing(e, name + "_panel", hinge.Transform, "cupboard_door", side * w / 2, 0, w, h);
        picture.RaycastTarget = true;
        if (side < 0) picture.Transform.LocalScale = new Vector3(-1, 1, 1);
        hinge.AddComponent<UIRect>();
        var box = FixtureKit.StandingBox(hinge, w, h);
        box.Offset = new Vector2(side * w / 2, h / 2);
        // It marks the shut door for touches; a trigger, so it pushes no one standing in front of the cupboard.
        box.IsTrigger = true;
        hinge.Tag = PlayNames.DoorsTag;
        var anim = hinge.AddComponent<AnimationPlayer>();
        anim.AddClip(new AnimationClip(open).Scale("", (0, Vector3.One), (SwingTime, new Vector3(OpenSwing, 1, 1))));
        anim.AddClip(new AnimationClip(close).Scale("", (0, new Vector3(OpenSwing, 1, 1)), (SwingTime, Vector3.One)));
        hinge.AddComponent<Button>().OnClick.AddListener(tap);
        return hinge;
    }
}
