using System.Globalization;
using System.Numerics;

namespace KavoHome.Desktop.Input;

public enum ScriptAction { Tap, Drag, Key, Wheel, Shot, Wait }

/// <summary>
/// Escape is the zero value, so events that are not keys also carry it; read a ScriptEvent's Key
/// only when its Action is Key.
/// </summary>
public enum ScriptKey { Escape, F2, F3, F7, F8, F11 }

/// <summary>One line of an input script. Positions are canvas pixels (1080 tall, origin top left, y down).</summary>
public readonly record struct ScriptEvent(int Line, double Time, ScriptAction Action, Vector2 From, Vector2 To, double Duration, ScriptKey Key, float Notches = 0, string? File = null, string? Text = null)
{
    public double End => Time + Duration;
}

/// <summary>
/// A timed script of pointer gestures and keys, one event a line:
/// <code>
/// # comment
/// 0.5  tap  960,540
/// 1.0  drag 300,800 1500,800 0.75
/// 2.5  key  escape
/// 3.0  wheel 960,540 -2     # two wheel notches down (the stage scrolls right)
/// 4.0  shot menu.png         # a PNG of the frame drawn then, beside the --screenshot file
/// 4.5  wait scene: OutDoor    # until a log line holds this text; the script's clock stands still meanwhile
/// </code>
/// Times are seconds since the first frame, in order, not counting the time spent waiting; gestures may not
/// overlap (there is one pointer), and a wait comes between gestures.
/// </summary>
public sealed class InputScript
{
    /// <summary>How long a scripted finger stays down for a tap.</summary>
    public const double TapHoldSeconds = 0.1;
    /// <summary>
    /// Serves both as the largest Y that Point accepts and as the divisor in
    /// DesktopInput.CanvasToViewport: in a viewport 720 pixels tall, canvas Y 540 becomes 540 * 720
    /// / 1080 = 360.
    /// </summary>
    public const float CanvasHeight = 1080f;

