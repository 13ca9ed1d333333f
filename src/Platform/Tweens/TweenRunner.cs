using System.Numerics;

namespace KavoHome.Platform.Tweens;

/// <summary>
/// Runs the engine's tweens once per frame, after the frame updates and sequences. A tween takes its start
/// value when it begins (after its delay), so options set in the frame it was made all apply. A new tween
/// of the same kind on the same object (position, rotation or scale, overlapping axes) replaces the running
/// one when it begins. Tweens run on inactive objects too, and end quietly when their object is destroyed.
/// Finished tweens are recycled.
/// </summary>
public sealed class TweenRunner : IEngineSystem
{
    private readonly Engine _engine;
    // Room for a busy room's tweens from the start: growing a list mid-room is an allocation in a steady frame.
    private const int Ready = 16;
    private readonly List<TweenState> _active = new(4 * Ready);
    private readonly List<TweenState> _arrivals = new(Ready);
    private readonly Stack<TweenState> _pool = new(4 * Ready);
    private readonly Dictionary<string, Vector3[]> _paths = new(StringComparer.Ordinal);
    // Tweens held per object, so the common case (one tween on an object) skips every scan.
    private readonly Dictionary<GameObject, int> _perObject = new(ReferenceEqualityComparer.Instance);
    private int _nextId = 1;
    private bool _stepping;

    public TweenRunner(Engine engine)
    {
        _engine = engine;
        // A few states ready, so a tween that starts in a running room (a star taking off) allocates nothing.
        for (int i = 0; i < Ready; i++) _pool.Push(new TweenState());
    }

    /// <summary>The ease of tweens that name none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutSine;

    /// <summary>Tweens waiting or running (paused ones included).</summary>
    public int Count => _active.Count + _arrivals.Count;

    void IEngineSystem.AfterUpdate() => Step(_engine.Time.FrameDeltaTime, _engine.Time.UnscaledDeltaTime);

    // ---- starting ----

    /// <summary>Moves to <paramref name="to"/> (world position unless made local), changing only <paramref name="axes"/>.</summary>
    public Tween Move(Transform target, Vector3 to, float time, Axes axes = Axes.All) =>
        Create(target, TweenKind.Move, to, time, axes, relative: false);

    /// <summary>Moves from where the object is through the points of a registered path.</summary>
    public Tween MovePath(Transform target, string path, float time)
    {
        var t = Create(target, TweenKind.Path, Vector3.Zero, time, Axes.All, relative: false);
        t.State.PathName = path;
        return t;
    }

    /// <summary>Turns to the z angle <paramref name="degrees"/>, the long way if asked: 720 from 0 is two whole turns.</summary>
    public Tween RotateTo(Transform target, float degrees, float time) =>
        Create(target, TweenKind.Rotate, new Vector3(0, 0, degrees), time, Axes.Z, relative: false);

    /// <summary>Turns by whole turns about z: −2 is two turns clockwise.</summary>
    public Tween RotateBy(Transform target, float turns, float time) =>
        Create(target, TweenKind.Rotate, new Vector3(0, 0, turns * 360f), time, Axes.Z, relative: true);

    /// <summary>Scales (local scale) to <paramref name="to"/>, changing only <paramref name="axes"/>.</summary>
    public Tween ScaleTo(Transform target, Vector3 to, float time, Axes axes = Axes.All) =>
        Create(target, TweenKind.Scale, to, time, axes, relative: false);

    /// <summary>Swells the scale by <paramref name="amount"/> and shakes back to where it was over <paramref name="time"/>.</summary>
    public Tween PunchScale(Transform target, Vector3 amount, float time)
    {
        var t = Create(target, TweenKind.Scale, amount, time, Axes.All, relative: true);
        t.State.Ease = Ease.Punch;
        return t;
    }

