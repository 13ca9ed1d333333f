namespace KavoHome.Platform;

/// <summary>
/// The listener and the playing sources. Sounds run on real time (a paused game keeps its music): each frame
/// the sources that reached the end of a non-looping clip are marked finished and their voices stopped.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<AudioSource> _playing = new();
    private IAudioBackend _backend = new SilentAudioBackend();
    private float _listenerVolume = 1;

    public AudioSystem(Engine engine) => _engine = engine;

    public IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new SilentAudioBackend();
    }

    /// <summary>0..1 for every sound (0 = muted); out-of-range values are held in range.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            if (float.IsNaN(value)) { _engine.Log.Warning("Audio: listener volume NaN ignored; use 0..1"); return; }
            value = Math.Clamp(value, 0f, 1f);
            if (value == _listenerVolume) return;
            _listenerVolume = value;
            for (int i = 0; i < _playing.Count; i++) _playing[i].VolumeChanged();
        }
    }

    /// <summary>0..1 for music sources, at once for those playing (a family's "music off" is 0).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => SetGroup(ref _musicVolume, value, "music");
    }

    /// <summary>0..1 for every other source (a family's "sounds off" is 0).</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => SetGroup(ref _effectsVolume, value, "effects");
    }

    private float _musicVolume = 1, _effectsVolume = 1;

    private void SetGroup(ref float field, float value, string what)
    {
        if (float.IsNaN(value)) { _engine.Log.Warning($"Audio: {what} volume NaN ignored; use 0..1"); return; }
        value = Math.Clamp(value, 0f, 1f);
        if (value == field) return;
        field = value;
        for (int i = 0; i < _playing.Count; i++) _playing[i].VolumeChanged();
    }

    /// <summary>Sources with something playing now.</summary>
    public int PlayingCount => _playing.Count;

    internal double Now => _engine.Time.UnscaledTime;

    internal void Started(AudioSource s) { if (!_playing.Contains(s)) _playing.Add(s); }
    internal void Finished(AudioSource s) => _playing.Remove(s);

    void IEngineSystem.AfterUpdate()
    {
        double now = Now;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            if (i >= _playing.Count) continue;
            var s = _playing[i];
            if (!s.Tick(now)) _playing.Remove(s);
        }
    }
}
