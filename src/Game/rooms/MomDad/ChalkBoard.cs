using System.Numerics;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.MomDad;

/// <summary>
/// A chalk board on the wall and its marker lying below it (<see cref="MarkerX"/> on the floor). Held against the
/// board, the marker draws: a second after it last touched the board, the board shows one of <see cref="Drawings"/>.
/// </summary>
public sealed record ChalkBoard : Fixture
{
    public const float Width = 460, Height = 330;

    public required IReadOnlyList<string> Drawings { get; init; }
    public required float MarkerX { get; init; }

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var board = FixtureKit.Furnishing(room, Name, "board_green", X, Above, Width, Height);
        var picture = SceneKit.Image(e, Name + "_picture", board.Transform, Drawings[0], 0, Height * 0.55f, Width * 0.82f, Height * 0.72f);
        picture.RaycastTarget = false;
        var area = SceneKit.Node(e, Name + "_area", board.Transform, 0, Height * 0.55f);
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector2(Width * 0.85f, Height * 0.75f);
        box.IsTrigger = true;
        var chalk = area.AddComponent<greenBoard>();
        chalk.BoardImage = picture;
        chalk.images.AddRange(Drawings.Skip(1).Select(e.Assets.GetSprite));
        var marker = new Thing { Name = Name + "_marker", Sprite = "chalk_marker", X = MarkerX, Width = 44, Height = 110, BoxWidth = 40, BoxHeight = 104, Tag = greenBoard.MarkerTag }.Build(room);
        chalk.marker = marker;
        chalk.line = area;
        return board;
    }
}
