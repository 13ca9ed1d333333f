using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.BabyRoom;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.Tests.Play;

/// <summary>
/// The pieces that follow the finger by themselves, on the baby room's play wall: the rolling pin and the dough,
/// the cookie cutter, the beads, the puzzle flower and the ladybird, and how they share the finger with the room's
/// drag-and-drop.
/// </summary>
public class PiecesTests
{
    /// <summary>
    /// The stage scrolls sideways, so it is first shown at the board's x, converted to room
    /// coordinates; the pieces must be in view to be pressed.
    /// </summary>
    private static PlayRoom Room()
    {
        var r = new PlayRoom(GameScenes.BabyRoom);
        r.Show(r.Local(At(r.Find(Drag.Board))).X);
        return r;
    }

    /// <summary>
    /// The transform's position, as distinct from PlayRoom.Centre, which the tests use as the point
    /// to press.
    /// </summary>
    private static Vector2 At(GameObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
    private static bool IsTrigger(GameObject o) => o.GetComponent<BoxCollider>()!.IsTrigger;
    private static Rect Area(GameObject o) => o.GetComponent<UIRect>()!.WorldRect;
    /// <summary>
    /// Counts by the start of the name among the board's children, so other children of the board
    /// do not disturb the count.
    /// </summary>
    private static int Cookies(PlayRoom r) => PlayRoom.ChildrenOf(r.Find(Drag.Board)).Count(c => c.Name.StartsWith(DoughBoard.CookieName, StringComparison.Ordinal));

    [Fact]
    public void A_bead_keeps_its_height_and_stays_between_the_ends_of_its_rod()
    {
        var r = Room();
        var bead = r.Find("abacusBead2");
        var slide = bead.GetComponent<Drag1>()!;
        float height = bead.Transform.Position.Y;
        var from = PlayRoom.Centre(bead);
        r.Press(from);
        // A little to the right and far up and down: only x follows.
        foreach (var to in new[] { from + new Vector2(0.3f, 2f), from + new Vector2(0.5f, -3f) })
        {
            r.Move(to);
            Assert.Equal(height, bead.Transform.Position.Y, 4);
            // The expected value comes down to to.X: pressed at its centre, the bead keeps its
            // centre under the finger, to two decimals.
            Assert.Equal(from.X + (to.X - from.X), PlayRoom.Centre(bead).X, 2);
        }
        // Far past either end: held at the end of the rod.
        foreach (var (dx, end) in new[] { (20f, slide.limit), (-20f, -slide.limit) })
        {
            r.Move(from + new Vector2(dx, 1));
            // The limit is in the bead's local space and the same on both sides, so 20 to the
            // right ends at +limit and 20 to the left at -limit. The height is still checked in
            // world space.
            Assert.Equal(end, bead.Transform.LocalPosition.X, 2);
            Assert.Equal(height, bead.Transform.Position.Y, 4);
        }
        r.Release();
        Assert.False(r.Drag.draggingItem);
        Assert.False(r.HasErrors, r.Errors);
    }

    /// <summary>
    /// The cutter follows the finger from its place onto the board and stamps a cookie man where it is let go; each
    /// press on the board stamps another; pressed or let go off the board it stamps nothing and goes back to its
    /// place rather than hanging in the air.
    /// </summary>
    [Fact]
    public void The_cutter_follows_the_finger_stamps_where_let_go_on_the_board_and_each_press_there_and_goes_back_off_it()
    {
        var r = Room();
        var cutter = r.Find(DoughBoard.CutterName);
        var board = Area(r.Find(Drag.Board));
        var rest = At(cutter);
        Assert.False(board.Contains(rest));

        // Off the board: it comes to the finger, stamps nothing, and once let go goes back.
        var off = rest + new Vector2(0.3f, 1.2f);
        r.Press(rest);
        for (int i = 1; i <= 6; i++) r.Move(Vector2.Lerp(rest, off, i / 6f));
        Near(off, At(cutter));
        r.Release();
        Assert.Equal(0, Cookies(r));
        r.Settle(1);
        Near(rest, At(cutter));

        // Carried over the dough and let go: a cookie man there.
        var onBoard = new Vector2(board.Center.X, board.Center.Y);
        r.Press(rest);
        for (int i = 1; i <= 8; i++) r.Move(Vector2.Lerp(rest, onBoard, i / 8f));
        Near(onBoard, At(cutter));
        r.Release();
        Assert.Equal(1, Cookies(r));
        r.Settle(1);
        Near(onBoard, At(cutter)); // it lies on the board, where it was let go

        var inside = At(cutter);
        for (int i = 0; i < 3; i++) { r.Press(inside); r.Release(); }
        Assert.Equal(4, Cookies(r));
        var cookie = PlayRoom.ChildrenOf(r.Find(Drag.Board)).Last();
        Assert.True(cookie.ActiveInHierarchy);
        Assert.Equal(inside.X, cookie.Transform.Position.X, 3);
        Assert.True(cookie.GetComponent<AudioSource>()!.IsPlaying);

        // Endless stamping keeps the newest few.
        for (int i = 0; i < Drag2.MaxCopies + 5; i++) { r.Press(inside); r.Release(); }
        r.Game.Step();
        Assert.Equal(Drag2.MaxCopies, Cookies(r));
        Assert.False(r.HasErrors, r.Errors);
    }

    [Fact]
    public void A_plain_piece_follows_the_finger_a_trigger_while_held_and_solid_again_when_let_go()
    {
        var r = Room();
        var room = RoomSite.Of(r.Engine)!;
        // 2.5 above the board's position, away from the dough, so the piece is tested by itself.
        var at = r.Find(Drag.Board).Transform.Position + new Vector3(0, 2.5f, 0);
        var block = DoughBoard.Piece(r.Engine, "block", room.Furniture.Transform, "bead", Vector3.Zero, new(80, 64), new(80, 64));
        block.Transform.Position = at;
        block.AddComponent<Drag>();
        // Remembered because Drag also drives the rolling pin and the flower: a piece with another
        // name must neither flatten the dough nor play the pick sound.
        var dough = r.Find(Drag.Dough).Transform.LocalScale;
        r.Game.Step();

        var from = new Vector2(at.X, at.Y);
        r.Press(from);
        Assert.True(IsTrigger(block));
        r.Move(from + new Vector2(1, -0.5f));
        Near(from + new Vector2(1, -0.5f), At(block));
        Assert.True(IsTrigger(block));
        r.Release();
        Assert.False(IsTrigger(block));
        Assert.Equal(dough, r.Find(Drag.Dough).Transform.LocalScale);
        Assert.False(r.Find(Drag.PickSound).GetComponent<AudioSource>()!.IsPlaying);
        Assert.False(r.Drag.draggingItem);
    }

    [Theory]
    [InlineData(0.5f, true)]  // still a ball: it grows and the pin keeps rolling
    [InlineData(0.9f, false)] // exactly flat enough: nothing happens
    [InlineData(0.95f, false)] // flat: the pin is done and goes back
    public void The_rolling_pin_flattens_the_dough_only_on_the_board(float doughScale, bool grows)
    {
        // Three outcomes are told apart. Below FlatScale the dough grows and the pin keeps its
        // Drag; exactly at it the dough stays as it is and the pin still keeps its Drag; above it
        // the dough stays, the Drag is removed and the pin goes back to its rest.
        var r = Room();
        var pin = r.Find(Drag.RollingPin);
        var dough = r.Find(Drag.Dough);
        var hint = r.Find(Drag.Hint);
        dough.Transform.LocalScale = new Vector3(doughScale, doughScale, 1);
        // Kept in local space, because the way back is checked within the pin's parent.
        var rest = pin.Transform.LocalPosition;
        var board = Area(r.Find(Drag.Board));

        var from = PlayRoom.Centre(pin);
        r.Press(from);
        Assert.True(IsTrigger(pin));
        r.Move(from + new Vector2(0, 1.5f)); // off the board: the hint shows, the dough waits
        Assert.Equal(new Vector3(1, 1, 0), hint.Transform.LocalScale);
        Assert.Equal(doughScale, dough.Transform.LocalScale.X, 4);

        var onBoard = board.Center;
        // A sine keeps the pin moving to and fro within 0.6 of the board's centre, as rolling
        // needs movement. Thirty moves make a start of 0.5 grow by more than 0.01 without yet
        // finishing the dough.
        for (int i = 0; i < 30; i++) r.Move(onBoard + new Vector2(0.6f * MathF.Sin(i * 0.4f), 0));
        Assert.Equal(Vector3.Zero, hint.Transform.LocalScale);
        bool done = doughScale > Drag.FlatScale;
        Assert.Equal(grows, dough.Transform.LocalScale.X > doughScale + 0.01f);
        if (doughScale == Drag.FlatScale) Assert.Equal(Drag.FlatScale, dough.Transform.LocalScale.X);
        // Whether the Drag component is still there is the sign that the pin can still be used.
        Assert.Equal(!done, pin.GetComponent<Drag>() != null);
        r.Release();
        // The way back is not at once, so it gets a second before the place is compared.
        r.Settle(1);
        if (done) Assert.Equal(rest, pin.Transform.LocalPosition);
        else Assert.True(board.Contains(At(pin)), "the pin did not stay where it was let go");
        Assert.False(r.HasErrors, r.Errors);
    }

    [Fact]
    public void Rolled_long_enough_the_dough_ends_flat_and_the_pin_takes_no_more_presses()
    {
        var r = Room();
        var pin = r.Find(Drag.RollingPin);
        var dough = r.Find(Drag.Dough);
        var onBoard = Area(r.Find(Drag.Board)).Center;
        r.Press(PlayRoom.Centre(pin));
        // Ends as soon as the pin loses its Drag; 720 moves are the upper bound, so a pin that
        // never finishes fails at the assert instead of hanging the test.
        for (int i = 0; i < 60 * 12 && pin.GetComponent<Drag>() != null; i++) r.Move(onBoard + new Vector2(0.6f * MathF.Sin(i * 0.2f), 0));
        Assert.Null(pin.GetComponent<Drag>());
        // Strictly greater, in line with the case above where a dough exactly at FlatScale did not
        // end the rolling.
        Assert.True(dough.Transform.LocalScale.X > Drag.FlatScale);
        r.Release();
        r.Settle(1);

        // Now a press on it is the room's, as on the wall behind it: the pin stays where it lies in the room.
        var at = pin.Transform.LocalPosition;
        r.Press(PlayRoom.Centre(pin));
        r.Move(PlayRoom.Centre(pin) + new Vector2(1, 0));
        Assert.NotSame(pin, r.Engine.Input.PressedObject);
        r.Release();
        Assert.Equal(at, pin.Transform.LocalPosition);
    }

    [Fact]
    public void The_flower_wiggles_rests_while_held_and_clicks_into_its_hole()
    {
        var r = Room();
        var piece = r.Find(Drag.PuzzlePiece);
        var slot = r.Find("puzzleBoardHole").GetComponent<PuzzleSlot>()!;
        // The tween swings the scale around, so a value other than 1 after 0.4 s shows that it
        // runs. Holding the piece sets the scale to exactly (1, 1, 0), which later checks use as
        // the sign of rest.
        r.Settle(0.4f);
        Assert.NotEqual(1f, piece.Transform.LocalScale.X, 3); // breathing

        r.Press(PlayRoom.Centre(piece));
        Assert.True(r.Find(Drag.PickSound).GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(new Vector3(1, 1, 0), piece.Transform.LocalScale);
        r.Settle(0.3f);
        Assert.Equal(new Vector3(1, 1, 0), piece.Transform.LocalScale); // its tweens wait while it is held
        var hole = slot.Transform.Position;
        // Let go a little beside the hole, about 0.36 away, to show that the piece is drawn in:
        // afterwards it must lie on the hole's own position, not where the finger was.
        r.Move(new Vector2(hole.X + 0.3f, hole.Y - 0.2f));
        r.Release();
        Assert.True(r.Find(Drag.DropSound).GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(slot.Filled);
        Assert.True(slot.fitSound!.IsPlaying);
        Near(new Vector2(hole.X, hole.Y), At(piece));
        r.Settle(0.5f);
        Assert.Equal(new Vector3(1, 1, 0), piece.Transform.LocalScale); // home: it wiggles no more

        // Taken out and let go elsewhere, it breathes again.
        r.DropAt(piece, new Vector2(hole.X + 2, hole.Y));
        // Two units away is too far to be drawn in, so the slot has to give up its piece, and the
        // wiggle that ended with the fit starts again.
        Assert.False(slot.Filled);
        r.Settle(0.4f);
        Assert.NotEqual(1f, piece.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_events_come_as_each_piece_says()
    {
        var r = Room();
        var cases = new (string Name, Func<GameObject, (Action<Action> Down, Action<Action> Move, Action<Action> Up)> Hook, int Down, bool Moves)[]
        {
            (Drag.RollingPin, o => { var d = o.GetComponent<Drag>()!; return (a => d.ActionDownEvent += a, a => d.ActionMoveEvent += a, a => d.ActionUpEvent += a); }, 1, true),
            ("abacusBead1", o => { var d = o.GetComponent<Drag1>()!; return (a => d.ActionDownEvent += a, a => d.ActionMoveEvent += a, a => d.ActionUpEvent += a); }, 1, true),
            // The cutter raises its move event on the press and at each step of a drag, never the down event.
            (DoughBoard.CutterName, o => { var d = o.GetComponent<Drag2>()!; return (a => d.ActionDownEvent += a, a => d.ActionMoveEvent += a, a => d.ActionUpEvent += a); }, 0, true),
        };
        foreach (var (name, hook, downs, moves) in cases)
        {
            var o = r.Find(name);
            int down = 0, move = 0, up = 0;
            var (d, m, u) = hook(o);
            d(() => down++); m(() => move++); u(() => up++);
            var from = PlayRoom.Centre(o);
            var grabbedAt = At(o);
            r.Press(from);
            if (downs > 0) Near(grabbedAt, o.GetComponent<Drag>() != null ? Drag.setPosOnUP : Drag1.setPosOnUP);
            r.Move(from + new Vector2(0.2f, 0));
            r.Move(from + new Vector2(0.4f, 0));
            r.Release();
            Assert.True(downs == down, $"{name}: {down} down events");
            Assert.True(moves ? move >= 2 : move == 1, $"{name}: {move} move events");
            Assert.True(up == 1, $"{name}: {up} up events");
        }
        var cutter = r.Find(DoughBoard.CutterName).GetComponent<Drag2>()!;
        int grabs = 0;
        cutter.ActionDownEvent += () => grabs++;
        cutter.RecordGrab();
        Assert.Equal(1, grabs);
        Assert.Equal(cutter.Transform.Position - new Vector3(r.Engine.Input.WorldPosition, 0), cutter.offset);
        Assert.False(r.Engine.Input.MultiTouchEnabled);
    }

    [Fact]
    public void A_piece_in_the_finger_lifts_nobody_it_passes_and_a_child_in_front_of_a_piece_is_lifted_instead()
    {
        var r = Room();
        var pin = r.Find(Drag.RollingPin);
        pin.GetComponent<BackToRest>()!.Enabled = false; // left where let go, behind the baby
        var baby = r.Find("baby");
        float scroll = r.Stage.HorizontalNormalizedPosition;

        // The pin carried down over the baby: the baby stays where it is and the stage does not scroll.
        var babyAt = PlayRoom.Centre(baby);
        r.Press(PlayRoom.Centre(pin));
        for (int i = 1; i <= 10; i++) r.Move(Vector2.Lerp(PlayRoom.Centre(pin), babyAt, i / 10f));
        Assert.False(r.Drag.draggingItem);
        Near(babyAt, PlayRoom.Centre(baby));
        Assert.Equal(scroll, r.Stage.HorizontalNormalizedPosition, 4);
        r.Release();

        // Now the baby is drawn in front of the pin lying behind it: a press there is the baby's.
        var pinAt = At(pin);
        r.Press(babyAt);
        r.Move(babyAt + new Vector2(1, 1));
        Assert.True(r.Drag.draggingItem);
        Assert.Same(baby, r.Drag.draggedObject);
        Near(pinAt, At(pin));
        r.Release();
        Assert.False(r.HasErrors, r.Errors);
    }

    /// <summary>The rolling pin let go off the board, up in the air, goes back to its place on the shelf; let go on the board it lies there.</summary>
    [Fact]
    public void The_rolling_pin_let_go_off_the_board_goes_back_to_its_place()
    {
        var r = Room();
        var pin = r.Find(Drag.RollingPin);
        var rest = At(pin);
        var from = PlayRoom.Centre(pin);
        var air = from + new Vector2(0.8f, -2.5f);
        r.Press(from);
        for (int i = 1; i <= 6; i++) r.Move(Vector2.Lerp(from, air, i / 6f));
        r.Release();
        r.Settle(1);
        Near(rest, At(pin));

        var board = Area(r.Find(Drag.Board));
        var onBoard = new Vector2(board.Center.X, board.Center.Y);
        from = PlayRoom.Centre(pin);
        r.Press(from);
        for (int i = 1; i <= 6; i++) r.Move(Vector2.Lerp(from, onBoard, i / 6f));
        var left = At(pin);
        r.Release();
        r.Settle(1);
        Near(left, At(pin));
    }

    [Fact]
    public void A_piece_left_up_high_holds_up_nobody_dropped_on_it()
    {
        var r = Room();
        var pin = r.Find(Drag.RollingPin);
        var baby = r.Find("baby");
        // Read before anything is moved, as the height at which the baby has to end up again.
        float floor = PlayRoom.Box(baby).Min.Y;
        var high = PlayRoom.Centre(baby) + new Vector2(0, 3);
        r.DropAt(pin, high);
        Assert.False(IsTrigger(pin)); // solid, as a piece let go is
        // Let go 1.2 above the pin, so the baby's fall leads straight through it. The pin is solid
        // by then, so ending at the old height shows that solidity alone does not make a piece a
        // landing place.
        r.DropAt(baby, high + new Vector2(0, 1.2f));
        r.Settle(2);
        Assert.Equal(floor, PlayRoom.Box(baby).Min.Y, 2);
    }

    [Fact]
    public void The_ladybird_flies_to_wherever_a_finger_comes_down()
    {
        var r = Room();
        var bird = r.Find("ladybird");
        // A piece, a person and a free spot: the ladybird must come whoever the press belongs to.
        // The goals are worked out before the first press, so moving the bead does not shift them.
        foreach (var to in new[] { PlayRoom.Centre(r.Find("abacusBead1")), PlayRoom.Centre(r.Find("baby")), new Vector2(0, 3) })
        {
            r.Press(to);
            Near(to, At(bird));
            // Taken in local space, so that the comparison is about the bird's place within its
            // parent while the finger moves on.
            var landed = bird.Transform.LocalPosition;
            r.Move(to + new Vector2(1, 0));
            Assert.Equal(landed, bird.Transform.LocalPosition); // only where it comes down, not where the finger goes
            r.Release();
        }
    }
}
