using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.LivingKitchen;

/// <summary>
/// A sofa that seats two: its picture (<see cref="Fixture.Name"/>, tag "surface") holds two seats side by side,
/// "Name_seat1" and "Name_seat2", each a seat like a chair's that a character can be aimed at, and that comes
/// back on by itself when its sitter has left. What else is let go over it rests on the cushions.
/// </summary>
public sealed record Sofa : Fixture
{
    public required string Sprite { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    /// <summary>The two cushions together, and their drawn top above the sofa's bottom edge.</summary>
    public required float SeatWidth { get; init; }
    public required float SeatHeight { get; init; }

    protected internal override GameObject Create(RoomContext room)
    {
        var sofa = FixtureKit.Furnishing(room, Name, Sprite, X, Above, Width, Height);
        float half = SeatWidth / 2;
        for (int i = 0; i < 2; i++)
        {
            var seat = SceneKit.Node(room.Engine, $"{Name}_seat{i + 1}", sofa.Transform, (i - 0.5f) * half);
            seat.Tag = PlayNames.SurfaceTag;
            FixtureKit.TopBox(seat, half - 10, SeatHeight);
            seat.AddComponent<characterSitting>();
            var aim = seat.AddComponent<SeatAim>();
            aim.AimHeight = 300;
            aim.ReopensItself = true;
        }
        return sofa;
    }
}
