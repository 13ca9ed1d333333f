namespace KavoHome.Platform;

/// <summary>
/// A sound handle: name and length in seconds. The desktop host keeps the samples (synthesised at start-up);
/// headless, the length is all there is, which is enough to tell when a sound has finished.
/// </summary>
public sealed class AudioClip
{
    internal AudioClip(string name, bool missing)
    {
        Name = name;
        IsMissing = missing;
    }

    public AudioClip(string name, float length)
    {
        Name = name ?? "";
        SetLength(length);
    }

    public string Name { get; }
    public float Length { get; private set; }
    /// <summary>True while no sound of this name is registered; sources play nothing for it.</summary>
    public bool IsMissing { get; private set; }
    /// <summary>Free slot for the host's own data (its sound buffer, say).</summary>
    public object? HostData { get; set; }

    internal void SetLength(float length)
    {
        if (!(length >= 0) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), $"clip '{Name}' has length {length}; give its length in seconds (0 or more)");
        Length = length;
        IsMissing = false;
    }

    public override string ToString() => IsMissing ? $"AudioClip '{Name}' (missing)" : $"AudioClip '{Name}' {Length:0.###} s";
}
