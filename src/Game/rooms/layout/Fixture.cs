using KavoHome.Platform;

namespace KavoHome.Game.rooms.layout;

/// <summary>
/// One entry of a room's layout: a thing, a piece of furniture, a tap-reactive fixture, a spot, an effect.
/// Positions are canvas px on the room's art (3840 × 1080, origin at its centre): <see cref="X"/> is the middle
/// of the fixture's bottom edge and <see cref="Above"/> how far that edge lies above the room's floor line.
/// A kind is a small record deriving from this one, in its own file: under rooms/fixtures when several rooms have one, in the room's folder when only one does.
/// </summary>
public abstract record Fixture
{
    /// <summary>The object's name; behaviours that find objects or branch by name read it.</summary>
    public required string Name { get; init; }
    public float X { get; init; }
    public float Above { get; init; }

    /// <summary>Components added to the built object, one line each: <c>Effects = [Fx.Add&lt;ToAndFro&gt;()]</c>.</summary>
    public IReadOnlyList<Action<GameObject>> Effects { get; init; } = [];

    /// <summary>Creates the kind's objects in the room and returns the main one.</summary>
    protected internal abstract GameObject Create(RoomContext room);

    /// <summary>Builds the fixture with its effects and keeps it in the room's parts by its name; the room builder calls this.</summary>
    public GameObject Build(RoomContext room)
    {
        var o = Create(room);
        foreach (var add in Effects) add(o);
        room.Parts.Keep(Name, o);
        return o;
    }
}

/// <summary>Effects and other components to put on a fixture from its layout line.</summary>
public static class Fx
{
    /// <summary>Adds a <typeparamref name="T"/> to the fixture and lets <paramref name="set"/> give it its values.</summary>
    public static Action<GameObject> Add<T>(Action<T>? set = null) where T : Component, new() =>
        o =>
        {
            var c = o.AddComponent<T>();
            set?.Invoke(c);
        };
}
