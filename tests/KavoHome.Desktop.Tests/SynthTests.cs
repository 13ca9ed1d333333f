/*
 * Checks the path from JSON recipe to 16-bit samples to playback. SoundRecipe.Parse or Load
 * validates the text, Synth.Render turns the recipe into samples, and the tests measure length,
 * peak, pitch and the values at both ends. Recipes written inline probe single rules, while the
 * files in assets/sounds are held to common limits on loudness and length. The last two tests load
 * those files into AudioOutput and read its state and log, with and without muting.
 */
using KavoHome.Desktop.Audio;
using KavoHome.Platform;

namespace KavoHome.Desktop.Tests;

public class SynthTests
{
    /// <summary>
    /// The cast to int matters: Math.Abs on a short of -32768 throws. An empty array gives 0, where
    /// Max alone would throw.
    /// </summary>
    private static int Peak(short[] s) => s.Length == 0 ? 0 : s.Max(v => Math.Abs((int)v));

    [Theory]
    [InlineData("sine")]
    [InlineData("square")]
    [InlineData("triangle")]
    [InlineData("saw")]
    [InlineData("noise")]
    public void Each_wave_renders_its_length_at_the_asked_peak(string wave)
    {
        var r = SoundRecipe.Parse($$"""{ "volume": 0.5, "voices": [ { "wave": "{{wave}}", "freq": 440, "length": 0.3, "release": 0.1 } ] }""");
        var s = Synth.Render(r);
        // The release comes after the length: 0.3 + 0.1 = 0.4 s, rounded up to a whole sample. The
        // peak wanted is 0.5 * 32767 = 16383.5, so 16382 to 16384 pass.
        Assert.Equal((int)Math.Ceiling(0.4 * Synth.SampleRate), s.Length);
        Assert.InRange(Peak(s), 0.5 * 32767 - 2, 0.5 * 32767 + 1);
        Assert.True(s[0] == 0 || Math.Abs((int)s[0]) < 200, "a one-shot starts without a click");
        Assert.InRange(Math.Abs((int)s[^1]), 0, 200);
    }

    [Fact]
    public void Layers_that_add_up_past_full_scale_are_scaled_down_not_clipped()
    {
        var r = SoundRecipe.Parse("""
            { "volume": 1, "voices": [
              { "wave": "square", "freq": 200, "length": 0.2, "gain": 4, "sustain": 1 },
              { "wave": "square", "freq": 200, "length": 0.2, "gain": 4, "sustain": 1 } ] }
            """);
        // Two equal squares at gain 4 would add up to about 8 times full scale, so the mix has to
        // be scaled down until its peak is exactly 32767.
        var s = Synth.Render(r);
        Assert.Equal(32767, Peak(s));
        // A clipped square would sit at full scale for most of its length; scaled, only the peak samples reach it.
        Assert.DoesNotContain(s, v => v == short.MinValue);
    }

