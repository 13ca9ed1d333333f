namespace KavoHome.Game.shell;

/// <summary>
/// A field of a behaviour that a scene may leave empty: it is filled while playing (the last thing carried, the
/// sleeper) or not read at all. Every other reference field must be set by the scene; the room checks hold to it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MayBeEmptyAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}
