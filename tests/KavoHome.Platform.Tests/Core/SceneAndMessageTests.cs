/*
 * Covers scene loading, both at the end of a frame and asynchronous, and messages sent to
 * components by method name. TwoScenes gives the loading tests a host with a splash and a menu
 * scene, where the keeper object is marked to outlive its scene. Listener counts the messages that
 * reach it, with a private method to show which ones must not.
 */
using KavoHome.Platform;

namespace KavoHome.Platform.Tests.Core;

public class Listener : Component
{
    public int Heard;
    public void VideoWatches() => Heard++;
    /// <summary>
    /// Adds 100 so that a wrongly delivered message would be plain in the total, which must stay 1.
    /// </summary>
    private void Hidden() => Heard += 100;
}

public class SceneAndMessageTests
{
    /// <summary>
    /// The position in this array is the build index: splash is 0 and starts first, menu is 1.
    /// </summary>
    private static HeadlessHost TwoScenes(List<string> j) => new(new[]
    {
        new SceneDefinition("splash", e =>
        {
            e.Rec("keeper", j);
            e.Scenes.DontDestroyOnLoad(e.Find("keeper")!);
            e.Rec("splashOnly", j);
        }),
        new SceneDefinition("menu", e => e.Rec("menuThing", j)),
    });

    [Fact]
    public void A_load_at_the_end_of_the_frame_replaces_the_scene_and_survivors_stay()
    {
        var j = new List<string>();
        var host = TwoScenes(j);
        var e = host.Engine;
        host.Step();
        Assert.Equal(("splash", 0), (e.Scenes.ActiveScene.Name, e.Scenes.ActiveScene.BuildIndex));
        j.Clear();
        // This only queues the change; the active scene is still the old one until the frame ends.
        e.Scenes.LoadScene("menu");
        Assert.Equal("splash", e.Scenes.ActiveScene.Name); // not yet
        host.Step();
        Assert.Equal(("menu", 1), (e.Scenes.ActiveScene.Name, e.Scenes.ActiveScene.BuildIndex));
        Assert.Contains("splashOnly.OnDestroy", j);
        Assert.DoesNotContain("keeper.OnDestroy", j);
        Assert.NotNull(e.Find("keeper"));
        Assert.Null(e.Find("splashOnly"));
        // The old scene must be torn down before objects of the new one wake.
        Assert.True(j.IndexOf("splashOnly.OnDestroy") < j.IndexOf("menuThing.Awake"));
        e.Scenes.LoadScene(0);
        host.Step();
        Assert.Equal("splash", e.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void An_async_load_holds_at_0_9_until_activation_is_allowed()
    {
        var host = TwoScenes(new List<string>());
        var e = host.Engine;
        var op = e.Scenes.LoadSceneAsync("menu");
        op.AllowSceneActivation = false;
        // Ten frames are far more than the load needs, so progress stopping at 0.9 is due to the
        // flag and not to unfinished work.
        host.Step(10);
        Assert.Equal((0.9f, false, "splash"), (op.Progress, op.IsDone, e.Scenes.ActiveScene.Name));
        op.AllowSceneActivation = true;
        host.Step();
        Assert.Equal((1f, true, "menu"), (op.Progress, op.IsDone, e.Scenes.ActiveScene.Name));
    }

    [Fact]
    public void Unknown_scenes_are_logged_and_ignored()
    {
        var host = TwoScenes(new List<string>());
        host.Engine.Scenes.LoadScene("nowhere");
        // Only indexes 0 and 1 exist, so 9 must leave the active scene as it was.
        host.Engine.Scenes.LoadScene(9);
        host.Step();
        Assert.Equal("splash", host.Engine.Scenes.ActiveScene.Name);
        Assert.True(host.LogSink.Contains("Scene 'nowhere' is not in the game's scene set"));
    }

    [Fact]
    public void Named_messages_reach_every_component_with_a_public_method_of_that_name()
    {
        GameObject? o = null;
        var host = TestScenes.Host(e =>
        {
            o = e.CreateObject("ads");
            o.AddComponent<Listener>();
            o.AddComponent<Listener>();
            o.AddComponent<Recorder>();
        });
        // The result is the number of components that took the message: both Listeners, but not
        // the Recorder, which has no such method.
        Assert.Equal(2, o!.SendMessage("VideoWatches"));
        Assert.Equal(0, o.SendMessage("Hidden"));
        Assert.Equal(0, o.SendMessage("NoSuchMessage"));
        Assert.All(o.GetComponents<Listener>(), l => Assert.Equal(1, l.Heard));
    }
}
