using System.Runtime.CompilerServices;
using KavoHome.Platform;

namespace KavoHome.Game.shell;

/// <summary>
/// One launch of the game: the values of its class-wide names. The names keep the form callers use (single
/// instances, counters, flags, lists as static members), but each reads and writes through a
/// <see cref="PerLaunch{T}"/> whose value lives here, in the launch of the engine that is
/// <see cref="Engine.Current"/>. A process runs one launch; tests run many side by side in one process, and none
/// meets another's values. A new engine is a new launch: every name starts again at its start value.
/// </summary>
public sealed class GameLaunch
{
    /// <summary>Room for every class-wide name of the game (about 65 today).</summary>
    internal const int Capacity = 256;

    private static readonly ConditionalWeakTable<Engine, GameLaunch> PerEngine = new();
    // Code that runs before any engine exists on its flow (a host's set-up) shares this one.
    private static readonly GameLaunch BeforeAnyEngine = new();
    private static int _names;

    private readonly object?[] _values = new object?[Capacity];

    private GameLaunch() { }

    /// <summary>The launch of <see cref="Engine.Current"/>.</summary>
    public static GameLaunch Current => Engine.Current is { } engine ? Of(engine) : BeforeAnyEngine;

    public static GameLaunch Of(Engine engine) => PerEngine.GetValue(engine, static _ => new GameLaunch());

    internal static int NewName()
    {
        int slot = Interlocked.Increment(ref _names) - 1;
        if (slot >= Capacity) throw new InvalidOperationException($"more than {Capacity} class-wide names: raise {nameof(GameLaunch)}.{nameof(Capacity)}");
        return slot;
    }

    internal Box<T> Slot<T>(int slot, PerLaunch<T> name)
    {
        if (_values[slot] is Box<T> box) return box;
        // Two threads of one launch may meet here the first time; one box wins.
        var made = new Box<T>(name.StartValue());
        return (Box<T>)(Interlocked.CompareExchange(ref _values[slot], made, null) ?? made);
    }

    internal sealed class Box<T>(T value)
    {
        public T Value = value;
    }
}

/// <summary>
/// The value of one class-wide name, one per launch (see <see cref="GameLaunch"/>). Reading or writing allocates
/// nothing after the launch's first touch of the name.
/// </summary>
public sealed class PerLaunch<T>
{
    private readonly int _slot = GameLaunch.NewName();
    private readonly T _start;
    private readonly Func<T>? _make;

    /// <summary>A name whose every launch starts at <paramref name="start"/> (a value, or nothing: never a shared object).</summary>
    public PerLaunch(T start) => _start = start;

    private PerLaunch(Func<T> make)
    {
        _start = default!;
        _make = make;
    }

    /// <summary>A name whose every launch starts with an object of its own (a list to fill).</summary>
    public static PerLaunch<T> Made(Func<T> make) => new(make);

    internal T StartValue() => _make != null ? _make() : _start;

    public T Value
    {
        get => GameLaunch.Current.Slot(_slot, this).Value;
        set => GameLaunch.Current.Slot(_slot, this).Value = value;
    }

    /// <summary>The value in a given launch, for a host or a test that holds more than one.</summary>
    public T In(GameLaunch launch) => launch.Slot(_slot, this).Value;
}
