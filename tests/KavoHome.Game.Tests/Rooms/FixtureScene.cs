/*
 * Runs a scene that a test puts together itself on a headless host, without loading a room. The
 * constructor puts the preferences in place, starts the engine, which loads the scene through the
 * build callback, and steps one frame, so a test begins with a running scene. The helpers add
 * objects, sounds and sprites from inside that callback or later, and Step, Advance and Tap move
 * time on.
 */
using System.Numerics;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>A small scene made for one test: boxes in world units, a clip for every sound, frames of 1/60 s.</summary>
public sealed class FixtureScene
{
    public FixtureScene(Action<FixtureScene> build, MemoryPreferenceStore? prefs = null, int seed = 1)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        // The start is held back because build works through Host, which is not assigned until
        // this line is done, and because components must find the test's preferences when they
        // start.
        Host = new HeadlessHost(new[] { new SceneDefinition("fixture", _ => build(this)) }, seed, start: false);
        Engine.Services.Prefs = Prefs;
        Engine.Start();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public MemoryPreferenceStore Prefs { get; }
    public MemoryLogSink Log => Host.LogSink;

    public void Step(int frames = 1) => Host.Step(frames);
    public void Advance(float seconds) => Host.Advance(seconds);

    public GameObject Box(string name, float x, float y, float w = 1, float h = 1, bool trigger = false, Transform? parent = null)
    {
        var o = Engine.CreateObject(name, parent);
        // Set after the parent is given, as a world position, so x and y mean the same with or
        // without a parent.
        o.Transform.Position = new Vector3(x, y, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(w, h);
        box.IsTrigger = trigger;
        return o;
    }

    public GameObject Body(string name, float x, float y, float w = 0.5f, float h = 0.5f, bool trigger = false, float gravity = 1, Transform? parent = null)
    {
        var o = Box(name, x, y, w, h, trigger, parent);
        o.AddComponent<Rigidbody>().GravityScale = gravity;
        return o;
    }

    public AudioSource Sound(string name, Transform? parent = null, bool loop = false)
    {
        // A clip is registered once for each name and then reused, so two sources with the same
        // name share it.
        if (!Engine.Assets.TryGetClip(name, out var clip)) clip = Engine.Assets.RegisterClip(name, 1f);
        var source = Engine.CreateObject(name, parent).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    /// <summary>
    /// The size counts only the first time a name is used; later calls return the sprite already
    /// registered.
    /// </summary>
    public Sprite Sprite(string name, int w = 100, int h = 100) =>
        Engine.Assets.TryGetSprite(name, out var s) ? s : Engine.Assets.RegisterSprite(name, w, h);

    /// <summary>Runs a button handler as a tap on <paramref name="tapped"/> does.</summary>
    public void Tap(GameObject tapped, Action handler)
    {
        // Selected before the handler runs, since a handler can ask the UI which object was
        // tapped. The handler is called directly, so whether the button could be clicked is not
        // tested.
        Engine.Ui.SetSelectedGameObject(tapped);
        handler();
        Step();
    }
}
