using System.Collections.Immutable;
using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.MomDad;

/// <summary>
/// A wardrobe with two doors over its shelves. Each door is a button "Name_left" / "Name_right" whose animation
/// swings it open and shut; the shelves (two behind each door, top first) are triggers while their door is shut.
/// Its <see cref="Parts"/> are the two doors and the shelves, left ones first.
/// </summary>
public sealed record Wardrobe : Fixture
{
    public const float Width = 520, Height = 640, DoorWidth = 240, DoorHeight = 560, SwingSeconds = 0.25f;
    /// <summary>Shelf tops above the wardrobe's bottom edge.</summary>
    public static readonly ImmutableArray<float> Shelves = [224, 424];

    public required Action LeftTap { get; init; }
    public required Action RightTap { get; init; }
    public required (string Open, string Close) LeftClips { get; init; }
    public required (string Open, string Close) RightClips { get; init; }
    /// <summary>What lies on each shelf (in the order of <see cref="Parts.Shelves"/>), x from the shelf's middle.</summary>
    public IReadOnlyList<IReadOnlyList<Thing>> OnShelves { get; init; } = [];

    public sealed record Parts(GameObject Body, Button LeftDoor, Button RightDoor, IReadOnlyList<GameObject> Shelves);

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var body = FixtureKit.Furnishing(room, Name, "wardrobe_body", X, Above, Width, Height);
        var shelves = new List<GameObject>();
        foreach (float side in new[] { -1f, 1f })
            foreach (var top in Shelves)
            {
                var shelf = SceneKit.Node(e, $"{Name}_shelf{shelves.Count + 1}", body.Transform, side * 112, 0);
                shelf.Tag = PlayNames.SurfaceTag;
                FixtureKit.TopBox(shelf, 200, top).IsTrigger = true;
                shelves.Add(shelf);
            }
        for (int i = 0; i < OnShelves.Count && i < shelves.Count; i++)
            foreach (var thing in OnShelves[i])
            {
                // Kept on the shelf, behind the door, until a child takes it out.
                var o = thing.Build(room);
                o.Transform.SetParent(shelves[i].Transform, false);
                o.Transform.LocalPosition = new Vector3(thing.X, Shelves[i % Shelves.Length], 0);
                Bodies.SetGravity(o, 0);
                Bodies.SetTrigger(o, true);
            }
        var left = Door(room, body, "_left", -1, LeftTap, LeftClips);
        var right = Door(room, body, "_right", 1, RightTap, RightClips);
        room.Parts.Keep(Name, new Parts(body, left, right, shelves));
        return body;
    }

    private Button Door(RoomContext room, GameObject body, string suffix, float side, Action tap, (string Open, string Close) clips)
    {
        var e = room.Engine;
        var closedSprite = side < 0 ? "wardrobe_door_left" : "wardrobe_door_right";
        var shut = new Vector3(side * 121, 36, 0);
        var door = new Tappable { Name = Name + suffix, Sprite = closedSprite, Width = DoorWidth, Height = DoorHeight, Tap = tap, Box = true, Tag = PlayNames.DoorsTag }
            .PlaceUnder(room, body.Transform, shut);
        // The door turns on its outer hinge: open, it is a narrow slanted panel beyond the wardrobe's side.
        var open = new Vector3(side * 275, 36, 0);
        var closed = e.Assets.GetSprite(closedSprite);
        var swung = e.Assets.GetSprite(closedSprite + "_open");
        var openScale = new Vector3(80 / DoorWidth, 1, 1);
        var anim = door.AddComponent<AnimationPlayer>();
        anim.AddClip(new AnimationClip(clips.Open)
            .Scale("", (0, Vector3.One), (SwingSeconds, openScale))
            .Position("", (0, shut), (SwingSeconds, open))
            .Sprite("", (0, closed), (SwingSeconds * 0.5f, swung)));
        anim.AddClip(new AnimationClip(clips.Close)
            .Scale("", (0, openScale), (SwingSeconds, Vector3.One))
            .Position("", (0, open), (SwingSeconds, shut))
            .Sprite("", (0, swung), (SwingSeconds * 0.5f, closed)));
        return door.GetComponent<Button>()!;
    }
}
