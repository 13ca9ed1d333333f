using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.layout;

/// <summary>
/// Where a room's fixtures go while it is built: its canvas (for controls anchored to the screen's edges), its
/// stage and the art under it, the play layers back to front and the controller whose handlers the buttons call.
/// </summary>
public sealed record RoomContext(
    Engine Engine,
    string Scene,
    Transform Canvas,
    ScrollView Stage,
    Transform Content,
    Component Controller,
    GameObject Furniture,
    GameObject Items,
    GameObject Top,
    DragAndDrop Drag,
    float FloorTop)
{
    /// <summary>The room's controller first, then every second controller, with the handlers no button calls.</summary>
    public List<RoomController> Controllers { get; } = new();

    /// <summary>What the fixtures built, by name, for the controllers to read.</summary>
    public RoomParts Parts { get; } = new(Scene);

    /// <summary>A point of the art given as x and a height above the floor line, in the content's px.</summary>
    public Vector3 At(float x, float above) => new(x, FloorTop + above, 0);
}

/// <summary>A controller of the room and its handlers that are called otherwise than by a tap.</summary>
public sealed record RoomController(Component Component, IReadOnlyList<string> NotTapped);

/// <summary>Keeps the room's build context on its content, so fixtures can be added to a room that is running.</summary>
public sealed class RoomSite : Component
{
    [NonSerialized] public RoomContext? Context;

    /// <summary>The context of the room loaded now; null outside the rooms.</summary>
    public static RoomContext? Of(Engine engine) => engine.FindObjectOfType<RoomSite>()?.Context;
}
