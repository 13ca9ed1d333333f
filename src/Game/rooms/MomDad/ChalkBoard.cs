using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.MomDad;

/// <summary>
/// A chalk board on the wall and its marker lying below it (<see cref="MarkerX"/> on the floor). Held against the
/// board, the marker draws: a second after it last touched the board, the board shows one of <see cref="Drawings"/>;
/// the round button beside it does the same at once. A finger draws in chalk on it (<see cref="ChalkDrawing"/>).
/// </summary>
public sealed record ChalkBoard : Fixture
{
    public const float Width = 460, Height = 330;
    /// <summary>The row under the board (board px): four chalks, the sponge, the picture button. It starts clear of the
    /// way-back arrow at the room's left end and ends under the wall lamp's bottom.</summary>
    public const float TrayLeft = -110, TrayStep = 104, TrayY = -56;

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

        // The finger draws on the writing surface; the tray below holds the chalk colours, the sponge wipes, and the
        // round button beside it puts up a new picture as the marker does.
        area.Tag = PlayNames.SurfaceTag;
        var drawing = area.AddComponent<ChalkDrawing>();
        drawing.Board = board.Transform;
        (drawing.Min, drawing.Max) = (new Vector2(-Width * 0.41f, Height * 0.19f), new Vector2(Width * 0.41f, Height * 0.91f));
        for (int i = 0; i < ChalkDrawing.ColourCount; i++)
        {
            int c = i;
            var stick = SceneKit.Button(e, $"{Name}_chalk{i}", board.Transform, "chalk_stick", TrayLeft + i * TrayStep, TrayY, () => drawing.Pick(c), 100, 70);
            stick.GetComponent<Image>()!.Color = ChalkDrawing.Colour(i);
            drawing.sticks.Add(stick.Transform);
        }
        drawing.sponge = SceneKit.Button(e, Name + "_sponge", board.Transform, "sponge", TrayLeft + 4 * TrayStep, TrayY, drawing.Wipe, 100, 76).Transform;
        SceneKit.Button(e, Name + "_swap", board.Transform, "board_swap", TrayLeft + 5 * TrayStep, TrayY, chalk.Swap, 96, 96);
        return board;
    }
}
