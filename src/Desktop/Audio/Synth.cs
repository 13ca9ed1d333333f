/*
 * Rendering goes through floats first: RenderFloat sizes a buffer from Duration and adds each
 * voice and melody note into it with AddNote, then Render scales the whole mix by its loudest
 * sample and rounds to 16 bits. AddNote multiplies an envelope level by an oscillator value,
 * sample by sample. One NoiseSource serves the whole render, so the order in which notes are added
 * decides which noise values each one gets.
 */
namespace KavoHome.Desktop.Audio;

/// <summary>Renders a <see cref="SoundRecipe"/> to mono 16-bit PCM.</summary>
public static class Synth
{
    public const int SampleRate = 44100;
    /// <summary>Fade applied to the first and last milliseconds of a one-shot so it neither starts nor stops with a click.</summary>
    private const double EdgeFadeSeconds = 0.002;

    public static short[] Render(SoundRecipe recipe)
    {
        var mix = RenderFloat(recipe);
        var result = new short[mix.Length];
        float peak = 0;
        for (int i = 0; i < mix.Length; i++) peak = Math.Max(peak, Math.Abs(mix[i]));
        // A silent mix, such as one with zero gains, would divide by zero below, so it returns
        // zeros at full length.
        if (peak <= 0) return result;
        double scale = recipe.Volume * 32767.0 / peak;
        for (int i = 0; i < mix.Length; i++)
            result[i] = (short)Math.Clamp(Math.Round(mix[i] * scale), -32767, 32767);
        return result;
    }

    /// <summary>Length in seconds of what <see cref="Render"/> makes.</summary>
    public static double Duration(SoundRecipe recipe)
    {
        // A loop ends with its longest melody; voices and release tails that run past that point
        // do not lengthen it.
        if (recipe.Loop) return MelodiesLength(recipe);
        double end = 0;
        foreach (var v in recipe.Voices) end = Math.Max(end, v.Start + v.Length + v.Release);
        foreach (var m in recipe.Melodies) end = Math.Max(end, m.Start + Beats(m) * 60 / m.Tempo + m.Release);
        return end;
    }

    private static double MelodiesLength(SoundRecipe r)
    {
        double end = 0;
        foreach (var m in r.Melodies) end = Math.Max(end, m.Start + Beats(m) * 60 / m.Tempo);
        return end;
    }

    private static double Beats(Melody m)
    {
        double b = 0;
        foreach (var (_, beats) in m.ParseNotes()) b += beats;
        return b;
    }

    private static float[] RenderFloat(SoundRecipe recipe)
    {
        int length = Math.Max(1, (int)Math.Ceiling(Duration(recipe) * SampleRate));
        var mix = new float[length];
        var noise = new NoiseSource(recipe.Seed);
        foreach (var v in recipe.Voices)
            AddNote(mix, recipe.Loop, v, v.Start, v.Length, v.Freq, v.FreqEnd ?? v.Freq, noise);
        foreach (var m in recipe.Melodies)
        {
            double t = m.Start, beat = 60 / m.Tempo;
            foreach (var (freq, beats) in m.ParseNotes())
            {
                double len = beats * beat;
                // A rest has frequency 0 and is skipped, but still moves t on. At tempo 120 a
                // two-beat note takes 1 s; with legato 0.9 it is held 0.9 s, and its release may
                // overlap the next note.
                if (freq > 0) AddNote(mix, recipe.Loop, m, t, len * m.Legato, freq, freq, noise);
                t += len;
            }
        }
        if (!recipe.Loop)
        {
            // 0.002 s is 88 samples; half the length caps it so the two ramps never overlap. Loops
            // skip this, as a fade would leave a dip at the join.
            int fade = Math.Min(length / 2, (int)(EdgeFadeSeconds * SampleRate));
            for (int i = 0; i < fade; i++) { float g = i / (float)fade; mix[i] *= g; mix[length - 1 - i] *= g; }
        }
        return mix;
    }

    private static void AddNote(float[] mix, bool wrap, Envelope env, double start, double hold, double f0, double f1, NoiseSource noise)
    {
        int first = (int)Math.Round(start * SampleRate);
        int holdN = Math.Max(1, (int)Math.Round(hold * SampleRate));
        int total = holdN + (int)Math.Round(env.Release * SampleRate);
        double phase = 0;
        // Gliding from 220 to 880 Hz gives a ratio of 4, so halfway through the hold the pitch is
        // 220 × 4^0.5 = 440 Hz.
        double ratio = f1 / f0;
        for (int i = 0; i < total; i++)
        {
            int at = first + i;
            if (at >= mix.Length) { if (!wrap) break; at %= mix.Length; }
            double t = i / (double)SampleRate;
            double level = Level(env, t, hold);
            // Exponential glide sounds even to the ear; it reaches f1 when the note lets go.
            double f = f0 * Math.Pow(ratio, Math.Min(1, i / (double)holdN));
            phase += f / SampleRate;
            // Oscillator expects a phase in 0..1. Summing it step by step keeps the wave
            // continuous while the frequency changes.
            phase -= Math.Floor(phase);
            mix[at] += (float)(env.Gain * level * Oscillator(env.Wave, phase, noise));
        }
    }

    private static double Level(Envelope e, double t, double hold)
    {
        double HeldLevel(double tt)
        {
            if (tt < e.Attack) return tt / e.Attack;
            tt -= e.Attack;
            if (tt < e.Decay) return 1 - (1 - e.Sustain) * (tt / e.Decay);
            return e.Sustain;
        }
        if (t < hold) return HeldLevel(t);
        if (e.Release <= 0) return 0;
        double r = (t - hold) / e.Release;
        // Release falls from the level reached at hold, not from sustain: with a 0.1 s attack and
        // a 0.05 s hold it starts at 0.5.
        return r >= 1 ? 0 : HeldLevel(hold) * (1 - r);
    }

    private static double Oscillator(Wave wave, double phase, NoiseSource noise) => wave switch
    {
        Wave.Sine => Math.Sin(2 * Math.PI * phase),
        Wave.Square => phase < 0.5 ? 1 : -1,
        Wave.Triangle => phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase,
        Wave.Saw => 2 * phase - 1,
        _ => noise.Next(),
    };

    /// <summary>xorshift white noise: the same recipe gives the same samples everywhere.</summary>
    private sealed class NoiseSource(int seed)
    {
        /// <summary>
        /// The lowest bit is forced on because xorshift can never leave a state of zero.
        /// </summary>
        private uint _state = (uint)seed * 2654435761u | 1;

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (double)uint.MaxValue * 2 - 1;
        }
    }
}