    /// <summary>
    /// Nothing is checked here; a list that does not come from Parse must already be in time order
    /// with no overlapping gestures.
    /// </summary>
    public InputScript(IReadOnlyList<ScriptEvent> events) => Events = events;

    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <summary>Some line waits for the log (the player then needs the log's lines).</summary>
    public bool Waits => Events.Any(e => e.Action == ScriptAction.Wait);

    /// <summary>How long a wait looks for its line before the script says so and goes on: far past any slow start.</summary>
    public const double WaitLimitSeconds = 120;

    /// <summary>A script is a few kilobytes; one past this is refused (it would be a device or a mistake).</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>Reads a script from a regular file of at most <see cref="MaxFileBytes"/>; anything else is an <see cref="IOException"/>.</summary>
    public static InputScript Load(string path) =>
        Parse(Platform.Services.RegularFiles.ReadText(path, MaxFileBytes, out var problem) ?? throw new IOException($"{path}: {problem}"), Path.GetFileName(path));

    /// <summary>Parses a script; throws <see cref="FormatException"/> naming the first bad line.</summary>
    public static InputScript Parse(string text, string sourceName = "input script")
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        double lastTime = 0;
        ScriptEvent? lastGesture = null;
        for (int n = 0; n < lines.Length; n++)
        {
            var raw = lines[n];
            int hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            int lineNo = n + 1;
            FormatException Bad(string why) => new($"{sourceName} line {lineNo}: {why} (in \"{raw.Trim()}\")");

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2) throw Bad("expected 'TIME ACTION ...', e.g. '0.5 tap 960,540'");
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time) || time < 0)
                throw Bad($"'{parts[0]}' is not a time in seconds of 0 or more");
            if (time < lastTime) throw Bad($"time {Fmt(time)} s comes before the previous event at {Fmt(lastTime)} s; keep the lines in time order");

            ScriptEvent e;
            switch (parts[1].ToLowerInvariant())
            {
                case "tap":
                    if (parts.Length != 3) throw Bad("a tap is 'TIME tap X,Y'");
                    var at = Point(parts[2]) ?? throw Bad($"'{parts[2]}' is not a canvas point X,Y with X >= 0 and 0 <= Y <= 1080");
                    e = new ScriptEvent(lineNo, time, ScriptAction.Tap, at, at, TapHoldSeconds, default);
                    break;
                case "drag":
                    if (parts.Length != 5) throw Bad("a drag is 'TIME drag X1,Y1 X2,Y2 SECONDS'");
                    var from = Point(parts[2]) ?? throw Bad($"'{parts[2]}' is not a canvas point X,Y with X >= 0 and 0 <= Y <= 1080");
                    var to = Point(parts[3]) ?? throw Bad($"'{parts[3]}' is not a canvas point X,Y with X >= 0 and 0 <= Y <= 1080");
                    if (!double.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var dur) || !double.IsFinite(dur) || dur <= 0 || dur > 60)
                        throw Bad($"'{parts[4]}' is not a drag duration in seconds (more than 0, at most 60)");
                    e = new ScriptEvent(lineNo, time, ScriptAction.Drag, from, to, dur, default);
                    break;
                case "key":
                    if (parts.Length != 3) throw Bad("a key is 'TIME key NAME' with NAME escape, back, f2, f3, f7, f8 or f11");
                    ScriptKey key = parts[2].ToLowerInvariant() switch
                    {
                        "escape" or "esc" or "back" => ScriptKey.Escape,
                        "f2" => ScriptKey.F2,
                        "f3" => ScriptKey.F3,
                        "f7" => ScriptKey.F7,
                        "f8" => ScriptKey.F8,
                        "f11" => ScriptKey.F11,
                        _ => throw Bad($"unknown key '{parts[2]}'; use escape, back, f2, f3, f7, f8 or f11"),
                    };
                    e = new ScriptEvent(lineNo, time, ScriptAction.Key, default, default, 0, key);
                    break;
                case "wheel":
                    if (parts.Length != 4) throw Bad("a wheel turn is 'TIME wheel X,Y NOTCHES' (NOTCHES > 0 up, < 0 down)");
                    var over = Point(parts[2]) ?? throw Bad($"'{parts[2]}' is not a canvas point X,Y with X >= 0 and 0 <= Y <= 1080");
                    if (!float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var notches) || !float.IsFinite(notches) || notches == 0 || Math.Abs(notches) > 100)
                        throw Bad($"'{parts[3]}' is not a number of wheel notches (not 0, at most 100 either way)");
                    e = new ScriptEvent(lineNo, time, ScriptAction.Wheel, over, over, 0, default, notches);
                    break;
                case "shot":
                    if (parts.Length != 3) throw Bad("a screenshot is 'TIME shot NAME.png'");
                    // A bare file name: a script cannot write outside the screenshot folder.
                    if (!parts[2].EndsWith(".png", StringComparison.OrdinalIgnoreCase) || parts[2] != Path.GetFileName(parts[2]) || parts[2].StartsWith('.'))
                        throw Bad($"'{parts[2]}' is not a plain file name ending in .png");
                    e = new ScriptEvent(lineNo, time, ScriptAction.Shot, default, default, 0, default, File: parts[2]);
                    break;
                case "wait":
                    // The text is the rest of the line as written, inner spaces kept.
                    var awaited = line[(line.IndexOf(parts[1], parts[0].Length, StringComparison.Ordinal) + parts[1].Length)..].Trim();
                    if (awaited.Length == 0) throw Bad("a wait is 'TIME wait TEXT', TEXT a part of the log line to wait for");
                    if (lastGesture is { } running && time < running.End)
                        throw Bad($"waits at {Fmt(time)} s while the gesture of line {running.Line} runs until {Fmt(running.End)} s; wait between gestures");
                    e = new ScriptEvent(lineNo, time, ScriptAction.Wait, default, default, 0, default, Text: awaited);
                    break;
                default:
                    throw Bad($"unknown action '{parts[1]}'; use tap, drag, key, wheel, shot or wait");
            }

            if (e.Action is ScriptAction.Tap or ScriptAction.Drag)
            {
                if (lastGesture is { } g && time < g.End)
                    throw Bad($"starts at {Fmt(time)} s while the gesture of line {g.Line} runs until {Fmt(g.End)} s; there is one pointer");
                lastGesture = e;
            }
            lastTime = time;
            events.Add(e);
        }
        return new InputScript(events);
    }

    /// <summary>
    /// Gives null for a malformed or out-of-range point, leaving the caller to word the error. X
    /// has no upper limit here, while Y may be 1080 itself.
    /// </summary>
    private static Vector2? Point(string s)
    {
        var xy = s.Split(',');
        if (xy.Length != 2) return null;
        if (!float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x) || x < 0) return null;
        if (!float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y) || y < 0 || y > CanvasHeight) return null;
        return new Vector2(x, y);
    }

    private static string Fmt(double t) => t.ToString("0.###", CultureInfo.InvariantCulture);
}
