using KavoHome.Platform;
using Microsoft.Xna.Framework.Audio;

namespace KavoHome.Desktop.Audio;

/// <summary>
/// The sounds of assets/sounds, synthesised at start-up (in the background in the window) and played through MonoGame audio. It is the engine's audio
/// backend: each <see cref="AudioSource"/> play is a voice (a sound instance) until the engine stops it. Without an
/// audio device (or when muted) everything here is a quiet no-op after one log line, and the game runs on.
/// Samples are held only until the device has its own copy (or is known to be missing): the music alone is
/// megabytes of PCM that the game would otherwise keep twice.
/// </summary>
public sealed class AudioOutput : IAudioBackend, IDisposable
{
    private readonly Log _log;
    private readonly Dictionary<string, SoundEffect> _effects = new(StringComparer.Ordinal);
    /// <summary>Sounds made and not yet handed to the device.</summary>
    private readonly Dictionary<string, short[]> _pcm = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int Length, bool Loop)> _made = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SoundEffectInstance> _voices = new();
    private SoundEffectInstance? _music;
    private string? _musicName;
    private int _nextVoice = 1;
    private bool _reportedVoiceLimit, _deviceTried;
    private float _musicVolume = 0.6f;
    private Task? _synthesis;
    private readonly TaskCompletionSource _go = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly System.Collections.Concurrent.ConcurrentQueue<(string Name, short[] Samples, bool Loop)> _ready = new();
    /// <summary>Lengths of the sounds still being made.</summary>
    private readonly Dictionary<string, float> _durations = new(StringComparer.Ordinal);
    /// <summary>Loops asked for before their sound was made: they start when it is.</summary>
    private readonly Dictionary<int, (string Name, float Volume)> _waiting = new();

    public AudioOutput(Log log, bool mute)
    {
        _log = log;
        Muted = mute;
    }

    /// <summary>True once a device has taken our first sound; false when muted or there is no device.</summary>
    public bool Available { get; private set; }
    public bool Muted { get; }
    /// <summary>Every sound made so far: its length in samples and whether it loops.</summary>
    public IReadOnlyDictionary<string, (int Length, bool Loop)> Sounds => _made;

    /// <summary>Raised on the calling (main) thread with each sound's samples as it is taken, before they are let go.</summary>
    public event Action<string, short[]>? SoundMade;
    public string? PlayingMusic => _musicName;

    /// <summary>Synthesises every recipe (*.json) of the folder now; a bad recipe logs a line and is left out.</summary>
    public void LoadRecipes(string folder)
    {
        var recipes = ReadRecipes(folder);
        foreach (var (name, recipe) in recipes) Take(name, Synth.Render(recipe), recipe.Loop);
        _durations.Clear();
        OpenDevice();
        HandOver();
    }

    /// <summary>
    /// Reads the recipes now (so every clip's length is known) and synthesises them on a worker thread, short
    /// sounds first: the first frame need not wait for the music. <see cref="Pump"/> (once a frame, on the main
    /// thread) takes what is ready; music asked for before its sound is ready starts when it is. With
    /// <paramref name="waitForStart"/> the synthesis begins only at <see cref="StartMaking"/>.
    /// </summary>
    public void LoadRecipesInBackground(string folder, bool waitForStart = false)
    {
        var recipes = ReadRecipes(folder);
        if (Muted || recipes.Count == 0) { OpenDevice(); return; }
        recipes.Sort((a, b) => Synth.Duration(a.Recipe).CompareTo(Synth.Duration(b.Recipe)));
        _synthesis = _go.Task.ContinueWith(_ =>
        {
            foreach (var (name, recipe) in recipes) _ready.Enqueue((name, Synth.Render(recipe), recipe.Loop));
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        if (!waitForStart) StartMaking();
    }

    /// <summary>
    /// Lets the background synthesis begin. The window calls it once its first scene is on screen: the music is
    /// a second of work that would otherwise compete with the start-up for the processor.
    /// </summary>
    public void StartMaking() => _go.TrySetResult();

    /// <summary>Blocks until background synthesis has ended and takes its sounds (tests; the window pumps instead).</summary>
    public void WaitForSounds()
    {
        StartMaking();
        _synthesis?.Wait();
        Pump();
    }

    /// <summary>Takes the sounds synthesised since the last call and starts music that was waiting for them.</summary>
    public void Pump()
    {
        if (_synthesis == null) return;
        bool took = false;
        while (_ready.TryDequeue(out var sound))
        {
            Take(sound.Name, sound.Samples, sound.Loop);
            _durations.Remove(sound.Name);
            took = true;
        }
        if (!took) return;
        bool done = _synthesis.IsCompleted && _ready.IsEmpty;
        if (done) _synthesis = null;
        if (!_deviceTried) OpenDevice();
        HandOver();
        foreach (var (voice, wait) in _waiting.ToArray())
        {
            if (!_effects.ContainsKey(wait.Name)) continue;
            _waiting.Remove(voice);
            var instance = Start(wait.Name, wait.Volume, loop: true);
            if (instance != null) _voices[voice] = instance;
        }
        if (_musicName != null && _music == null && _effects.ContainsKey(_musicName)) { var name = _musicName; _musicName = null; PlayMusic(name, _musicVolume); }
    }

    private void Take(string name, short[] samples, bool loop)
    {
        _made[name] = (samples.Length, loop);
        _pcm[name] = samples;
        SoundMade?.Invoke(name, samples);
    }

    /// <summary>Gives the device what was made since (when there is one) and lets go of the samples either way.</summary>
    private void HandOver()
    {
        if (Available)
        {
            try { AddEffects(); }
            catch (Exception e) { Fail(e); }
        }
        _pcm.Clear();
    }

    private List<(string Name, SoundRecipe Recipe)> ReadRecipes(string folder)
    {
        var recipes = new List<(string, SoundRecipe)>();
        if (!Directory.Exists(folder)) { _log.Warning($"audio: no sound folder {folder}; the game is silent"); return recipes; }
        foreach (var path in Directory.EnumerateFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            try
            {
                var recipe = SoundRecipe.Load(path);
                recipes.Add((name, recipe));
                _durations[name] = Math.Max(1, (int)Math.Ceiling(Synth.Duration(recipe) * Synth.SampleRate)) / (float)Synth.SampleRate;
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                _log.Warning($"audio: sound '{name}' left out: {e.Message}");
            }
        }
        return recipes;
    }

    private void OpenDevice()
    {
        _deviceTried = true;
        if (Muted) { _log.Info("audio: muted"); return; }
        if (_pcm.Count == 0) return;
        using var quiet = AlsaErrors.Quiet();
        try
        {
            AddEffects();
            Available = true;
            _log.Info(_synthesis == null ? $"audio: {_effects.Count} sounds ready" : "audio: sounds coming as they are made");
        }
        catch (Exception e)
        {
            // No sound card, no OpenAL, or a device that refuses us: the game plays on silently.
            foreach (var fx in _effects.Values) fx.Dispose();
            _effects.Clear();
            // The library's own message points at console lines that are kept quiet now.
            _log.Warning(e is NoAudioHardwareException ? "audio: no audio device; the game runs silent" : $"audio: no audio device ({e.GetType().Name}: {e.Message}); the game runs silent");
        }
    }

    private void AddEffects()
    {
        foreach (var (name, samples) in _pcm)
        {
            if (_effects.ContainsKey(name)) continue;
            var bytes = new byte[samples.Length * 2];
            Buffer.BlockCopy(samples, 0, bytes, 0, bytes.Length);
            _effects[name] = new SoundEffect(bytes, Synth.SampleRate, AudioChannels.Mono);
        }
    }

    /// <summary>Registers every sound in the engine's assets with its real length (clip name = recipe file name).</summary>
    public int RegisterClips(AssetRegistry assets)
    {
        foreach (var (name, (length, _)) in _made) assets.RegisterClip(name, length / (float)Synth.SampleRate);
        foreach (var (name, seconds) in _durations) assets.RegisterClip(name, seconds);
        return _made.Count + _durations.Count;
    }

    /// <summary>Voices playing or paused now (for tests and the debug text).</summary>
    public int VoiceCount => _voices.Count;

    int IAudioBackend.Play(AudioClip clip, float volume, bool loop)
    {
        if (_durations.ContainsKey(clip.Name) && !Muted && (Available || !_deviceTried))
        {
            // Still being made: a loop (music) starts when it is ready; a short sound this early is let go.
            if (!loop) return 0;
            int waiting = NextVoice();
            _waiting[waiting] = (clip.Name, volume);
            return waiting;
        }
        if (!Available) return 0;
        if (!_effects.ContainsKey(clip.Name)) { ReportMissing(clip.Name); return 0; }
        var instance = Start(clip.Name, volume, loop);
        if (instance == null) return 0;
        int id = NextVoice();
        _voices[id] = instance;
        return id;
    }

    private int NextVoice()
    {
        int id = _nextVoice++;
        if (_nextVoice == int.MaxValue) _nextVoice = 1;
        return id;
    }

    private SoundEffectInstance? Start(string name, float volume, bool loop)
    {
        if (!Available || !_effects.TryGetValue(name, out var fx)) return null;
        SoundEffectInstance? instance = null;
        try
        {
            instance = fx.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0, 1);
            instance.Play();
            return instance;
        }
        catch (InstancePlayLimitException)
        {
            instance?.Dispose();
            if (!_reportedVoiceLimit) { _reportedVoiceLimit = true; _log.Warning("audio: too many sounds at once; the newest are skipped until some end"); }
            return null;
        }
        catch (Exception e)
        {
            instance?.Dispose();
            Fail(e);
            return null;
        }
    }

    void IAudioBackend.Stop(int voice)
    {
        if (_waiting.Remove(voice)) return;
        if (!_voices.Remove(voice, out var instance)) return;
        try { instance.Stop(); instance.Dispose(); } catch (Exception e) { Fail(e); }
    }

    void IAudioBackend.SetVolume(int voice, float volume)
    {
        if (_waiting.TryGetValue(voice, out var wait)) { _waiting[voice] = (wait.Name, volume); return; }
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
        _musicVolume = volume;
        if (_durations.ContainsKey(name)) return; // still being made: it starts when it is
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
        // Never started (a window closed during start-up): there is nothing to wait for.
        if (_go.Task.IsCompleted) try { _synthesis?.Wait(); } catch (AggregateException) { /* closing anyway */ }
        StopMusic();
        foreach (var v in _voices.Values) { try { v.Stop(); v.Dispose(); } catch (Exception) { /* closing anyway */ } }
        _voices.Clear();
        foreach (var fx in _effects.Values) fx.Dispose();
        _effects.Clear();
    }
}
