using KavoHome.Platform;
using Microsoft.Xna.Framework.Audio;

namespace KavoHome.Desktop.Audio;

/// <summary>
/// The sounds of assets/sounds, synthesised at start-up and played through MonoGame audio. It is the engine's audio
/// backend: each <see cref="AudioSource"/> play is a voice (a sound instance) until the engine stops it. Without an
/// audio device (or when muted) everything here is a quiet no-op after one log line, and the game runs on.
/// </summary>
public sealed class AudioOutput : IAudioBackend, IDisposable
{
    private readonly Log _log;
    private readonly Dictionary<string, SoundEffect> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (short[] Samples, bool Loop)> _pcm = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SoundEffectInstance> _voices = new();
    private SoundEffectInstance? _music;
    private string? _musicName;
    private int _nextVoice = 1;
    private bool _reportedVoiceLimit;

    public AudioOutput(Log log, bool mute)
    {
        _log = log;
        Muted = mute;
    }

    /// <summary>True once a device has taken our first sound; false when muted or there is no device.</summary>
    public bool Available { get; private set; }
    public bool Muted { get; }
    public IReadOnlyDictionary<string, (short[] Samples, bool Loop)> Sounds => _pcm;
    public string? PlayingMusic => _musicName;

    /// <summary>Synthesises every recipe (*.json) of the folder; a bad recipe logs a line and is left out.</summary>
    public void LoadRecipes(string folder)
    {
        if (!Directory.Exists(folder)) { _log.Warning($"audio: no sound folder {folder}; the game is silent"); return; }
        foreach (var path in Directory.EnumerateFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            try
            {
                var recipe = SoundRecipe.Load(path);
                _pcm[name] = (Synth.Render(recipe), recipe.Loop);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                _log.Warning($"audio: sound '{name}' left out: {e.Message}");
            }
        }
        OpenDevice();
    }

    private void OpenDevice()
    {
        if (Muted) { _log.Info("audio: muted"); return; }
        if (_pcm.Count == 0) return;
        try
        {
            foreach (var (name, (samples, _)) in _pcm)
            {
                var bytes = new byte[samples.Length * 2];
                Buffer.BlockCopy(samples, 0, bytes, 0, bytes.Length);
                _effects[name] = new SoundEffect(bytes, Synth.SampleRate, AudioChannels.Mono);
            }
            Available = true;
            _log.Info($"audio: {_effects.Count} sounds ready");
        }
        catch (Exception e)
        {
            // No sound card, no OpenAL, or a device that refuses us: the game plays on silently.
            foreach (var fx in _effects.Values) fx.Dispose();
            _effects.Clear();
            _log.Warning($"audio: no audio device ({e.GetType().Name}: {e.Message}); the game runs silent");
        }
    }

    /// <summary>Registers every synthesised sound in the engine's assets with its real length (clip name = recipe file name).</summary>
    public int RegisterClips(AssetRegistry assets)
    {
        foreach (var (name, (samples, _)) in _pcm) assets.RegisterClip(name, samples.Length / (float)Synth.SampleRate);
        return _pcm.Count;
    }

    /// <summary>Voices playing or paused now (for tests and the debug text).</summary>
    public int VoiceCount => _voices.Count;

    int IAudioBackend.Play(AudioClip clip, float volume, bool loop)
    {
        if (!Available) return 0;
        if (!_effects.TryGetValue(clip.Name, out var fx)) { ReportMissing(clip.Name); return 0; }
        SoundEffectInstance? instance = null;
        try
        {
            instance = fx.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0, 1);
            instance.Play();
        }
        catch (InstancePlayLimitException)
        {
            instance?.Dispose();
            if (!_reportedVoiceLimit) { _reportedVoiceLimit = true; _log.Warning("audio: too many sounds at once; the newest are skipped until some end"); }
            return 0;
        }
        catch (Exception e)
        {
            instance?.Dispose();
            Fail(e);
            return 0;
        }
        int id = _nextVoice++;
        if (_nextVoice == int.MaxValue) _nextVoice = 1;
        _voices[id] = instance;
        return id;
    }

    void IAudioBackend.Stop(int voice)
    {
        if (!_voices.Remove(voice, out var instance)) return;
        try { instance.Stop(); instance.Dispose(); } catch (Exception e) { Fail(e); }
    }

    void IAudioBackend.SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var instance)) return;
        try { instance.Volume = Math.Clamp(volume, 0, 1); } catch (Exception e) { Fail(e); }
    }

    /// <summary>A sound played straight from the host (outside the engine's sources).</summary>
    public void Play(string name, float volume = 1f)
    {
        if (!Available) return;
        if (!_effects.TryGetValue(name, out var fx)) { ReportMissing(name); return; }
        try { fx.Play(Math.Clamp(volume, 0, 1), 0, 0); }
        catch (Exception e) { Fail(e); }
    }

    /// <summary>Starts a looping sound as the music, replacing the one playing.</summary>
    public void PlayMusic(string name, float volume = 0.6f)
    {
        if (_musicName == name) return;
        StopMusic();
        _musicName = name;
        if (!Available) return;
        if (!_effects.TryGetValue(name, out var fx)) { ReportMissing(name); return; }
        try
        {
            _music = fx.CreateInstance();
            _music.IsLooped = true;
            _music.Volume = Math.Clamp(volume, 0, 1);
            _music.Play();
        }
        catch (Exception e) { Fail(e); }
    }

    public void StopMusic()
    {
        _musicName = null;
        if (_music == null) return;
        try { _music.Stop(); _music.Dispose(); } catch (Exception e) { Fail(e); }
        _music = null;
    }

    private void ReportMissing(string name)
    {
        if (_reportedMissing.Add(name)) _log.Warning($"audio: no sound named '{name}' (add assets/sounds/{name}.json)");
    }

    private void Fail(Exception e)
    {
        if (!Available) return;
        Available = false;
        _log.Warning($"audio: playback failed ({e.GetType().Name}: {e.Message}); the game runs silent from now on");
    }

    public void Dispose()
    {
        StopMusic();
        foreach (var v in _voices.Values) { try { v.Stop(); v.Dispose(); } catch (Exception) { /* closing anyway */ } }
        _voices.Clear();
        foreach (var fx in _effects.Values) fx.Dispose();
        _effects.Clear();
    }
}
