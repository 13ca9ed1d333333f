using System.Text.Json;
using System.Text.Json.Serialization;

namespace KavoHome.Desktop.Audio;

public enum Wave { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// A sound described as numbers: voices (one tone or noise burst each) and melodies (notes at a tempo), mixed and
/// scaled so the loudest sample sits at <see cref="Volume"/> of full scale. Written as JSON in assets/sounds.
/// </summary>
public sealed class SoundRecipe
{
    /// <summary>Peak level of the result, 0..1.</summary>
    public double Volume { get; set; } = 0.5;
    /// <summary>A loop's length is exactly its melodies' length, and release tails wrap to the start so it joins without a click.</summary>
    public bool Loop { get; set; }
    /// <summary>Seed of the noise source, so a recipe always sounds the same.</summary>
    public int Seed { get; set; } = 1;
    public List<Voice> Voices { get; set; } = new();
    public List<Melody> Melodies { get; set; } = new();

    public static SoundRecipe Parse(string json, string sourceName = "recipe")
    {
        SoundRecipe? r;
        try { r = JsonSerializer.Deserialize<SoundRecipe>(json, JsonOptions); }
        catch (JsonException e) { throw new FormatException($"{sourceName}: {e.Message}"); }
        if (r == null) throw new FormatException($"{sourceName}: empty recipe");
        r.Validate(sourceName);
        return r;
    }

    public static SoundRecipe Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    private void Validate(string src)
    {
        if (Volume is < 0 or > 1 || double.IsNaN(Volume)) throw new FormatException($"{src}: volume {Volume} is outside 0..1");
        if (Voices.Count == 0 && Melodies.Count == 0) throw new FormatException($"{src}: a recipe needs at least one voice or melody");
        if (Loop && Melodies.Count == 0) throw new FormatException($"{src}: a loop needs a melody to give it its length");
        for (int i = 0; i < Voices.Count; i++) Voices[i].Validate($"{src} voice {i + 1}");
        for (int i = 0; i < Melodies.Count; i++) Melodies[i].Validate($"{src} melody {i + 1}");
    }

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };
}

/// <summary>Attack, decay and release in seconds; sustain is a level 0..1 held until the note lets go.</summary>
public class Envelope
{
    public double Attack { get; set; } = 0.005;
    public double Decay { get; set; } = 0.05;
    public double Sustain { get; set; } = 0.7;
    public double Release { get; set; } = 0.05;
    public double Gain { get; set; } = 1;
    public Wave Wave { get; set; } = Wave.Sine;

    protected void ValidateEnvelope(string src)
    {
        if (!(Attack >= 0 && Decay >= 0 && Release >= 0 && Attack < 10 && Decay < 10 && Release < 10))
            throw new FormatException($"{src}: attack, decay and release must be 0..10 seconds");
        if (Sustain is < 0 or > 1 || double.IsNaN(Sustain)) throw new FormatException($"{src}: sustain {Sustain} is outside 0..1");
        if (Gain is < 0 or > 4 || double.IsNaN(Gain)) throw new FormatException($"{src}: gain {Gain} is outside 0..4");
    }
}

/// <summary>One tone (or noise burst) held for <see cref="Length"/> seconds from <see cref="Start"/>, gliding to <see cref="FreqEnd"/>.</summary>
public sealed class Voice : Envelope
{
    public double Freq { get; set; } = 440;
    public double? FreqEnd { get; set; }
    public double Start { get; set; }
    public double Length { get; set; } = 0.2;

    internal void Validate(string src)
    {
        ValidateEnvelope(src);
        if (!(Freq > 0 && Freq <= 20000) || FreqEnd is <= 0 or > 20000) throw new FormatException($"{src}: frequencies must be 0..20000 Hz");
        if (!(Start >= 0 && Start < 60 && Length > 0 && Length <= 60)) throw new FormatException($"{src}: start must be 0..60 s and length more than 0, at most 60 s");
    }
}

/// <summary>
/// Notes at a tempo, like "C5 E5 G5:2 R | A4:0.5 B4:0.5 C5:3": a name A–G with # or b and an octave, or R for a
/// rest, then ":BEATS" (one beat when left out). Bar lines "|" are only for the eye.
/// </summary>
public sealed class Melody : Envelope
{
    public double Tempo { get; set; } = 100;
    public string Notes { get; set; } = "";
    public double Start { get; set; }
    /// <summary>Part of each note's length that it is held before release starts.</summary>
    public double Legato { get; set; } = 0.9;

    internal void Validate(string src)
    {
        ValidateEnvelope(src);
        if (!(Tempo >= 20 && Tempo <= 400)) throw new FormatException($"{src}: tempo {Tempo} is outside 20..400 beats a minute");
        if (!(Legato > 0 && Legato <= 1)) throw new FormatException($"{src}: legato {Legato} is outside (0, 1]");
        if (!(Start >= 0 && Start < 60)) throw new FormatException($"{src}: start must be 0..60 s");
        var notes = ParseNotes(src);
        if (notes.Count == 0) throw new FormatException($"{src}: no notes");
    }

    /// <summary>Frequency in Hz (0 for a rest) and length in beats of each note.</summary>
    public List<(double Freq, double Beats)> ParseNotes(string src = "melody")
    {
        var list = new List<(double, double)>();
        foreach (var tok in Notes.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (tok == "|") continue;
            var parts = tok.Split(':');
            double beats = 1;
            if (parts.Length > 2 || (parts.Length == 2 && !(double.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out beats) && beats > 0 && beats <= 64)))
                throw new FormatException($"{src}: note '{tok}' has a bad length; write it like C5:2");
            list.Add((NoteFrequency(parts[0]) ?? throw new FormatException($"{src}: '{parts[0]}' is not a note (like C5, F#4, Bb3) or R"), beats));
        }
        return list;
    }

    public static double? NoteFrequency(string note)
    {
        if (note is "R" or "r") return 0;
        if (note.Length < 2) return null;
        int semis = char.ToUpperInvariant(note[0]) switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -100 };
        if (semis < 0) return null;
        int i = 1;
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        if (!int.TryParse(note.AsSpan(i), out int octave) || octave is < 0 or > 9) return null;
        int midi = 12 * (octave + 1) + semis;
        return 440.0 * Math.Pow(2, (midi - 69) / 12.0);
    }
}
