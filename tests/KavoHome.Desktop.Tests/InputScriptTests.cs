/*
 * Tests the timed text scripts that drive the game's input, first as text and then as played.
 * InputScript.Parse turns the lines into ordered events or throws a FormatException that names the
 * bad line. InputScriptPlayer.Step then hands the events that are due to an IScriptTarget, here
 * the nested Recorder, which writes each call down as a short string. The playing tests call Step
 * with rising times, one call standing for one frame, and compare the recorded strings in order.
 */
using System.Numerics;
using KavoHome.Desktop.Input;

namespace KavoHome.Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void A_script_of_taps_drags_and_keys_is_read_in_order()
    {
        var s = InputScript.Parse("""
            # warm-up
            0.5 tap 960,540
            1   drag 100,800 1500.5,800 0.75   # across the room

            2.0 KEY Escape
            2.0 key f3
            """);
        Assert.Collection(s.Events,
            e => { Assert.Equal((2, 0.5, ScriptAction.Tap, new Vector2(960, 540)), (e.Line, e.Time, e.Action, e.From)); },
            e => { Assert.Equal((ScriptAction.Drag, new Vector2(100, 800), new Vector2(1500.5f, 800), 0.75), (e.Action, e.From, e.To, e.Duration)); },
            e => Assert.Equal(ScriptKey.Escape, e.Key),
            e => Assert.Equal(ScriptKey.F3, e.Key));
    }

    /// <summary>
    /// Each row gives a script, the line that must be blamed and a part of the message. In the row
    /// with "0 drag 1,1 9,9 1" the drag holds the pointer from 0 to 1 s, so a tap at 0.5 is refused
    /// and the message names both lines.
    /// </summary>
    [Theory]
    [InlineData("tap 1,2", 1, "is not a time")]
    [InlineData("0.1 tap 1,2\n-1 tap 1,2", 2, "is not a time")]
    [InlineData("0.5 tap 1,2\n0.2 tap 1,2", 2, "comes before the previous event")]
    [InlineData("0.1 poke 1,2", 1, "unknown action 'poke'")]
    [InlineData("0.1 tap 1;2", 1, "is not a canvas point")]
    [InlineData("0.1 tap 10,2000", 1, "is not a canvas point")]
    [InlineData("0.1 tap 10", 1, "is not a canvas point")]
    [InlineData("0.1 tap", 1, "a tap is")]
    [InlineData("\n\n0.1 drag 1,1 2,2", 3, "a drag is")]
    [InlineData("0.1 drag 1,1 2,2 0", 1, "drag duration")]
    [InlineData("0.1 key space", 1, "unknown key 'space'")]
    [InlineData("0 drag 1,1 9,9 1\n0.5 tap 3,3", 2, "gesture of line 1 runs until 1 s")]
    [InlineData("0.1 wheel 1,2", 1, "a wheel turn is")]
    [InlineData("0.1 wheel 1,2 0", 1, "wheel notches")]
    [InlineData("0.1 wheel 1,2 up", 1, "wheel notches")]
    [InlineData("0.1 shot", 1, "a screenshot is")]
    [InlineData("0.1 shot ../escape.png", 1, "not a plain file name")]
    [InlineData("0.1 shot /tmp/x.png", 1, "not a plain file name")]
    [InlineData("0.1 shot menu.txt", 1, "not a plain file name")]
    [InlineData("0.1 wait   ", 1, "a wait is")]
    [InlineData("0 drag 1,1 9,9 1\n0.5 wait scene: menu", 2, "while the gesture of line 1 runs")]
    public void A_bad_line_is_refused_naming_its_number(string text, int line, string fragment)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "play.txt"));
        Assert.Contains($"play.txt line {line}:", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    private sealed class Recorder : IScriptTarget
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// A pointer held down is reported again on each step, so one gesture can leave several
        /// "down" entries. Coordinates are rounded to whole pixels.
        /// </summary>
        public void Pointer(bool down, Vector2 p) => Seen.Add($"{(down ? "down" : "up")} {p.X:0},{p.Y:0}");
        public void Key(ScriptKey key, bool down) => Seen.Add($"{key} {(down ? "down" : "up")}");
        public void Wheel(Vector2 p, float notches) => Seen.Add($"wheel {p.X:0},{p.Y:0} {notches:0.#}");
        public void Screenshot(string fileName) => Seen.Add($"shot {fileName}");
        public readonly List<string> Log = new();
        public int LogLines => Log.Count;
        /// <summary>
        /// Looks only at entries from index from onwards, so a count taken earlier from LogLines
        /// leaves out what was logged before it.
        /// </summary>
        public bool Logged(string text, int from) => Log.Skip(from).Any(l => l.Contains(text, StringComparison.Ordinal));
        public void WaitGaveUp(ScriptEvent wait) => Seen.Add($"gave up on line {wait.Line}");
    }

    [Fact]
    public void A_wait_holds_the_script_until_its_log_line_and_the_lines_after_keep_their_distance()
    {
        var script = InputScript.Parse("1 tap 10,20\n2   wait scene: OutDoor  (\n2.5 shot street.png\n3 tap 30,40");
        // The spaces between "wait" and its text are dropped, but the two inside the text stay, as
        // they are part of what is searched for.
        Assert.Equal("scene: OutDoor  (", script.Events[1].Text);
        var player = new InputScriptPlayer(script);
        var rec = new Recorder();
        rec.Log.Add("scene: OutDoor (0.5 s)"); // before the tap: not what the wait is for
        foreach (var t in new[] { 1.0, 1.2, 2.0, 9.0, 20.0 }) player.Step(t, rec);
        Assert.Equal(new[] { "down 10,20", "up 10,20" }, rec.Seen);
        // The script's clock stopped at 2 s, when the wait began, so at 20 s it has been held for
        // 18.
        Assert.Equal(18.0, player.HeldSeconds(20.0), 3);

        rec.Log.Add("scene: OutDoor  (21.0 s)");
        player.Step(21.0, rec);  // the line came: the script's clock goes on from 2 s
        // With 19 s held, 21.4 is 2.4 on the script's clock, just short of the shot at 2.5, so
        // nothing new may appear.
        player.Step(21.4, rec);
        Assert.Equal(new[] { "down 10,20", "up 10,20" }, rec.Seen);
        player.Step(21.5, rec);
        Assert.Equal("shot street.png", rec.Seen[^1]);
        player.Step(22.0, rec);
        Assert.Equal("down 30,40", rec.Seen[^1]);
        // Once the wait is over the held time stays at 21 - 2 = 19, which puts the tap of 3 s at
        // 22.
        Assert.Equal(19.0, player.HeldSeconds(22.0), 3);
    }

    [Fact]
    public void A_wait_whose_line_never_comes_gives_up_once_and_the_script_goes_on()
    {
        var player = new InputScriptPlayer(InputScript.Parse("0.5 wait never written\n1 tap 5,5"));
        var rec = new Recorder();
        player.Step(0.5, rec);
        // The limit runs from the wait's own start at 0.5 s, so one second short of it nothing has
        // happened yet.
        player.Step(0.5 + InputScript.WaitLimitSeconds - 1, rec);
        Assert.Empty(rec.Seen);
        player.Step(0.5 + InputScript.WaitLimitSeconds, rec);
        // The whole limit now counts as held time, so this step is 1.0 on the script's clock and
        // the tap is due.
        player.Step(1.0 + InputScript.WaitLimitSeconds, rec);
        Assert.Equal(new[] { "gave up on line 1", "down 5,5" }, rec.Seen);
    }

    [Fact]
    public void A_screenshot_line_is_played_at_its_time_even_during_a_gesture()
    {
        var script = InputScript.Parse("0.1 tap 10,20\n0.15 shot pressed.png\n0.5 shot idle.png");
        var player = new InputScriptPlayer(script);
        var rec = new Recorder();
        foreach (var t in new[] { 0.1, 0.16, 0.3, 0.5 }) player.Step(t, rec);
        // At 0.16 the tap is still held: the pointer is reported before the shot, so the picture
        // shows the pressed state.
        Assert.Equal(new[] { "down 10,20", "down 10,20", "shot pressed.png", "up 10,20", "shot idle.png" }, rec.Seen);
    }

    [Fact]
    public void A_wheel_turn_is_read_and_played_at_its_time_between_gestures()
    {
        var script = InputScript.Parse("0.1 tap 10,20\n0.2 wheel 960,700 -2.5\n0.3 tap 30,40");
        Assert.Equal((ScriptAction.Wheel, new Vector2(960, 700), -2.5f), (script.Events[1].Action, script.Events[1].From, script.Events[1].Notches));
        var player = new InputScriptPlayer(script);
        var rec = new Recorder();
        // The step at 0.25 passes both the tap's end and the wheel's time, and the release must
        // come first.
        foreach (var t in new[] { 0.1, 0.25, 0.3, 0.45 }) player.Step(t, rec);
        Assert.Equal(new[] { "down 10,20", "up 10,20", "wheel 960,700 -2.5", "down 30,40", "up 30,40" }, rec.Seen);
    }

    [Fact]
    public void A_tap_is_pressed_and_released_in_different_frames_even_when_frames_are_slow()
    {
        var player = new InputScriptPlayer(InputScript.Parse("0.1 tap 10,20\n0.15 key back"));
        var rec = new Recorder();
        player.Step(0.0, rec);
        Assert.Empty(rec.Seen);
        // The release waits for a later step, since a press and release within one frame could go
        // unseen by code that looks at the pointer once a frame.
        player.Step(1.0, rec); // one very long frame passes the whole tap
        Assert.Equal(new[] { "down 10,20" }, rec.Seen);
        player.Step(1.1, rec);
        player.Step(1.2, rec);
        // The key name "back" is played as Escape, and it too goes down before it comes up.
        Assert.Equal(new[] { "down 10,20", "up 10,20", "Escape down", "Escape up" }, rec.Seen);
        Assert.True(player.Finished);
    }

    [Fact]
    public void A_drag_moves_evenly_and_lets_go_at_its_end_point()
    {
        var player = new InputScriptPlayer(InputScript.Parse("1 drag 0,100 400,500 2"));
        var rec = new Recorder();
        foreach (var t in new[] { 1.0, 2.0, 2.5, 3.0 }) player.Step(t, rec);
        // The drag lasts from 1 to 3 s: 2.0 is halfway (200,300) and 2.5 three quarters (300,400).
        // At 3.0 only the release is sent, already at the end point.
        Assert.Equal(new[] { "down 0,100", "down 200,300", "down 300,400", "up 400,500" }, rec.Seen);
    }
}
