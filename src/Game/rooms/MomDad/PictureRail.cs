using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.MomDad;

/// <summary>
/// A rail on the wall where a picture (tag "frame") hangs: put on it, the picture shows its wall look; taken off,
/// its standing look. The rail is a narrow surface things rest on.
/// </summary>
public sealed record PictureRail : Fixture
{
    public required string Sprite { get; init; }
    public required float Width { get; init; }
    public required string WallSprite { get; init; }
    public required string StandSprite { get; init; }

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var rail = FixtureKit.Furnishing(room, Name, Sprite, X, Above, Width, 30);
        FixtureKit.TopBox(rail, Width - 10, 27);
        var wall = rail.AddComponent<frame>();
        wall.WallFrame = e.Assets.GetSprite(WallSprite);
        wall.surfaceFrame = e.Assets.GetSprite(StandSprite);
        return rail;
    }
}
