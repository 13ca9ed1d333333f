using System.Numerics;

namespace KavoHome.Desktop.Input;

/// <summary>Where a playing script sends its pointer and keys; positions are canvas pixels.</summary>
public interface IScriptTarget
{
    void Pointer(bool down, Vector2 canvasPosition);
    void Key(ScriptKey key, bool down);
    /// <summary>The wheel turned by <paramref name="notches"/> (up positive) over a canvas point.</summary>
    void Wheel(Vector2 canvasPosition, float notches);
    /// <summary>Save the frame drawn now as <paramref name="fileName"/> (a bare name).</summary>
    void Screenshot(string fileName);
}

/// <summary>
/// Plays an <see cref="InputScript"/> against real time, one call a frame. A press and its release always land in
/// different frames, so a tap reads as pressed, then released, however slow the frames are.
/// </summary>
public sealed class InputScriptPlayer
{
    private readonly IReadOnlyList<ScriptEvent> _events;
    private int _next;
    private int _gesture = -1;
    private long _gesturePressFrame;
    private long _frame;
    private ScriptKey? _keyToRelease;

    public InputScriptPlayer(InputScript script) => _events = script.Events;

    public bool Finished => _next >= _events.Count && _gesture < 0 && _keyToRelease == null;

    public void Step(double time, IScriptTarget target)
    {
        _frame++;
        if (_keyToRelease is { } held) { target.Key(held, false); _keyToRelease = null; }

        if (_gesture >= 0)
        {
            var g = _events[_gesture];
            if (time >= g.End && _frame > _gesturePressFrame)
            {
                target.Pointer(false, g.To);
                _gesture = -1;
            }
            else
            {
                float t = g.Duration <= 0 ? 1 : (float)Math.Clamp((time - g.Time) / g.Duration, 0, 1);
                target.Pointer(true, Vector2.Lerp(g.From, g.To, t));
                // A screenshot may be taken while the finger is down (to see a pressed button).
                while (_next < _events.Count && _events[_next].Action == ScriptAction.Shot && _events[_next].Time <= time)
                    target.Screenshot(_events[_next++].File!);
                return;
            }
        }

        while (_next < _events.Count && _events[_next].Time <= time)
        {
            var e = _events[_next];
            if (e.Action == ScriptAction.Key)
            {
                if (_keyToRelease != null) return; // one key a frame, so each is seen pressed then released
                target.Key(e.Key, true);
                _keyToRelease = e.Key;
                _next++;
                continue;
            }
            if (e.Action == ScriptAction.Shot)
            {
                target.Screenshot(e.File!);
                _next++;
                continue;
            }
            if (e.Action == ScriptAction.Wheel)
            {
                target.Wheel(e.From, e.Notches);
                _next++;
                continue;
            }
            _next++;
            _gesture = _next - 1;
            _gesturePressFrame = _frame;
            target.Pointer(true, e.From);
            return;
        }
    }
}
