/*
 * Checks sequences, which are iterator methods run step by step by the engine, together with
 * delayed calls by method name. Runner supplies the iterators and writes to its Journal when each
 * part runs; Make builds a host with one Runner and steps a frame before handing both over. A test
 * starts a sequence, moves the host on by frames or seconds, and reads the journal to see how far
 * it got. The tests cover what a sequence can wait for, how it is stopped, and what happens when
 * it throws.
 */
using System.Collections;
using KavoHome.Platform;

namespace KavoHome.Platform.Tests.Core;

public class Runner : Component
{
    public readonly List<string> Journal = new();
    public IEnumerator Routine(object? wait, string tag)
    {
        Journal.Add(tag + ":start");
        yield return wait;
        Journal.Add(tag + ":resumed");
    }
    public IEnumerator Named()
    {
        // Has no end of its own, so the ticks stop only when the sequence is stopped from outside.
        while (true) { Journal.Add("tick"); yield return null; }
    }
    public IEnumerator Outer()
    {
        // Yielding another iterator runs it to its end first, so "inner done" must come before
        // "outer done".
        yield return Inner();
        Journal.Add("outer done");
    }
    private IEnumerator Inner()
    {
        yield return new WaitForSeconds(0.1f);
        Journal.Add("inner done");
    }
    public IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("bad step");
    }
    public int Called;
    public void Later() => Called++;
}

public class SequenceTests
{
    /// <summary>
    /// An operation the test completes by hand, by setting IsDone.
    /// </summary>
    private sealed class Pending : IPendingOperation { public bool IsDone { get; set; } }

    private static (HeadlessHost Host, Runner R) Make()
    {
        Runner? r = null;
        var host = TestScenes.Host(e => r = e.CreateObject("runner").AddComponent<Runner>());
        host.Step();
        return (host, r!);
    }

    // Frames are 1/60 s. Cases: what was yielded, the time scale, frames stepped, whether it resumed.
    public static TheoryData<string, float, int, bool> Waits => new()
    {
        { "next frame", 1, 1, true },
        { "next frame", 0, 1, true },
        { "game 0.5", 1, 29, false },
        { "game 0.5", 1, 31, true },
        { "game 0.5", 0, 120, false },
        { "real 0.5", 0, 31, true },
        { "real 0.5", 1, 29, false },
        { "end of frame", 0, 0, true },
        { "pending", 1, 5, false },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Every_wait_kind_with_time_scale_0_and_1(string kind, float timeScale, int frames, bool resumed)
    {
        var (host, r) = Make();
        // With scale 0 game time stands still: a game wait of 0.5 s must not end even after 120
        // frames, while a real-time wait still does.
        host.Engine.Time.TimeScale = timeScale;
        // At 1/60 s a frame, 0.5 s is 30 frames; the table uses 29 and 31 to stay clear of
        // rounding at the exact boundary.
        object? wait = kind switch
        {
            "next frame" => null,
            "game 0.5" => new WaitForSeconds(0.5f),
            "real 0.5" => new WaitForSecondsRealtime(0.5f),
            "end of frame" => Wait.EndOfFrame,
            _ => new Pending(),
        };
        r.StartSequence(r.Routine(wait, "s"));
        Assert.Equal(new[] { "s:start" }, r.Journal); // runs to its first wait at once
        // The end of frame case calls EndFrame directly, to show that it resumes there without a
        // whole further frame.
        if (kind == "end of frame") host.Engine.EndFrame(); else host.Step(frames);
        Assert.Equal(resumed, r.Journal.Contains("s:resumed"));
    }

    [Fact]
    public void A_pending_operation_resumes_the_frame_it_is_done()
    {
        var (host, r) = Make();
        var op = new Pending();
        r.StartSequence(r.Routine(op, "p"));
        host.Step(3);
        op.IsDone = true;
        // The flag is looked at during a step, so the sequence resumes in the first frame after it
        // is set.
        host.Step();
        Assert.Contains("p:resumed", r.Journal);
    }

    [Fact]
    public void Nested_sequences_and_sequences_waiting_on_sequences()
    {
        var (host, r) = Make();
        var outer = r.StartSequence(r.Outer());
        // Yielding the handle of a running sequence waits for it, so "w:resumed" must come after
        // "outer done".
        var waiter = r.StartSequence(r.Routine(outer, "w"));
        // 0.2 s leaves room for the inner 0.1 s wait and for the frames in which the outer and
        // waiting sequences resume.
        host.Advance(0.2f);
        Assert.Equal(new[] { "w:start", "inner done", "outer done", "w:resumed" }, r.Journal);
        Assert.True(outer.IsDone && waiter.IsDone);
    }

    [Fact]
    public void Stop_by_name_by_handle_all_and_with_the_object()
    {
        var (host, r) = Make();
        r.StartSequence("Named");
        host.Step(2);
        // Stopping by name ends a sequence that was also started by name; the tick count must then
        // stay the same.
        r.StopSequence("Named");
        int ticks = r.Journal.Count;
        host.Step(2);
        Assert.Equal(ticks, r.Journal.Count);

        var s = r.StartSequence(r.Named()); // name taken from the iterator method
        Assert.Equal("Named", s.Name);
        r.StopSequence(s);
        Assert.True(s.IsDone);

        r.StartSequence(r.Named());
        // Switching the object off ends its sequences, and switching it on again does not bring
        // them back.
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        ticks = r.Journal.Count;
        host.Step(2);
        Assert.Equal(ticks, r.Journal.Count); // deactivation ended it
    }

    [Fact]
    public void A_throwing_sequence_is_ended_and_logged_with_its_names()
    {
        var (host, r) = Make();
        var s = r.StartSequence(r.Throws());
        // The first part runs inside StartSequence, so the exception only comes when a step
        // resumes the iterator.
        host.Step(2);
        Assert.True(s.IsDone);
        Assert.True(host.LogSink.Contains("Sequence 'Throws' of Runner on 'runner' threw InvalidOperationException: bad step"));
    }

    [Fact]
    public void SequenceWithData_keeps_the_last_value_yielded()
    {
        var (host, r) = Make();
        static IEnumerator Values() { yield return "one"; yield return "two"; }
        // The wrapper starts the iterator on r itself; when it has ended, Result still holds
        // "two", the later of the two values.
        var wrapped = new SequenceWithData(r, Values());
        host.Step(3);
        Assert.True(wrapped.IsDone);
        Assert.Equal("two", wrapped.Result);
    }

    [Fact]
    public void Delayed_calls_run_after_their_delay_and_can_be_cancelled()
    {
        var (host, r) = Make();
        r.Invoke(nameof(Runner.Later), 0.5f);
        host.Advance(0.4f);
        Assert.Equal(0, r.Called);
        host.Advance(0.2f);
        Assert.Equal(1, r.Called);
        r.Invoke(nameof(Runner.Later), 0.1f);
        // A call counts as pending from Invoke until it runs or is cancelled.
        Assert.True(r.IsInvoking(nameof(Runner.Later)));
        r.CancelInvoke(nameof(Runner.Later));
        // Well past the 0.1 s delay, the count must still be 1, from the first call alone.
        host.Advance(0.5f);
        Assert.Equal(1, r.Called);
    }
}
