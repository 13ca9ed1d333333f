using System.Collections.Immutable;
using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.BabyRoom;

/// <summary>
/// A bead frame: one bead on each rod, slid sideways only (<see cref="Drag1"/>) between the rod's ends, with a
/// wooden clack when a bead is taken.
/// </summary>
public sealed record Abacus : Fixture
{
    /// <summary>The rods' heights in the picture (px from its bottom, at 240 px tall), their beads' colours and where each starts (-1 left end, 1 right).</summary>
    private static readonly ImmutableArray<(float Y, string Colour, float Start)> Rods = [(181, "#E76F51", -1), (121, "#2A9D8F", 0.2f), (61, "#F6BD60", 1)];
    private const float PictureWidth = 360, PictureHeight = 240, PostWidth = 38, BeadWidth = 62, BeadHeight = 48;

    public required float Width { get; init; }

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        float scale = Width / PictureWidth;
        var frame = FixtureKit.Furnishing(room, Name, "abacus", X, Above, Width, PictureHeight * scale);
        float reach = (PictureWidth / 2 - PostWidth) * scale - BeadWidth / 2;
        for (int i = 0; i < Rods.Length; i++)
        {
            var (y, colour, start) = Rods[i];
            var rod = SceneKit.Node(e, $"{Name}Rod{i + 1}", frame.Transform, 0, y * scale);
            var o = DoughBoard.Piece(e, $"{Name}Bead{i + 1}", rod.Transform, "bead", new Vector3(start * reach, 0, 0), new(BeadWidth, BeadHeight), new(BeadWidth + 10, BeadHeight + 2));
            // One white bead picture, tinted: its outline comes out a darker shade of each colour.
            o.GetComponent<Image>()!.Color = Color.FromHex(colour);
            var slide = o.AddComponent<Drag1>();
            slide.limit = reach;
            slide.Rect1 = frame;
            var clack = SceneKit.AddSound(o, "bead");
            slide.ActionDownEvent += clack.Play;
        }
        return frame;
    }
}
