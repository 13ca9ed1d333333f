namespace KavoHome.Platform;

public sealed partial class Engine
{
    /// <summary>The listener volume, the playing sources and the host's audio backend.</summary>
    public AudioSystem Audio { get; }
}
