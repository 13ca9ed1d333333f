using KavoHome.Game.effects;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.OutDoor;

/// <summary>
/// A house's front door in its doorway: behind it a glimpse of the hall (a tap on it walks in), the door itself a
/// button that swings it (its picture scales about its middle), a hint bobbing above it and the door's sound.
/// <see cref="Width"/> and <see cref="Height"/> are the closed door's; <see cref="X"/>, <see cref="Above"/> its bottom edge.
/// </summary>
public sealed record FrontDoor : Fixture
{
    public string ClosedSprite { get; init; } = "front_door_closed";
    public string OpenSprite { get; init; } = "front_door_open";
    public string HallSprite { get; init; } = "hall_glimpse";
    public string HintSprite { get; init; } = "hint_arrow";
    public string Clip { get; init; } = "door";
    public required float Width { get; init; }
    public required float Height { get; init; }
    public required Action Tap { get; init; }
    /// <summary>Through the open door into the house.</summary>
    public required Action Enter { get; init; }

    /// <summary>The door's picture, the hall's button, the hint, the door's sound and the open and closed looks.</summary>
    public sealed record Parts(Image Door, Button Hall, GameObject Hint, AudioSource Sound, Sprite Open, Sprite Closed);

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var at = room.At(X, Above);
        var parent = room.Furniture.Transform;

        var hall = SceneKit.Standing(e, "hall", parent, HallSprite, at.X, at.Y, Width, Height);
        hall.RaycastTarget = true;
        var walkIn = hall.GameObject.AddComponent<Button>();
        walkIn.OnClick.AddListener(Enter);

        var door = SceneKit.Image(e, Name, parent, ClosedSprite, at.X, at.Y + Height / 2, Width, Height);
        door.GameObject.AddComponent<Button>().OnClick.AddListener(Tap);

        var hint = SceneKit.Image(e, "Indicator", parent, HintSprite, at.X, at.Y + Height + 95);
        hint.RaycastTarget = false;
        var bob = hint.GameObject.AddComponent<IndicatorEffect>();
        (bob.xAxis, bob.yAxis, bob.time) = (0, -0.22f, 0.45f);

        var sound = SceneKit.Sound(e, "doorSound", door.Transform, Clip, volume: 0.8f);
        room.Parts.Keep(Name, new Parts(door, walkIn, hint.GameObject, sound, e.Assets.GetSprite(OpenSprite), e.Assets.GetSprite(ClosedSprite)));
        return door.GameObject;
    }
}
