/*
 * Runs iterator routines and delayed method calls against the engine clock. Start runs a routine
 * up to its first wait; Step later resumes the ones whose wait has ended and then makes the
 * delayed calls that are due, while StepEndOfFrame resumes those that asked for the end of the
 * frame. Stopping or cancelling only marks an entry, since user code run from these loops may
 * stop, start or schedule others. Sweep drops the marked entries and has to run outside the loops,
 * which index up to a count taken beforehand.
 */
using System.Collections;
using System.Reflection;
using System.Text.RegularExpressions;

namespace KavoHome.Platform;

/// <summary>Steps timed sequences and delayed calls once per frame, after the frame updates.</summary>
internal sealed partial class SequenceRunner
{
    private readonly Engine _engine;
    private readonly List<Sequence> _running = new();
    private readonly List<InvokeEntry> _invokes = new();
    /// <summary>
    /// Keyed by the runtime type of the owner. A null value records that the lookup failed, so
    /// reflection is not repeated for a wrong name.
    /// </summary>
    private readonly Dictionary<(Type, string), Func<Component, IEnumerator>?> _routineMethods = new();
    private static readonly Dictionary<Type, string> Names = new();
    /// <summary>
    /// Set when a sequence in _running ends, so Sweep can skip the scan in frames where none did.
    /// </summary>
    private bool _sweepNeeded;

    private sealed class InvokeEntry
    {
        public required Component Owner;
        public required string Method;
        public required Action<Component> Call;
        public double DueAt;
        public bool Cancelled;
    }

    public SequenceRunner(Engine engine) => _engine = engine;

