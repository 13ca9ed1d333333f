/*
 * Gives the tests a component that writes down its lifecycle calls and short ways to build a host
 * and attach that component. Host wraps a build callback as the first scene, and Rec, called
 * inside such a callback, creates a named object whose Recorder writes to the caller's list.
 * Several recorders can share one list, which then shows the order of calls between objects.
 */
using KavoHome.Platform;

namespace KavoHome.Platform.Tests.Core;

/// <summary>Records every lifecycle call into a shared journal as "name.Method".</summary>
public class Recorder : Component
{
    public List<string> Journal = new();
    public Action<Recorder>? OnAwake, OnStart, OnUpdate;

    /// <summary>
    /// The name is read at the time of the call, so a copied object writes under its "(Clone)"
    /// name.
    /// </summary>
    private void Note(string what) => Journal.Add($"{Name}.{what}");

    /// <summary>
    /// The entry is written before the callback runs, so whatever the callback adds to the journal
    /// comes after it.
    /// </summary>
    protected internal override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationFocus(bool f) => Note($"Focus({f})");
    protected internal override void OnApplicationPause(bool p) => Note($"Pause({p})");
}

internal static class TestScenes
{
    /// <summary>A host whose first scene runs <paramref name="build"/>; frames are 1/60 s.</summary>
    public static HeadlessHost Host(Action<Engine> build, params SceneDefinition[] more)
    {
        // The built scene comes first in the list, so it is the one the host starts with; extra
        // scenes follow it.
        var scenes = new List<SceneDefinition> { new("first", build) };
        scenes.AddRange(more);
        return new HeadlessHost(scenes);
    }

    public static Recorder Rec(this Engine e, string name, List<string> journal, Transform? parent = null)
    {
        var r = e.CreateObject(name, parent).AddComponent<Recorder>();
        // Set after AddComponent. While a scene is being built, Awake comes later and lands in
        // this list; on an active object in a running scene, Awake and OnEnable have already gone
        // to the default one.
        r.Journal = journal;
        return r;
    }
}
