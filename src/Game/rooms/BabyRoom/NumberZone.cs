using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.BabyRoom;

/// <summary>
/// A shelf with numbered places: its zone (<see cref="Fixture.Name"/>) takes and holds the pieces named
/// <see cref="Min"/> to <see cref="Max"/> on the shelf <see cref="Board"/>. The zone lies in a holder "Board_places"
/// in the play layer over the shelf, so the pieces it takes (its parent's children) are drawn in front of the shelf
/// and of what stands on it, as the radio does, rather than vanishing behind them.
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
        FixtureKit.Furnishing(room, Board, Sprite, X, Above, Width, Height);
        var at = room.At(X, Above);
        var places = SceneKit.Node(room.Engine, Board + "_places", room.Items.Transform, at.X, at.Y);
        var zone = room.Engine.CreateObject(Name, places.Transform);
        zone.Tag = PlayNames.SurfaceTag;
        FixtureKit.TopBox(zone, ZoneWidth, ZoneTop);
        var take = zone.AddComponent<characterIn>();
        take.min = Min;
        take.max = Max;
        return zone;
    }
}