    private Tween Create(Transform target, TweenKind kind, Vector3 to, float time, Axes axes, bool relative)
    {
        ArgumentNullException.ThrowIfNull(target);
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        s.Id = _nextId++;
        s.Target = target;
        s.Kind = kind;
        s.To = to;
        s.Relative = relative;
        s.Axes = axes == Axes.None ? Axes.All : axes;
        s.TimeOrSpeed = time;
        s.Ease = DefaultEase;
        s.Legs = 1;
        s.Loop = LoopType.None;
        s.Delay = 0;
        s.Local = s.SpeedBased = s.RealTime = s.Started = s.Paused = s.Dead = false;
        s.Elapsed = 0;
        s.LegsDone = 0;
        s.PathName = null;
        s.OnComplete = null;
        s.OnCompleteWithState = null;
        s.CallbackState = null;
        (_stepping ? _arrivals : _active).Add(s);
        var o = target.GameObject;
        _perObject[o] = _perObject.GetValueOrDefault(o) + 1;
        return new Tween(s);
    }

    // ---- paths ----

    /// <summary>
    /// Registers (or replaces) a named path of world points; a path tween runs from the object's own place
    /// through them. A path needs at least two points; fewer is logged (one point is still used, none removes it).
    /// </summary>
    public void RegisterPath(string name, IReadOnlyList<Vector3> points)
    {
        if (string.IsNullOrEmpty(name)) { _engine.Log.Warning("a tween path needs a name; it was not registered"); return; }
        int n = points?.Count ?? 0;
        if (n < 2) _engine.Log.Warning($"tween path '{name}' has {n} point{(n == 1 ? "" : "s")}; a path needs at least two");
        if (n == 0) { _paths.Remove(name); return; }
        var copy = new Vector3[n];
        for (int i = 0; i < n; i++) copy[i] = points![i];
        _paths[name] = copy;
    }

    public bool HasPath(string name) => _paths.ContainsKey(name);

    // ---- control by object ----

    public void Pause(GameObject target) => ForEachOf(target, static s => s.Paused = true);
    public void Resume(GameObject target) => ForEachOf(target, static s => s.Paused = false);
    /// <summary>Ends every tween of the object where it stands, without completion callbacks.</summary>
    public void Stop(GameObject target) => ForEachOf(target, static s => s.Dead = true);

    public int CountOf(GameObject target)
    {
        if (!_perObject.ContainsKey(target)) return 0;
        int n = 0;
        foreach (var s in _active) if (!s.Dead && s.Target.GameObject == target) n++;
        foreach (var s in _arrivals) if (!s.Dead && s.Target.GameObject == target) n++;
        return n;
    }

    public bool IsTweening(GameObject target) => CountOf(target) > 0;

    private void ForEachOf(GameObject target, Action<TweenState> action)
    {
        if (!_perObject.ContainsKey(target)) return;
        for (int i = 0; i < _active.Count; i++) if (!_active[i].Dead && _active[i].Target.GameObject == target) action(_active[i]);
        for (int i = 0; i < _arrivals.Count; i++) if (!_arrivals[i].Dead && _arrivals[i].Target.GameObject == target) action(_arrivals[i]);
    }

    // ---- stepping ----

