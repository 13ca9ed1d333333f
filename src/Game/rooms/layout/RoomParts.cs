using KavoHome.Platform;

namespace KavoHome.Game.rooms.layout;

/// <summary>
/// What a room's fixtures built, by fixture name: every fixture's main object, and the named record of parts of
/// the kinds that have more than one (<c>WashingMachine.Parts</c>). Controllers read what they need from it by
/// name once their fixtures stand; a name or kind the room did not build fails loudly, naming the room.
/// </summary>
public sealed class RoomParts(string scene)
{
    private readonly Dictionary<string, GameObject> _objects = new();
    private readonly Dictionary<(string, Type), object> _records = new();
    private readonly HashSet<(string, Type)> _twice = new();

    public string Scene => scene;

    /// <summary>The main object; a kind built of other kinds keeps its own after theirs, so the outer one is found.</summary>
    internal void Keep(string name, GameObject main) => _objects[name] = main;

    internal void Keep<T>(string name, T parts) where T : class
    {
        if (!_records.TryAdd((name, typeof(T)), parts)) _twice.Add((name, typeof(T)));
    }

    /// <summary>The main object of the fixture <paramref name="name"/>.</summary>
    public GameObject Object(string name) =>
        _objects.TryGetValue(name, out var o) ? o
            : throw new KeyNotFoundException($"{scene} has no fixture named '{name}'; add it to the room's layout or mend the name");

    /// <summary>The parts record <typeparamref name="T"/> of the fixture <paramref name="name"/>.</summary>
    public T Of<T>(string name) where T : class
    {
        var key = (name, typeof(T));
        if (_twice.Contains(key))
            throw new InvalidOperationException($"{scene} has two fixtures named '{name}' of kind {Kind<T>()}; give each its own name");
        return _records.TryGetValue(key, out var parts) ? (T)parts
            : throw new KeyNotFoundException($"{scene} has no {Kind<T>()} named '{name}'; add it to the room's layout or mend the name");
    }

    private static string Kind<T>() => typeof(T).DeclaringType?.Name ?? typeof(T).Name;
}

/// <summary>A controller that takes what it works on from the room's built fixtures, by name.</summary>
public interface IReadsParts
{
    /// <summary>Called once the fixtures it owns are built, before the scene's first frame.</summary>
    void ReadParts(RoomParts parts);
}
