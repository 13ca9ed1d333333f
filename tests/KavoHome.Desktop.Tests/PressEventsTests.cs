/*
 * Feeds button and key edges through the path the window uses: PressEvents queues them,
 * DesktopInput.TakeEdges drains the queue into the engine's input and returns any host keys, and
 * stepping the host lets the scene react. Edges must be added before TakeEdges, and TakeEdges
 * called before Step, for a frame to see them. The last test exercises the queue alone.
 */
using System.Numerics;
using KavoHome.Desktop.Input;
using KavoHome.Platform;
using Microsoft.Xna.Framework.Input;

namespace KavoHome.Desktop.Tests;

/// <summary>The window's button and key edges reach the engine in order, so nothing pressed inside one frame is lost.</summary>
public class PressEventsTests
{
    /// <summary>A 1920×1080 stage (one canvas pixel a viewport pixel) with one button in the middle.</summary>
    private static (HeadlessHost Host, DesktopInput Input, PressEvents Presses, Func<int> Clicks) Stage()
    {
        // The button's listener and the returned function capture this same variable, so a test
        // reads the current count; a plain int in the tuple would stay at 0.
        int clicks = 0;
        var host = new HeadlessHost(new[]
        {
            new SceneDefinition("stage", e =>
            {
                var canvas = e.CreateObject("Canvas").AddComponent<Canvas>().Transform;
                var button = e.CreateObject("Button", canvas);
                button.AddComponent<Image>().Rect.Size = new Vector2(300, 200);
                button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            }),
        });
        // Runs two frames first, so the scene is up before a test sends its first edge.
        host.Step(2);
        var presses = new PressEvents();
        var input = new DesktopInput(host.Engine, null, presses);
        input.SetViewport(0, 0, 1920, 1080);
        return (host, input, presses, () => clicks);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_tap()
    {
        var (host, input, presses, clicks) = Stage();
        presses.Add(new PressEdge(true, 960, 540));
        presses.Add(new PressEdge(false, 960, 540));
        // Takes the press and the release in one call, with no frame between them. Reading only
        // the button's final state would show it up and miss the tap.
        input.TakeEdges();
        host.Step(2);
        Assert.Equal(1, clicks());
        Assert.False(host.Engine.Input.Held);
    }

    [Fact]
    public void A_quick_tap_on_the_bars_is_no_press()
    {
        var (host, input, presses, clicks) = Stage();
        // The viewport now covers y from 100 to 980, so a press at y = 50 falls in the upper bar.
        input.SetViewport(0, 100, 1920, 880); // bars above and below
        presses.Add(new PressEdge(true, 960, 50));
        presses.Add(new PressEdge(false, 960, 50));
        input.TakeEdges();
        host.Step(2);
        Assert.Equal(0, clicks());
        Assert.False(host.Engine.Input.PressedThisFrame);
    }

    [Fact]
    public void A_key_pressed_and_released_inside_one_frame_is_a_key_press_and_a_held_key_presses_once()
    {
        var (host, input, presses, _) = Stage();
        presses.Add(new PressEdge(true, 0, 0, Keys.Escape));
        presses.Add(new PressEdge(false, 0, 0, Keys.Escape));
        input.TakeEdges();
        // One step only, because the flag checked next describes a single frame.
        host.Step();
        Assert.True(host.Engine.Input.BackReleasedThisFrame);

        // A held key repeats its down edge: one press. Released and pressed again: a second.
        presses.Add(new PressEdge(true, 0, 0, Keys.F11));
        presses.Add(new PressEdge(true, 0, 0, Keys.F11));
        presses.Add(new PressEdge(true, 0, 0, Keys.F11));
        Assert.Equal(HostKeys.ToggleFullscreen, input.TakeEdges());
        presses.Add(new PressEdge(true, 0, 0, Keys.F11));
        // The held state outlives each TakeEdges call, so another down edge without a release
        // between gives nothing.
        Assert.Equal(HostKeys.None, input.TakeEdges());
        presses.Add(new PressEdge(false, 0, 0, Keys.F11));
        // Alt+Enter asks for the same toggle as F11. Alt's edge is queued before Enter's, so Alt
        // already counts as held when Enter is read.
        presses.Add(new PressEdge(true, 0, 0, Keys.LeftAlt));
        presses.Add(new PressEdge(true, 0, 0, Keys.Enter));
        Assert.Equal(HostKeys.ToggleFullscreen, input.TakeEdges());
    }

    [Fact]
    public void A_full_ring_drops_the_oldest_edges_and_counts_them()
    {
        var presses = new PressEvents(capacity: 4);
        // Each edge carries its index as X. Six edges into four places push out 0 and 1, which
        // leaves 2 to 5 in the order they were added.
        for (int i = 0; i < 6; i++) presses.Add(new PressEdge(i % 2 == 0, i, 0));
        Assert.Equal(2, presses.Dropped);
        var xs = new List<int>();
        while (presses.TryTake(out var e)) xs.Add(e.X);
        Assert.Equal(new[] { 2, 3, 4, 5 }, xs);
    }
}
