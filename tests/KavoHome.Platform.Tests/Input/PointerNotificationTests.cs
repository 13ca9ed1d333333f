/*
 * Checks which object hears pointer presses, drags and releases when colliders overlap, move or
 * are destroyed. Target places 2×2 boxes that carry a PointerRecorder, a ScriptedPointer supplies
 * input by frame number, and the host is stepped past the last scripted frame. The recorders'
 * event lists then show who was told what, and in which order.
 */
using System.Numerics;
using KavoHome.Platform.Physics;

namespace KavoHome.Platform.Tests.Input;

internal sealed class PointerRecorder : Component
{
    public readonly List<string> Events = new();
    public bool Follow;

    protected internal override void OnPointerDown() => Events.Add("down");
    protected internal override void OnPointerDrag()
    {
        Events.Add("drag");
        // Moving the object from inside the handler tests that a drag goes on while its collider
        // shifts under the pointer.
        if (Follow) Transform.Position = new Vector3(Engine.Input.WorldPosition, 0);
    }
    protected internal override void OnPointerUp() => Events.Add("up");
}

public class PointerNotificationTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so objects and input scripts do
    /// not carry over.
    /// </summary>
    private readonly HeadlessHost _host = new(Array.Empty<SceneDefinition>());
    private Engine E => _host.Engine;

    // Without a camera the view is centred on the origin, 108 px to the unit on a 1920×1080 screen.
    private static Vector2 Screen(float x, float y) => new(960 + x * 108, 540 - y * 108);

    private PointerRecorder Target(string name, Vector2 at, Transform? parent = null)
    {
        var o = E.CreateObject(name, parent);
        o.Transform.Position = new Vector3(at, 0);
        o.AddComponent<BoxCollider>().Size = new Vector2(2, 2);
        return o.AddComponent<PointerRecorder>();
    }

    [Fact]
    public void Down_drag_and_up_reach_the_top_most_object_and_follow_it_off_its_collider()
    {
        var room = E.CreateObject("room");
        var back = Target("back", Vector2.Zero, room.Transform);
        var front = Target("front", Vector2.Zero, room.Transform);
        var elsewhere = Target("elsewhere", new Vector2(6, 0), room.Transform);
        // Frames count from 1: down in frame 1, drags in 2, 3 and 4, up in 5. A drag is told while
        // the pointer rests too, not only in frame 3 where it moves.
        E.Input.Script = new ScriptedPointer()
            .Press(1, Screen(0, 0))
            .Move(3, Screen(6, 0))   // over another object: the drag stays with the one pressed
            .Release(5, Screen(6, 0));

        _host.Step(6);

        Assert.Equal(new[] { "down", "drag", "drag", "drag", "up" }, front.Events);
        Assert.Empty(back.Events);
        Assert.Empty(elsewhere.Events);
        Assert.Null(E.Input.PressedObject);
    }

    [Theory]
    [InlineData(true, "child")]    // children are drawn after their parent
    [InlineData(false, "second")]  // later siblings after earlier ones, whatever their depth in the tree
    public void The_object_drawn_last_gets_the_press(bool nested, string expected)
    {
        // The first box spans x -1 to 1 and the other -0.5 to 1.5, so the press at 0.2 lies in
        // both and only drawing order decides.
        var first = Target("first", Vector2.Zero);
        if (nested) Target("child", new Vector2(0.5f, 0), first.Transform);
        else
        {
            var holder = E.CreateObject("holder");
            Target("second", new Vector2(0.5f, 0), E.CreateObject("inner", holder.Transform).Transform);
            // Puts "first" ahead of "holder" among the roots, so "second", two levels down, is
            // still drawn later.
            first.Transform.SetAsFirstSibling();
        }
        E.Input.Script = new ScriptedPointer().Press(1, Screen(0.2f, 0)).Release(2, Screen(0.2f, 0));
        _host.Step(3);

        var got = E.Find(expected)!.GetComponent<PointerRecorder>()!;
        Assert.Equal(new[] { "down", "up" }, got.Events);
        Assert.Empty(first.Events);
    }

    [Fact]
    public void A_drag_moves_the_object_with_the_pointer_and_a_press_on_nothing_reaches_nobody()
    {
        var piece = Target("piece", Vector2.Zero);
        piece.Follow = true;
        // By frame 10 the piece has moved to (3, 1) and spans x 2 to 4, so the press at (-6, -4)
        // meets no collider and adds no events.
        E.Input.Script = new ScriptedPointer()
            .Drag(1, Screen(0, 0), Screen(3, 1), frames: 4)
            .Press(10, Screen(-6, -4)).Release(11, Screen(-6, -4));
        _host.Step(12);

        Assert.Equal(3f, piece.Transform.Position.X, 3);
        Assert.Equal(1f, piece.Transform.Position.Y, 3);
        Assert.Equal("down drag drag drag drag up", string.Join(" ", piece.Events));
    }

    [Fact]
    public void A_pressed_object_destroyed_mid_drag_hears_nothing_more()
    {
        var piece = Target("piece", Vector2.Zero);
        // The release in frame 6 comes after the object has gone, so an "up" in the list would
        // mean it was still being told.
        E.Input.Script = new ScriptedPointer().Press(1, Screen(0, 0)).Release(6, Screen(0, 0));
        _host.Step(2);
        E.Destroy(piece.GameObject); // it still lives through this frame's drag, then goes
        _host.Step(6);

        Assert.Equal(new[] { "down", "drag", "drag" }, piece.Events);
    }
}
