using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.BabyRoom;

/// <summary>
/// A wooden puzzle board with a flower-shaped hole and its flower "piece01" lying beside it (<see cref="Drag"/>): the
/// piece wiggles until it is put in its hole, which takes it with a chime (<see cref="PuzzleSlot"/>). Its pick and
/// drop sounds are the objects "pick_s" and "drop_s".
/// </summary>
public sealed record PuzzleBoard : Fixture
{
    private const float PictureWidth = 300, PictureHeight = 220;
    /// <summary>The hole's middle in the picture (px from its left and from its bottom) and its size.</summary>
    private static readonly Vector2 Hole = new(200, 110), HoleSize = new(129, 129);

    public required float Width { get; init; }
    /// <summary>Where the flower lies at the start (middle of its bottom edge, art px).</summary>
    public required (float X, float Above) Piece { get; init; }

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        float scale = Width / PictureWidth;
        var board = FixtureKit.Furnishing(room, Name, "puzzle_board", X, Above, Width, PictureHeight * scale);
        var hole = SceneKit.Node(e, Name + "Hole", board.Transform, (Hole.X - PictureWidth / 2) * scale, Hole.Y * scale);
        var slot = hole.AddComponent<PuzzleSlot>();
        slot.fitSound = SceneKit.AddSound(hole, "toast_chime");

        var size = HoleSize * scale;
        var at = room.At(Piece.X, Piece.Above);
        var piece = DoughBoard.Piece(e, Drag.PuzzlePiece, room.Furniture.Transform, "puzzle_flower", at + new Vector3(0, size.Y / 2, 0), size, size);
        var drag = piece.AddComponent<Drag>();
        drag.Rect1 = board;
        slot.piece = drag;
        SceneKit.Sound(e, Drag.PickSound, board.Transform, "pick");
        SceneKit.Sound(e, Drag.DropSound, board.Transform, "drop");
        return board;
    }
}
