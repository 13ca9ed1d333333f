using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace KavoHome.Desktop.Render;

/// <summary>
/// Finds out whether the back buffer still holds the last frame when the next one begins. GL leaves it undefined
/// after a present; a software renderer copies it to the window and keeps it, and then a frame need only draw what
/// changed. Checked at the start: a marker pixel is written after a frame (after its captures, so no screenshot shows
/// it) and read back before the next is drawn, twice with different colours, so a chain of swapped buffers that
/// happens to hold an old frame there is not taken for a kept one. Each frame of the check is drawn whole.
/// </summary>
public sealed class KeptBackBuffer
{
    private static readonly Color[] Markers = { new(0x13, 0x57, 0x9B), new(0xA8, 0x64, 0x20) };
    private readonly Color[] _read = new Color[1];
    private int _seen = -1;

    /// <summary>True once both markers came back.</summary>
    public bool Kept { get; private set; }
    /// <summary>True when a marker did not come back: every frame is drawn whole.</summary>
    public bool Failed { get; private set; }
    public bool Checking => !Kept && !Failed;

    /// <summary>Before a frame is drawn: reads the marker written after the last one. True when one was read (the frame must then be drawn whole).</summary>
    public bool BeforeDraw(GraphicsDevice device)
    {
        if (_seen < 0 || !Checking) return false;
        device.GetBackBufferData(new Rectangle(0, 0, 1, 1), _read, 0, 1);
        if (_read[0] != Markers[_seen]) Failed = true;
        else if (_seen == Markers.Length - 1) Kept = true;
        return true;
    }

    /// <summary>After a frame and its captures, before the present: writes the next marker while checking (one pixel, by <paramref name="clears"/>).</summary>
    public void AfterDraw(ScissoredClear clears)
    {
        if (!Checking) return;
        if (!clears.Available) { Failed = true; return; }
        _seen++;
        clears.Clear(new Rectangle(0, 0, 1, 1), Markers[_seen]);
    }
}
