using System.Numerics;

namespace KavoHome.Platform;

public enum AnimationProperty { LocalPosition, LocalRotation, LocalScale, Sprite, Active }

/// <summary>One key of a track. Vector tracks read <see cref="Value"/> (rotation: its X), sprite tracks <see cref="Sprite"/>, active tracks <see cref="Flag"/>.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value = default, Sprite? Sprite = null, bool Flag = false);

/// <summary>
/// Keys for one property of one object, found by <see cref="Path"/> from the player's object ("" = the object
/// itself, "door/knob" = a descendant). Position, rotation and scale blend linearly between keys; sprite and
/// active flag switch at each key.
/// </summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    public AnimationTrack(string path, AnimationProperty property, IEnumerable<Keyframe> keys)
    {
        Path = path ?? "";
        Property = property;
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException($"track {property} of '{Path}' has no keys; give it at least one", nameof(keys));
        foreach (var k in _keys)
            if (!float.IsFinite(k.Time) || k.Time < 0) throw new ArgumentException($"track {property} of '{Path}' has a key at {k.Time} s; key times are seconds from 0", nameof(keys));
    }

    public string Path { get; }
    public AnimationProperty Property { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;
    public float Length => _keys[^1].Time;

    /// <summary>The key in force at <paramref name="time"/> and the next one with the blend between them.</summary>
    internal void Find(float time, out Keyframe a, out Keyframe b, out float t)
    {
        var keys = _keys;
        if (time <= keys[0].Time) { a = b = keys[0]; t = 0; return; }
        if (time >= keys[^1].Time) { a = b = keys[^1]; t = 0; return; }
        int i = 1;
        while (keys[i].Time < time) i++;
        a = keys[i - 1]; b = keys[i];
        float span = b.Time - a.Time;
        t = span > 0 ? (time - a.Time) / span : 1;
        if (t >= 1) a = b;
    }

    internal void Apply(Transform target, float time, AnimationPlayer player)
    {
        Find(time, out var a, out var b, out float t);
        switch (Property)
        {
            case AnimationProperty.LocalPosition: target.LocalPosition = Vector3.Lerp(a.Value, b.Value, t); break;
            case AnimationProperty.LocalScale: target.LocalScale = Vector3.Lerp(a.Value, b.Value, t); break;
            case AnimationProperty.LocalRotation: target.LocalRotation = a.Value.X + (b.Value.X - a.Value.X) * t; break;
            case AnimationProperty.Sprite:
                var image = target.GameObject.GetComponent<Image>();
                if (image != null) image.Sprite = a.Sprite;
                else player.ReportTrackProblem(this, "has no Image for a sprite track");
                break;
            case AnimationProperty.Active: target.GameObject.SetActive(a.Flag); break;
        }
    }
}

/// <summary>A named animation: tracks of keys, played once or looped.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private float? _length;

    public AnimationClip(string name, bool loop = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("an animation clip needs a name", nameof(name));
        Name = name;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Seconds: the last key's time unless set longer (a hold at the end).</summary>
    public float Length
    {
        get
        {
            float keys = 0;
            foreach (var t in _tracks) keys = Math.Max(keys, t.Length);
            return _length is { } l ? Math.Max(l, keys) : keys;
        }
        set => _length = float.IsFinite(value) && value >= 0 ? value : null;
    }

    public AnimationClip AddTrack(AnimationTrack track)
    {
        _tracks.Add(track ?? throw new ArgumentNullException(nameof(track)));
        return this;
    }

    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimationProperty.LocalPosition, keys.Select(k => new Keyframe(k.Time, k.Value))));

    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimationProperty.LocalScale, keys.Select(k => new Keyframe(k.Time, k.Value))));

    public AnimationClip Rotation(string path, params (float Time, float Degrees)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimationProperty.LocalRotation, keys.Select(k => new Keyframe(k.Time, new Vector3(k.Degrees, 0, 0)))));

    public AnimationClip Sprite(string path, params (float Time, Sprite? Sprite)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimationProperty.Sprite, keys.Select(k => new Keyframe(k.Time, Sprite: k.Sprite))));

    public AnimationClip Active(string path, params (float Time, bool Active)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimationProperty.Active, keys.Select(k => new Keyframe(k.Time, Flag: k.Active))));

    public override string ToString() => $"AnimationClip '{Name}' {Length:0.###} s{(Loop ? " loop" : "")}";
}

/// <summary>A row of a player's state table: <see cref="Trigger"/> fired while in <see cref="From"/> (null = any clip) plays <see cref="To"/>.</summary>
public sealed record AnimationTransition(string Trigger, string To, string? From = null);
