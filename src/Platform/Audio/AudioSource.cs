namespace KavoHome.Platform;

/// <summary>
/// Plays a clip. <see cref="IsPlaying"/> holds from <see cref="Play"/> until the clip's length has passed in
/// real time, or until <see cref="Stop"/> for a looping source. One-shots (<see cref="PlayOneShot"/>) play over
/// it without changing the clip or <see cref="IsPlaying"/>; Stop ends them too. A missing or absent clip plays
/// nothing and logs once. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Background music: follows <see cref="AudioSystem.MusicVolume"/>; everything else <see cref="AudioSystem.EffectsVolume"/>.</summary>
    public bool IsMusic { get; set; }
    /// <summary>Start playing whenever the object becomes active (music that comes on with its object).</summary>
    public bool PlayOnEnable { get; set; }

    [NonSerialized] private int _voice;
    [NonSerialized] private double _endsAt;
    [NonSerialized] private AudioClip? _playingClip;
    [NonSerialized] private readonly List<(int Voice, double EndsAt)> _oneShots = new();
    [NonSerialized] private object? _reported;

    public bool IsPlaying { get; private set; }

    /// <summary>0..1; out-of-range values are held in range.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) return;
            value = Math.Clamp(value, 0f, 1f);
            if (value == _volume) return;
            _volume = value;
            VolumeChanged();
        }
    }

    private AudioSystem Audio => Engine.Audio;

    /// <summary>Plays <see cref="Clip"/> from the start (restarting it if it was playing).</summary>
    public void Play()
    {
        if (!Playable(Clip, "Play")) return;
        StopMain();
        var clip = Clip!;
        var audio = Audio;
        _playingClip = clip;
        _voice = audio.Backend.Play(clip, EffectiveVolume, Loop);
        _endsAt = audio.Now + clip.Length;
        IsPlaying = true;
        audio.Started(this);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at this source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1)
    {
        if (!Playable(clip, "PlayOneShot")) return;
        var audio = Audio;
        float v = EffectiveVolume * Math.Clamp(float.IsNaN(volumeScale) ? 1 : volumeScale, 0f, 1f);
        _oneShots.Add((audio.Backend.Play(clip!, v, false), audio.Now + clip!.Length));
        audio.Started(this);
    }

    public void Stop()
    {
        StopMain();
        var backend = Audio.Backend;
        foreach (var (voice, _) in _oneShots) if (voice != 0) backend.Stop(voice);
        _oneShots.Clear();
        Audio.Finished(this);
    }

    private void StopMain()
    {
        if (IsPlaying && _voice != 0) Audio.Backend.Stop(_voice);
        IsPlaying = false;
        _voice = 0;
        _playingClip = null;
    }

    private bool Playable(AudioClip? clip, string what)
    {
        if (!IsActiveAndEnabled)
        {
            if (_reported != (object)what) { _reported = what; Log.Warning($"AudioSource on {GameObject}: {what}() while inactive or disabled plays nothing; activate the object first"); }
            return false;
        }
        if (clip == null || clip.IsMissing)
        {
            object key = clip ?? (object)this;
            if (_reported != key)
            {
                _reported = key;
                Log.Warning(clip == null
                    ? $"AudioSource on {GameObject}: {what}() with no clip plays nothing; set its Clip"
                    : $"AudioSource on {GameObject}: clip '{clip.Name}' is missing, so it plays nothing; add the sound to assets/sounds");
            }
            return false;
        }
        return true;
    }

    internal float EffectiveVolume => _volume * Audio.ListenerVolume * (IsMusic ? Audio.MusicVolume : Audio.EffectsVolume);

    internal void VolumeChanged()
    {
        if (IsDestroyed) return;
        var audio = Audio;
        float v = EffectiveVolume;
        if (IsPlaying && _voice != 0) audio.Backend.SetVolume(_voice, v);
        foreach (var (voice, _) in _oneShots) if (voice != 0) audio.Backend.SetVolume(voice, v);
    }

    /// <summary>Ends what has run its length; false when nothing plays any more.</summary>
    internal bool Tick(double now)
    {
        if (IsPlaying && !Loop && now >= _endsAt - 1e-6)
        {
            if (_voice != 0) Audio.Backend.Stop(_voice);
            IsPlaying = false;
            _voice = 0;
            _playingClip = null;
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (now < _oneShots[i].EndsAt - 1e-6) continue;
            if (_oneShots[i].Voice != 0) Audio.Backend.Stop(_oneShots[i].Voice);
            _oneShots.RemoveAt(i);
        }
        return IsPlaying || _oneShots.Count > 0;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