    [Fact]
    public void A_melody_loop_lasts_exactly_its_beats_and_notes_sound_at_their_pitch()
    {
        // A4:2 is two beats, R and A5 one each and the bar line none: 4 beats of 0.5 s make 2 s.
        // The last note's 0.2 s release must not lengthen the loop.
        var r = SoundRecipe.Parse("""{ "loop": true, "melodies": [ { "tempo": 120, "notes": "A4:2 | R A5", "legato": 1, "release": 0.2 } ] }""");
        var s = Synth.Render(r);
        Assert.Equal(2 * Synth.SampleRate, s.Length); // 4 beats at 120 a minute
        // Count zero crossings over the middle of the first note (0.2 s .. 0.8 s): A4 = 440 Hz.
        int crossings = 0;
        for (int i = (int)(0.2 * Synth.SampleRate); i < 0.8 * Synth.SampleRate; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        // Two crossings make a cycle: 440 Hz gives about 528 in 0.6 s, and 528 / 2 / 0.6 = 440.
        Assert.InRange(crossings / 2 / 0.6, 430, 450);
        Assert.Equal(440, Melody.NoteFrequency("A4")!.Value, 6);
        // C4 lies nine semitones below A4: 440 * 2^(-9/12) = 261.6256.
        Assert.Equal(261.6256, Melody.NoteFrequency("C4")!.Value, 3);
        Assert.Equal(Melody.NoteFrequency("C#4"), Melody.NoteFrequency("Db4"));
    }

    [Fact]
    public void The_same_recipe_renders_the_same_samples()
    {
        const string json = """{ "voices": [ { "wave": "noise", "length": 0.1 } ] }""";
        // Noise is the hard case: the arrays match only if both renders produce the same random
        // sequence.
        Assert.Equal(Synth.Render(SoundRecipe.Parse(json)), Synth.Render(SoundRecipe.Parse(json)));
    }

    /// <summary>
    /// The misspelt key is deliberate: an unknown property must be refused by name, not ignored and
    /// left at its default. Assert.Throws takes the exact type, so JSON errors too have to arrive
    /// as FormatException.
    /// </summary>
    [Theory]
    [InlineData("""{ "voices": [] }""", "at least one voice or melody")]
    [InlineData("""{ "volume": 2, "voices": [ { } ] }""", "outside 0..1")]
    [InlineData("""{ "voices": [ { "wave": "organ" } ] }""", "recipe:")]
    [InlineData("""{ "voices": [ { "freq": -3 } ] }""", "frequencies")]
    [InlineData("""{ "voices": [ { "lenght": 1 } ] }""", "lenght")]
    [InlineData("""{ "melodies": [ { "notes": "C4 H4" } ] }""", "'H4' is not a note")]
    [InlineData("""{ "melodies": [ { "notes": "C4:x" } ] }""", "bad length")]
    [InlineData("""{ "loop": true, "voices": [ { } ] }""", "a loop needs a melody")]
    [InlineData("""not json""", "recipe:")]
    public void A_bad_recipe_is_refused_with_a_reason(string json, string fragment)
    {
        var e = Assert.Throws<FormatException>(() => SoundRecipe.Parse(json));
        Assert.Contains(fragment, e.Message);
    }

    private static string SoundsDir => Path.Combine(AppContext.BaseDirectory, "assets", "sounds");

    /// <summary>
    /// Each JSON file in the folder becomes its own test case, so a newly added recipe is held to
    /// the limits below with no change here.
    /// </summary>
    public static TheoryData<string> ShippedRecipes()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(SoundsDir, "*.json").Order()) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Fact]
    public void The_sounds_the_game_asks_for_are_all_shipped()
    {
        string[] names =
        {
            "music_menu", "music_menu_2", "music_outdoor", "music_living", "music_momdad", "music_bathroom", "music_baby",
            "click", "click_s", "chime", "toast_chime", "unlock_chime", "drop", "bucket", "water", "fire", "door", "truck",
            "rocket", "note1", "note2", "note3", "note4", "heart", "star", "eat", "snore", "ball", "dog",
            "lamp_click", "curtain", "cradle", "fridge", "tick", "fan", "train", "bake",
            "bus_horn", "bus_engine", "bus_stop", "washer", "squirt", "star_submit", "gift_press", "gift_pop",
            "pick", "stamp", "bead", "dough_done",
        };
        // Checked one way only: a shipped file that isn't in the list passes, so a new sound name
        // has to be added above by hand.
        foreach (var n in names) Assert.True(File.Exists(Path.Combine(SoundsDir, n + ".json")), $"assets/sounds/{n}.json is missing");
    }

    [Theory]
    [MemberData(nameof(ShippedRecipes))]
    public void A_shipped_recipe_renders_softly_at_its_length(string name)
    {
        var r = SoundRecipe.Load(Path.Combine(SoundsDir, name + ".json"));
        var s = Synth.Render(r);
        Assert.NotEmpty(s);
        // Loud enough to hear, never near full scale: nothing harsh or loud.
        Assert.InRange(Peak(s), 0.2 * 32767, 0.6 * 32767);
        double seconds = s.Length / (double)Synth.SampleRate;
        Assert.Equal(Synth.Duration(r), seconds, 1e-3);
        Assert.Equal(name.StartsWith("music_"), r.Loop);
        if (r.Loop)
        {
            Assert.InRange(seconds, 8, 60);
            // A loop that joins cleanly: the last and first samples are close, so no click at the seam.
            Assert.InRange(Math.Abs(s[^1] - s[0]), 0, 0.1 * 32767);
        }
        else
        {
            Assert.InRange(seconds, 0.05, 2);
            Assert.InRange(Math.Abs((int)s[0]) + Math.Abs((int)s[^1]), 0, 400);
        }
    }

    [Fact]
    public void Without_a_usable_device_the_audio_layer_logs_once_and_plays_on_silently()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        using var audio = new AudioOutput(log, mute: false);
        audio.LoadRecipes(SoundsDir);
        Assert.Equal(Directory.GetFiles(SoundsDir, "*.json").Length, audio.Sounds.Count);
        audio.Play("click");
        audio.Play("nothing-by-this-name");
        audio.PlayMusic("music_menu");
        Assert.Equal("music_menu", audio.PlayingMusic);
        // Either branch can run, depending on the machine; in both, the line is logged once in
        // spite of three play calls, one of them for an unknown name.
        if (!audio.Available)
            Assert.Equal(1, sink.Count("no audio device"));
        else
            Assert.Equal(1, sink.Count("sounds ready")); // a machine with a sound card
    }

    [Fact]
    public void Muted_audio_synthesises_but_opens_no_device()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        using var audio = new AudioOutput(log, mute: true);
        audio.LoadRecipes(Path.Combine(AppContext.BaseDirectory, "assets", "sounds"));
        Assert.False(audio.Available);
        Assert.True(sink.Contains("audio: muted"));
        // Nothing is asserted after this: the test passes if playing while muted doesn't throw.
        audio.Play("click");
    }
}
