namespace KavoHome.Desktop.Audio;

/// <summary>
/// What an ear notices about a rendered clip, in dB of full scale: its peak, its plain RMS, its loudness while it
/// sounds (the RMS of the 50 ms windows within 20 dB of its loudest one, so a short click and a long pour compare
/// fairly; a whole-clip RMS would call every short sound quiet), and for a loop how far its seam jumps compared with
/// the steps the wave takes next to it.
/// </summary>
public readonly record struct SoundLevels(double PeakDb, double RmsDb, double LoudnessDb, double Seconds, double SeamRatio)
{
    private const int WindowSamples = Synth.SampleRate / 20;
    private const double GateDb = 20;

    public static double Db(double amplitude) => amplitude <= 0 ? -120 : 20 * Math.Log10(amplitude);

    public static SoundLevels Of(short[] s)
    {
        if (s.Length == 0) return new SoundLevels(-120, -120, -120, 0, 0);
        double peak = 0, sum = 0;
        foreach (var v in s) { double a = Math.Abs(v / 32768.0); peak = Math.Max(peak, a); sum += a * a; }
        // 50 ms windows every 10 ms; a clip shorter than a window is one window.
        int size = Math.Min(WindowSamples, s.Length), hop = Synth.SampleRate / 100;
        int windows = 1 + (s.Length - size) / hop;
        var power = new double[windows];
        double loudest = 0;
        for (int w = 0; w < windows; w++)
        {
            double p = 0;
            for (int i = w * hop; i < w * hop + size; i++) { double a = s[i] / 32768.0; p += a * a; }
            power[w] = p / size;
            loudest = Math.Max(loudest, power[w]);
        }
        double gate = loudest * Math.Pow(10, -GateDb / 10), gated = 0;
        int counted = 0;
        foreach (var p in power) if (p >= gate) { gated += p; counted++; }
        return new SoundLevels(Db(peak), Db(Math.Sqrt(sum / s.Length)), Db(Math.Sqrt(gated / Math.Max(1, counted))),
            s.Length / (double)Synth.SampleRate, SeamJump(s));
    }

    /// <summary>
    /// The step from the last sample back to the first over the largest step within 5 ms on either side: at most
    /// about 1 means the loop runs on as if it had no seam; a click is many times the wave's own steps.
    /// </summary>
    private static double SeamJump(short[] s)
    {
        int near = Math.Min(s.Length / 2, Synth.SampleRate / 200);
        double largest = 1;
        for (int i = 2; i < near; i++) // steps clear of the two seam samples themselves
        {
            largest = Math.Max(largest, Math.Abs(s[i] - s[i - 1]));
            largest = Math.Max(largest, Math.Abs(s[^i] - s[^(i + 1)]));
        }
        return Math.Abs(s[0] - s[^1]) / largest;
    }
}
