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
    /// <summary>How many log lines have been written so far.</summary>
    int LogLines { get; }
    /// <summary>Whether a log line from number <paramref name="from"/> on holds <paramref name="text"/>.</summary>
    bool Logged(string text, int from);
    /// <summary>A wait's line did not come within <see cref="InputScript.WaitLimitSeconds"/>; the script goes on.</summary>
    void WaitGaveUp(ScriptEvent wait);
}

/// <summary>
/// Plays an <see cref="InputScript"/> against real time, one call a frame. A press and its release always land in
/// different frames, so a tap reads as pressed, then released, however slow the frames are. While a wait looks for
/// its log line the script's clock stands still, so the lines after it keep their distance from what it waited for.
/// </summary>
public sealed class InputScriptPlayer
{
    private readonly IReadOnlyList<ScriptEvent> _events;
    private int _next;
    private int _gesture = -1;
    private long _gesturePressFrame;
    private long _frame;
    private ScriptKey? _keyToRelease;
    private double _held, _waitingSince = -1;
    private int _logMark;

    public InputScriptPlayer(InputScript script) => _events = script.Events;

    public bool Finished => _next >= _events.Count && _gesture < 0 && _keyToRelease == null;

    /// <summary>The seconds of <paramref name="time"/> the script has stood still in its waits.</summary>
    public double HeldSeconds(double time) => _held + (_waitingSince >= 0 ? time - _waitingSince : 0);

    public void Step(double time, IScriptTarget target)
    {
        _frame++;
        if (_keyToRelease is { } held) { target.Key(held, false); _keyToRelease = null; }
        double now = time - _held;

        if (_gesture >= 0)
        {
            var g = _events[_gesture];
            if (now >= g.End && _frame > _gesturePressFrame)
            {
                target.Pointer(false, g.To);
                _gesture = -1;
            }
            else
            {
                float t = g.Duration <= 0 ? 1 : (float)Math.Clamp((now - g.Time) / g.Duration, 0, 1);
                target.Pointer(true, Vector2.Lerp(g.From, g.To, t));
                // A screenshot may be taken while the finger is down (to see a pressed button).
                while (_next < _events.Count && _events[_next].Action == ScriptAction.Shot && _events[_next].Time <= now)
                    Play(target).Screenshot(_events[_next++].File!);
                return;
            }
        }

        while (_next < _events.Count && _events[_next].Time <= now)
        {
            var e = _events[_next];
            if (e.Action == ScriptAction.Wait)
            {
                if (_waitingSince < 0) _waitingSince = time;
                bool seen = target.Logged(e.Text!, _logMark);
                if (!seen && time - _waitingSince < InputScript.WaitLimitSeconds) return;
                if (!seen) target.WaitGaveUp(e);
                // The clock takes up again where the wait began.
                _held += time - _waitingSince;
                _waitingSince = -1;
                now = time - _held;
                Play(target);
                _next++;
                continue;
            }
            if (e.Action == ScriptAction.Key)
            {
                if (_keyToRelease != null) return; // one key a frame, so each is seen pressed then released
                Play(target).Key(e.Key, true);
                _keyToRelease = e.Key;
                _next++;
                continue;
            }
            if (e.Action == ScriptAction.Shot)
            {
                Play(target).Screenshot(e.File!);
                _next++;
                continue;
            }
            if (e.Action == ScriptAction.Wheel)
            {
                Play(target).Wheel(e.From, e.Notches);
                _next++;
                continue;
            }
            _next++;
            _gesture = _next - 1;
            _gesturePressFrame = _frame;
            Play(target).Pointer(true, e.From);
            return;
        }
    }

    /// <summary>A wait looks at the log from the line its previous event was played at on.</summary>
    private IScriptTarget Play(IScriptTarget target)
    {
        _logMark = target.LogLines;
        return target;
    }
}

/// <summary>The log's lines, for a script that waits for one of them (written from any thread).</summary>
public sealed class ScriptLogLines : Platform.ILogSink
{
    private readonly List<string> _lines = new();

    public int Count { get { lock (_lines) return _lines.Count; } }

    public void Write(Platform.LogLevel level, string text) { lock (_lines) _lines.Add(text); }

    public bool Contains(string text, int from)
    {
        lock (_lines)
        {
            for (int i = Math.Max(0, from); i < _lines.Count; i++)
                if (_lines[i].Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
