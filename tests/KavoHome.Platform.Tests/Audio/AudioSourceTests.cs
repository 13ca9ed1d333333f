/*
 * Tests AudioSource against a backend that only writes down what it is told to do. Make builds the
 * host, the source and a 1 s clip; each test then plays, steps time in 0.1 s frames and compares
 * the list of calls. That list shows both what reached the backend and in which order, while
 * IsPlaying and PlayingCount show the engine's own view.
 */
using KavoHome.Platform;

namespace KavoHome.Platform.Tests.Audio;

public class AudioSourceTests
{
    private sealed class FakeBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Voice numbers start at 1, so the first sound of each test is the one later seen as "stop
        /// 1" or "volume 1".
        /// </summary>
        private int _next;
        public int Play(AudioClip clip, float volume, bool loop) { Calls.Add($"play {clip.Name} {volume:0.##}{(loop ? " loop" : "")}"); return ++_next; }
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume:0.##}");
    }

    private static (HeadlessHost Host, AudioSource Source, FakeBackend Backend) Make()
    {
        var host = new HeadlessHost(new[] { new SceneDefinition("s", _ => { }) }, frameTime: 0.1f);
        var backend = new FakeBackend();
        // The backend is put in place before any sound starts, so no call is missed.
        host.Engine.Audio.Backend = backend;
        var src = host.Engine.CreateObject("radio").AddComponent<AudioSource>();
        src.Clip = host.Engine.Assets.RegisterClip("tune", 1f);
        return (host, src, backend);
    }

    [Fact]
    public void A_clip_plays_until_its_length_has_passed_in_real_time_even_when_the_game_is_paused()
    {
        var (host, src, backend) = Make();
        // Game time stands still at scale 0, so the clip can only end if its length is measured in
        // real time.
        host.Engine.Time.TimeScale = 0;
        src.Play();
        Assert.True(src.IsPlaying);
        host.Step(5);
        Assert.True(src.IsPlaying);
        // Five frames are 0.5 s of the 1 s clip and eleven are 1.1 s, clear of the exact end on
        // both sides.
        host.Step(6);
        Assert.False(src.IsPlaying);
        Assert.Equal(new[] { "play tune 1", "stop 1" }, backend.Calls);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped()
    {
        var (host, src, backend) = Make();
        src.Loop = true;
        src.Play();
        // Five seconds are five lengths of the tune, and the loop still counts as a single play
        // call.
        host.Advance(5);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(new[] { "play tune 1 loop", "stop 1" }, backend.Calls);
    }

    [Fact]
    public void Volumes_multiply_with_the_listener_and_are_held_in_range()
    {
        var (host, src, backend) = Make();
        src.Volume = 0.5f;
        src.Loop = true;
        src.Play();
        host.Engine.Audio.ListenerVolume = 0.5f;
        src.Volume = 3;
        host.Engine.Audio.ListenerVolume = -1;
        Assert.Equal(1f, src.Volume);
        Assert.Equal(0f, host.Engine.Audio.ListenerVolume);
        // Each entry is source volume times listener volume: 0.5 x 1, then 0.5 x 0.5 = 0.25, then
        // 3 held to 1 and times 0.5, then -1 held to 0. The running voice is adjusted and not
        // restarted.
        Assert.Equal(new[] { "play tune 0.5 loop", "volume 1 0.25", "volume 1 0.5", "volume 1 0" }, backend.Calls);
    }

    [Fact]
    public void A_one_shot_plays_over_without_changing_the_clip_or_the_playing_flag()
    {
        var (host, src, backend) = Make();
        var click = host.Engine.Assets.RegisterClip("click", 0.2f);
        src.PlayOneShot(click);
        Assert.False(src.IsPlaying);
        Assert.Equal("tune", src.Clip!.Name);
        // The one-shot counts as a playing voice in the engine although the source itself reports
        // that it is not playing.
        Assert.Equal(1, host.Engine.Audio.PlayingCount);
        // Three frames are 0.3 s, past the 0.2 s click, so the engine has stopped the voice by
        // itself.
        host.Step(3);
        Assert.Equal(0, host.Engine.Audio.PlayingCount);
        Assert.Equal(new[] { "play click 1", "stop 1" }, backend.Calls);
    }

    [Fact]
    public void A_missing_or_absent_clip_plays_nothing_and_logs_once()
    {
        var (host, src, backend) = Make();
        src.Clip = host.Engine.Assets.GetClip("no_such_sound");
        // Each cause is played twice and logged once, so a sound asked for again and again does
        // not flood the log. The missing clip and the absent one are counted apart.
        src.Play(); src.Play();
        src.Clip = null;
        src.Play(); src.Play();
        Assert.Empty(backend.Calls);
        Assert.False(src.IsPlaying);
        Assert.Equal(1, host.LogSink.Count("no_such_sound"));
        Assert.Equal(1, host.LogSink.Count("no clip"));
    }

    [Fact]
    public void Deactivating_the_object_stops_the_sound_and_play_on_enable_restarts_it()
    {
        var (host, src, backend) = Make();
        src.PlayOnEnable = true;
        src.Loop = true;
        // The object was already active when PlayOnEnable was set, so it is switched off and on to
        // get a fresh enable. Nothing was playing at this first switch-off, which is why the call
        // list starts with the play and holds only one stop.
        src.GameObject.SetActive(false);
        src.GameObject.SetActive(true);
        Assert.True(src.IsPlaying);
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.Equal(new[] { "play tune 1 loop", "stop 1" }, backend.Calls);
    }
}
