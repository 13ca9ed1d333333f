using KavoHome.Platform;

namespace KavoHome.Game.rooms.layout;

/// <summary>Where one of the family stands when the room starts: x on the art and a height above the floor line.</summary>
public sealed record Person(string Who, float X, float Above = 0);

/// <summary>A way out of the room: the controller's handler (a method group) and the arrow's picture.</summary>
public sealed record Way<T>(Func<T, Action> Handler, string Sprite)
{
    /// <summary>It leads to another room, so someone carried onto it goes through with the child (not the way home).</summary>
    public bool ToRoom { get; init; } = true;
}

/// <summary>What every room layout answers, whatever its controller.</summary>
public interface IRoomLayout
{
    string Scene { get; }
    Type ControllerType { get; }
    /// <summary>Controller handlers that no button calls (scheduled or called by other code).</summary>
    IReadOnlyList<string> NotTapped { get; }
    /// <summary>Who stands where when the house is new.</summary>
    IReadOnlyList<Person> Family { get; }
    float FloorTop { get; }
    void Build(Engine engine);
}

/// <summary>
/// One room, whole: its art, music, ways out, who stands where, and its fixtures in build order. The fixtures are
/// listed by a function of the controller so that their handlers are the controller's methods, bound by method
/// group (<c>Tap = ui.CabinDoor7</c>) and checked by the compiler.
/// </summary>
public sealed class RoomLayout<T> : IRoomLayout where T : Component, new()
{
    public required string Scene { get; init; }
    public required string Background { get; init; }
    public required string Music { get; init; }
    public Way<T>? Back { get; init; }
    public Way<T>? Forward { get; init; }
    /// <summary>Canvas px of the floor line on the art; what is dropped comes to rest on it.</summary>
    public float FloorTop { get; init; } = RoomBuilder.IndoorFloorTop;
    public IReadOnlyList<Person> Family { get; init; } = [];
    public Func<T, IEnumerable<Fixture>> Fixtures { get; init; } = _ => [];
    public IReadOnlyList<string> NotTapped { get; init; } = [];

    public Type ControllerType => typeof(T);

    public void Build(Engine engine) => RoomBuilder.Build(engine, this);
}
