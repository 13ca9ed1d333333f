namespace KavoHome.Desktop.Input;

/// <summary>One edge of the left mouse button or of a key, in the order the window library saw them.</summary>
public readonly record struct PressEdge(bool Down, int X, int Y, Microsoft.Xna.Framework.Input.Keys Key = default)
{
    public bool IsMouse => Key == default;
}

/// <summary>
/// The button and key edges between two frames. The window library polls the mouse once a frame and keeps only
/// which keys are down, so a press and its release inside one frame (a touchpad tap, a quick key) would be lost;
/// here each edge is kept as it happened and handed on in order. A fixed ring: nothing is allocated per event; past
/// its size the oldest edges go (a hundred in one frame is no player).
/// </summary>
public sealed class PressEvents
{
    private readonly PressEdge[] _ring;
    private readonly object _gate = new();
    private int _start, _count;

    public PressEvents(int capacity = 64) => _ring = new PressEdge[capacity];

    /// <summary>Edges dropped because the ring was full.</summary>
    public int Dropped { get; private set; }

    public void Add(PressEdge edge)
    {
        lock (_gate)
        {
            if (_count == _ring.Length) { _start = (_start + 1) % _ring.Length; _count--; Dropped++; }
            _ring[(_start + _count) % _ring.Length] = edge;
            _count++;
        }
    }

    public bool TryTake(out PressEdge edge)
    {
        lock (_gate)
        {
            if (_count == 0) { edge = default; return false; }
            edge = _ring[_start];
            _start = (_start + 1) % _ring.Length;
            _count--;
            return true;
        }
    }
}
