/*
 * Checks the sound pipeline from recipe JSON to samples, levels, WAV files and playback.
 * SoundRecipe parses or refuses the JSON, Synth renders it to 16-bit samples, and SoundLevels
 * measures those for peak, loudness and the step over a loop's seam. The first tests use small
 * inline recipes with known answers, and later ones run the shipped recipes through the same
 * calls. The last tests cover the WAV export and the audio layer, reading the latter through a log
 * sink so that they pass with or without a sound card.
 */
using KavoHome.Desktop.Audio;
using KavoHome.Platform;

namespace KavoHome.Desktop.Tests;

public class SynthTests
{
    /// <summary>
    /// Widens each sample to int before Abs, because Math.Abs on the short -32768 throws; an empty
    /// clip counts as peak 0, where Max would throw.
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
        // With the $$ prefix only the doubled braces are filled in, so the single braces stay as
        // JSON.
        var r = SoundRecipe.Parse($$"""{ "volume": 0.5, "voices": [ { "wave": "{{wave}}", "freq": 440, "length": 0.3, "release": 0.1 } ] }""");
        var s = Synth.Render(r);
        // The release comes on top of the length: 0.3 s + 0.1 s = 0.4 s, rounded up to a whole
        // sample.
        Assert.Equal((int)Math.Ceiling(0.4 * Synth.SampleRate), s.Length);
        // Half volume is 16383.5, so a whole-number peak of 16382 to 16384 passes. This holds for
        // noise too, so the peak has to be brought to the volume whatever the wave's own height.
        Assert.InRange(Peak(s), 0.5 * 32767 - 2, 0.5 * 32767 + 1);
        Assert.True(s[0] == 0 || Math.Abs((int)s[0]) < 200, "a one-shot starts without a click");
        Assert.InRange(Math.Abs((int)s[^1]), 0, 200);
    }

    [Fact]
    public void Layers_that_add_up_past_full_scale_are_scaled_down_not_clipped()
    {
        // Two equal squares in step, each at gain 4, add up far beyond full scale, so the mix has
        // to be turned down as a whole.
        var r = SoundRecipe.Parse("""
            { "volume": 1, "voices": [
              { "wave": "square", "freq": 200, "length": 0.2, "gain": 4, "sustain": 1 },
              { "wave": "square", "freq": 200, "length": 0.2, "gain": 4, "sustain": 1 } ] }
            """);
        var s = Synth.Render(r);
        Assert.Equal(32767, Peak(s));
        // A clipped square would sit at full scale for most of its length; scaled, only the peak samples reach it.
        Assert.DoesNotContain(s, v => v == short.MinValue);
    }

    [Fact]
    public void A_melody_loop_lasts_exactly_its_beats_and_notes_sound_at_their_pitch()
    {
        // A4 for 2 beats, a rest and A5 for 1 beat each make 4 beats; the bar line adds none. At
        // 0.5 s a beat that is 2 s, and the 0.2 s release of the last note must not lengthen the
        // loop.
        var r = SoundRecipe.Parse("""{ "loop": true, "melodies": [ { "tempo": 120, "notes": "A4:2 | R A5", "legato": 1, "release": 0.2 } ] }""");
        var s = Synth.Render(r);
        Assert.Equal(2 * Synth.SampleRate, s.Length); // 4 beats at 120 a minute
        // Count zero crossings over the middle of the first note (0.2 s .. 0.8 s): A4 = 440 Hz.
        int crossings = 0;
        // A4 sounds for the first second, so this window stays clear of its start and of its end.
        for (int i = (int)(0.2 * Synth.SampleRate); i < 0.8 * Synth.SampleRate; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        // Two crossings make a period: 528 crossings in 0.6 s give 264 periods, or 440 Hz. The
        // range leaves room for a few crossings lost or gained at the window's edges.
        Assert.InRange(crossings / 2 / 0.6, 430, 450);
        Assert.Equal(440, Melody.NoteFrequency("A4")!.Value, 6);
        Assert.Equal(261.6256, Melody.NoteFrequency("C4")!.Value, 3);
        Assert.Equal(Melody.NoteFrequency("C#4"), Melody.NoteFrequency("Db4"));
    }

    [Fact]
    public void The_same_recipe_renders_the_same_samples()
    {
        const string json = """{ "voices": [ { "wave": "noise", "length": 0.1 } ] }""";
        // Each side parses and renders afresh, and the arrays are compared sample by sample, so
        // the noise must come from a repeatable sequence and not from a clock-seeded one.
        Assert.Equal(Synth.Render(SoundRecipe.Parse(json)), Synth.Render(SoundRecipe.Parse(json)));
    }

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
        // Throws accepts exactly FormatException, not a derived or other type, so errors from the
        // JSON reader have to be turned into it as well. The "lenght" case shows that an unknown
        // key is refused rather than ignored.
        var e = Assert.Throws<FormatException>(() => SoundRecipe.Parse(json));
        Assert.Contains(fragment, e.Message);
    }

    private static string SoundsDir => Path.Combine(AppContext.BaseDirectory, "assets", "sounds");

    /// <summary>
    /// Feeds the theory below one name per recipe file, so a newly added recipe is tested without a
    /// change here. Sorting keeps the order of cases the same on every file system.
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
        // Kept by hand: a sound that the game newly asks for has to be added here to be checked.
        // Extra files in the folder do not fail this test.
        string[] names =
        {
            "music_menu", "music_menu_2", "music_outdoor", "music_living", "music_momdad", "music_bathroom", "music_baby",
            "click", "click_s", "chime", "toast_chime", "unlock_chime", "drop", "bucket", "water", "fire", "door", "truck",
            "rocket", "note1", "note2", "note3", "note4", "heart", "star", "eat", "snore", "ball", "dog",
            "lamp_click", "curtain", "cradle", "fridge", "tick", "fan", "train", "bake",
            "bus_horn", "bus_engine", "bus_stop", "washer", "squirt", "star_submit", "gift_press", "gift_pop",
            "pick", "stamp", "bead", "dough_done",
        };
        foreach (var n in names) Assert.True(File.Exists(Path.Combine(SoundsDir, n + ".json")), $"assets/sounds/{n}.json is missing");
    }

    [Theory]
    [MemberData(nameof(ShippedRecipes))]
    public void A_shipped_recipe_renders_softly_at_its_length(string name)
    {
        var r = SoundRecipe.Load(Path.Combine(SoundsDir, name + ".json"));
        var s = Synth.Render(r);
        Assert.NotEmpty(s);
        // Loud enough to hear, and never clipping: at least 1 dB of headroom under full scale.
        var levels = SoundLevels.Of(s);
        // In samples this is a peak from about 2070 (-24 dB) to about 29200 (-1 dB).
        Assert.InRange(levels.PeakDb, -24, -1);
        double seconds = s.Length / (double)Synth.SampleRate;
        // The 1 ms tolerance takes up the rounding to whole samples.
        Assert.Equal(Synth.Duration(r), seconds, 1e-3);
        // The file name decides the kind: a recipe loops exactly when its name starts with
        // "music_". The loudness test below sorts by the same prefix.
        Assert.Equal(name.StartsWith("music_"), r.Loop);
        if (r.Loop)
        {
            Assert.InRange(seconds, 8, 60);
            // A loop that joins cleanly: the step over the seam is no bigger than the wave's own steps beside it.
            Assert.InRange(levels.SeamRatio, 0, 1.5);
        }
        else
        {
            Assert.InRange(seconds, 0.05, 2);
            Assert.InRange(Math.Abs((int)s[0]) + Math.Abs((int)s[^1]), 0, 400);
        }
    }

    [Fact]
    public void The_effects_sound_equally_loud_and_the_music_sits_below_them()
    {
        var effects = new List<(string Name, double Loudness)>();
        var music = new List<(string Name, double Loudness)>();
        foreach (var path in Directory.GetFiles(SoundsDir, "*.json").Order())
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var loudness = SoundLevels.Of(Synth.Render(SoundRecipe.Load(path))).LoudnessDb;
            (name.StartsWith("music_") ? music : effects).Add((name, loudness));
        }
        // The quietest effect sets both limits. If it measures -20 dB, no effect may be above -17
        // dB and no music above -23 dB, so adding one quiet effect can make other sounds fail.
        var quietest = effects.MinBy(e => e.Loudness);
        var loudest = effects.MaxBy(e => e.Loudness);
        Assert.True(loudest.Loudness - quietest.Loudness <= 3,
            $"effects from {quietest.Name} at {quietest.Loudness:0.0} dB to {loudest.Name} at {loudest.Loudness:0.0} dB");
        foreach (var m in music)
            Assert.True(m.Loudness <= quietest.Loudness - 3, $"{m.Name} at {m.Loudness:0.0} dB is not below the effects ({quietest.Loudness:0.0} dB)");
    }

    [Fact]
    public void A_click_at_a_seam_and_an_overloud_clip_are_measured_as_such()
    {
        // 441 Hz at 44100 samples a second is 100 samples a period. After whole periods the step
        // from the last sample back to the first is like any other step of the wave.
        var smooth = new short[4400]; // 44 whole periods
        for (int i = 0; i < smooth.Length; i++) smooth[i] = (short)(8000 * Math.Sin(2 * Math.PI * 441 * i / 44100.0));
        Assert.InRange(SoundLevels.Of(smooth).SeamRatio, 0, 1.5);
        var broken = (short[])smooth.Clone();
        // The first sample is 0, so the seam now jumps by 8000, where the smooth wave steps by
        // about 500. The change is made on a clone because the smooth clip is measured again
        // below.
        broken[^1] = 8000; // a loop whose last sample is far from its first
        Assert.True(SoundLevels.Of(broken).SeamRatio > 1.5);
        // 20 * log10(8000 / 32767) is about -12.25.
        Assert.Equal(-12.3, SoundLevels.Of(smooth).PeakDb, 0.2);
        Assert.Equal(-15.3, SoundLevels.Of(smooth).LoudnessDb, 0.2); // a sine's RMS is 3 dB under its peak
    }

    [Fact]
    public void The_sound_sheet_writes_every_recipe_as_a_playable_wav()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kavo-sheet-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = SoundSheet.Write(SoundsDir, dir, new Log());
            Assert.Equal(Directory.GetFiles(SoundsDir, "*.json").Length, files.Count);
            var bytes = File.ReadAllBytes(Path.Combine(dir, "click.wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // In a plain 44-byte WAV header the size of the sample data stands at byte 40. Two
            // bytes a sample means one 16-bit channel; another chunk before the data would move
            // this field.
            Assert.Equal(Synth.Render(SoundRecipe.Load(Path.Combine(SoundsDir, "click.json"))).Length * 2, BitConverter.ToInt32(bytes, 40));
            // The tab ends the name, so a longer name with the same beginning does not match.
            Assert.Contains(File.ReadAllLines(Path.Combine(dir, "levels.tsv")), l => l.StartsWith("music_living\t"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Without_a_usable_device_the_audio_layer_logs_once_and_plays_on_silently()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        // The sink is attached before the audio layer is built, so messages logged during
        // construction are counted too.
        log.AddSink(sink);
        using var audio = new AudioOutput(log, mute: false);
        audio.LoadRecipes(SoundsDir);
        Assert.Equal(Directory.GetFiles(SoundsDir, "*.json").Length, audio.Sounds.Count);
        audio.Play("click");
        // An unknown name must be passed over without an exception.
        audio.Play("nothing-by-this-name");
        audio.PlayMusic("music_menu");
        // The music asked for is remembered even when no device can play it.
        Assert.Equal("music_menu", audio.PlayingMusic);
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
        // Nothing is asserted after this: the call only has to return without throwing.
        audio.Play("click");
    }
}
