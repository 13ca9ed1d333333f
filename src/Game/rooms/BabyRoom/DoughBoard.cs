using System.Numerics;
using KavoHome.Game.effects;
using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.BabyRoom;

/// <summary>
/// The play-dough board: the board "rct1" with a ball of dough "belan03" on it, the rolling pin "roll" that rolls
/// the dough flat (<see cref="Drag"/>), the hint "ind1" over the board, and a gingerbread-man cutter (<see cref="Drag2"/>) that
/// stamps a cookie man into the dough at every press inside the board. Name it "rct1" (<see cref="Drag.Board"/>),
/// the name the pieces look for.
/// </summary>
public sealed record DoughBoard : Fixture
{
    public const string CutterName = "cookieCutter", CookieName = "cookie";
    public const float DoughStartScale = 0.4f;

    public required float Width { get; init; }
    public required float Height { get; init; }
    /// <summary>Where the rolling pin waits (middle of its bottom edge, art px).</summary>
    public required (float X, float Above) Pin { get; init; }
    /// <summary>Where the cutter waits.</summary>
    public required (float X, float Above) Cutter { get; init; }

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var layer = room.Furniture.Transform;
        var board = FixtureKit.Furnishing(room, Name, "dough_board", X, Above, Width, Height);

        var dough = SceneKit.Image(e, Drag.Dough, board.Transform, "dough", 0, Height * 0.5f, Width * 0.75f, Width * 0.225f);
        dough.RaycastTarget = false;
        dough.Transform.LocalScale = new Vector3(DoughStartScale, DoughStartScale, 1);

        // The cutter first, so the pin rolled over it is seen (and taken) in front.
        var cutterAt = room.At(Cutter.X, Cutter.Above);
        var cutter = Piece(e, CutterName, layer, "cookie_cutter", cutterAt + new Vector3(0, 60, 0), new(110, 119), new(130, 130));
        var stamp = cutter.AddComponent<Drag2>();
        stamp.Rect1 = board;
        cutter.AddComponent<BackToRest>();
        // A little below the cutter's middle and smaller than it, so the cookie lies on the board's face.
        var cookie = SceneKit.Image(e, CookieName, cutter.Transform, "cookie_man", 0, -14, 78, 85);
        cookie.RaycastTarget = false;
        SceneKit.AddSound(cookie.GameObject, "stamp").PlayOnEnable = true;
        cookie.GameObject.SetActive(false);
        stamp.mask = cookie.GameObject;

        var pinAt = room.At(Pin.X, Pin.Above);
        var pin = Piece(e, Drag.RollingPin, layer, "rolling_pin", pinAt + new Vector3(0, 33, 0), new(300, 66), new(300, 80));
        pin.AddComponent<Drag>().Rect1 = board;
        pin.AddComponent<BackToRest>();
        var rest = pin.AddComponent<PinRest>();
        rest.doneSound = SceneKit.AddSound(pin, "dough_done");

        var boardTop = room.At(X, Above + Height);
        // In front of everything, so nothing on the wall hides it.
        var hint = SceneKit.Image(e, Drag.Hint, room.Items.Transform, "tap_hand", boardTop.X + Width * 0.3f, boardTop.Y + 10, 90, 104);
        hint.RaycastTarget = false;
        var swing = hint.GameObject.AddComponent<ToAndFro>();
        swing.xAxis = -0.9f;
        swing.time = 0.8f;
        return board;
    }

    /// <summary>
    /// A piece that moves by itself: a picture centred at <paramref name="at"/> with a box the finger finds (a
    /// little bigger than the picture), tagged "surface" so the room's finger leaves it to its own component.
    /// </summary>
    internal static GameObject Piece(Engine e, string name, Transform parent, string sprite, Vector3 at, Vector2 size, Vector2 box)
    {
        var image = SceneKit.Image(e, name, parent, sprite, at.X, at.Y, size.X, size.Y);
        image.RaycastTarget = false;
        var o = image.GameObject;
        o.Tag = PlayNames.SurfaceTag;
        var collider = o.AddComponent<BoxCollider>();
        collider.Size = box;
        // For the finger only: left anywhere (up by the ceiling, say), it holds up nobody dropped on it.
        collider.QueryOnly = true;
        return o;
    }
}
