using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.BabyRoom;

/// <summary>
/// A shelf with numbered places: its zone (<see cref="Fixture.Name"/>, a child of the shelf <see cref="Board"/>)
/// takes and holds the pieces named <see cref="Min"/> to <see cref="Max"/>.
/// </summary>
public sealed record NumberZone : Fixture
{
    public required string Board { get; init; }
    public required string Sprite { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    public required float ZoneWidth { get; init; }
    /// <summary>Height of the shelf board's drawn top above its bottom edge.</summary>
    public required float ZoneTop { get; init; }
    public required int Min { get; init; }
    public required int Max { get; init; }

    protected internal override GameObject Create(RoomContext room)
    {
        var board = FixtureKit.Furnishing(room, Board, Sprite, X, Above, Width, Height);
        var zone = room.Engine.CreateObject(Name, board.Transform);
        zone.Tag = PlayNames.SurfaceTag;
        FixtureKit.TopBox(zone, ZoneWidth, ZoneTop);
        var take = zone.AddComponent<characterIn>();
        take.min = Min;
        take.max = Max;
        return zone;
    }
}
