using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace KavoHome.Desktop.Render;

/// <summary>
/// Finds out whether the back buffer still holds the last frame when the next one begins. GL leaves it undefined
/// after a present; a software renderer copies it to the window and keeps it, and then a frame need only draw what
/// changed. Checked at the start and again after every change of the window's size: first some frames to let the
/// window system settle (the driver may make its buffer afresh a few frames after a resize), then a marker pixel is
/// written after a frame (after its captures, so no screenshot shows it) and read back before the next, twice with
/// different colours, so a chain of swapped buffers that happens to hold an old frame there is not taken for a kept
/// one. A marker that does not come back is tried again a few times before every frame is drawn whole for good.
/// Until then each frame is drawn whole.
/// </summary>
public sealed class KeptBackBuffer
{
    /// <summary>Frames drawn whole before the first marker, at the start and after a resize.</summary>
    public const int SettleFrames = 30;
    public const int Attempts = 3;
    private static readonly Color[] Markers = { new(0x13, 0x57, 0x9B), new(0xA8, 0x64, 0x20) };
    private readonly Color[] _read = new Color[1];
    private int _seen = -1, _settle = SettleFrames, _failures;
    private Point _size;

    /// <summary>True once both markers came back.</summary>
    public bool Kept { get; private set; }
    /// <summary>True when markers did not come back in all attempts: every frame is drawn whole.</summary>
    public bool Failed { get; private set; }
    public bool Checking => !Kept && !Failed;

    /// <summary>The window changed (a new size, fullscreen): the buffer may be made afresh, so it is checked again.</summary>
    public void Restart()
    {
        Kept = false;
        _seen = -1;
        _settle = SettleFrames;
        if (Failed) { Failed = false; _failures = Attempts - 1; }
    }

    /// <summary>Before a frame is drawn: reads the marker written after the last one. True when one was read (the frame must then be drawn whole).</summary>
    public bool BeforeDraw(GraphicsDevice device)
    {
        if (_seen < 0 || !Checking) return false;
        var pp = device.PresentationParameters;
        bool same = _size == new Point(pp.BackBufferWidth, pp.BackBufferHeight);
        device.GetBackBufferData(new Rectangle(0, 0, 1, 1), _read, 0, 1);
        if (!same || _read[0] != Markers[_seen])
        {
            _seen = -1;
            _settle = SettleFrames;
            if (same && ++_failures >= Attempts) Failed = true;
        }
        else if (_seen == Markers.Length - 1) Kept = true;
        return true;
    }

    /// <summary>After a frame and its captures, before the present: writes the next marker while checking (one pixel, by <paramref name="clears"/>).</summary>
    public void AfterDraw(GraphicsDevice device, ScissoredClear clears)
    {
        if (!Checking) return;
        if (!clears.Available) { Failed = true; return; }
        if (_settle > 0) { _settle--; return; }
        _seen++;
        var pp = device.PresentationParameters;
        _size = new Point(pp.BackBufferWidth, pp.BackBufferHeight);
        clears.Clear(new Rectangle(0, 0, 1, 1), Markers[_seen]);
    }
}
