/*
 * Pins down the order in which components receive their lifecycle calls, from creation to
 * destruction. Each test attaches Recorder components that write to a journal, drives the host by
 * frames or seconds, and compares the journal with the expected sequence. Tests that only care
 * about later frames clear the journal after the first step. NoFixed drops the fixed updates where
 * their number would depend on gathered time.
 */
using KavoHome.Platform;

namespace KavoHome.Platform.Tests.Core;

public class LifecycleTests
{
    // Fixed steps depend on how much game time has gathered; most tables leave them out.
    private static string[] NoFixed(List<string> journal) => journal.Where(x => !x.EndsWith(".FixedUpdate")).ToArray();

    [Fact]
    public void Scene_objects_are_created_then_enabled_then_started_before_the_first_update()
    {
        var j = new List<string>();
        var host = TestScenes.Host(e => { e.Rec("a", j); e.Rec("b", j); });
        // Building the host already runs creation, with no step taken: every Awake comes before
        // the first OnEnable, not object by object.
        Assert.Equal(new[] { "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable" }, j);
        host.Step();
        Assert.Equal(new[] { "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, j);
        j.Clear();
        host.Step(); // 2/60 s have passed: the first 0.02 s physics step runs before the updates
        Assert.Equal(new[] { "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, j);
    }

    [Fact]
    public void An_object_built_inactive_is_created_when_first_activated_and_starts_next_frame()
    {
        var j = new List<string>();
        Recorder? late = null;
        // Switched off while the scene is still being built, before creation runs, so not even
        // Awake is recorded.
        var host = TestScenes.Host(e => { late = e.Rec("late", j); late.GameObject.SetActive(false); });
        host.Step(3);
        Assert.Empty(j);
        late!.GameObject.SetActive(true);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, j);
        host.Step();
        // Start waits for the next step, and the updates that follow it in that frame are cut off
        // by Take.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start" }, j.Take(3));
        late.GameObject.SetActive(false);
        late.GameObject.SetActive(true);
        // Awake and Start happen once in a component's life, while OnEnable repeats: once for the
        // first activation and once for the switch off and on.
        Assert.Single(j, "late.Awake");
        Assert.Single(j, "late.Start");
        Assert.Equal(2, j.Count(x => x == "late.OnEnable"));
    }

    [Fact]
    public void A_component_added_during_an_update_starts_in_the_next_frame()
    {
        var j = new List<string>();
        var host = TestScenes.Host(e =>
        {
            // The spawner writes to a list of its own, so j holds only what concerns the child.
            var spawner = e.Rec("spawner", new List<string>());
            spawner.OnUpdate = s =>
            {
                // Spawns once, in the second frame, which is the last of the two stepped below.
                if (s.Engine.Time.FrameCount != 2) return;
                var r = s.GameObject.Engine.CreateObject("child").AddComponent<Recorder>();
                // Awake and OnEnable ran inside AddComponent and went to the child's default list,
                // which is why j shows neither.
                r.Journal = j; // set after Awake, as a spawner would
                j.Add("spawned");
            };
        });
        host.Step(2);
        Assert.Equal(new[] { "spawned" }, j);
        host.Step();
        Assert.Equal(new[] { "spawned", "child.Start", "child.Update", "child.LateUpdate" }, NoFixed(j));
    }

    [Theory]
    [InlineData("own flag")]
    [InlineData("ancestor flag")]
    [InlineData("component flag")]
    public void Enabled_and_disabled_follow_every_switch(string which)
    {
        var j = new List<string>();
        Recorder? r = null;
        GameObject? parent = null;
        var host = TestScenes.Host(e => { parent = e.CreateObject("parent"); r = e.Rec("r", j, parent.Transform); });
        host.Step();
        j.Clear();
        // Three ways to switch the same component off: its object, its object's parent, or the
        // component itself. All must give the same journal.
        Action<bool> flip = which switch
        {
            "own flag" => on => r!.GameObject.SetActive(on),
            "ancestor flag" => on => parent!.SetActive(on),
            _ => on => r!.Enabled = on,
        };
        flip(false);
        host.Step();
        flip(true);
        host.Step();
        // Off for one frame: no updates in it; back on: updates resume in the next frame.
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable", "r.Update", "r.LateUpdate" }, NoFixed(j));
    }

    [Fact]
    public void A_disabled_component_is_created_but_neither_enabled_nor_started_until_enabled()
    {
        var j = new List<string>();
        Recorder? r = null;
        // A disabled component on an active object still gets Awake, unlike one on an inactive
        // object.
        var host = TestScenes.Host(e => { r = e.Rec("r", j); r.Enabled = false; });
        host.Step(2);
        Assert.Equal(new[] { "r.Awake" }, j);
        r!.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, NoFixed(j));
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_nothing_is_delivered_afterwards()
    {
        var j = new List<string>();
        Recorder? a = null, b = null;
        // b is a child of a, so destroying a's object must take b along.
        var host = TestScenes.Host(e => { a = e.Rec("a", j); b = e.Rec("b", j, a.Transform); });
        host.Step();
        // The request comes in the middle of Update, yet both objects must still finish their
        // updates in this frame.
        a!.OnUpdate = s => s.Destroy(s.GameObject);
        j.Clear();
        host.Step();
        // The frame finishes for everyone; then disables, then destroys.
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "b.OnDisable", "a.OnDestroy", "b.OnDestroy" }, NoFixed(j));
        Assert.True(a.GameObject.IsDestroyed && b!.GameObject.IsDestroyed);
        j.Clear();
        // Neither later frames nor a focus change may reach the destroyed components.
        host.Step(3);
        host.Focus(false);
        Assert.Empty(j);
        Assert.Null(host.Engine.Find("a"));
    }

    [Fact]
    public void A_delayed_destroy_waits_game_seconds()
    {
        GameObject? o = null;
        var host = TestScenes.Host(e => o = e.CreateObject("bye"));
        // The delay is measured in game time: after 0.4 s the object must still exist, and after
        // 0.6 s in all it must be gone.
        host.Engine.Destroy(o, 0.5f);
        host.Advance(0.4f);
        Assert.False(o!.IsDestroyed);
        host.Advance(0.2f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Focus_and_pause_reach_every_component_that_asks()
    {
        var j = new List<string>();
        var host = TestScenes.Host(e => { e.Rec("a", j); e.Rec("b", j); });
        host.Step();
        j.Clear();
        host.Focus(false);
        host.Pause(true);
        host.Pause(false);
        host.Focus(true);
        // These calls are delivered at once, without a step, and each change reaches a and then b
        // before the next one is sent.
        Assert.Equal(new[] { "a.Focus(False)", "b.Focus(False)", "a.Pause(True)", "b.Pause(True)", "a.Pause(False)", "b.Pause(False)", "a.Focus(True)", "b.Focus(True)" }, j);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_update_is_logged_and_the_others_still_run()
    {
        var j = new List<string>();
        // The throwing object is created first, so the good one proves that the update loop goes
        // on past the exception.
        var host = TestScenes.Host(e => { e.CreateObject("bad").AddComponent<Thrower>(); e.Rec("good", j); });
        host.Step(2);
        Assert.Equal(2, j.Count(x => x == "good.Update"));
        // Two frames give two log lines: a component that throws is not switched off and is called
        // again in the next frame.
        Assert.Equal(2, host.LogSink.Count("Thrower.Update on 'bad' threw InvalidOperationException: boom"));
    }
}
