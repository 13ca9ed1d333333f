using KavoHome.Desktop.Audio;
using KavoHome.Platform;

namespace KavoHome.Desktop.Tests;

public sealed class AudioBackendTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kh-sounds-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private void Recipe(string name, string json) => File.WriteAllText(Path.Combine(_dir, name + ".json"), json);

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // no sound card here: the device fails to open, the same silence
    public void Clips_are_registered_with_their_real_length_and_sources_play_through_it_silently(bool mute)
    {
        Recipe("beep", """{ "volume": 0.4, "voices": [ { "wave": "sine", "freq": 660, "length": 0.25, "attack": 0.01, "release": 0.05 } ] }""");
        Recipe("tune", """{ "volume": 0.4, "loop": true, "melodies": [ { "wave": "triangle", "tempo": 120, "notes": "C5 E5 G5 C6" } ] }""");
        Recipe("broken", """{ "volume": 0.4, "voicez": [] }""");

        AudioSource? beep = null, tune = null;
        var host = new HeadlessHost(new[] { new SceneDefinition("s", e =>
        {
            beep = e.CreateObject("beep").AddComponent<AudioSource>();
            beep.Clip = e.Assets.GetClip("beep");
            tune = e.CreateObject("tune").AddComponent<AudioSource>();
            tune.Clip = e.Assets.GetClip("tune");
            tune.Loop = true;
        }) }, start: false);
        var engine = host.Engine;
        using var audio = new AudioOutput(engine.Log, mute);
        audio.LoadRecipes(_dir);
        engine.Audio.Backend = audio;
        Assert.Equal(2, audio.RegisterClips(engine.Assets));
        Assert.True(engine.Assets.TryGetClip("beep", out var clip));
        Assert.Equal(audio.Sounds["beep"].Length / (float)Synth.SampleRate, clip.Length, 4);
        Assert.InRange(clip.Length, 0.25f, 0.35f);
        Assert.Equal(2f, engine.Assets.GetClip("tune").Length, 2); // four beats at 120 bpm
        Assert.False(engine.Assets.HasSprite("broken") || engine.Assets.TryGetClip("broken", out _));
        Assert.Equal(1, host.LogSink.Count("sound 'broken' left out"));

        engine.Start();
        beep!.Play();
        tune!.Play();
        engine.Audio.ListenerVolume = 0.3f;
        Assert.True(beep.IsPlaying && tune.IsPlaying);
        host.Advance(0.5f);
        Assert.False(beep.IsPlaying);  // over after its real length, not a default second
        Assert.True(tune.IsPlaying);
        tune.Stop();
        Assert.Equal(0, audio.VoiceCount);
        if (mute || !audio.Available) Assert.Equal(1, host.LogSink.Count(mute ? "audio: muted" : "no audio device"));
        else Assert.Equal(1, host.LogSink.Count("sounds ready")); // a machine with a sound card
    }
    [Fact]
    public void Sounds_made_in_the_background_have_their_lengths_at_once_and_the_same_samples_when_done()
    {
        Recipe("beep", """{ "volume": 0.4, "voices": [ { "wave": "sine", "freq": 660, "length": 0.25, "attack": 0.01, "release": 0.05 } ] }""");
        Recipe("tune", """{ "volume": 0.4, "loop": true, "melodies": [ { "wave": "triangle", "tempo": 120, "notes": "C5 E5 G5 C6 C5 E5 G5 C6" } ] }""");
        var now = new HeadlessHost(new[] { new SceneDefinition("s", _ => { }) });
        var later = new HeadlessHost(new[] { new SceneDefinition("s", _ => { }) });
        using var sync = new AudioOutput(now.Engine.Log, mute: false);
        using var background = new AudioOutput(later.Engine.Log, mute: false);
        var syncSamples = new Dictionary<string, short[]>();
        var backgroundSamples = new Dictionary<string, short[]>();
        sync.SoundMade += (name, samples) => syncSamples.Add(name, samples);
        background.SoundMade += (name, samples) => backgroundSamples.Add(name, samples);
        sync.LoadRecipes(_dir);
        background.LoadRecipesInBackground(_dir);

        // Clip lengths are known before any sound is made, and equal those of the sounds once made.
        Assert.Equal(2, background.RegisterClips(later.Engine.Assets));
        sync.RegisterClips(now.Engine.Assets);
        foreach (var name in new[] { "beep", "tune" })
            Assert.Equal(now.Engine.Assets.GetClip(name).Length, later.Engine.Assets.GetClip(name).Length, 5);

        // Music asked for while its sound is being made waits for it (and can be stopped meanwhile).
        IAudioBackend backend = background;
        int voice = backend.Play(later.Engine.Assets.GetClip("tune"), 1, loop: true);
        backend.Stop(voice);

        background.WaitForSounds();
        Assert.Equal(sync.Sounds.Keys.Order(), background.Sounds.Keys.Order());
        Assert.Equal(syncSamples.Keys.Order(), background.Sounds.Keys.Order());
        foreach (var (name, samples) in syncSamples) Assert.Equal(samples, backgroundSamples[name]);
    }

    /// <summary>
    /// The window's sounds wait for its first scene: until told to start nothing is made (the lengths are known
    /// all the same), and closing before that does not hang on work that never began.
    /// </summary>
    [Fact]
    public void Sounds_held_for_the_start_are_made_only_when_told()
    {
        Recipe("beep", """{ "volume": 0.4, "voices": [ { "wave": "sine", "freq": 660, "length": 0.25 } ] }""");
        var host = new HeadlessHost(new[] { new SceneDefinition("s", _ => { }) });
        using (var never = new AudioOutput(host.Engine.Log, mute: false)) never.LoadRecipesInBackground(_dir, waitForStart: true);

        using var audio = new AudioOutput(host.Engine.Log, mute: false);
        audio.LoadRecipesInBackground(_dir, waitForStart: true);
        Assert.Equal(1, audio.RegisterClips(host.Engine.Assets));
        Thread.Sleep(200);
        audio.Pump();
        Assert.Empty(audio.Sounds);
        audio.StartMaking();
        audio.WaitForSounds();
        Assert.Equal(new[] { "beep" }, audio.Sounds.Keys);
    }

    /// <summary>
    /// Once a sound is with the device, or there is no device to give it to, its samples are let go: the music
    /// would otherwise be megabytes held for nothing (twice, with a device).
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Samples_are_not_kept_once_made(bool mute, bool inBackground)
    {
        Recipe("beep", """{ "volume": 0.4, "voices": [ { "wave": "sine", "freq": 660, "length": 0.25 } ] }""");
        Recipe("tune", """{ "volume": 0.4, "loop": true, "melodies": [ { "wave": "triangle", "tempo": 120, "notes": "C5 E5 G5 C6" } ] }""");
        var host = new HeadlessHost(new[] { new SceneDefinition("s", _ => { }) });
        using var audio = new AudioOutput(host.Engine.Log, mute);
        var made = MakeAndWatch(audio, inBackground);

        Assert.Equal(new[] { "beep", "tune" }, made.Select(m => m.Name).Order());
        Assert.Equal(new[] { "beep", "tune" }, audio.Sounds.Keys.Order());
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        foreach (var (name, samples) in made) Assert.False(samples.IsAlive, $"the samples of '{name}' are still held");
        Assert.Equal(2, audio.RegisterClips(host.Engine.Assets));
        Assert.Equal(2f, host.Engine.Assets.GetClip("tune").Length, 2);
    }

    // Kept out of the test's own frame so that no local there holds the arrays it watches.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private List<(string Name, WeakReference Samples)> MakeAndWatch(AudioOutput audio, bool inBackground)
    {
        var made = new List<(string Name, WeakReference Samples)>();
        audio.SoundMade += (name, samples) => made.Add((name, new WeakReference(samples)));
        if (inBackground) { audio.LoadRecipesInBackground(_dir); audio.WaitForSounds(); }
        else audio.LoadRecipes(_dir);
        return made;
    }
}