    internal void Step(float dt, float realDt)
    {
        _stepping = true;
        try
        {
            for (int i = 0; i < _active.Count; i++)
            {
                var s = _active[i];
                if (s.Dead) continue;
                if (s.Target.GameObject.IsDestroyed) { s.Dead = true; continue; }
                if (s.Paused) continue;
                Advance(s, s.RealTime ? realDt : dt);
            }
        }
        finally { _stepping = false; }

        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (!s.Dead) { _active[w++] = s; continue; }
            Recycle(s);
        }
        _active.RemoveRange(w, _active.Count - w);
        // Tweens made by completion callbacks start with the next frame.
        _active.AddRange(_arrivals);
        _arrivals.Clear();
    }

    private void Advance(TweenState s, float dt)
    {
        if (s.Delay > 0)
        {
            s.Delay -= dt;
            if (s.Delay > 0) return;
            dt = -s.Delay;
            s.Delay = 0;
        }
        if (!s.Started && !Begin(s)) return;

        s.Elapsed += dt;
        if (s.Elapsed >= s.Duration)
        {
            long legs = (long)(s.Elapsed / s.Duration);
            if (legs < 1) legs = 1;
            if (s.Legs > 0 && s.LegsDone + legs >= s.Legs)
            {
                s.LegsDone = s.Legs - 1;
                Apply(s, 1f);
                Complete(s);
                return;
            }
            s.LegsDone += legs;
            s.Elapsed = MathF.Max(0, s.Elapsed - legs * s.Duration);
        }
        Apply(s, s.Elapsed / s.Duration);
    }

    /// <summary>Takes the start value and works out the duration; false when the tween ended at once.</summary>
    private bool Begin(TweenState s)
    {
        s.Started = true;
        var t = s.Target;
        float distance;
        switch (s.Kind)
        {
            case TweenKind.Move:
                s.From = s.Local ? t.LocalPosition : t.Position;
                s.End = Masked(s.From, s.To, s.Axes);
                distance = Vector3.Distance(s.From, s.End);
                break;
            case TweenKind.Path:
                s.From = s.Local ? t.LocalPosition : t.Position;
                if (s.PathName == null || !_paths.TryGetValue(s.PathName, out var points))
                {
                    _engine.Log.Warning($"tween on {t.GameObject} asks for the path '{s.PathName}', which is not registered; register it with RegisterPath");
                    Complete(s);
                    return false;
                }
                distance = s.BuildPath(points);
                s.End = points[^1];
                break;
            case TweenKind.Rotate:
                s.From = new Vector3(0, 0, s.Local ? t.LocalRotation : t.Rotation);
                s.End = new Vector3(0, 0, s.Relative ? s.From.Z + s.To.Z : s.To.Z);
                distance = MathF.Abs(s.End.Z - s.From.Z);
                break;
            default:
                // A punch over a running punch swings about the same rest, not about the swollen size of the
                // moment, or quick taps would leave the object bigger or smaller for good.
                s.From = s.Ease == Ease.Punch && RunningPunchOf(s) is { } punch ? punch.From : t.LocalScale;
                s.End = s.Relative ? s.From + s.To : Masked(s.From, s.To, s.Axes);
                distance = Vector3.Distance(s.From, s.End);
                break;
        }

        if (!float.IsFinite(s.End.X) || !float.IsFinite(s.End.Y) || !float.IsFinite(s.End.Z))
        {
            _engine.Log.Warning($"tween on {t.GameObject} has a target that is not a number ({s.End}); it ends where it is");
            Complete(s);
            return false;
        }

        float duration = s.TimeOrSpeed;
        if (s.SpeedBased)
        {
            if (!(s.TimeOrSpeed > 0) || !float.IsFinite(s.TimeOrSpeed))
            {
                if (distance > 0) _engine.Log.Warning($"tween on {t.GameObject} has speed {s.TimeOrSpeed}; it jumps to its end. Give it a speed above 0");
                duration = 0;
            }
            else duration = distance / s.TimeOrSpeed;
        }
        s.Duration = float.IsFinite(duration) && duration > 0 ? duration : 0;

        ReplaceOthers(s);
        if (s.Duration <= 0)
        {
            // A tween with no time to run lands on its end at once and completes.
            Apply(s, 1f);
            Complete(s);
            return false;
        }
        return true;
    }

    private void ReplaceOthers(TweenState s)
    {
        var o = s.Target.GameObject;
        if (_perObject.GetValueOrDefault(o) <= 1) return;
        var channel = s.Channel;
        for (int i = 0; i < _active.Count; i++)
        {
            var other = _active[i];
            if (other == s || other.Dead || !other.Started || other.Target.GameObject != o) continue;
            if (other.Channel == channel && (other.Axes & s.Axes) != 0) other.Dead = true;
        }
    }

    private TweenState? RunningPunchOf(TweenState s)
    {
        var o = s.Target.GameObject;
        if (_perObject.GetValueOrDefault(o) <= 1) return null;
        for (int i = 0; i < _active.Count; i++)
        {
            var other = _active[i];
            if (other != s && !other.Dead && other.Started && other.Ease == Ease.Punch && other.Target.GameObject == o
                && other.Channel == s.Channel && (other.Axes & s.Axes) != 0) return other;
        }
        return null;
    }

    private static Vector3 Masked(Vector3 from, Vector3 to, Axes axes) => new(
        (axes & Axes.X) != 0 ? to.X : from.X,
        (axes & Axes.Y) != 0 ? to.Y : from.Y,
        (axes & Axes.Z) != 0 ? to.Z : from.Z);

    /// <summary>Writes the value at leg progress <paramref name="u"/>; ping-pong legs run backwards every other time.</summary>
    private static void Apply(TweenState s, float u)
    {
        if (s.Loop == LoopType.PingPong && (s.LegsDone & 1) == 1) u = 1 - u;
        float e = Eases.Evaluate(s.Ease, u);
        var t = s.Target;
        switch (s.Kind)
        {
            case TweenKind.Move:
            {
                var v = s.From + (s.End - s.From) * e;
                if (s.Local) t.LocalPosition = Masked(t.LocalPosition, v, s.Axes);
                else t.Position = Masked(t.Position, v, s.Axes);
                break;
            }
            case TweenKind.Path:
            {
                var v = s.PathPoint(Math.Clamp(e, 0f, 1f));
                if (s.Local) t.LocalPosition = v; else t.Position = v;
                break;
            }
            case TweenKind.Rotate:
            {
                float z = s.From.Z + (s.End.Z - s.From.Z) * e;
                if (s.Local) t.LocalRotation = z; else t.Rotation = z;
                break;
            }
            default:
            {
                var v = s.From + (s.End - s.From) * e;
                t.LocalScale = s.Relative ? v : Masked(t.LocalScale, v, s.Axes);
                break;
            }
        }
    }

    private void Complete(TweenState s)
    {
        s.Dead = true;
        if (s.Target.GameObject.IsDestroyed) return;
        var a = s.OnComplete;
        var b = s.OnCompleteWithState;
        var state = s.CallbackState;
        try
        {
            a?.Invoke();
            b?.Invoke(state);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"tween completion on {s.Target.GameObject} threw {e.GetType().Name}: {e.Message}");
        }
    }

    private void Recycle(TweenState s)
    {
        var o = s.Target.GameObject;
        int left = _perObject.GetValueOrDefault(o) - 1;
        if (left > 0) _perObject[o] = left; else _perObject.Remove(o);
        s.Id = 0;
        s.Target = null!;
        s.OnComplete = null;
        s.OnCompleteWithState = null;
        s.CallbackState = null;
        s.PathName = null;
        _pool.Push(s);
    }
}

