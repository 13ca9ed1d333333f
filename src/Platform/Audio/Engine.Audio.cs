namespace KavoHome.Platform;

public sealed partial class Engine
{
    private AudioSystem? _audio;

    /// <summary>The listener volume, the playing sources and the host's audio backend.</summary>
    public AudioSystem Audio => _audio ??= AddSystem(new AudioSystem(this));
}
