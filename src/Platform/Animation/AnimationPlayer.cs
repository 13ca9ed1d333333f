namespace KavoHome.Platform;

/// <summary>
/// Plays named <see cref="AnimationClip"/>s on its object and descendants, on the game clock, after the frame's
/// updates (so an animated property wins over a tween of the same property). A small state table maps
/// triggers to clips (<see cref="AddTransition"/>). A clip or trigger name that does not exist logs one line
/// and changes nothing. <see cref="DefaultClip"/>, when set, plays each time the player is enabled.
/// </summary>
public sealed class AnimationPlayer : Component
{
    public List<AnimationClip> Clips { get; set; } = new();
    public List<AnimationTransition> Transitions { get; set; } = new();
    public string? DefaultClip { get; set; }
    /// <summary>Playback speed (1 = as authored).</summary>
    public float Speed { get; set; } = 1;

    [NonSerialized] private AnimationClip? _current;
    [NonSerialized] private Transform?[] _targets = Array.Empty<Transform?>();
    [NonSerialized] private AnimationTrack? _reportedTrack;

    public AnimationClip? CurrentClip => _current;
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the current clip.</summary>
    public float ClipTime { get; private set; }

    public AnimationPlayer AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Clips.Add(clip);
        return this;
    }

    public AnimationPlayer AddTransition(string trigger, string toClip, string? fromClip = null)
    {
        Transitions.Add(new AnimationTransition(trigger, toClip, fromClip));
        return this;
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (var c in Clips) if (c != null && c.Name == name) return c;
        return null;
    }

    /// <summary>Plays the current clip from its start.</summary>
    public void Play()
    {
        if (_current == null) { Log.Warning($"AnimationPlayer on {GameObject}: Play() with no current clip; call SetClip or Play(name) first"); return; }
        Begin(_current, play: true);
    }

    /// <summary>Plays the named clip from its start.</summary>
    public void Play(string name)
    {
        var clip = Lookup(name, "Play");
        if (clip != null) Begin(clip, play: true);
    }

    /// <summary>Makes the named clip current without playing it; <see cref="Play()"/> then plays it.</summary>
    public void SetClip(string name)
    {
        var clip = Lookup(name, "SetClip");
        if (clip == null) return;
        _current = clip;
        ClipTime = 0;
        IsPlaying = false;
        ResolveTargets();
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Follows the state table: a row for this trigger from the current clip, else one from any clip.</summary>
    public void SetTrigger(string name)
    {
        AnimationTransition? any = null, exact = null;
        bool known = false;
        foreach (var t in Transitions)
        {
            if (t == null || t.Trigger != name) continue;
            known = true;
            if (t.From == null) any ??= t;
            else if (_current != null && t.From == _current.Name) { exact = t; break; }
        }
        if (!known)
        {
            Log.Warning($"AnimationPlayer on {GameObject}: no trigger named '{name}'; triggers: {string.Join(", ", Transitions.Select(t => t.Trigger).Distinct())}");
            return;
        }
        var row = exact ?? any;
        if (row != null) Play(row.To);
    }

    /// <summary>Advances by <paramref name="dt"/> game seconds and applies the pose (the engine does this every frame).</summary>
    public void Advance(float dt)
    {
        if (!IsPlaying || _current == null) return;
        float length = _current.Length;
        ClipTime += dt * Speed;
        if (ClipTime >= length)
        {
            if (_current.Loop && length > 0) ClipTime %= length;
            else { ClipTime = length; IsPlaying = false; }
        }
        Apply();
    }

    private AnimationClip? Lookup(string name, string what)
    {
        var clip = GetClip(name);
        if (clip == null) Log.Warning($"AnimationPlayer on {GameObject}: {what}('{name}'): no clip of that name; clips: {string.Join(", ", Clips.Where(c => c != null).Select(c => c.Name))}");
        return clip;
    }

    private void Begin(AnimationClip clip, bool play)
    {
        _current = clip;
        ClipTime = 0;
        IsPlaying = play;
        ResolveTargets();
        Apply();
    }

    private void ResolveTargets()
    {
        var tracks = _current!.Tracks;
        if (_targets.Length != tracks.Count) _targets = new Transform?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var path = tracks[i].Path;
            _targets[i] = path.Length == 0 ? Transform : Transform.Find(path);
            if (_targets[i] == null) ReportTrackProblem(tracks[i], "points at no object");
        }
    }

    private void Apply()
    {
        var clip = _current!;
        var tracks = clip.Tracks;
        if (_targets.Length != tracks.Count) ResolveTargets();
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = _targets[i];
            if (target == null || target.GameObject.IsDestroyed) continue;
            tracks[i].Apply(target, ClipTime, this);
        }
    }

    internal void ReportTrackProblem(AnimationTrack track, string problem)
    {
        if (_reportedTrack == track) return;
        _reportedTrack = track;
        Log.Warning($"AnimationPlayer on {GameObject}: clip '{_current?.Name}' track {track.Property} '{track.Path}' {problem}; it is skipped");
    }

    protected internal override void OnEnable()
    {
        if (!string.IsNullOrEmpty(DefaultClip)) Play(DefaultClip);
    }

    protected internal override void LateUpdate() => Advance(Time.DeltaTime);
}
