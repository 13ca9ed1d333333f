namespace KavoHome.Desktop.Host;

/// <summary>Frame work times in a fixed ring (no allocation per frame); medians are worked out on demand.</summary>
public sealed class FrameStats
{
    private readonly float[] _ring, _sorted;
    private int _count, _next;

    public FrameStats(int capacity = 3600)
    {
        _ring = new float[capacity];
        _sorted = new float[capacity];
    }

    public long Frames { get; private set; }
    public float Last { get; private set; }

    public void Add(float milliseconds)
    {
        Last = milliseconds;
        Frames++;
        AddedSinceRestart++;
        _ring[_next] = milliseconds;
        _next = (_next + 1) % _ring.Length;
        if (_count < _ring.Length) _count++;
    }

    /// <summary>Forgets the kept frames (the count of all frames stays).</summary>
    public void Restart()
    {
        _count = _next = 0;
        AddedSinceRestart = 0;
    }

    /// <summary>Frames kept since the last restart (at most the ring's size).</summary>
    public int Kept => _count;

    /// <summary>Every frame added since the last restart, kept in the ring or not.</summary>
    public long AddedSinceRestart { get; private set; }

    /// <summary>
    /// A total measured over the frames after the first <paramref name="warmup"/> since the restart (CPU time,
    /// bytes), per frame. It divides by every such frame, not by those the ring still keeps.
    /// </summary>
    public double PerFrameAfter(int warmup, double total) => total / Math.Max(1, AddedSinceRestart - warmup);

    /// <summary>The given quantile (0.5 = median) of the kept frames, skipping the first <paramref name="skip"/> of them.</summary>
    public float Quantile(double q, int skip = 0)
    {
        if (_count == 0) return 0;
        int start = _count < _ring.Length ? 0 : _next;
        for (int i = 0; i < _count; i++) _sorted[i] = _ring[(start + i) % _ring.Length];
        skip = Math.Clamp(skip, 0, _count - 1);
        var span = _sorted.AsSpan(skip, _count - skip);
        span.Sort();
        return span[(int)Math.Clamp(Math.Round(q * (span.Length - 1)), 0, span.Length - 1)];
    }
}
