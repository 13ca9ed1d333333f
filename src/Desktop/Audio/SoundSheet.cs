/*
 * Renders each JSON recipe in a folder to a WAV file and measures the same samples for a table.
 * Write takes one recipe at a time through loading, rendering, WriteWav and SoundLevels.Of, and
 * saves the table only after the last. A recipe that fails to load is logged and skipped, but an
 * exception from rendering or writing ends the run before the table is saved.
 */
using KavoHome.Platform;

namespace KavoHome.Desktop.Audio;

/// <summary>
/// Every clip and every room's music as a 16-bit mono WAV file, for ears and sox on a machine where the game
/// itself stays silent; a levels.tsv beside them gives what <see cref="SoundLevels"/> measures.
/// </summary>
public static class SoundSheet
{
    public static IReadOnlyList<string> Write(string soundsDir, string outDir, Log log)
    {
        Directory.CreateDirectory(outDir);
        var written = new List<string>();
        var table = new List<string> { "name\tseconds\tpeak_dB\trms_dB\tloudness_dB\tseam" };
        // Ordinal order keeps the rows in the same sequence under any culture.
        foreach (var path in Directory.EnumerateFiles(soundsDir, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            SoundRecipe recipe;
            try { recipe = SoundRecipe.Load(path); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                log.Warning($"sound sheet: '{name}' left out: {e.Message}");
                continue;
            }
            var samples = Synth.Render(recipe);
            var file = Path.Combine(outDir, name + ".wav");
            WriteWav(file, samples);
            var l = SoundLevels.Of(samples);
            // The seam compares a clip's end with its start, so one-shots get "-".
            table.Add(FormattableString.Invariant($"{name}\t{l.Seconds:0.000}\t{l.PeakDb:0.0}\t{l.RmsDb:0.0}\t{l.LoudnessDb:0.0}\t{(recipe.Loop ? l.SeamRatio.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : "-")}"));
            written.Add(file);
        }
        File.WriteAllLines(Path.Combine(outDir, "levels.tsv"), table);
        log.Info($"sound sheet: {written.Count} clips written to {outDir}");
        return written;
    }

    public static void WriteWav(string path, short[] samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        // The RIFF size leaves out its own first 8 bytes: 3 samples give 6 data bytes, size 42,
        // file 50.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        // The casts set field widths: a bare 1 would write four bytes and shift the header.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(Synth.SampleRate); w.Write(Synth.SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in samples) w.Write(s);
    }
}