internal enum TweenKind : byte { Move, Path, Rotate, Scale }

internal sealed class TweenState
{
    public int Id;
    public Transform Target = null!;
    public TweenKind Kind;
    public Vector3 To, From, End;
    public bool Relative, Local, SpeedBased, RealTime, Started, Paused, Dead;
    public Axes Axes;
    public float TimeOrSpeed, Duration, Delay, Elapsed;
    public Ease Ease;
    public LoopType Loop;
    /// <summary>Legs to run in all (−1 for ever); a ping-pong there-and-back is two.</summary>
    public long Legs, LegsDone;
    public string? PathName;
    public Action? OnComplete;
    public Action<object?>? OnCompleteWithState;
    public object? CallbackState;

    private Vector3[] _path = new Vector3[8];
    private float[] _lengths = new float[8];
    private int _pathCount;

    public int Channel => Kind == TweenKind.Path ? (int)TweenKind.Move : (int)Kind;

    /// <summary>Fills the path buffer (own place first) and returns its length.</summary>
    public float BuildPath(Vector3[] points)
    {
        int n = points.Length + 1;
        if (_path.Length < n) { _path = new Vector3[n]; _lengths = new float[n]; }
        _path[0] = From;
        Array.Copy(points, 0, _path, 1, points.Length);
        _pathCount = n;
        _lengths[0] = 0;
        for (int i = 1; i < n; i++) _lengths[i] = _lengths[i - 1] + Vector3.Distance(_path[i - 1], _path[i]);
        return _lengths[n - 1];
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    /// <summary>A point on the smooth curve through the path, <paramref name="u"/> of the way along it.</summary>
    public Vector3 PathPoint(float u)
    {
        int n = _pathCount;
        float total = _lengths[n - 1];
        if (total <= 0) return _path[n - 1];
        float d = u * total;
        int i = 0;
        while (i < n - 2 && _lengths[i + 1] < d) i++;
        float seg = _lengths[i + 1] - _lengths[i];
        float s = seg > 0 ? (d - _lengths[i]) / seg : 1;
        var p0 = _path[Math.Max(i - 1, 0)];
        var p1 = _path[i];
        var p2 = _path[i + 1];
        var p3 = _path[Math.Min(i + 2, n - 1)];
        return CatmullRom(p0, p1, p2, p3, s);
    }
}
