namespace KavoHome.Platform;

/// <summary>
/// Where sounds really play: the desktop host plugs its mixer in with <see cref="AudioSystem.Backend"/>.
/// Volumes passed here already include the listener volume. Voice ids are the backend's own; a backend that
/// cannot play returns 0 and the engine carries on (sources still time their clips).
/// </summary>
public interface IAudioBackend
{
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
}

/// <summary>The default: plays nothing (headless runs, machines without a sound device).</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public int Play(AudioClip clip, float volume, bool loop) => 0;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
}
