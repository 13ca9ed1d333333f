/*
 * Checks that a new engine already holds its systems in a fixed order, and that touching one of
 * them from a trigger handler does not change how often physics runs. The second test drops a ball
 * inside a large trigger zone whose FirstTouch component reads one system, then compares the
 * ball's speed with free fall in each frame.
 */
using System.Numerics;
using KavoHome.Platform.Physics;

namespace KavoHome.Platform.Tests.Core;

public class SystemOrderTests
{
    [Fact]
    public void Every_system_exists_from_the_constructor_in_the_documented_order()
    {
        var engine = new Engine();

        Assert.Equal(
            new[] { "PointerInput", "ServicesPump", "UiSystem", "TweenRunner", "AudioSystem", "PhysicsWorld", "ToastLayer" },
            engine.Systems.Select(s => s.GetType().Name));
        // Ties two of the engine's properties to the list: they must be the very objects in it,
        // not second instances.
        Assert.Same(engine.Input, engine.Systems[0]);
        Assert.Same(engine.Physics, engine.Systems[5]);
    }

    /// <summary>Reaches for one engine system the first time a trigger fires, as a game handler might.</summary>
    private sealed class FirstTouch : Component
    {
        public Func<Engine, object>? Reach;
        /// <summary>
        /// Reading the property is the whole point; the returned system is dropped.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Reach?.Invoke(Engine);
    }

    public static TheoryData<string> Systems => new() { "Input", "Ui", "Tweens", "Audio", "Toasts", "Services" };

    [Theory]
    [MemberData(nameof(Systems))]
    public void A_body_falls_one_physics_step_per_fixed_step_whatever_a_handler_touches_first(string system)
    {
        // One fixed step per frame exactly: frames of 1/50 s.
        var host = new HeadlessHost(new[] { new SceneDefinition("s", _ => { }) }, frameTime: 0.02f);
        var e = host.Engine;
        var zone = e.CreateObject("zone");
        var trigger = zone.AddComponent<BoxCollider>();
        // Zone and ball are both left at their default position, so the ball starts well inside
        // the zone and the trigger fires early in the fall.
        trigger.Size = new Vector2(10, 10);
        trigger.IsTrigger = true;
        zone.AddComponent<FirstTouch>().Reach = system switch
        {
            "Input" => en => en.Input,
            "Ui" => en => en.Ui,
            "Tweens" => en => en.Tweens,
            "Audio" => en => en.Audio,
            "Toasts" => en => en.Toasts,
            _ => en => en.Services,
        };
        var ball = e.CreateObject("ball");
        ball.AddComponent<BoxCollider>().Size = new Vector2(1, 1);
        var body = ball.AddComponent<Rigidbody>();

        for (int frame = 1; frame <= 10; frame++)
        {
            host.Step();
            // Each fixed step adds -9.81 * 0.02 = -0.1962, so frame 1 gives -0.1962 and frame 10
            // gives -1.962. A physics step run twice or skipped in a frame would break the match.
            Assert.Equal(-9.81f * 0.02f * frame, body.Velocity.Y, 4);
        }
    }
}
