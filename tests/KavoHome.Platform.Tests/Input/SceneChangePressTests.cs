using System.Numerics;
using KavoHome.Platform.Physics;

namespace KavoHome.Platform.Tests.Input;

/// <summary>A press that began before the scene on screen was drawn belongs to the old scene, never to the new one.</summary>
public class SceneChangePressTests
{
    private sealed class Corridor
    {
        public readonly HeadlessHost Host;
        public int NextClicks;
        public Corridor()
        {
            Host = new HeadlessHost(new[]
            {
                new SceneDefinition("first", e => Arrow(e, () => e.Scenes.LoadScene("second"))),
                new SceneDefinition("second", e =>
                {
                    Arrow(e, () => NextClicks++);
                    var thing = e.CreateObject("thing");
                    thing.AddComponent<BoxCollider>().Size = new Vector2(1, 1);
                    thing.Transform.Position = new Vector3(-3, 0, 0);
                    thing.AddComponent<PointerRecorder>();
                }),
            });
            Host.Step(); // "first" drawn once
        }

        public Engine Engine => Host.Engine;
        public string Scene => Engine.Scenes.ActiveScene.Name;
        public List<string> ThingEvents => Engine.Find("thing")!.GetComponent<PointerRecorder>()!.Events;

        // One arrow at the same place in both scenes, as the next room's arrow lies under the finger.
        private static void Arrow(Engine e, Action onClick)
        {
            var canvas = e.CreateObject("Canvas").AddComponent<Canvas>();
            var o = e.CreateObject("arrow", canvas.Transform);
            o.Transform.LocalPosition = new Vector3(700, 0, 0);
            o.AddComponent<Image>();
            UIRect.Of(o).Size = new Vector2(150, 150);
            o.AddComponent<Button>().OnClick.AddListener(onClick);
        }

        public void Feed(bool down, Vector2 screen) => Engine.Input.Feed(down, screen);
    }

    private static readonly Vector2 OnArrow = new(960 + 700, 540);
    private static readonly Vector2 OnThing = new(960 - 324, 540); // -3 world units at 108 px a unit

    [Fact]
    public void A_tap_made_while_the_next_scene_was_being_built_clicks_nothing_there_and_the_next_tap_does()
    {
        var c = new Corridor();
        c.Feed(true, OnArrow); c.Host.Step();
        c.Feed(false, OnArrow); c.Host.Step(); // the click loads "second" at the end of this frame
        Assert.Equal("second", c.Scene);

        // The second tap of a double tap lands before "second" was ever drawn: down and up before its first frame.
        c.Feed(true, OnArrow);
        c.Feed(false, OnArrow);
        c.Host.Step(3);
        // And a press that came in before the first drawing, lifted after it.
        c.Engine.Scenes.LoadScene("second");
        c.Host.Step();
        c.Feed(true, OnArrow); c.Host.Step();
        c.Feed(false, OnArrow); c.Host.Step();
        Assert.Equal(0, c.NextClicks);

        c.Feed(true, OnArrow); c.Host.Step();
        c.Feed(false, OnArrow); c.Host.Step();
        Assert.Equal(1, c.NextClicks);
    }

    [Fact]
    public void A_finger_held_through_a_scene_change_lifts_and_clicks_nothing_in_the_new_scene_until_it_is_lifted()
    {
        var c = new Corridor();
        c.Feed(true, OnThing); c.Host.Step();
        c.Engine.Scenes.LoadScene("second");
        c.Host.Step();
        Assert.Equal("second", c.Scene);

        c.Host.Step(2);
        Assert.False(c.Engine.Input.Held);
        c.Feed(true, OnArrow); c.Host.Step(); // sliding onto the arrow while still held
        c.Feed(false, OnArrow); c.Host.Step();
        Assert.Empty(c.ThingEvents);
        Assert.Equal(0, c.NextClicks);

        c.Feed(true, OnThing); c.Host.Step();
        Assert.True(c.Engine.Input.Held);
        c.Feed(false, OnThing); c.Host.Step();
        Assert.Equal(new[] { "down", "up" }, c.ThingEvents);
    }
}
