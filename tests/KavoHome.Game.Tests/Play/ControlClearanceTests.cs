/*
 * Drives real rooms through PlayRoom and checks that loose things do not come to rest under the
 * Back or Forward arrow. One test carries a thing over an arrow and lets it go; the other pushes
 * the movable bodies of a room to one end, lets them settle and scrolls there. Both end in the
 * same comparison of world-space boxes, so the arrows are measured after the room has stopped
 * moving.
 */
using System.Numerics;
using KavoHome.Game.rooms;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.Tests.Play;

/// <summary>Nothing a child plays with ends up hidden behind the arrows at the screen's edges.</summary>
public class ControlClearanceTests
{
    private static Rect ArrowRect(PlayRoom room, string arrow)
    {
        // The layout runs first so that the rectangle belongs to the screen as it is now, not as
        // it was before the last scroll.
        room.Engine.Ui.Layout();
        return room.Find(arrow).GetComponent<UIRect>()!.WorldRect;
    }

    /// <summary>
    /// The comparisons are strict, so touching edges do not count: a box ending at x = 2 beside an
    /// arrow starting at x = 2 passes.
    /// </summary>
    private static bool Behind(Aabb thing, Rect control) =>
        thing.Min.X < control.XMax && thing.Max.X > control.XMin && thing.Min.Y < control.YMax && thing.Max.Y > control.YMin;

    [Theory]
    [InlineData(GameScenes.OutDoor, "ball", "Forward", "16:9", 0f)]
    [InlineData(GameScenes.OutDoor, "ball", "Forward", "4:3", 1.5f)]   // let go high above the arrow: it falls beside it
    [InlineData(GameScenes.LivingKitchen, "frame", "Back", "16:10", 0f)]
    [InlineData(GameScenes.BathRoom, "bucket", "Forward", "21:9", 0.5f)]
    public void A_thing_let_go_over_an_arrow_comes_to_rest_beside_it_in_view(string scene, string name, string arrow, string shape, float above)
    {
        var room = new PlayRoom(scene, window: Window.All.Single(w => w.Shape == shape));
        var o = room.Find(name);
        room.Show(o);
        var r = ArrowRect(room, arrow);
        var from = PlayRoom.Centre(o);
        room.Press(from);
        var over = new Vector2(r.Center.X, r.Center.Y + above);
        for (int i = 1; i <= 8; i++) room.Move(Vector2.Lerp(from, over, i / 8f));
        room.Release();
        room.Settle(2);

        Assert.False(Behind(PlayRoom.Box(o), ArrowRect(room, arrow)), $"{name} rests behind the {arrow} arrow at {room.Local(PlayRoom.Box(o).Center)}");
        Assert.False(room.HasErrors, room.Errors);
    }

    public static IEnumerable<object[]> RoomsAtEnds() =>
        from r in RoomLayouts.All from end in new[] { 0f, 1f } select new object[] { r.Scene, end };

    [Theory]
    [MemberData(nameof(RoomsAtEnds))]
    public void Scrolled_to_either_end_no_thing_or_person_rests_behind_an_arrow(string scene, float end)
    {
        var room = new PlayRoom(scene);
        // Everything that moves pushed against that end of the room, as a child tidying up would.
        var bodies = new List<Rigidbody>();
        room.Content.GameObject.GetComponentsInChildren(bodies);
        bodies.RemoveAll(b => b.GetComponent<BoxCollider>() == null || !b.GameObject.ActiveInHierarchy);
        // In room-local units, negative for the left end; room.World turns it into the world x
        // below.
        float edge = end == 0 ? -1900 : 1900;
        foreach (var b in bodies)
        {
            var p = b.Transform.Position;
            b.Transform.Position = new Vector3(room.World(edge, 0).X, p.Y, p.Z);
        }
        room.Settle(2);
        room.Stage.HorizontalNormalizedPosition = end;
        // This query is deferred: it runs again for each body below, after the scroll, so the
        // rectangles are current. A room without one of the arrows just yields fewer.
        var controls = new[] { "Back", "Forward" }.Select(n => room.Engine.Find(n)).Where(o => o != null).Select(o => ArrowRect(room, o!.Name));
        foreach (var b in bodies.Where(b => !b.IsDestroyed && b.GameObject.ActiveInHierarchy))
            foreach (var c in controls)
                Assert.False(Behind(PlayRoom.Box(b.GameObject), c), $"{b.GameObject} rests behind an arrow with the room scrolled to its {(end == 0 ? "left" : "right")} end");
    }
}