    public Sequence Start(Component owner, IEnumerator routine, string? name)
    {
        var seq = new Sequence(owner, routine, name ?? NameOf(routine));
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchyCache)
        {
            _engine.Log.Warning($"{seq} not started: its object is inactive");
            // Marked done so that a sequence waiting on this one goes on instead of hanging.
            seq.IsDone = true;
            return seq;
        }
        // Set before Advance, because the routine's first part may already call StopAll, which
        // skips owners without this flag.
        owner.UsedSequences = true;
        _running.Add(seq);
        Advance(seq);
        return seq;
    }

    public Sequence StartByName(Component owner, string methodName)
    {
        var key = (owner.GetType(), methodName);
        if (!_routineMethods.TryGetValue(key, out var make))
        {
            MethodInfo? m = null;
            // Climbs the base types one by one because reflection on a derived type does not
            // return private methods of its bases. The most derived match wins, and only methods
            // without parameters count.
            for (var t = owner.GetType(); t != null && m == null; t = t.BaseType)
                m = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            make = m != null && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) ? c => (IEnumerator)m.Invoke(c, null)! : null;
            _routineMethods[key] = make;
        }
        if (make == null)
        {
            _engine.Log.Warning($"{owner.GetType().Name} has no sequence '{methodName}'");
            var none = new Sequence(owner, Enumerable.Empty<object>().GetEnumerator(), methodName) { IsDone = true };
            return none;
        }
        return Start(owner, make(owner), methodName);
    }

    public void Stop(Sequence seq)
    {
        if (seq.IsDone) return;
        seq.IsDone = true;
        // The entry stays in _running: callers stop sequences inside a foreach over that list, and
        // removing one there would throw.
        _sweepNeeded = true;
    }

    public void StopByName(Component owner, string name)
    {
        foreach (var s in _running) if (s.Owner == owner && s.Name == name) Stop(s);
    }

    public void StopAll(Component owner)
    {
        if (!owner.UsedSequences) return;
        foreach (var s in _running) if (s.Owner == owner) Stop(s);
    }

    // Tearing down a big scene asks this of every object: only those that ever ran something cost a look.
    public void StopAllOf(GameObject o, bool cancelDelayedCalls = false)
    {
        // Invoke sets the same flag, so this early exit does not miss pending delayed calls.
        if (!AnyUsedSequences(o)) return;
        foreach (var s in _running) if (s.Owner.GameObject == o) Stop(s);
        if (cancelDelayedCalls) foreach (var i in _invokes) if (i.Owner.GameObject == o) i.Cancelled = true;
    }

    private static bool AnyUsedSequences(GameObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i].UsedSequences) return true;
        return false;
    }

    /// <summary>Resumes every sequence whose wait is over. A sequence never resumes in the frame it yielded.</summary>
    public void Step()
    {
        long frame = _engine.Time.FrameCount;
        // The count is fixed first: sequences started during the loop land beyond n, and Start has
        // already run their first part.
        for (int i = 0, n = _running.Count; i < n; i++)
        {
            var s = _running[i];
            if (s.IsDone || s.WaitingEndOfFrame || s.YieldFrame == frame) continue;
            if (!Ready(s)) continue;
            Advance(s);
        }
        StepInvokes();
    }

    /// <summary>
    /// YieldFrame is not checked here, so a sequence that yields WaitForEndOfFrame during Step goes
    /// on at the end of that same frame.
    /// </summary>
    public void StepEndOfFrame()
    {
        for (int i = 0, n = _running.Count; i < n; i++)
        {
            var s = _running[i];
            if (s.IsDone || !s.WaitingEndOfFrame) continue;
            // Cleared before Advance, which sets it again if the routine yields another
            // end-of-frame wait; that one then lasts until the next frame.
            s.WaitingEndOfFrame = false;
            Advance(s);
        }
    }

    public void Sweep()
    {
        if (_sweepNeeded) { _running.RemoveAll(static s => s.IsDone); _sweepNeeded = false; }
        _invokes.RemoveAll(static i => i.Cancelled);
    }

    private bool Ready(Sequence s)
    {
        var clock = _engine.Time;
        if (s.WaitingOn != null)
        {
            bool done;
            // IsDone can run user code, such as the condition of a WaitUntil, so a throw here ends
            // the sequence like a throw in the routine itself.
            try { done = s.WaitingOn.IsDone; }
            catch (Exception e) { Fail(s, e); return false; }
            if (!done) return false;
            s.WaitingOn = null;
            return true;
        }
        if (clock.Time < s.ResumeAtGame) return false;
        if (clock.UnscaledTime < s.ResumeAtReal) return false;
        return true;
    }

    private void Advance(Sequence s)
    {
        // Clears old deadlines, so a plain one-frame wait passes both clock tests in Ready.
        // Waiting 0.5 s at game time 2.0 sets ResumeAtGame to 2.5, and the first Step at or after
        // 2.5 resumes it.
        s.ResumeAtGame = s.ResumeAtReal = double.NegativeInfinity;
        while (!s.IsDone)
        {
            // Checked before each MoveNext: an inactive object ends its sequence for good rather
            // than pausing it.
            if (s.Owner.IsDestroyed || !s.Owner.GameObject.ActiveInHierarchyCache) { Stop(s); return; }
            var top = s.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Fail(s, e); return; }
            if (!moved)
            {
                s.Stack.Pop();
                if (s.Stack.Count == 0) { s.IsDone = true; _sweepNeeded = true; return; }
                continue; // the enclosing routine goes on at once
            }
            var y = top.Current;
            s.Current = y;
            s.YieldFrame = _engine.Time.FrameCount;
            switch (y)
            {
                case null: return;
                case WaitForSeconds w: s.ResumeAtGame = _engine.Time.Time + w.Seconds; return;
                case WaitForSecondsRealtime r: s.ResumeAtReal = _engine.Time.UnscaledTime + r.Seconds; return;
                case WaitForEndOfFrame: s.WaitingEndOfFrame = true; return;
                // The nested routine starts in this same pass, without costing a frame.
                case IEnumerator nested: s.Stack.Push(nested); continue;
                case IPendingOperation op: s.WaitingOn = op; return;
                default: return; // any other value: wait one frame
            }
        }
    }

    /// <summary>
    /// Ends the whole stack: an exception in a nested routine is not passed to the one that yielded
    /// it.
    /// </summary>
    private void Fail(Sequence s, Exception e)
    {
        _engine.Log.Error($"Sequence '{s.Name}' of {s.Owner.GetType().Name} on {s.Owner.GameObject} threw {e.GetType().Name}: {e.Message}");
        Stop(s);
        _engine.ReportFailure(s.Owner, $"{s.Owner.GetType().Name}.{s.Name}", e);
    }

    // ---- delayed calls ----

    public void Invoke(Component owner, string method, float seconds)
    {
        // Resolved now, so a wrong name is logged at the request and not when the call falls due.
        var call = _engine.Messages.ResolveAny(owner.GetType(), method);
        if (call == null) { _engine.Log.Warning($"{owner.GetType().Name} has no method '{method}' to call later"); return; }
        owner.UsedSequences = true;
        _invokes.Add(new InvokeEntry { Owner = owner, Method = method, Call = call, DueAt = _engine.Time.Time + Math.Max(0, seconds) });
    }

    public void CancelInvoke(Component owner, string? method)
    {
        if (!owner.UsedSequences) return;
        foreach (var i in _invokes) if (i.Owner == owner && (method == null || i.Method == method)) i.Cancelled = true;
    }

    public bool IsInvoking(Component owner, string method) => _invokes.Exists(i => !i.Cancelled && i.Owner == owner && i.Method == method);

    private void StepInvokes()
    {
        var now = _engine.Time.Time;
        // With the count fixed, a method that schedules itself again with zero delay runs once per
        // Step instead of looping forever.
        for (int k = 0, n = _invokes.Count; k < n; k++)
        {
            var i = _invokes[k];
            if (i.Cancelled || now < i.DueAt) continue;
            if (i.Owner.IsDestroyed) { i.Cancelled = true; continue; }
            // Marked before the call, so IsInvoking is already false inside it and a throwing
            // method is not called again.
            i.Cancelled = true;
            // As in the host engine, delayed calls reach disabled components and inactive objects too.
            try { i.Call(i.Owner); } catch (Exception e) { _engine.Lifecycle.Report(i.Owner, i.Method, e); }
        }
    }

    /// <summary>"Flight" for an iterator made by a method named Flight; else the type name.</summary>
    internal static string NameOf(IEnumerator routine)
    {
        var type = routine.GetType();
        // Names is static and shared by all runners, and Dictionary does not support concurrent
        // writes.
        lock (Names)
        {
            if (Names.TryGetValue(type, out var name)) return name;
            var m = IteratorName().Match(type.Name);
            name = m.Success ? m.Groups[1].Value : type.Name;
            Names[type] = name;
            return name;
        }
    }

    /// <summary>
    /// Group 1 is the text between the brackets: "&lt;Flight&gt;d__3" gives "Flight".
    /// </summary>
    [GeneratedRegex(@"^<([^>]+)>d__")]
    private static partial Regex IteratorName();
}
